/*
 * Checks the lookups and calculations of the configuration tables against small tables written out
 * in each test. ConfigFixture.Start loads the shipped tables first, then RefreshTbl replaces the
 * ones under test from JSON, and GetTable returns the typed table to query. The order matters,
 * because a Start after RefreshTbl would load the tables again. Most cases sit at the edges: first
 * and last rows, unknown ids and zero weights.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Config;

public class CatalogueTests
{
    [Fact]
    public void AdvertLevels()
    {
        ConfigFixture.Start();
        // Rising from level 1 is judged by the needNum of level 2, so 2 is too few and 3 is
        // enough. Equal bounds make the first reward a fixed 5, while level 2 draws between 7 and
        // 9.
        TableManager.RefreshTbl("AdCoin", "[{\"id\":1,\"needNum\":0,\"getNumMin\":5,\"getNumMax\":5},{\"id\":2,\"needNum\":3,\"getNumMin\":7,\"getNumMax\":9}]");
        var t = TableManager.GetTable<AdCoinTbl>()!;
        Assert.False(t.CanAdLevel(1, 2));
        Assert.True(t.CanAdLevel(1, 3));
        Assert.False(t.CanAdLevel(2, int.MaxValue)); // the last level never rises
        Assert.Equal(5, t.GetAdCoin(1));
        for (var i = 0; i < 50; i++) Assert.InRange(t.GetAdCoin(2), 7, 9);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void BonusRowsByDay(int day, bool found)
    {
        ConfigFixture.Start();
        TableManager.RefreshTbl("Bonus", "[{\"day\":1},{\"day\":2},{\"day\":3}]");
        // A day without a row gives null and does not fall back to the nearest one.
        Assert.Equal(found, TableManager.GetTable<BonusTbl>()!.GetBonusConfig(day) != null);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, -1)] // after the last id
    [InlineData(7, -1)] // not an id
    public void NextTimedReward(int rewardedId, int expectedId)
    {
        ConfigFixture.Start();
        TableManager.RefreshTbl("OnlineReward", "[{\"id\":1,\"seconds\":60},{\"id\":2,\"seconds\":120},{\"id\":3,\"seconds\":300}]");
        // The argument is the reward already taken, and 0 stands for none yet. An id missing from
        // the table gives null, just as the last one does, and the test turns null into -1.
        var next = TableManager.GetTable<OnlineRewardTbl>()!.NextReward(rewardedId);
        Assert.Equal(expectedId, next?.id ?? -1);
    }

    [Theory]
    [InlineData(1, 1, 10)]
    [InlineData(1, 6, 60)]
    [InlineData(1, 7, 0)]
    [InlineData(2, 1, 0)] // no such level
    public void ResearchCosts(int level, int id, int cost)
    {
        ConfigFixture.Start();
        // Ids 1 to 6 select the six cost columns in the order written here, so 6 reads HPDown. An
        // id or level outside the table costs 0 and does not throw.
        TableManager.RefreshTbl("Research", "[{\"Level\":1,\"AtkUpConsume\":10,\"CritProbConsime\":20,\"CritDmgConsume\":30,\"AtkSpeedConsume\":40,\"MoveDown\":50,\"HPDown\":60}]");
        var t = TableManager.GetTable<ResearchTbl>()!;
        Assert.Equal(cost, t.GetConsumeByLVID(level, id));
        Assert.Equal(1, t.MaxLevel());
    }

    [Theory]
    [InlineData("7", true)]
    [InlineData("07", false)]
    [InlineData(" 7", false)]
    public void TechnologyLookupsCompareText(string id, bool found)
    {
        ConfigFixture.Start();
        // The table holds the number 7, but the lookup compares its text form. "07" and " 7" would
        // match if they were parsed, and they must not.
        TableManager.RefreshTbl("Technology", "[{\"TechID\":7}]");
        TableManager.RefreshTbl("TheStudySkill", "[{\"TechID\":7}]");
        Assert.Equal(found, TableManager.GetTable<TechnologyTbl>()!.GetConfig(id) != null);
        Assert.Equal(found, TableManager.GetTable<TheStudySkillTbl>()!.GetConfig(id) != null);
    }

    [Fact]
    public void WeightedDrawNeverPicksAZeroWeight()
    {
        ConfigFixture.Start();
        TableManager.RefreshTbl("Roulette", "[{\"index\":0,\"weight\":5},{\"index\":1,\"weight\":0},{\"index\":2,\"weight\":5}]");
        var t = TableManager.GetTable<RouletteTbl>()!;
        var counts = new int[3];
        for (var i = 0; i < 4000; i++) counts[t.Random().index]++;
        Assert.Equal(0, counts[1]);
        // Equal weights give about 2,000 draws each out of 4,000. The standard deviation is about
        // 32, so a margin of 200 leaves ample room for chance.
        Assert.InRange(counts[0], 1800, 2200);
        Assert.InRange(counts[2], 1800, 2200);
    }

    [Fact]
    public void WeightedDrawOverZeroWeightsLogsAndGivesTheFirst()
    {
        ConfigFixture.Start();
        // With a total weight of zero nothing can be drawn, so the first row, index 4, is returned
        // and the problem is logged.
        TableManager.RefreshTbl("Roulette", "[{\"index\":4,\"weight\":0},{\"index\":5,\"weight\":0}]");
        using var log = new LogCapture();
        Assert.Equal(4, TableManager.GetTable<RouletteTbl>()!.Random().index);
        Assert.True(log.Has("权重随机配置有问题，请检查:RouletteConfig"));
    }

    [Fact]
    public void ARefreshedTableStartsWithEmptyCaches()
    {
        ConfigFixture.Start();
        TableManager.RefreshTbl("Roulette", "[{\"index\":0,\"weight\":1}]");
        // This draw comes before the refresh so that anything the table caches is filled; stale
        // data would then give 0 again below.
        Assert.Equal(0, TableManager.GetTable<RouletteTbl>()!.Random().index);
        TableManager.RefreshTbl("Roulette", "[{\"index\":3,\"weight\":1}]");
        Assert.Equal(3, TableManager.GetTable<RouletteTbl>()!.Random().index);
    }

    [Fact]
    public void HeroUpgradeAttributesKeepTheirOrder()
    {
        ConfigFixture.Start();
        // Types 2 and 3 are left out and must come back as empty places, which keeps "d" in fourth
        // position.
        TableManager.RefreshTbl("HeroUpgrade", "[{\"id\":1,\"type1\":\"a\",\"value1\":1,\"add1\":0.5,\"type4\":\"d\",\"value4\":4}]");
        var attrs = TableManager.GetTable<HeroUpgradeTbl>()!.list[0].Attrs;
        Assert.Equal(new[] { "a", "", "", "d" }, attrs.Select(a => a.type));
        // Repeated reads return the same object, so a change made through one caller would be seen
        // by others.
        Assert.Same(attrs, TableManager.GetTable<HeroUpgradeTbl>()!.list[0].Attrs);
    }

    [Fact]
    public void WinPhoneEventWindowAndChips()
    {
        var clock = ConfigFixture.Start(new DateTime(2026, 6, 1, 12, 0, 0));
        TableManager.RefreshTbl("WinPhoneMisc", "[{\"openFunction\":true,\"startTime\":\"2026-01-01 00:00:00\",\"endTime\":\"2026-12-31 00:00:00\",\"signPhoneChipStr\":\"3,5,7\"}]");
        var t = TableManager.GetTable<WinPhoneMiscTbl>()!;
        Assert.True(t.IsOpen());
        // The chip counts are running sums of the list: 3 + 5 for two signings. Nine goes past the
        // three items and stops at the full sum of 15.
        Assert.Equal(8, t.GetSignPhoneCount(2));
        Assert.Equal(15, t.GetSignPhoneCount(9));
        // Moves the clock past the end time while openFunction stays true, so the window alone
        // closes the event.
        clock.Set(new DateTime(2027, 1, 1));
        Assert.False(t.IsOpen());
    }
}
