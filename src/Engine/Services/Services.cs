namespace MergeLane.Engine;

/// <summary>The local clock. Tests and scripts use <see cref="ManualClock"/> to set and advance it.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to (and, when <see cref="FollowGameTime"/>, with the frames' real time).</summary>
public sealed class ManualClock : IClock, IFrameSystem
{
    private DateTime _now;
    public ManualClock(DateTime start) { _now = start; }
    public DateTime Now => _now;
    /// <summary>Advance by the unscaled frame time every frame.</summary>
    public bool FollowGameTime { get; set; }
    public void Set(DateTime now) => _now = now;
    public void Advance(TimeSpan by) => _now += by;
    public int Order => -200;
    public void Tick() { if (FollowGameTime) _now = _now.AddSeconds(Time.unscaledDeltaTime); }
}

/// <summary>Seedable random source for game rules (not for secrets: see <see cref="Crypto.RandomBytes"/>).</summary>
public sealed class GameRandom
{
    private Random _rng;
    public GameRandom(int? seed = null) { _rng = seed.HasValue ? new Random(seed.Value) : new Random(); }
    public void Seed(int seed) => _rng = new Random(seed);
    /// <summary>Integer in [min, max) (max is excluded; equal bounds give min).</summary>
    public int Next(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);
    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : _rng.Next(maxExclusive);
    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() => _rng.NextDouble();
    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);
}

/// <summary>Device identifier, browser and quitting.</summary>
public interface IDevice
{
    /// <summary>Stable per installation.</summary>
    string DeviceId { get; }
    void OpenUrl(string url);
    void Quit();
}

/// <summary>Process-wide services; hosts and tests replace them before the game starts.</summary>
public static class Services
{
    [field: OutlivesReset("host wiring: the host or a test fixture chooses each service")]
    public static IClock Clock { get; set; } = new SystemClock();
    [field: OutlivesReset("host wiring: the host or a test fixture chooses each service")]
    public static GameRandom Random { get; set; } = new();
    [field: OutlivesReset("host wiring: the host or a test fixture chooses each service")]
    public static IDevice Device { get; set; } = new DesktopDevice(Path.Combine(Path.GetTempPath(), "mergelane"));
    [field: OutlivesReset("host wiring: the host or a test fixture chooses each service")]
    public static ISettingsStore Settings { get; set; } = new MemorySettings();
    [field: OutlivesReset("host wiring: the host or a test fixture chooses each service")]
    public static IResources Resources { get; set; } = new FileResources("data");
    [field: OutlivesReset("host wiring: the host or a test fixture chooses each service")]
    public static IHttp Http { get; set; } = new HttpService();
    /// <summary>The folder where stored settings and logs live.</summary>
    [field: OutlivesReset("host wiring: the host or a test fixture chooses each service")]
    public static string DataDir { get; set; } = Path.Combine(Path.GetTempPath(), "mergelane");
}

/// <summary>Device services of a desktop: an id kept in the data folder, the system browser, quitting the loop.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly string _dir;
    private string? _id;
    public DesktopDevice(string dataDir) { _dir = dataDir; }
    /// <summary>Set by the host to record opened URLs instead of launching a browser (tests, headless).</summary>
    public bool DryRun { get; set; }
    public List<string> OpenedUrls { get; } = new();

    public string DeviceId
    {
        get
        {
            if (_id != null) return _id;
            var path = Path.Combine(_dir, "device_id");
            try
            {
                if (File.Exists(path))
                {
                    var text = File.ReadAllText(path).Trim();
                    if (text.Length >= 8) return _id = text;
                }
                Directory.CreateDirectory(_dir);
                _id = Convert.ToHexString(Crypto.RandomBytes(16)).ToLowerInvariant();
                var temp = path + ".tmp";
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
                {
                    fs.Write(System.Text.Encoding.ASCII.GetBytes(_id));
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e)
            {
                Log.Warning($"device id could not be stored: {e.Message}");
                _id ??= Convert.ToHexString(Crypto.RandomBytes(16)).ToLowerInvariant();
            }
            return _id;
        }
    }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        if (DryRun) { Log.Info($"open url (not launched): {url}"); return; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            Log.Warning($"refusing to open a non-web address: {url}");
            return;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi);
        }
        catch (Exception e) { Log.Warning($"could not open the browser: {e.Message}"); }
    }

    public void Quit() => App.Quit();
}
