/*
 * Subscribes to the engine's static log event on construction and keeps the lines until disposal,
 * so a test can ask afterwards what was logged. Writing and querying lock the same list, so lines
 * may arrive from other threads.
 */
using MergeLane.Engine;

namespace MergeLane.TestSupport;

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture() { Log.Written += OnWrite; }

    private void OnWrite(LogLevel level, string text) { lock (Lines) Lines.Add((level, text)); }

    public bool Has(string fragment) { lock (Lines) return Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal)); }

    public bool Has(LogLevel level, string fragment) { lock (Lines) return Lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal)); }

    public int Count(string fragment) { lock (Lines) return Lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal)); }

    /// <summary>
    /// ToList runs inside the lock; a lazy query would read Lines after its release.
    /// </summary>
    public IReadOnlyList<string> Errors { get { lock (Lines) return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); } }

    public void Dispose() => Log.Written -= OnWrite;
}
