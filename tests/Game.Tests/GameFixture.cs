using MergeLane.Engine;

namespace MergeLane.Game.Tests;

/// <summary>Fresh engine state for one test: memory settings, a set clock, a seeded random source, the shipped data.</summary>
public static class GameFixture
{
    public static ManualClock Reset(DateTime? now = null, int seed = 1)
    {
        App.Reset();
        var clock = new ManualClock(now ?? new DateTime(2026, 12, 25, 10, 0, 0));
        Services.Clock = clock;
        Services.Random = new GameRandom(seed);
        Services.Settings = new MemorySettings();
        Services.Resources = new FileResources(Repo.Data);
        return clock;
    }

    /// <summary>A shipped table or text file of data/Config as text.</summary>
    public static string Shipped(string file) => File.ReadAllText(Repo.DataPath("Config", file));

    /// <summary>The shipped text with one key's value replaced.</summary>
    public static string ShippedTextWith(string key, string value) =>
        System.Text.RegularExpressions.Regex.Replace(Shipped("zhhans.txt"), "(?m)^" + key + "=.*$", key + "=" + value);
}
