using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Addresses, time-outs and keys of the platform clients. The program fills <see cref="Current"/> from its command
/// line before the start scene is built; the clients read it when they are created. Keys are never logged.
/// </summary>
public sealed class PlatformSettings
{
    /// <summary>Base URL of the game server; request names are appended to it directly (ends with "/").</summary>
    public string ServerUrl = "http://127.0.0.1:18080/game/";
    /// <summary>Base URL of the real-name service; request paths are appended to it directly (ends with "/").</summary>
    public string RealNameUrl = "http://127.0.0.1:18080/realname/";
    /// <summary>The IP-geolocation service: a GET answered with status, country and regionName of the caller.</summary>
    public string IpUrl = "http://127.0.0.1:18080/ip";
    /// <summary>URL of the version record, used when the host does not name one (empty answer to "getVersionURL").</summary>
    public string VersionUrl = "http://127.0.0.1:18080/version";
    /// <summary>When set, the run starts with this audit flag instead of the stored flag and the host's audit date.</summary>
    public bool? Audit;

    /// <summary>Seconds allowed to each game-server request.</summary>
    public int NetTimeout = 10;
    /// <summary>Seconds allowed to each real-name request.</summary>
    public int RealNameTimeout = 3;
    /// <summary>Seconds allowed to the plain GET of the start screen.</summary>
    public int GetTimeout = 5;
    /// <summary>Bootstrap key of the game-server bodies (16, 24 or 32 characters); must match the server's.</summary>
    public string BootstrapKey = "5d3c9f62ab18e7d4";
    /// <summary>Opening date of the dividend simulation, "yyyy-MM-dd".</summary>
    public string BonusOpenTime = "2026-12-01";

    private static PlatformSettings _current = new();

    public static PlatformSettings Current
    {
        get => _current;
        set => _current = value ?? new PlatformSettings();
    }

    /// <summary>
    /// Reads "--server-url", "--realname-url", "--ip-url", "--version-url" (each "--name value" or "--name=value")
    /// and "--audit" (alone = on, or "--audit on|off|1|0|true|false"). Other arguments are left to the program.
    /// A value that is not an absolute http(s) address is logged and the default kept.
    /// </summary>
    public static PlatformSettings FromCommandLine(IReadOnlyList<string> args, PlatformSettings? defaults = null)
    {
        var s = defaults?.Clone() ?? new PlatformSettings();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) continue;
            string name, value = "";
            var hasValue = false;
            var eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[2..eq]; value = arg[(eq + 1)..]; hasValue = true; }
            else
            {
                name = arg[2..];
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { value = args[i + 1]; hasValue = true; }
            }
            switch (name)
            {
                case "server-url": if (hasValue && eq < 0) i++; s.ServerUrl = Url(name, value, s.ServerUrl, true); break;
                case "realname-url": if (hasValue && eq < 0) i++; s.RealNameUrl = Url(name, value, s.RealNameUrl, true); break;
                case "ip-url": if (hasValue && eq < 0) i++; s.IpUrl = Url(name, value, s.IpUrl, false); break;
                case "version-url": if (hasValue && eq < 0) i++; s.VersionUrl = Url(name, value, s.VersionUrl, false); break;
                case "audit":
                    var flag = ParseFlag(hasValue ? value : "");
                    if (flag == null) { s.Audit = true; break; } // "--audit" alone; the next word is not ours
                    if (hasValue && eq < 0) i++;
                    s.Audit = flag;
                    break;
            }
        }
        return s;
    }

    private static bool? ParseFlag(string v) => v.ToLowerInvariant() switch
    {
        "on" or "1" or "true" or "yes" => true,
        "off" or "0" or "false" or "no" => false,
        _ => null,
    };

    private static string Url(string name, string value, string fallback, bool isBase)
    {
        if (!IsWebAddress(value))
        {
            Log.Error("--" + name + ": not an http(s) address, keeping " + fallback);
            return fallback;
        }
        return isBase && !value.EndsWith('/') ? value + "/" : value;
    }

    public static bool IsWebAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public PlatformSettings Clone() => (PlatformSettings)MemberwiseClone();

    /// <summary>Addresses and time-outs for the log; the key is never included.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "server={0} realname={1} ip={2} version={3} audit={4} timeouts={5}/{6}/{7}s",
        ServerUrl, RealNameUrl, IpUrl, VersionUrl, Audit?.ToString() ?? "-", NetTimeout, RealNameTimeout, GetTimeout);
}
