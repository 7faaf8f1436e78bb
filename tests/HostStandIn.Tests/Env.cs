/*
 * Puts the static engine services into a known state for a test and points them at reference
 * servers. A networked test awaits Servers first, turns the result into settings with For and
 * hands them to Reset, which installs the host last, after the clock, random source, settings,
 * resources and device have been replaced.
 */
using MergeLane.Engine;
using MergeLane.Game;
using MergeLane.Server;

namespace MergeLane.HostStandIn.Tests;

/// <summary>Fresh engine state with the stand-in host installed, and helpers to run frames.</summary>
public static class Env
{
    public static FakeDevice Device = new() { DeviceId = "desktop-test-device" };

    public static StandInHost Reset(StandInSettings? host = null, PlatformSettings? platform = null)
    {
        App.Reset();
        Services.Clock = new ManualClock(new DateTime(2026, 12, 25, 10, 0, 0));
        Services.Random = new GameRandom(1);
        Services.Settings = new MemorySettings();
        Services.Resources = new FileResources(Repo.Data);
        Services.Device = Device = new FakeDevice { DeviceId = "desktop-test-device" };
        // With a null platform this method leaves PlatformSettings.Current as it was.
        if (platform != null) PlatformSettings.Current = platform;
        return StandInHost.Install(host ?? new StandInSettings());
    }

    public static async Task<RunningServers> Servers(Action<ServerOptions>? configure = null)
    {
        // A new GUID names each database file, so by default no data carries over between server
        // starts.
        var o = new ServerOptions { SqlitePath = Path.Combine(Path.GetTempPath(), "mergelane-standin-tests", Guid.NewGuid().ToString("N") + ".db") };
        configure?.Invoke(o);
        return await ReferenceServers.StartAsync(o);
    }

    public static PlatformSettings For(RunningServers s) => new()
    {
        ServerUrl = s.GameUrl, RealNameUrl = s.RealNameUrl, IpUrl = s.IpUrl, VersionUrl = s.VersionUrl, NetTimeout = 5,
    };
}
