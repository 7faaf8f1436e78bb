using System.Globalization;

namespace MergeLane.Engine;

/// <summary>Command-line options shared by every host.</summary>
public sealed class HostOptions
{
    /// <summary>Folder for stored settings and logs (--data-dir). Empty = the per-user default, see <see cref="DefaultDataDir"/>.</summary>
    public string DataDir = "";
    /// <summary>Folder of the shipped data (--resources). Empty = "data" beside the program or in the working folder.</summary>
    public string ResourcesDir = "";
    /// <summary>Run without a window (--headless).</summary>
    public bool Headless;
    /// <summary>Stop after this many frames (--frames N); 0 = no limit.</summary>
    public int Frames;
    /// <summary>Input script to play (--script FILE).</summary>
    public string ScriptPath = "";
    /// <summary>Screenshot taken after the last frame (--screenshot FILE; window host only).</summary>
    public string ScreenshotPath = "";
    /// <summary>Fixed frame time in seconds (--fixed-dt S). 0 = the headless default (1/60 s) or, in a window, the real frame time.</summary>
    public float FixedDt;
    /// <summary>Headless runs as fast as the machine allows instead of keeping pace with real time (--fast); the
    /// loop waits for the replies of requests in flight after each frame (see <see cref="HostLoop"/>).</summary>
    public bool Fast;
    /// <summary>Seed of <see cref="Services.Random"/> (--seed N).</summary>
    public int? Seed;

    /// <summary>Where script dumps are printed (not a command-line option; standard output when none).</summary>
    public TextWriter? ScriptOutput;

    public const float DefaultHeadlessDt = 1f / 60f;

    /// <summary>Frame time the loop uses: fixed for headless runs or when --fixed-dt is given, otherwise real.</summary>
    public float EffectiveFixedDt => FixedDt > 0 ? FixedDt : Headless ? DefaultHeadlessDt : 0f;

    /// <summary>The per-user application-data folder of the system followed by "MergeLane".</summary>
    public static string DefaultDataDir
    {
        get
        {
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrEmpty(baseDir))
                baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(baseDir, "MergeLane");
        }
    }

    /// <summary>The data folder to use (the option or the default).</summary>
    public string ResolvedDataDir => string.IsNullOrEmpty(DataDir) ? DefaultDataDir : Path.GetFullPath(DataDir);

    /// <summary>
    /// Reads the host options from the command line. Options it does not know (and their values) are left in
    /// <paramref name="extra"/> in their order for the program. Throws <see cref="ArgumentException"/> with a clear
    /// message for a known option with a missing or malformed value.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out List<string> extra)
    {
        var o = new HostOptions();
        extra = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inlineValue = null;
            var eq = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            var name = eq > 0 ? a[..eq] : a;
            if (eq > 0) inlineValue = a[(eq + 1)..];

            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count) throw new ArgumentException($"option {name} needs a value");
                return args[++i];
            }

            switch (name)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--resources": o.ResourcesDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--fast": o.Fast = true; break;
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        throw new ArgumentException($"option --frames needs a whole number >= 0, got \"{v}\"");
                    o.Frames = n;
                    break;
                }
                case "--script": o.ScriptPath = Value(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--fixed-dt":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0) || dt > 1)
                        throw new ArgumentException($"option --fixed-dt needs seconds in (0, 1], got \"{v}\"");
                    o.FixedDt = dt;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                        throw new ArgumentException($"option --seed needs a whole number, got \"{v}\"");
                    o.Seed = s;
                    break;
                }
                default: extra.Add(a); break;
            }
        }
        return o;
    }
}
