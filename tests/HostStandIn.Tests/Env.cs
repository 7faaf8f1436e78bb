using MergeLane.Engine;
using MergeLane.Game;
using MergeLane.Server;

namespace MergeLane.HostStandIn.Tests;

/// <summary>Fresh engine state with the stand-in host installed, and helpers to run frames.</summary>
public static class Env
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "MergeLane.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public sealed class QuitRecorder : IDevice
    {
        public int Quits;
        public readonly List<string> Opened = new();
        public string DeviceId => "desktop-test-device";
        public void OpenUrl(string url) => Opened.Add(url);
        public void Quit() => Quits++;
    }

    public static QuitRecorder Device = new();

    public static StandInHost Reset(StandInSettings? host = null, PlatformSettings? platform = null)
    {
        App.Reset();
        Services.Clock = new ManualClock(new DateTime(2026, 12, 25, 10, 0, 0));
        Services.Random = new GameRandom(1);
        Services.Settings = new MemorySettings();
        Services.Resources = new FileResources(Path.Combine(RepoRoot, "data"));
        Services.Device = Device = new QuitRecorder();
        LocalizationManager.Reset();
        DataNotice.Reset();
        TableUpdates.Reset();
        PlatformSettings.Current = platform ?? new PlatformSettings();
        return StandInHost.Install(host ?? new StandInSettings());
    }

    public static void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) App.Tick(dt);
    }

    public static bool Until(Func<bool> condition, float dt = 1f / 60f, int maxMs = 10000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < maxMs)
        {
            App.Tick(dt);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    public static async Task<RunningServers> Servers(Action<ServerOptions>? configure = null)
    {
        var o = new ServerOptions { SqlitePath = Path.Combine(Path.GetTempPath(), "mergelane-standin-tests", Guid.NewGuid().ToString("N") + ".db") };
        configure?.Invoke(o);
        return await ReferenceServers.StartAsync(o);
    }

    public static PlatformSettings For(RunningServers s) => new()
    {
        ServerUrl = s.GameUrl, RealNameUrl = s.RealNameUrl, IpUrl = s.IpUrl, VersionUrl = s.VersionUrl, NetTimeout = 5,
    };
}
