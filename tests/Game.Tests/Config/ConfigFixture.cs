using MergeLane.Engine;

namespace MergeLane.Game.Tests.Config;

internal static class ConfigFixture
{
    /// <summary>Fresh services, shipped tables loaded in normal mode, text dictionary rebuilt on first use.</summary>
    public static ManualClock Start(DateTime? now = null, int seed = 1)
    {
        var clock = GameFixture.Reset(now, seed);
        TableManager.Init();
        return clock;
    }

    public static SDKManager Audit(bool on)
    {
        var sdk = new GameObject("SDKManager").AddComponent<SDKManager>();
        sdk.SetInAudit(on);
        return sdk;
    }
}
