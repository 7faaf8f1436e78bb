using System.Globalization;
using System.Reflection;
using MergeLane.Engine;
using MergeLane.Engine.Rendering;
using MergeLane.Game;
using MergeLane.Server;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("MergeLane.Desktop.Tests")]

namespace MergeLane.Desktop;

/// <summary>
/// The desktop program: reads the command line, sets up the engine's services, starts the reference servers
/// embedded on loopback (unless outside addresses are given), wires the host stand-in, registers the two scenes and
/// runs the window (or headless) host.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // stop signals end the run after its frame, from the first moment on (also between two autoplay days)
        using var signals = StopSignals.Listen();
        var parsed = CommandLine.Parse(args, out var badArgs);
        if (parsed == null) return Usage(badArgs);
        if (CommandLine.Has(parsed, "--help")) { Console.Write(CommandLine.HelpText()); return 0; }
        HostOptions options;
        List<string> extra;
        try { options = HostOptions.Parse(parsed, out extra); }
        catch (ArgumentException e) { return Usage(e.Message); }
        var resources = ResolveResources(options.ResourcesDir);
        if (resources == null) { Console.Error.WriteLine("the data folder was not found; pass --resources DIR"); return 2; }

        var check = CommandLine.Values(extra, "--check-tables");
        if (check.Count > 0) return CheckTables(check[^1].Length > 0 ? check[^1] : resources, resources);
        var badGallery = Gallery.CheckOptions(extra);
        if (badGallery != null) return Usage(badGallery);

        var dataDir = options.ResolvedDataDir;
        var serverOptions = ServerOptionsFromCommandLine(extra, dataDir, resources, out var badServerOption);
        if (serverOptions == null) return Usage(badServerOption);
        Directory.CreateDirectory(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "logs", "game.log"));
        Services.DataDir = dataDir;
        Services.Settings = new FileSettings(dataDir);
        Services.Resources = new FileResources(resources);
        Services.Device = new DesktopDevice(dataDir) { DryRun = options.Headless };
        if (options.Seed.HasValue) Services.Random = new GameRandom(options.Seed.Value);

        AutoplayPlan? plan = null;
        var autoplay = CommandLine.Values(extra, "--autoplay");
        if (autoplay.Count > 0)
        {
            if (!options.Headless) return Usage("--autoplay runs with --headless (and --fast)");
            plan = AutoplayPlan.Parse(autoplay[^1], CommandLine.Values(extra, "--autoplay-session").LastOrDefault() ?? "",
                CommandLine.Values(extra, "--autoplay-report").LastOrDefault() ?? "", dataDir, out var badPlan);
            if (plan == null) return Usage(badPlan);
            // paced to real time, a day of play would take an hour of the machine's
            if (!options.Fast) { options.Fast = true; Console.Error.WriteLine("MergeLane: --autoplay runs as with --fast"); }
        }

        var platform = PlatformSettings.FromCommandLine(extra);
        RunningServers? servers = null;
        try
        {
            servers = StartServers(serverOptions, extra, platform);
            PlatformSettings.Current = platform;
            AssetLoader.LoadAll(resources);
            if (plan != null) return RunAutoplay(plan, options, extra, dataDir, platform);

            using IPlatformHost host = options.Headless
                ? new HeadlessHost()
                : new MergeLane.Engine.Raylib.RaylibHost(resources);
            var code = HostLoop.Run(host, options, () =>
            {
                if (!host.IsHeadless) Log.Info("window opened");
                StandInWiring.Create(extra);
                Scenes.Register();
                if (!Gallery.TryStart(extra, platform.Audit == true)) SceneManager.LoadSceneNow("start");
            });
            Log.Info($"run ended after {HostLoop.FramesRun} frames with code {code}");
            return code;
        }
        catch (Exception e)
        {
            Log.Exception(e, "program");
            return HostExitCode.HostFailed;
        }
        finally
        {
            if (servers != null)
            {
                try { servers.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); } catch (Exception) { /* shutting down */ }
            }
            Log.CloseFile();
        }
    }

    /// <summary>
    /// --autoplay: one launch of the game per day on the same data folder and servers. Before each the engine is
    /// reset as by a new process (scenes, stored settings read again from the folder), the clock is set to nine in
    /// the morning of that day, and the autoplayer plays the session; then the game is left (no save on exit, as on
    /// the phone) and the report folder is written.
    /// </summary>
    private static int RunAutoplay(AutoplayPlan plan, HostOptions options, List<string> extra, string dataDir, PlatformSettings platform)
    {
        var record = new AutoplayRecord();
        Log.ConsoleLevel = LogLevel.Warning; // the log file keeps everything
        options.Frames = (int)Math.Round(plan.SessionMinutes * 60 / options.EffectiveFixedDt);
        var seed = options.Seed ?? 1;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (var day = 1; day <= plan.Days; day++)
        {
            App.Reset();
            PlatformSettings.Current = platform; // the reset forgets the addresses of the servers
            Services.Settings = new FileSettings(dataDir);
            Services.Clock = new ManualClock(plan.FirstDay.AddDays(day - 1)) { FollowGameTime = true };
            Services.Random = new GameRandom(seed * 1000 + day);
            options.Seed = null; // the day's own seed above
            using var host = new HeadlessHost { OpenLogFile = false }; // the program's log stays open across the days
            Autoplayer? player = null;
            var code = HostLoop.Run(host, options, () =>
            {
                StandInWiring.Create(extra);
                Scenes.Register();
                SceneManager.LoadSceneNow("start");
                var go = new GameObject("Autoplayer");
                go.DontDestroyOnLoad();
                player = go.AddComponent<Autoplayer>();
                player.Record = record;
                player.Day = day;
            });
            player?.Finish();
            Log.Info($"autoplay day {day}: {HostLoop.FramesRun} frames, code {code}");
            if (code != HostExitCode.Ok) return code;
            if (StopSignals.Received) { Log.Info($"autoplay: stopped on day {day}"); break; }
        }
        record.Write(plan);
        Console.WriteLine($"autoplay: {plan.Days} days in {wall.Elapsed.TotalSeconds:F0} s, report in {plan.ReportDir}");
        return HostExitCode.Ok;
    }

    /// <summary>The shipped data folder: the option, else the nearest "data" folder holding Config/ above the program or the working folder.</summary>
    private static string? ResolveResources(string option)
    {
        // A given folder that does not exist yields null; the search below is not tried as a
        // substitute.
        if (!string.IsNullOrEmpty(option)) return Directory.Exists(option) ? Path.GetFullPath(option) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Climbs to the root: from /repo/out/bin it tries /repo/out/bin/data, /repo/out/data,
            // then /repo/data. Requiring Config skips unrelated folders called "data".
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data");
                if (Directory.Exists(Path.Combine(candidate, "Config"))) return candidate;
            }
        }
        return null;
    }

    private static int CheckTables(string dir, string shipped)
    {
        // a server update folder (tables and text side by side) is checked laid over the shipped data, and a
        // folder without art or font against the shipped ones
        Services.Resources = new FileResources(shipped);
        var problems = TableChecker.Check(dir, shipped);
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"tables OK: {dir}" : $"{problems.Count} problem(s) in {dir}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Bad command line: the message on standard error, exit code 2.</summary>
    private static int Usage(string message)
    {
        Console.Error.WriteLine("MergeLane: " + message);
        Console.Error.WriteLine("try --help");
        return 2;
    }

    /// <summary>The settings of the embedded servers from every --server-option; null (and why) for a bad one.</summary>
    internal static ServerOptions? ServerOptionsFromCommandLine(List<string> extra, string dataDir, string resources, out string error)
    {
        error = "";
        var o = new ServerOptions
        {
            SqlitePath = Path.Combine(dataDir, "server", "mergelane-server.db"),
            TablesFolder = Path.Combine(resources, "Config"),
            QuietLogging = true,
        };
        foreach (var kv in CommandLine.Values(extra, "--server-option"))
        {
            error = SetServerOption(o, kv);
            if (error.Length > 0) return null;
        }
        return o;
    }

    /// <summary>Starts the embedded servers for every address not given on the command line.</summary>
    private static RunningServers? StartServers(ServerOptions o, List<string> extra, PlatformSettings platform)
    {
        bool Has(string name) => CommandLine.Has(extra, name);
        if (Has("--server-url") && Has("--realname-url") && Has("--ip-url") && Has("--version-url")) return null;
        if (!string.IsNullOrEmpty(o.SqlitePath)) Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(o.SqlitePath))!);
        var servers = ReferenceServers.StartAsync(o).GetAwaiter().GetResult();
        if (!Has("--server-url")) platform.ServerUrl = servers.GameUrl;
        if (!Has("--realname-url")) platform.RealNameUrl = servers.RealNameUrl;
        if (!Has("--ip-url")) platform.IpUrl = servers.IpUrl;
        if (!Has("--version-url")) platform.VersionUrl = servers.VersionUrl;
        Log.Info($"embedded servers on {servers.BaseUrl}");
        return servers;
    }

    /// <summary>Sets one public property of the server settings from "Name=Value" (numbers, flags, texts, lists
    /// separated by commas); returns why it could not ("" when it could).</summary>
    private static string SetServerOption(ServerOptions o, string kv)
    {
        var eq = kv.IndexOf('=');
        if (eq <= 0) return $"--server-option needs KEY=VALUE, got \"{kv}\"";
        var name = kv[..eq];
        var value = kv[(eq + 1)..];
        var prop = typeof(ServerOptions).GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
        if (prop == null || !prop.CanWrite) return $"unknown server option {name} (server/README.md lists them)";
        try
        {
            object converted = prop.PropertyType == typeof(List<string>)
                ? value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList()
                : prop.PropertyType.IsEnum
                    ? Enum.Parse(prop.PropertyType, value, true)
                    : Convert.ChangeType(value, prop.PropertyType, CultureInfo.InvariantCulture);
            prop.SetValue(o, converted);
            return "";
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            return $"server option {name}: cannot use \"{value}\" ({e.Message})";
        }
    }
}
