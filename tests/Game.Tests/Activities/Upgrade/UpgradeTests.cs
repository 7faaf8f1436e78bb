/*
 * Covers three ways of spending time or gold on progress: research levels, timed expeditions and
 * study skills, each with its own test class. The tests replace the matching table with a small
 * one of their own through RefreshTbl before the screen is shown, so prices, durations and limits
 * are known numbers. They then click the rows and compare the row's text and state with the
 * player's record. In the expedition tests the clock and the frames move separately, and Pass
 * moves both so that the countdowns notice the new time.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.Upgrade;

/// <summary>
/// Each row sells the next level of one research line for gold.
/// </summary>
public class ResearchTests
{
    /// <summary>
    /// Three levels costing 100, 200 and 300, short enough for the last level to be reached in a
    /// test.
    /// </summary>
    private const string Table =
        "[{\"Level\":1,\"AtkUpConsume\":100,\"HPDown\":10},{\"Level\":2,\"AtkUpConsume\":200,\"HPDown\":20},{\"Level\":3,\"AtkUpConsume\":300,\"HPDown\":30}]";

    /// <summary>
    /// Level 0 leaves the list empty, which stands for a line never bought, not for an entry
    /// holding level 0. The table is replaced after the start and before the screen opens, so the
    /// rows are built from these prices.
    /// </summary>
    private static (PopupEnv env, ResearchView view) Open(int level, int gold)
    {
        var env = ActivityEnv.Start(prepare: p =>
        {
            p.Gold = gold;
            p.ResearshList.Clear();
            if (level > 0) p.ResearshList.Add(new ResearchData { ID = 1, Level = level });
        });
        TableManager.RefreshTbl("Research", Table);
        env.Ui.ShowUI("ui_research");
        TestLoop.Seconds(0.2f);
        return (env, env.View<ResearchView>("ui_research"));
    }

    /// <summary>
    /// The price comes from the row of the level being bought, so level 2 pays 300. Gold equal to
    /// the price is enough, and a refusal changes neither gold nor level.
    /// </summary>
    [Theory]
    [InlineData(2, 250, "research_no_gold", 2, 250)]   // next level costs 300
    [InlineData(2, 300, "", 3, 0)]                     // bought: gold spent, one level up
    [InlineData(0, 100, "", 1, 0)]                     // a line never bought starts at 1
    [InlineData(3, 999, "research_max_level", 3, 999)] // the table's last level: the next price reads 0
    public void BuyingALevel(int level, int gold, string toastKey, int levelAfter, int goldAfter)
    {
        var (env, view) = Open(level, gold);
        var row = view.Items[0];
        Assert.Equal(6, view.Items.Count);
        // Past the last row there is no price and Consume reads 0. The purchase must then be
        // refused by the level and not by the gold, since 999 would cover it.
        Assert.Equal(level >= 3 ? 0 : (level + 1) * 100, row.Consume);
        // Cleared first, so that an empty toast after the click proves that a purchase shows no
        // message.
        ActivityEnv.ClearToast();
        row.BuyBtn!.SimulateClick();
        Assert.Equal(toastKey.Length == 0 ? "" : ActivityEnv.Text(toastKey), ActivityEnv.Toast);
        Assert.Equal(levelAfter, env.Player.GetResearchLevel(1));
        Assert.Equal(goldAfter, env.Player.Gold);
        Assert.Equal("Lv." + levelAfter, row.Level!.Value);
    }

    [Fact]
    public void DescriptionShowsTheBattleBonusInPercent()
    {
        var (env, view) = Open(3, 0);
        // ResearchValue: 2 % attack per level
        Assert.Equal(0.06f, env.Player.GetResearshInfoByID(1), 4);
        // Level 3 at 2 % each is 0.06, shown as 6.0; the second line was never bought and shows
        // 0.0.
        Assert.Contains("6.0", view.Items[0].DesLabel!.Value);
        Assert.Contains("0.0", view.Items[1].DesLabel!.Value);
    }
}

/// <summary>
/// An expedition row goes from waiting to running to collectable, then back to waiting, or to done
/// for today once its daily limit is used up.
/// </summary>
public class ExpeditionTests
{
    private static readonly DateTime Ten = new(2026, 12, 25, 10, 0, 0);

    /// <summary>
    /// The first row takes an hour, pays 10 energy and may be started twice a day. The second takes
    /// a minute, pays 300 through the money popup, needs a video and has a WatchCount of 0, which
    /// means no daily limit.
    /// </summary>
    private const string Table =
        "[{\"TechID\":1,\"Desc\":\"森林\",\"IconName\":\"ui_icon_tech_1\",\"PerNeedTime\":3600,\"AwardType\":0,\"AwardCount\":10,\"LookAdvertising\":0,\"WatchCount\":2}," +
        "{\"TechID\":2,\"Desc\":\"沙漠\",\"IconName\":\"ui_icon_tech_2\",\"PerNeedTime\":60,\"AwardType\":1,\"AwardCount\":300,\"LookAdvertising\":1,\"WatchCount\":0}]";

    /// <summary>
    /// The table has to be replaced before Show, because the rows are created from it.
    /// </summary>
    private static (PopupEnv env, TechnologyUIBase view) Open(DateTime? now = null)
    {
        var env = ActivityEnv.Start(now ?? Ten);
        TableManager.RefreshTbl("Technology", Table);
        Show(env);
        return (env, env.View<TechnologyUIBase>("ui_technology"));
    }

    private static void Show(PopupEnv env)
    {
        env.Ui.ShowUI("ui_technology");
        TestLoop.Seconds(0.3f);
    }

    /// <summary>
    /// The close button plays an animation first, so the frames run until it is over; the check
    /// makes sure the screen has really gone before the test goes on.
    /// </summary>
    private static void Close(PopupEnv env, TechnologyUIBase view)
    {
        view.CloseBtn!.SimulateClick();
        TestLoop.Seconds(0.6f);
        Assert.NotEqual("ui_technology", ActivityEnv.Current(env));
    }

    /// <summary>Moves the device clock and lets the per-second timers see it.</summary>
    private static void Pass(PopupEnv env, TimeSpan span)
    {
        // Frames do not move this clock, and moving the clock does not run any timers. Slightly
        // more than a second of frames lets each per-second timer fire at least once after the
        // change.
        env.Clock.Advance(span);
        TestLoop.Seconds(1.05f);
    }

    [Fact]
    public void StudyCountsDownAndBecomesCollectableEvenWhileClosed()
    {
        var (env, view) = Open();
        Assert.Equal(2, view.Items.Count);
        var item = view.Items[0];
        Assert.Equal("TechnologyItem1", item.GameObject.Name);
        Assert.Equal(TechnologyItemState.WaitStudy, item.ItemState);
        Assert.Equal("01:00:00", item.LeaveTime!.Value);

        item.StudyBtn!.SimulateClick();
        Assert.Equal(TechnologyItemState.UnderStudy, item.ItemState);
        var data = env.Player.TechData.GetData(1);
        Assert.Equal((int)TechnologyItemState.UnderStudy, data.StudyState);
        // Despite its name, StartTime holds the moment the study ends: 10:00 plus 3600 seconds is
        // 11:00, stored in ticks.
        Assert.Equal(Ten.AddHours(1).Ticks, data.StartTime);
        // The day's count goes up when a study starts, not when its reward is taken.
        Assert.Equal(1, data.TodayCurrentStudyCount);

        Pass(env, TimeSpan.FromSeconds(1));
        Assert.Equal("00:59:59", item.LeaveTime.Value);
        ActivityEnv.ClearToast();
        item.StudingBtn!.SimulateClick();
        Assert.Equal(ActivityEnv.Text("now_studing"), ActivityEnv.Toast);

        // closed until 11:00: found finished at the next opening
        Close(env, view);
        // Exactly the end time, so a study has to count as finished when the clock equals it, not
        // only when it has passed. No timer ran for the closed screen; the opening works out the
        // state from the stored time.
        env.Clock.Set(Ten.AddHours(1));
        Show(env);
        // Reopening reuses the row objects, so the reference taken earlier stays valid.
        Assert.Same(item, view.Items[0]);
        Assert.Equal(TechnologyItemState.CanReward, item.ItemState);
        Assert.Equal((int)TechnologyItemState.CanReward, data.StudyState);
        Assert.True(env.Player.TechData.HaveAward());

        var energy = env.Player.Energy;
        item.CanReward!.SimulateClick();
        Assert.Equal(energy + 10, env.Player.Energy);
        Assert.Equal("ui_reward", ActivityEnv.Current(env));
        // One of the two daily studies is used, so the row offers another one.
        Assert.Equal(TechnologyItemState.WaitStudy, item.ItemState);
        Assert.Equal((int)TechnologyItemState.WaitStudy, data.StudyState);
    }

    [Fact]
    public void DailyLimitRefusesTheThirdStudyUntilTheNextDay()
    {
        var (env, view) = Open();
        var item = view.Items[0];
        // Two full rounds of start, wait and collect use up the WatchCount of 2.
        for (var i = 0; i < 2; i++)
        {
            item.StudyBtn!.SimulateClick();
            Pass(env, TimeSpan.FromHours(1));
            Assert.Equal(TechnologyItemState.CanReward, item.ItemState);
            item.CanReward!.SimulateClick();
            ActivityEnv.CloseReward(env);
            TestLoop.Seconds(0.3f);
            Assert.Equal("ui_technology", ActivityEnv.Current(env));
        }
        // the day's last study collected: the row is done for today, no "出发" that would only refuse
        Assert.Equal(TechnologyItemState.AlreadyReward, item.ItemState);
        Assert.False(item.StudyBtn!.GameObject.ActiveInHierarchy);
        // Called directly because the button is hidden; the limit must hold in the method itself.
        item.StartStudy();
        Assert.Equal(TechnologyItemState.AlreadyReward, item.ItemState);
        Assert.Equal(2, env.Player.TechData.GetData(1).TodayCurrentStudyCount);

        // 09:00 on the 26th, 23 hours after the start: the new date frees the count, not a full
        // day passed.
        env.Clock.Set(Ten.AddDays(1).AddHours(-1));
        env.Player.DailyRefresh();
        Assert.Equal(0, env.Player.TechData.GetData(1).TodayCurrentStudyCount);
        // The refresh changes the record but not the open row, so the row is told to work out its
        // state again.
        item.SetState();
        Assert.Equal(TechnologyItemState.WaitStudy, item.ItemState);
        item.StudyBtn.SimulateClick();
        Assert.Equal(TechnologyItemState.UnderStudy, item.ItemState);
    }

    /// <summary>
    /// The daily reset clears the count but must not touch a running study, whose end time is kept
    /// in the record.
    /// </summary>
    [Fact]
    public void StudyRunningOverMidnightKeepsGoingAndTheNewDayFreesTheCount()
    {
        var (env, view) = Open(new DateTime(2026, 12, 25, 23, 30, 0));
        var item = view.Items[0];
        item.StudyBtn!.SimulateClick();
        Pass(env, TimeSpan.FromMinutes(40)); // 00:10 of the next day
        env.Player.DailyRefresh();
        var data = env.Player.TechData.GetData(1);
        Assert.Equal(0, data.TodayCurrentStudyCount);
        Assert.Equal(TechnologyItemState.UnderStudy, item.ItemState);
        // Started at 23:30 for one hour, the study ends at 00:30, which leaves 20 minutes at
        // 00:10.
        Assert.Equal("00:20:00", item.LeaveTime!.Value);
        Pass(env, TimeSpan.FromMinutes(20));
        Assert.Equal(TechnologyItemState.CanReward, item.ItemState);
    }

    [Fact]
    public void AStudyThatNeedsAVideoStartsOnlyAfterAWatchedOne()
    {
        var (env, view) = Open();
        var item = view.Items[1];
        Assert.True(item.ADIcon!.ActiveSelf);
        Assert.False(view.Items[0].ADIcon!.ActiveSelf);
        item.StudyBtn!.SimulateClick();
        // The click only asks the host for a video; the row keeps waiting until the host answers.
        Assert.Equal(1, env.Host.Count(HostMethods.PlayVideoAd));
        Assert.Equal(TechnologyItemState.WaitStudy, item.ItemState);
        // A failed video starts nothing and leaves the row ready for another try.
        env.Host.VideoFailed();
        Assert.Equal(TechnologyItemState.WaitStudy, item.ItemState);

        item.StudyBtn.SimulateClick();
        env.Host.VideoWatched();
        Assert.Equal(TechnologyItemState.UnderStudy, item.ItemState);
        Assert.Equal(0, env.Player.TechData.GetData(2).TodayCurrentStudyCount); // no daily limit on this row
    }

    [Fact]
    public void MoneyIsPaidByThePopupAndClosingItKeepsTheRewardWaiting()
    {
        var (env, view) = Open();
        var item = view.Items[1];
        item.StudyBtn!.SimulateClick();
        env.Host.VideoWatched();
        PopupEnv.CoolDown();
        Pass(env, TimeSpan.FromSeconds(60));
        Assert.Equal(TechnologyItemState.CanReward, item.ItemState);

        item.CanReward!.SimulateClick();
        Assert.Equal("ui_getmoney", ActivityEnv.Current(env));
        var pop = env.View<GetMoneyView>("ui_getmoney");
        Assert.Equal(300, pop.Money);
        Assert.Equal(EGetMoneyType.Tech, pop.Type);
        // Closing without collecting pays nothing and keeps the state CanReward, so the same
        // reward can be asked for again.
        ActivityEnv.CloseMoney(env);
        TestLoop.Seconds(0.3f);
        Assert.Equal("ui_technology", ActivityEnv.Current(env));
        Assert.Equal(TechnologyItemState.CanReward, item.ItemState);
        Assert.Equal(0, env.Player.Money);

        item.CanReward.SimulateClick();
        ActivityEnv.CollectMoney(env);
        Assert.True(env.Player.Money >= 300);
        Assert.Equal(TechnologyItemState.WaitStudy, item.ItemState);
        Assert.Equal((int)TechnologyItemState.WaitStudy, env.Player.TechData.GetData(2).StudyState);
    }
}

/// <summary>
/// Buying a skill level costs the table's AwardCount times the current level.
/// </summary>
public class StudySkillTests
{
    /// <summary>
    /// At level 3 the price is 1000 * 3 = 3000. Having exactly 3000 is refused, unlike in research,
    /// where gold equal to the price is enough.
    /// </summary>
    [Theory]
    [InlineData(3000L, false)] // the price must be exceeded, not met
    [InlineData(3001L, true)]
    public void PriceGrowsWithTheLevel(long money, bool bought)
    {
        var env = ActivityEnv.Start(prepare: p =>
        {
            p.Money = money;
            // The first entry belongs to the skill with TechID 1, and the value is its level.
            p.StudyCountList = new List<int> { 3, 1, 1, 1, 1, 1 };
        });
        TableManager.RefreshTbl("TheStudySkill",
            "[{\"TechID\":1,\"Desc\":\"剑术\",\"IconName\":\"ui_icon_skill_1\",\"AwardCount\":1000.0,\"ResourcesPicture\":\"说明\"}]");
        env.Ui.ShowUI(TheStudySkillUIBase.ViewName);
        TestLoop.Seconds(0.2f);
        var view = env.View<TheStudySkillUIBase>(TheStudySkillUIBase.ViewName);
        var item = Assert.Single(view.Items);
        Assert.Equal("TheStudySkillItem1", item.GameObject.Name);
        Assert.Equal("Lv.3", item.LvText!.Value); // one casing for levels everywhere
        Assert.Equal("3000", item.NeedNum!.Value);
        // The bonus is 2 % for each level above the first: (3 - 1) * 2 = 4 now and 6 after the
        // next level.
        Assert.Equal("说明\n攻击力 +4% → +6%", item.Desc!.Value); // the effect now and after the next level

        ActivityEnv.ClearToast();
        item.StudyBtn!.SimulateClick();
        if (!bought)
        {
            // A refusal must leave both the money and the level as they were.
            Assert.Equal(ActivityEnv.Text("TheStudySkillNeedMonryNotEnough"), ActivityEnv.Toast);
            Assert.Equal(money, env.Player.Money);
            Assert.Equal(3, env.Player.StudyCountList[0]);
            return;
        }
        // 3001 less 3000 leaves 1. The row then shows level 4 and its new price, 1000 * 4, without
        // being reopened.
        Assert.Equal(1, env.Player.Money);
        Assert.Equal(4, env.Player.StudyCountList[0]);
        Assert.Equal("Lv.4", item.LvText.Value);
        Assert.Equal("4000", item.NeedNum.Value);
        Assert.Equal(LocalizationManager.GetStringFormat("TheStudySkillFinishStudyToReward", "剑术"), ActivityEnv.Toast);
    }
}
