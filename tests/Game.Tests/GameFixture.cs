using MergeLane.Engine;

namespace MergeLane.Game.Tests;

/// <summary>Fresh engine state for one test: memory settings, a set clock, a seeded random source, the shipped data.</summary>
public static class GameFixture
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

    public static string DataDir => Path.Combine(RepoRoot, "data");

    public static ManualClock Reset(DateTime? now = null, int seed = 1)
    {
        App.Reset();
        // review-mode pictures belong to the run that switched to them
        Assets.SetSpriteAliases(null);
        var clock = new ManualClock(now ?? new DateTime(2026, 12, 25, 10, 0, 0));
        Services.Clock = clock;
        Services.Random = new GameRandom(seed);
        Services.Settings = new MemorySettings();
        Services.Resources = new FileResources(DataDir);
        DataNotice.Reset();
        TableUpdates.Reset();
        return clock;
    }

    /// <summary>Runs frames of a fixed length.</summary>
    public static void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) App.Tick(dt);
    }

    /// <summary>A shipped table or text file of data/Config as text.</summary>
    public static string Shipped(string file) => File.ReadAllText(Path.Combine(DataDir, "Config", file));

    /// <summary>The shipped text with one key's value replaced.</summary>
    public static string ShippedTextWith(string key, string value) =>
        System.Text.RegularExpressions.Regex.Replace(Shipped("zhhans.txt"), "(?m)^" + key + "=.*$", key + "=" + value);

    public static void Seconds(float seconds, float dt = 1f / 60f) => Frames((int)MathF.Ceiling(seconds / dt), dt);
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    public LogCapture() { Log.Written += OnWrite; }
    private void OnWrite(LogLevel l, string t) { lock (Lines) Lines.Add((l, t)); }
    public bool Has(string fragment) { lock (Lines) return Lines.Any(l => l.Text.Contains(fragment)); }
    public int Count(string fragment) { lock (Lines) return Lines.Count(l => l.Text.Contains(fragment)); }
    public void Dispose() => Log.Written -= OnWrite;
}
