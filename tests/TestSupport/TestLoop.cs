using MergeLane.Engine;

namespace MergeLane.TestSupport;

/// <summary>Runs the engine's frame loop from a test.</summary>
public static class TestLoop
{
    /// <summary>Runs frames of a fixed length.</summary>
    public static void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) App.Tick(dt);
    }

    /// <summary>Runs frames for about this much game time.</summary>
    public static void Seconds(float seconds, float dt = 1f / 60f) => Frames((int)MathF.Ceiling(seconds / dt), dt);

    /// <summary>Runs frames, letting real time pass for the background HTTP, until the condition holds.</summary>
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
}
