/*
 * Takes the program from command line to exit code. Main settles the exits that need no engine
 * first (help, bad arguments, table check), then fills Services, starts the servers, publishes
 * their addresses in PlatformSettings, loads the assets and gives HostLoop.Run a callback that
 * sets up the first scene. Arguments that HostOptions.Parse hands back in extra are searched again
 * by the later steps, each for its own options. From the server start on, a failure is logged and
 * becomes an exit code, and the finally block stops the servers before closing the log.
 */
using System.Globalization;
using System.Reflection;
using MergeLane.Engine;
using MergeLane.Engine.Rendering;
using MergeLane.Game;
using MergeLane.Server;

namespace MergeLane.Desktop;

/// <summary>
/// The desktop program: reads the command line, sets up the engine's services, starts the reference servers
/// embedded on loopback (unless outside addresses are given), wires the host stand-in, registers the two scenes and
/// runs the window (or headless) host.
/// </summary>
public static class Program
{
    /// <summary>
    /// Text only: the options are recognised elsewhere, so a change there must be repeated here by
    /// hand.
    /// </summary>
    private const string Help = """
        MergeLane - a merge grid joined to a lane defence.

        Usage: MergeLane [options]

          --data-dir DIR          stored settings, device id and logs (default: per-user application data)
          --resources DIR         the shipped data folder (default: the repository's data/)
          --headless              no window, no sound device, fixed frame time
          --frames N              stop after N frames
          --script FILE           play a script of timed input steps (docs/scripting.md)
          --screenshot FILE       write a PNG of the last frame (window only)
          --fixed-dt SECONDS      fixed frame time (default 1/60 s headless)
          --seed N                seed of the game's random source
          --audit [on|off]        force review (audit) mode on or off
          --server-url URL        game server (default: embedded)
          --realname-url URL      real-name service (default: embedded)
          --ip-url URL            IP geolocation (default: embedded)
          --version-url URL       version record (default: embedded)
          --standin FILE          settings of the desktop host stand-in (JSON)
          --server-option K=V     a setting of the embedded servers (repeatable), e.g. IpCountry=Japan
          --check-tables [DIR]    check every table and text of both table folders and exit
          --help                  this text
        """;

    /// <summary>
    /// Returns 0 for help or clean tables, 1 for table problems, 2 for bad arguments or a missing
    /// data folder, HostFailed after an exception, and otherwise the code of the host loop.
    /// </summary>
    public static int Main(string[] args)
    {
        // Comes before parsing, so help also works beside invalid arguments and without a data
        // folder.
        if (args.Contains("--help") || args.Contains("-h")) { Console.WriteLine(Help); return 0; }
        HostOptions options;
        List<string> extra;
        try { options = HostOptions.Parse(args, out extra); }
        catch (ArgumentException e) { Console.Error.WriteLine(e.Message); Console.Error.WriteLine("try --help"); return 2; }

        var resources = ResolveResources(options.ResourcesDir);
        if (resources == null) { Console.Error.WriteLine("the data folder was not found; pass --resources DIR"); return 2; }

        var checkIndex = extra.IndexOf("--check-tables");
        if (checkIndex >= 0)
        {
            // The next argument is the folder unless it looks like an option: "--check-tables
            // --gallery" checks the resources folder.
            var dir = checkIndex + 1 < extra.Count && !extra[checkIndex + 1].StartsWith("--", StringComparison.Ordinal)
                ? extra[checkIndex + 1] : resources;
            return CheckTables(dir);
        }

        var dataDir = options.ResolvedDataDir;
        Directory.CreateDirectory(dataDir);
        // Opened before the steps below, which write to the log.
        Log.OpenFile(Path.Combine(dataDir, "logs", "game.log"));
        Services.DataDir = dataDir;
        Services.Settings = new FileSettings(dataDir);
        Services.Resources = new FileResources(resources);
        Services.Device = new DesktopDevice(dataDir) { DryRun = options.Headless };
        // Without a seed the random source already in Services stays in place.
        if (options.Seed.HasValue) Services.Random = new GameRandom(options.Seed.Value);

        var platform = PlatformSettings.FromCommandLine(extra);
        // Declared outside the try so that the finally block can reach it.
        RunningServers? servers = null;
        try
        {
            // Must precede the next assignment: with port 0 the embedded addresses are known only
            // once the servers are bound, and StartServers writes them into platform.
            servers = StartServers(extra, dataDir, resources, platform);
            PlatformSettings.Current = platform;
            AssetLoader.LoadAll(resources);

            using IPlatformHost host = options.Headless
                ? new HeadlessHost()
                : new MergeLane.Engine.Raylib.RaylibHost(resources);
            // The host is disposed when the try block ends, so the window is gone before the
            // servers are stopped.
            var code = HostLoop.Run(host, options, () =>
            {
                if (!host.IsHeadless) Log.Info("window opened");
                var standIn = StandInWiring.Create(extra, options.Headless);
                Scenes.Register(standIn);
                // Scenes are loaded by name, so this has to follow the registration above.
                if (!Gallery.TryStart(extra)) SceneManager.LoadSceneNow("start");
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
            // Null when all four addresses were given or the start itself failed.
            if (servers != null)
            {
                // The wait is limited so that a hanging server cannot block the exit, and errors
                // are dropped because the exit code is already decided.
                try { servers.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); } catch (Exception) { /* shutting down */ }
            }
            Log.CloseFile();
        }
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

    /// <summary>
    /// The result is used directly as the process exit code.
    /// </summary>
    private static int CheckTables(string dir)
    {
        var problems = TableChecker.Check(dir);
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"tables OK: {dir}" : $"{problems.Count} problem(s) in {dir}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Starts the embedded servers for every address not given on the command line.</summary>
    private static RunningServers? StartServers(List<string> extra, string dataDir, string resources, PlatformSettings platform)
    {
        // Matches by prefix, so "--server-url=..." counts too. If even one of the four is missing,
        // the servers are started.
        var given = extra.Any(a => a.StartsWith("--server-url", StringComparison.Ordinal))
                    && extra.Any(a => a.StartsWith("--realname-url", StringComparison.Ordinal))
                    && extra.Any(a => a.StartsWith("--ip-url", StringComparison.Ordinal))
                    && extra.Any(a => a.StartsWith("--version-url", StringComparison.Ordinal));
        if (given) return null;
        // Starting values; the --server-option pairs are applied afterwards and can override them.
        var o = new ServerOptions
        {
            SqlitePath = Path.Combine(dataDir, "server", "mergelane-server.db"),
            TablesFolder = Path.Combine(resources, "Config"),
            QuietLogging = true,
        };
        Directory.CreateDirectory(Path.GetDirectoryName(o.SqlitePath)!);
        for (var i = 0; i < extra.Count; i++)
        {
            // An option at the very end without a value is skipped. The ++i below steps over the
            // value so that it is not examined as an option, and for a repeated name the last
            // value wins.
            if (extra[i] != "--server-option" || i + 1 >= extra.Count) continue;
            SetServerOption(o, extra[++i]);
        }
        // Blocks because Main is synchronous; GetResult rethrows a start failure as it is, not
        // wrapped in an AggregateException.
        var servers = ReferenceServers.StartAsync(o).GetAwaiter().GetResult();
        bool Has(string name) => extra.Any(a => a.StartsWith(name, StringComparison.Ordinal));
        // Decided per address: with just --ip-url given, the other three point to the embedded
        // servers.
        if (!Has("--server-url")) platform.ServerUrl = servers.GameUrl;
        if (!Has("--realname-url")) platform.RealNameUrl = servers.RealNameUrl;
        if (!Has("--ip-url")) platform.IpUrl = servers.IpUrl;
        if (!Has("--version-url")) platform.VersionUrl = servers.VersionUrl;
        Log.Info($"embedded servers on {servers.BaseUrl}");
        return servers;
    }

    /// <summary>Sets one public property of the server settings from "Name=Value" (numbers, flags, texts, lists separated by commas).</summary>
    private static void SetServerOption(ServerOptions o, string kv)
    {
        var eq = kv.IndexOf('=');
        // Rejects a missing "=" as well as an empty name. Splitting at the first "=" keeps later
        // ones in the value, as in "PostgresConnectionString=Host=db".
        if (eq <= 0) { Log.Warning($"--server-option needs Name=Value, got \"{kv}\""); return; }
        var name = kv[..eq];
        var value = kv[(eq + 1)..];
        // Names are matched without regard to case, and a new writable property on ServerOptions
        // becomes settable here without further code if its type can be converted below.
        var prop = typeof(ServerOptions).GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
        if (prop == null || !prop.CanWrite) { Log.Warning($"unknown server option: {name}"); return; }
        try
        {
            // "RegionNames=Tokyo, Osaka" gives two entries and "Storage=postgres" the enum value.
            // The invariant culture reads "1.5" alike on all systems. Identities has no conversion
            // from text and ends in the warning below.
            object converted = prop.PropertyType == typeof(List<string>)
                ? value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList()
                : prop.PropertyType.IsEnum
                    ? Enum.Parse(prop.PropertyType, value, true)
                    : Convert.ChangeType(value, prop.PropertyType, CultureInfo.InvariantCulture);
            prop.SetValue(o, converted);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            // The property keeps its earlier value and the start continues.
            Log.Warning($"server option {name}: cannot use \"{value}\" ({e.Message})");
        }
    }
}
