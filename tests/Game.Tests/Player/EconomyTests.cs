/*
 * Pins down the rules PlayerData applies to money, energy, gold, experience, adverts, research and
 * the change of day. Most tests get a fresh player from Loaded, then replace a table or set
 * fields, call one rule and compare the result. Tables can be swapped after loading because these
 * rules read them at the time of the call. The clock stands still unless a test sets it.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Player;

public class EconomyTests
{
    /// <summary>
    /// Starts the fixture and loads a new player, so a test begins with 0 money and the creation
    /// defaults. The clock is handed out for tests that need to move time; the others discard it.
    /// </summary>
    private static PlayerData Loaded(out ManualClock clock, DateTime? now = null)
    {
        var (c, dm) = PlayerFixture.Start(now);
        dm.Init();
        clock = c;
        return dm.PlayerData;
    }

    /// <summary>
    /// The kind of gain decides whether the history gets a line: Enemy and Merge pay out silently,
    /// Task and Board are recorded. AddMoney returns the new total, which equals the gain here
    /// because the player starts at 0.
    /// </summary>
    [Theory]
    [InlineData(EGetMoneyType.Enemy, false)]
    [InlineData(EGetMoneyType.Merge, false)]
    [InlineData(EGetMoneyType.Task, true)]
    [InlineData(EGetMoneyType.Board, true)]
    public void MoneyGainsAndTheirHistory(EGetMoneyType type, bool recorded)
    {
        var p = Loaded(out _);
        var records = p.WithDrawData.RedPocketRecordList.Count;
        Assert.Equal(150, p.AddMoney(150, type));
        Assert.Equal(records + (recorded ? 1 : 0), p.WithDrawData.RedPocketRecordList.Count);
        if (recorded) Assert.Equal((150f, (int)type), (p.WithDrawData.RedPocketRecordList[^1].Rmb, p.WithDrawData.RedPocketRecordList[^1].RedPocketType));
        var moneyTask = TableManager.GetTable<TaskTbl>()!.list.FirstOrDefault(t => t.taskType == (int)ETaskType.TotalMoney);
        // The fixture's own task table is used, so the goal may be absent, and its count stops at
        // needCount when that is below 150.
        if (moneyTask != null) Assert.Equal(Math.Min(150, moneyTask.needCount), p.TaskData.GetTask(moneyTask.taskId).Count);
    }

    [Fact]
    public void AZeroBoardGainStillAdvancesTheGoalAndWritesARecord()
    {
        var p = Loaded(out _);
        var goal = p.SevenGoalDatas.Goals.FirstOrDefault(g => g.Type == SevenGoalType.DropRedPocket && g.Day == 1);
        var before = goal?.CurrentProgress ?? 0;
        // A board gain counts as one event whatever its amount, so the goal moves by 1 and not by
        // the money. A guard that turned away zero along with negative amounts would break this.
        p.AddMoney(0, EGetMoneyType.Board);
        Assert.Equal(0f, p.WithDrawData.RedPocketRecordList[^1].Rmb);
        if (goal != null) Assert.Equal(before + 1, goal.CurrentProgress);
    }

    [Fact]
    public void NegativeAmountsAreIgnored()
    {
        var p = Loaded(out _);
        var (money, energy, gold) = (p.Money, p.Energy, p.Gold);
        var records = p.WithDrawData.RedPocketRecordList.Count;
        // Task is a kind that normally writes history, so the unchanged record count below shows
        // that the call stopped before that step too.
        p.AddMoney(-5, EGetMoneyType.Task);
        p.AddEnergy(-5); p.UseEnergy(-5); p.AddEnergy(0);
        p.AddGold(-5); p.UseGold(0);
        Assert.Equal((money, energy, gold), (p.Money, p.Energy, p.Gold));
        Assert.Equal(records, p.WithDrawData.RedPocketRecordList.Count);
        Assert.Equal(energy - 2, p.UseEnergy(2));
        Assert.Equal(gold + 3, p.AddGold(3));
        Assert.Equal(-10, p.UseMoney(10)); // no lower bound: the caller checks
    }

    /// <summary>
    /// Replaces the level table: the first number is the experience needed to leave level 1, the
    /// second to leave level 2, and so on. The last row marks the top level.
    /// </summary>
    private static void Levels(params int[] exps)
    {
        var json = string.Join(",", exps.Select((e, i) => "{\"Level\":" + (i + 1) + ",\"LevelUpExp\":" + e + "}"));
        TableManager.RefreshTbl("LevelUp", "[" + json + "]");
    }

    /// <summary>
    /// AddExp pays for levels one at a time. In the third case 5 + 50 = 55, less 10 is 45 at level
    /// 2, less 20 is 25 at level 3. At level 3 the row asks for 30, yet 500 does not raise the
    /// level, because no row follows.
    /// </summary>
    [Theory]
    // start level, start exp, added, expected level, expected exp
    [InlineData(1, 0, 10, 2, 0)]    // exactly the need: level up, nothing left
    [InlineData(1, 0, 9, 1, 9)]
    [InlineData(1, 5, 50, 3, 25)]   // several levels in one call (10 + 20)
    [InlineData(3, 0, 500, 3, 500)] // the last level keeps the surplus
    [InlineData(2, 4, 0, 2, 4)]
    [InlineData(2, 4, -3, 2, 4)]
    public void Experience(int level, int exp, int add, int newLevel, int newExp)
    {
        var p = Loaded(out _);
        Levels(10, 20, 30);
        p.PlayerLevel = level; p.Exp = exp;
        Assert.Equal(newExp, p.AddExp(add));
        Assert.Equal(newLevel, p.PlayerLevel);
    }

    [Fact]
    public void ExperienceByKindReadsItsKey()
    {
        var p = Loaded(out _);
        // A need of 1000 keeps the 7 points from causing a level-up and makes the ratio 7 / 1000.
        Levels(1000, 1000);
        // The config key is LevelUpExp_ followed by the number of the enum value, which is 3 for
        // Merge. Renumbering the enum would therefore read another row.
        PlayerFixture.ConfigRows(("LevelUpExp_3", "7"));
        p.Exp = 0;
        p.AddExp(ELevelUpExpType.Merge);
        Assert.Equal(7, p.Exp);
        Assert.Equal(0.007f, p.GetExpRatio(), 5);
        TableManager.GetTable<ConfigTbl>()!.list.RemoveAll(r => r.key == "LevelUpExp_3");
        using var log = new LogCapture();
        // With the row gone the gain is 0: the total stays at 7 and the missing key is logged
        // instead of throwing.
        Assert.Equal(7, p.AddExp(ELevelUpExpType.Merge));
        Assert.True(log.Has("不存在的配置,key:LevelUpExp_3"));
    }

    /// <summary>
    /// Only the calendar dates are compared, so one second across midnight is a new day and almost
    /// 24 hours within one date is not. A stored time that cannot be read counts as a new day.
    /// </summary>
    [Theory]
    // LoginDateTime, now, new day?
    [InlineData("2026-12-24 23:59:59", "2026-12-25 00:00:00", true)]
    [InlineData("2026-12-25 00:00:00", "2026-12-25 23:59:59", false)]
    [InlineData("2026-12-20 10:00:00", "2026-12-25 10:00:00", true)] // several days off: one day change
    [InlineData("2026-12-26 10:00:00", "2026-12-25 10:00:00", false)] // clock set back
    [InlineData("garbage", "2026-12-25 10:00:00", true)]
    public void ADayChange(string login, string now, bool newDay)
    {
        var p = Loaded(out var clock);
        clock.Set(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        p.LoginDateTime = login;
        // These values all differ from what a reset would leave, so a field that was missed shows
        // up. They are set after loading because the load does its own day check.
        p.Gold = 500; p.loginNum = 3; p.TodayEnergyCount = 1; p.DailyDrawCount = 2; p.FlyRedPocketDailyCount = 4;
        p.TodayOnlineTime = 99; p.FlyRedPocketTime = 12; p.OnlineRewardData.RewardedId = 2; p.SignData.OnlineTime = 80;
        var daily = TableManager.GetTable<TaskTbl>()!.list.First(t => t.tabType == 1);
        p.TaskData.GetTask(daily.taskId).Count = 1;
        p.DailyRefresh();
        Assert.Equal(0f, p.FlyRedPocketTime); // always
        if (newDay)
        {
            Assert.Equal(10, p.Gold); // set, not added
            Assert.Equal(4, p.loginNum);
            Assert.Equal(MergeLane.Game.Config.Get("EnergyDailyCount", 50), p.TodayEnergyCount);
            Assert.Equal((0, 0, 0f), (p.DailyDrawCount, p.FlyRedPocketDailyCount, p.TodayOnlineTime));
            Assert.Equal(0, p.OnlineRewardData.RewardedId);
            Assert.Equal(0f, p.SignData.OnlineTime);
            Assert.Equal(0, p.TaskData.GetTask(daily.taskId).Count);
            // Stamping the current time is what keeps a second refresh on the same date from
            // resetting again.
            Assert.Equal(TimeUtils.FormatDateTime(clock.Now), p.LoginDateTime);
        }
        else
        {
            Assert.Equal((500, 3, 1, 2), (p.Gold, p.loginNum, p.TodayEnergyCount, p.DailyDrawCount));
            Assert.Equal(1, p.TaskData.GetTask(daily.taskId).Count);
        }
    }

    [Fact]
    public void TheMoneyHistoryKeepsTheNewestFifty()
    {
        var p = Loaded(out _);
        // The amounts are their own sequence numbers, 0 to 59, so a last entry of 59 shows that
        // the oldest lines are the ones dropped. The clock has not moved: the trimming does not
        // wait for a new day.
        for (var i = 0; i < 60; i++) p.WithDrawData.AddRedPocketRecord(i, 2);
        p.DailyRefresh();
        Assert.Equal(50, p.WithDrawData.RedPocketRecordList.Count);
        Assert.Equal(59f, p.WithDrawData.RedPocketRecordList[^1].Rmb);
    }

    /// <summary>
    /// Five levels make a stage. The stage is the level divided by 5, rounded up, and the position
    /// is the remainder with 0 written as 5: level 6 gives 2 and 1, level 50 gives 10 and 5. Level
    /// 0 follows the same rule and gives 0 and 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 2, 1)]
    [InlineData(50, 10, 5)]
    public void GameLevelStages(int level, int stage, int pos)
    {
        var p = Loaded(out _);
        Assert.Equal(new List<int> { stage, pos }, p.GetGameLevelStage(level));
    }

    /// <summary>
    /// The table level is one behind the game level up to 50. After that, levels 11 to 50 repeat in
    /// a cycle of 40: 52 would be 51 and goes back to 11, 91 reaches 50 again and 92 returns to 11.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(50, 49)]
    [InlineData(51, 50)]
    [InlineData(52, 11)]
    [InlineData(91, 50)]
    [InlineData(92, 11)]
    public void LevelEndTableLevels(int gameLevel, int tableLevel) => Assert.Equal(tableLevel, PlayerData.TableLevelOf(gameLevel));

    [Fact]
    public void ABossPocketAfterAStage()
    {
        var p = Loaded(out _);
        // Level 6 is the first of the second stage, so a stage has just been completed and a
        // pocket is due. Level 7 lies inside the stage and adds none. The amount is random, hence
        // the range.
        p.GameLevel = 6;
        p.AddBossRedPocket();
        Assert.Single(p.BossRedPocketList);
        Assert.InRange(p.BossRedPocketList[0], 100, 499);
        p.GameLevel = 7;
        p.AddBossRedPocket();
        Assert.Single(p.BossRedPocketList);
    }

    [Fact]
    public void AdvertBookkeeping()
    {
        var p = Loaded(out _);
        // Equal minimum and maximum take the randomness out of the reward. Row 2 needs 2 adverts,
        // so the second call raises the level first and pays 9: 5 + 9 = 14, then 23.
        TableManager.RefreshTbl("AdCoin", "[{\"id\":1,\"needNum\":0,\"getNumMin\":5,\"getNumMax\":5},{\"id\":2,\"needNum\":2,\"getNumMin\":9,\"getNumMax\":9}]");
        p.AddAdCount();
        Assert.Equal((1, 1, 1, 1, 5L), (p.AdCoin, p.FhCoin, p.TotalADCount, p.AdLevel, p.Yuanbao));
        p.AddAdCount();
        Assert.Equal((2, 2, 14L), (p.TotalADCount, p.AdLevel, p.Yuanbao)); // the new level's amount
        p.AddAdCount();
        Assert.Equal((3, 2, 23L), (p.TotalADCount, p.AdLevel, p.Yuanbao));
        p.ChangeAdCoin(-2);
        // Spending coins lowers AdCoin from 3 to 1 and leaves the lifetime count at 3.
        Assert.Equal(1, p.AdCoin);
        DataManager.Instance!.SyncAdCount(40, 41);
        // The synced numbers replace the local ones; adding them would give 41 and 44.
        Assert.Equal((40, 41), (p.AdCoin, p.TotalADCount));
    }

    [Fact]
    public void Research()
    {
        var p = Loaded(out _);
        TableManager.RefreshTbl("Research", "[{\"Level\":1},{\"Level\":2}]");
        TableManager.RefreshTbl("ResearchValue", "[{\"AtkUp\":10,\"HPDown\":4}]");
        Assert.Equal(0, p.GetResearchLevel(1));
        Assert.Equal(1, p.AddResearchLevel(1)); // a new entry starts at 1
        Assert.Equal(2, p.AddResearchLevel(1));
        Assert.Equal(2, p.AddResearchLevel(1)); // the table's maximum
        // The value is level times the table's percentage: 2 * 10 / 100 = 0.2 from AtkUp for id 1,
        // and 1 * 4 / 100 = 0.04 from HPDown for id 6 below. An id with no entry yields 0.
        Assert.Equal(0.2f, p.GetResearshInfoByID(1), 5);
        Assert.Equal(0f, p.GetResearshInfoByID(7));
        TableManager.RefreshTbl("Research", "[]");
        Assert.Equal(1, p.AddResearchLevel(6)); // created without looking at the maximum
        Assert.Equal(0.04f, p.GetResearshInfoByID(6), 5);
    }

    /// <summary>
    /// The cost comes from the row of the current level and is met when the coins equal it: 5 coins
    /// suffice at level 1, 6 do not at level 2. At level 3 there is nothing to upgrade to, so even
    /// 1000 coins show no point.
    /// </summary>
    [Theory]
    // pig level, advert coins, red point
    [InlineData(1, 4, false)]
    [InlineData(1, 5, true)]
    [InlineData(2, 6, false)]
    [InlineData(3, 1000, false)] // top level
    public void PigRedPoint(int level, int coins, bool red)
    {
        var p = Loaded(out _);
        TableManager.RefreshTbl("PigLevel", "[{\"level\":1,\"costAdCoin\":5},{\"level\":2,\"costAdCoin\":7},{\"level\":3,\"costAdCoin\":9}]");
        p.PigLevel = level; p.AdCoin = coins;
        Assert.Equal(red, p.HasRedPoint_Pig());
    }

    [Fact]
    public void HeroUnlockAndSevenDayRedPoint()
    {
        var p = Loaded(out _);
        p.Level = 4;
        // The hero's level is an inclusive bound and is compared with Level, a separate field from
        // PlayerLevel.
        Assert.True(p.IsUnLockHero(new HeroConfig { Level = 4 }));
        Assert.False(p.IsUnLockHero(new HeroConfig { Level = 5 }));
        // Clearing the goals built from the table leaves one finished goal on day 2, so no other
        // goal can light or hide the point.
        p.SevenGoalDatas.Goals.Clear();
        p.SevenGoalDatas.Goals.Add(new SevenGoalItemData { Day = 2, Type = 1, Status = 1 });
        Assert.True(p.ShowSevenDayRedPoint(2));
        Assert.False(p.ShowSevenDayRedPoint(1));
    }
}
