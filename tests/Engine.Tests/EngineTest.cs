namespace MergeLane.Engine.Tests;

/// <summary>Resets the engine's static state around each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        App.Reset();
        Services.Clock = new ManualClock(new DateTime(2024, 1, 1, 12, 0, 0));
        Services.Random = new GameRandom(1);
        Services.Settings = new MemorySettings();
    }

    public virtual void Dispose() => App.Reset();
}
