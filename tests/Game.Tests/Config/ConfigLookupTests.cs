/*
 * Pins down how single values are read from the key/value Config table: conversion to the asked
 * type, which row wins when a key repeats, and how the one-argument and two-argument forms of Get
 * differ on a missing key. Apart from the last test, each one swaps the table for the small text
 * in Rows, so the results do not depend on shipped numbers. The last test reads the shipped table
 * and checks only that its keys exist, convert and stay in range.
 */
using MergeLane.Engine;
using Cfg = MergeLane.Game.Config;

namespace MergeLane.Game.Tests.Config;

public class ConfigLookupTests
{
    private static void Table(string json)
    {
        ConfigFixture.Start();
        TableManager.RefreshTbl("Config", json);
    }

    /// <summary>
    /// "A" appears twice to test row order, "L" is above the int maximum of 2147483647, and "Bad"
    /// starts with a letter so no number parse accepts it.
    /// </summary>
    private const string Rows = "[{\"key\":\"A\",\"value\":\"12\"},{\"key\":\"A\",\"value\":\"99\"},{\"key\":\"L\",\"value\":\"9000000000\"}," +
                                "{\"key\":\"F\",\"value\":\"2.5\"},{\"key\":\"S\",\"value\":\"4,7,10\"},{\"key\":\"Bad\",\"value\":\"x1\"}]";

    [Fact]
    public void ValuesConvertToTheAskedType()
    {
        Table(Rows);
        Assert.Equal(12, Cfg.Get<int>("A")); // first row wins
        Assert.Equal(9000000000L, Cfg.Get<long>("L"));
        Assert.Equal(2.5f, Cfg.Get<float>("F"));
        Assert.Equal("4,7,10", Cfg.Get<string>("S"));
        Assert.Equal(12, Cfg.Get("A", 5));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("a")] // differs only in case
    public void OneArgumentFormLogsAndRaisesForAMissingKey(string key)
    {
        Table(Rows);
        using var log = new LogCapture();
        Assert.Throws<KeyNotFoundException>(() => Cfg.Get<int>(key));
        Assert.True(log.Has("不存在的配置,key:" + key));
    }

    [Fact]
    public void TwoArgumentFormGivesTheDefaultSilently()
    {
        Table(Rows);
        using var log = new LogCapture();
        // Two different defaults for one absent key show that the result comes from the argument
        // and that the first default is not remembered.
        Assert.Equal(999, Cfg.Get("MaxLv", 999));
        Assert.Equal(73, Cfg.Get("MaxLv", 73));
        Assert.Equal("4,7,10", Cfg.Get("RouletteAdCountList", "4,7,10"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AValueThatDoesNotConvertRaisesInBothForms()
    {
        Table(Rows);
        Assert.Throws<FormatException>(() => Cfg.Get<int>("Bad"));
        Assert.Throws<FormatException>(() => Cfg.Get("Bad", 1));
        // "2.5" reads as a float but is not cut down to 2 for an int; the asked type decides.
        Assert.Throws<FormatException>(() => Cfg.Get<int>("F"));
    }

    [Fact]
    public void ShippedKeysReadWithTheirDocumentedTypes()
    {
        ConfigFixture.Start();
        Assert.True(Cfg.Get<int>("CreateEnergyTime") >= 1);
        Assert.True(Cfg.Get<long>("LevelRewardMax") > 0);
        Assert.True(Cfg.Get<float>("LevelRewardCoe") > 0);
        for (var n = 1; n <= 7; n++) Assert.True(Cfg.Has("LevelUpExp_" + n));
    }
}
