namespace MergeLane.Engine;

/// <summary>Frame timing. Game time is scaled by <see cref="timeScale"/>; unscaled time follows the host's frames.</summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    private static float _timeScale = 1f;

    /// <summary>Speed of game time (0 pauses it); negative or invalid values are taken as 0.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0;
    }
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; internal set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; internal set; }
    /// <summary>Seconds of real (unscaled) time since the loop started.</summary>
    public static float realtimeSinceStartup => (float)unscaledTimeAsDouble;
    public static int frameCount { get; internal set; }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0; _timeScale = 1; timeAsDouble = unscaledTimeAsDouble = 0; frameCount = 0;
    }

    internal static void Advance(float unscaledDt)
    {
        unscaledDeltaTime = unscaledDt;
        deltaTime = unscaledDt * timeScale;
        unscaledTimeAsDouble += unscaledDt;
        timeAsDouble += deltaTime;
        frameCount++;
    }
}
