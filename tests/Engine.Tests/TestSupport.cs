/*
 * Shared helpers for the engine tests: a log listener, a throwaway folder and a base class that
 * resets static state. xUnit makes a new instance for each test, so the EngineTest constructor and
 * Dispose run around every single one.
 */
namespace MergeLane.Engine.Tests;

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel level, string text)> Lines = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added to the static
    /// event.
    /// </summary>
    private readonly Action<LogLevel, string> _handler;
    public LogCapture() { _handler = (l, t) => { lock (Lines) Lines.Add((l, t)); }; Log.Written += _handler; }
    public void Dispose() => Log.Written -= _handler;
    public bool Has(LogLevel level, string part) { lock (Lines) return Lines.Exists(x => x.level == level && x.text.Contains(part, StringComparison.Ordinal)); }
    /// <summary>
    /// ToList runs the query inside the lock, so callers loop over a copy while other threads may
    /// still log.
    /// </summary>
    public IEnumerable<string> Errors { get { lock (Lines) return Lines.Where(x => x.level == LogLevel.Error).Select(x => x.text).ToList(); } }
}

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mlengine-" + Guid.NewGuid().ToString("N")[..12]);
    public TempDir() { Directory.CreateDirectory(Path); }
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

/// <summary>Resets the engine's static state around each test.</summary>
public abstract class EngineTest : IDisposable
{
    /// <summary>
    /// The clock and random seed are fixed so that results repeat.
    /// </summary>
    protected EngineTest()
    {
        App.Reset();
        Services.Clock = new ManualClock(new DateTime(2024, 1, 1, 12, 0, 0));
        Services.Random = new GameRandom(1);
        Services.Settings = new MemorySettings();
    }

    public virtual void Dispose() => App.Reset();

    /// <summary>Runs frames of a fixed length.</summary>
    protected static void Frames(int n, float dt = 1f / 60f) { for (var i = 0; i < n; i++) App.Tick(dt); }
}
