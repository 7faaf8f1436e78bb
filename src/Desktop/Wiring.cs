using MergeLane.Engine;
using MergeLane.Game;
using MergeLane.HostStandIn;

namespace MergeLane.Desktop;

/// <summary>The host stand-in in place of the phone's host application.</summary>
internal static class StandInWiring
{
    public static StandInHost Create(List<string> extra)
    {
        var settings = StandInSettings.FromCommandLine(extra);
        return StandInHost.Install(settings);
    }
}

/// <summary>The two scenes of the game.</summary>
internal static class Scenes
{
    public static void Register()
    {
        StartScene.Register();
        MainScene.Register();
    }
}
