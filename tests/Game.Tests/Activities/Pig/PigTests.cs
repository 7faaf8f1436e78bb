/*
 * Checks two features that depend on tables: the pig, which rises by feeding, and the daily
 * dividend, which robots join after noon. The pig tests call PigView.GetExp on a table of their
 * own, or open the view with a prepared record and a replaced "PigLevel" table. The dividend tests
 * set clock, opening date and tables first, then call Init and advance the clock together with the
 * frames. They read the outcome from the shared PublicData, and the last one shows it on the
 * dividend screen.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Player;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.Pig;

public class PigTests
{
    /// <summary>
    /// Makes one row per argument, numbered from level 1. The table goes straight to GetExp and is
    /// not registered with TableManager.
    /// </summary>
    private static PigLevelTbl Levels(params int[] need)
    {
        var tbl = new PigLevelTbl();
        for (var i = 0; i < need.Length; i++)
            tbl.list.Add(new PigLevelConfig { level = i + 1, needAdCoin = need[i], costAdCoin = 10 });
        return tbl;
    }

    /// <summary>
    /// PigExp counts within the current level, and added progress beyond its need carries over.
    /// Stored progress doesn't: in the row (2, 250, 0) level 2 needs 200, and the 50 above it are
    /// dropped. The last table row is not reached, so five rows give a top level of 4, and filling
    /// that resets the progress to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 150, 2, 50)]   // 100 fills level 1, 50 go into level 2
    [InlineData(1, 0, 99, 1, 99)]
    [InlineData(1, 90, 10, 2, 0)]    // exactly full: the next level starts empty
    [InlineData(1, 0, 1000, 4, 0)]   // five rows: the pig stops at level 4 (100 + 200 + 300, then 400 fill it)
    [InlineData(2, 250, 0, 3, 0)]    // stored progress beyond the level's need moves it on
    [InlineData(4, 10, 0, 4, 10)]
    public void ProgressRisesLevelByLevel(int level, int exp, int add, int levelAfter, int expAfter)
    {
        GameFixture.Reset();
        var player = PlayerData.CreatePlayerData();
        player.PigLevel = level;
        player.PigExp = exp;
        PigView.GetExp(player, Levels(100, 200, 300, 400, 500), add);
        Assert.Equal(levelAfter, player.PigLevel);
        Assert.Equal(expAfter, player.PigExp);
    }

    /// <summary>
    /// Level 1 takes 10 of the 25, and the 15 left meet a need of 0. Subtracting that for as long
    /// as progress remains would never end, so the rise has to stop at level 2, the top of three
    /// rows.
    /// </summary>
    [Fact]
    public void ATopLevelThatAsksForNothingDoesNotHang()
    {
        GameFixture.Reset();
        var player = PlayerData.CreatePlayerData();
        player.PigLevel = 1;
        PigView.GetExp(player, Levels(10, 0, 0), 25);
        Assert.Equal(2, player.PigLevel);
    }

    /// <summary>
    /// Level, progress and coins are set in the record while starting; the table is replaced
    /// afterwards and before ShowUI, so the view is drawn from both.
    /// </summary>
    private static (PopupEnv env, PigView view) Open(int level, int exp, int fhCoin)
    {
        var env = ActivityEnv.Start(prepare: p =>
        {
            p.PigLevel = level;
            p.PigExp = exp;
            p.FhCoin = fhCoin;
        });
        // Five rows again make level 4 the top. The cost differs by level, 4 coins at level 1 and
        // 10 at level 4, and the feeding rows below depend on these numbers.
        TableManager.RefreshTbl("PigLevel",
            "[{\"level\":1,\"needAdCoin\":10,\"costAdCoin\":4},{\"level\":2,\"needAdCoin\":20,\"costAdCoin\":5},{\"level\":3,\"needAdCoin\":30,\"costAdCoin\":5},{\"level\":4,\"needAdCoin\":40,\"costAdCoin\":10},{\"level\":5,\"needAdCoin\":50,\"costAdCoin\":10}]");
        env.Ui.ShowUI("ui_pig");
        return (env, env.View<PigView>("ui_pig"));
    }

    /// <summary>
    /// One feed at level 4 costs 10 and would bring 30 to the needed 40, so the view treats this
    /// state as full: the slider stands at 1 although the stored progress is 30 of 40.
    /// </summary>
    [Fact]
    public void AFullTopLevelShowsFullAndCannotBeFed()
    {
        // level 4 is the top of this table; one more feed would fill it, so the tree takes none
        var (env, view) = Open(4, 30, 10);
        Assert.False(view.FeedBtn!.Interactable);
        Assert.Equal(ActivityEnv.Text("pig_max"), view.ExpText!.Value);
        Assert.Equal(1f, view.Slider!.Value);
        ActivityEnv.ClearToast();
        // Called directly because the button is disabled; the method must refuse by itself, with a
        // toast and without spending coins.
        view.ClickFeedBtn();
        Assert.Equal(ActivityEnv.Text("pig_up3"), ActivityEnv.Toast);
        Assert.Equal((4, 30, 10), (env.Player.PigLevel, env.Player.PigExp, env.Player.FhCoin));
    }

    /// <summary>
    /// A feed adds as much progress as it costs in coins. With 3 coins the price of 4 can't be met
    /// and nothing changes; 8 + 4 = 12 fills level 1 and leaves 2; 20 + 10 = 30 stays below 40, so
    /// level 4 remains open.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3, "adCion_NotEnough", 1, 0, 3)]
    [InlineData(1, 8, 4, "", 2, 2, 0)]
    [InlineData(4, 20, 10, "", 4, 30, 0)]
    public void Feeding(int level, int exp, int coins, string toastKey, int levelAfter, int expAfter, int coinsAfter)
    {
        var (env, view) = Open(level, exp, coins);
        ActivityEnv.ClearToast();
        view.FeedBtn!.SimulateClick();
        Assert.Equal(toastKey.Length == 0 ? "" : ActivityEnv.Text(toastKey), ActivityEnv.Toast);
        Assert.Equal(levelAfter, env.Player.PigLevel);
        Assert.Equal(expAfter, env.Player.PigExp);
        Assert.Equal(coinsAfter, env.Player.FhCoin);
        Assert.Equal("Lv." + levelAfter, view.Lv!.Value); // one casing for levels everywhere

        if (toastKey.Length > 0) return;
        // what was bought is stored together with the coins spent
        var dm = DataManager.Instance!;
        // Loading replaces the record in memory with the stored one, so the checks below fail if
        // feeding changed only the live object.
        dm.LoadPlayerData();
        Assert.Equal(levelAfter, dm.PlayerData.PigLevel);
        Assert.Equal(expAfter, dm.PlayerData.PigExp);
        Assert.Equal(coinsAfter, dm.PlayerData.FhCoin);
    }

    /// <summary>
    /// One picture shows at a time: the first at level 2, the second at levels 3 and 4, the third
    /// from level 5.
    /// </summary>
    [Theory]
    [InlineData(2, true, false, false)]
    [InlineData(3, false, true, false)]
    [InlineData(4, false, true, false)]
    [InlineData(5, false, false, true)]
    public void TreePictureFollowsTheLevel(int level, bool t1, bool t2, bool t3)
    {
        var (_, view) = Open(level, 0, 0);
        Assert.Equal(t1, view.TreeImage1!.GameObject.ActiveSelf);
        Assert.Equal(t2, view.TreeImage2!.GameObject.ActiveSelf);
        Assert.Equal(t3, view.TreeImage3!.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Covers the daily run: TimerMap lists the days already handled, RobotKeyList is the pool,
/// BonusRobotKeyList holds chosen robots waiting for their minute, and BonusPlayerInfos those who
/// have joined.
/// </summary>
public class DividendNoonTests
{
    /// <summary>
    /// Eight robots, which the noon test expects to find as the whole pool.
    /// </summary>
    private const string Robots =
        "[{\"id\":1,\"nickName\":\"小鱼\",\"photo\":\"icon_head_1\"},{\"id\":2,\"nickName\":\"阿黄\",\"photo\":\"icon_head_2\"}," +
        "{\"id\":3,\"nickName\":\"星星\",\"photo\":\"icon_head_3\"},{\"id\":4,\"nickName\":\"木木\",\"photo\":\"icon_head_4\"}," +
        "{\"id\":5,\"nickName\":\"果果\",\"photo\":\"icon_head_5\"},{\"id\":6,\"nickName\":\"豆豆\",\"photo\":\"icon_head_6\"}," +
        "{\"id\":7,\"nickName\":\"乐乐\",\"photo\":\"icon_head_7\"},{\"id\":8,\"nickName\":\"多多\",\"photo\":\"icon_head_8\"}]";

    /// <summary>
    /// Sets the opening date and both tables but leaves Init to the test, because Init is the step
    /// that reads them and starts the daily run.
    /// </summary>
    private static (ManualClock clock, DataManager dm) Start(DateTime now, string openDate)
    {
        var (clock, dm) = PlayerFixture.Start(now);
        new GameObject("SDKManager").AddComponent<SDKManager>().BonusOpenTime = openDate;
        // Rows are picked by days since opening, counting the opening day as 1. Day 2 supplies the
        // three joiners and the incomes 0.5 and 100.5 that the noon test expects.
        TableManager.RefreshTbl("Bonus",
            "[{\"day\":1,\"newlyAddBonusPeopleCount\":2},{\"day\":2,\"newlyAddBonusPeopleCount\":3,\"dailyEachOneBonus\":0.5,\"todayAdIncome\":100.5}]");
        TableManager.RefreshTbl("Robot", Robots);
        return (clock, dm);
    }

    /// <summary>Moves the clock and real time on together, a second per frame.</summary>
    private static void Run(ManualClock clock, int seconds)
    {
        // Steps of one second let each join come due in its own frame, so the tests can stop
        // between two of them.
        for (var i = 0; i < seconds; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            App.Tick(1f);
        }
    }

    [Fact]
    public void BeforeTheOpeningDateNothingRunsAndOnItRobotsJoin()
    {
        var (clock, dm) = Start(new DateTime(2026, 12, 23, 13, 0, 0), "2026-12-24");
        dm.Init();
        Assert.Empty(dm.PublicData.TimerMap);
        Run(clock, 5);
        Assert.Empty(dm.PublicData.RobotKeyList);
        // Jumps to the opening day without running frames; the second Init has to notice the new
        // date and catch up.
        clock.Set(new DateTime(2026, 12, 24, 13, 0, 0));
        dm.Init();
        Assert.Equal(new[] { "2026-12-23", "2026-12-24" }, dm.PublicData.TimerMap); // the pool day, then the opening day
        // At 13:00 the joins due shortly after noon have already passed, so Init books them
        // itself, before a frame is run.
        Assert.NotEmpty(dm.PublicData.BonusData.BonusPlayerInfos);
    }

    /// <summary>
    /// Init runs twice on purpose: a second timer would handle the day twice and choose more than
    /// three robots.
    /// </summary>
    [Fact]
    public void TwoLoadsBeforeNoonGiveOneRunAtNoonAndJoinsAtOneThreeAndSixMinutes()
    {
        var (clock, dm) = Start(new DateTime(2026, 12, 25, 11, 59, 0), "2026-12-24");
        dm.Init();
        dm.Init(); // the start page loads the shared record a second time
        var d = dm.PublicData;
        Assert.Equal(new[] { "2026-12-24" }, d.TimerMap); // the opening day: the pool, nobody chosen
        Assert.Equal(8, d.RobotKeyList.Count);
        Assert.Equal(0, d.BonusData.BonusBuildingNum);

        Run(clock, 61); // 12:00:01
        // Noon adds one entry for the day, although two loads came before it.
        Assert.Equal(new[] { "2026-12-24", "2026-12-25" }, d.TimerMap);
        Assert.Equal(0.5f, d.BonusData.OneBuildingYesterdayIncome);
        Assert.Equal(100.5f, d.BonusData.YesterdayIncome);
        // Parm holds the time at which the robot joins. The values are sorted first, so the check
        // doesn't depend on the order in which robots were chosen.
        Assert.Equal(new[] { "2026-12-25 12:01:00", "2026-12-25 12:03:00", "2026-12-25 12:06:00" },
            d.BonusRobotKeyList.Select(r => r.Parm).OrderBy(p => p));
        // Being chosen is not yet joining: the count stays at 0 until the first robot's minute
        // comes.
        Assert.Equal(0, d.BonusData.BonusBuildingNum);

        Run(clock, 60); // 12:01:01
        Assert.Equal(1, d.BonusData.BonusBuildingNum);
        Run(clock, 120); // 12:03:01
        Assert.Equal(2, d.BonusData.BonusBuildingNum);
        Run(clock, 180); // 12:06:01
        Assert.Equal(3, d.BonusData.BonusBuildingNum);
        // A robot leaves the waiting list when it joins but stays in the pool, marked as Joined.
        Assert.Empty(d.BonusRobotKeyList);
        Assert.Equal(3, d.RobotKeyList.Count(r => r.Level == RobotData.Joined));
        Assert.Equal(new[] { "12:01:00", "12:03:00", "12:06:00" }, d.BonusData.BonusPlayerInfos.Select(i => i.TimeStr));

        // nothing more today
        Run(clock, 3600);
        Assert.Equal(2, d.TimerMap.Count);
        Assert.Equal(3, d.BonusData.BonusBuildingNum);
    }

    [Fact]
    public void DividendScreenListsTheNewestJoinerFirst()
    {
        var env = ActivityEnv.Start();
        var bonus = DataManager.Instance!.PublicData.BonusData;
        // Starting the game may already have added joiners, so the list is emptied to leave just
        // the two known entries.
        bonus.BonusPlayerInfos.Clear();
        bonus.BonusPlayerInfos.Add(new BonusPlayerInfo { NickName = "先来的", TimeStr = "12:01:00" });
        bonus.BonusPlayerInfos.Add(new BonusPlayerInfo { NickName = "后来的", TimeStr = "12:03:00" });
        bonus.YesterdayIncome = 12.5f;
        env.Ui.ShowUI(BonusView.ViewName);
        var view = env.View<BonusView>(BonusView.ViewName);
        // The entries were added oldest first, so the screen has to turn the order round.
        Assert.Equal(new[] { "12:03:00", "12:01:00" }, view.DetailItems.Select(i => i.CreateTime!.Value));
        Assert.Equal(LocalizationManager.GetStringFormat("money_rule", "12.5"), view.LastIncome!.Value);

        // a second opening starts the list again
        env.Ui.CloseUI(null);
        env.Ui.ShowUI(BonusView.ViewName);
        // The items must be rebuilt at each opening; if they were appended there would be four.
        Assert.Equal(2, view.DetailItems.Count);

        view.OnClickBonusDetailBtn();
        Assert.True(view.BonusDetailObj!.ActiveSelf);
        Assert.Equal(ActivityEnv.Text("bouns_detail_notice3_desc"), view.BonusDetailTexts[6].Value);
        view.BonusDetailCloseBtn!.SimulateClick();
        Assert.False(view.BonusDetailObj.ActiveSelf);
    }
}
