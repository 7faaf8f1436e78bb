/*
 * Checks the task screen and the goal records behind it: counting, chains, row order, claiming and
 * the daily reset. Screen tests begin with Open, which prepares the player's goals, shows
 * "ui_task" and waits until its list is filled. Goals are brought to the wanted state through
 * Finish or by setting Rewarded, then claimed through the row's button or handler, and the outcome
 * is read from the player's record. Because the list is filled with a delay, a test that comes
 * back to the screen runs some frames before it looks up rows again.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.Task;

public class TaskTests
{
    /// <summary>
    /// The prepare callback changes the goals before the screen is built, so the first list already
    /// shows them. A change made later needs BindValue or a reopening to appear.
    /// </summary>
    private static (PopupEnv env, TaskView view) Open(bool audit = false, Action<PlayerData>? prepare = null)
    {
        var env = ActivityEnv.Start(audit: audit, prepare: prepare);
        env.Ui.ShowUI("ui_task");
        TestLoop.Seconds(0.15f); // the list fills 0.1 s after opening
        return (env, env.View<TaskView>("ui_task"));
    }

    /// <summary>
    /// Gives the table's own row: tests that write to it expect the running screen to act on the
    /// changed value.
    /// </summary>
    private static TaskConfig Row(string id) => TableManager.GetTable<TaskTbl>()!.GetConfig(id)!;

    /// <summary>
    /// Ids in display order, so the same helper serves for checks of both presence and order.
    /// </summary>
    private static string[] Shown(TaskView view) => view.Rows.Select(r => r.ItemData!.TaskId).ToArray();

    /// <summary>
    /// Throws when the goal is not listed, so using it also asserts that the row is shown. Rows
    /// have to be looked up again after the list is rebuilt.
    /// </summary>
    private static TaskGridItem RowOf(TaskView view, string id) => view.Rows.First(r => r.ItemData!.TaskId == id);

    /// <summary>
    /// Writes the goal's own count and does not go through AddTaskCount, so other goals of the same
    /// type stay as they are.
    /// </summary>
    private static void Finish(PlayerData p, string id) => p.TaskData.GetTask(id).Count = Row(id).needCount;

    /// <summary>
    /// The new count is the smaller of the sum and the goal's need: 8 + 5 gives 10, not 13.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 10)]   // capped at the goal's count
    [InlineData(10, 5, 10)]  // a finished goal is not counted further
    [InlineData(0, 3, 3)]
    public void CountingStopsAtTheGoal(int before, int add, int after)
    {
        ActivityEnv.Start();
        var data = new TaskData();
        data.GetTask("a_ad_1").Count = before; // needs 10 adverts
        data.AddTaskCount(ETaskType.TotalAdCount, add);
        Assert.Equal(after, data.GetTask("a_ad_1").Count);
        data.AddTaskCount(ETaskType.TotalAdCount, 1);
        // One more advert moves an open goal from 3 to 4 and leaves a full one at 10.
        Assert.Equal(Math.Min(after + (after < 10 ? 1 : 0), 10), data.GetTask("a_ad_1").Count);
    }

    /// <summary>
    /// A level is a value reached and not an amount added, so each goal of the chain takes the
    /// smaller of 12 and its own need: 5, 10 and 12.
    /// </summary>
    [Fact]
    public void SettingTheHighestLevelCapsEachGoalOfTheChain()
    {
        ActivityEnv.Start();
        var data = new TaskData();
        data.SetTaskCount(ETaskType.TowerMaxLevel, 12);
        Assert.Equal(5, data.GetTask("a_lv_1").Count);
        Assert.Equal(10, data.GetTask("a_lv_2").Count);
        Assert.True(data.GetTask("a_lv_2").Finished);
        Assert.Equal(12, data.GetTask("a_lv_3").Count);
        // Finished goals that are not yet rewarded are enough to raise the red point.
        Assert.True(data.ShowRedPoint());
    }

    /// <summary>
    /// Reaching a goal does not move its chain on; the reward does. Otherwise an unclaimed reward
    /// would vanish behind the next goal.
    /// </summary>
    [Fact]
    public void AChainShowsItsNextGoalOnlyAfterTheFirstIsRewarded()
    {
        var (env, view) = Open();
        Assert.Contains("d_ad_1", Shown(view));
        Assert.DoesNotContain("d_ad_2", Shown(view));

        Finish(env.Player, "d_ad_1");
        // The list does not follow direct changes to the record, so it is rebuilt by hand.
        view.BindValue();
        Assert.Contains("d_ad_1", Shown(view)); // finished but not rewarded: still the first one
        Assert.Equal("d_ad_1", Shown(view)[0]); // and claimable rows come first
        Assert.True(RowOf(view, "d_ad_1").GetBtn!.GameObject.ActiveSelf);
        Assert.False(RowOf(view, "d_ad_1").GotoBtn!.GameObject.ActiveSelf);

        env.Player.TaskData.GetTask("d_ad_1").Rewarded = true;
        view.BindValue();
        Assert.Contains("d_ad_2", Shown(view));
        Assert.DoesNotContain("d_ad_1", Shown(view));
        // One reward opens one step: the third goal still waits for the second.
        Assert.DoesNotContain("d_ad_3", Shown(view));
    }

    /// <summary>
    /// The three groups are told apart by state first, and the table's sort value orders the rows
    /// within a group.
    /// </summary>
    [Fact]
    public void RowsOrderClaimableThenInProgressThenRewarded()
    {
        var (env, view) = Open(prepare: p =>
        {
            Finish(p, "d_kill_1"); p.TaskData.GetTask("d_kill_1").Rewarded = true;
            Finish(p, "d_kill_2"); p.TaskData.GetTask("d_kill_2").Rewarded = true;
            Finish(p, "d_kill_3"); p.TaskData.GetTask("d_kill_3").Rewarded = true; // the chain's end stays shown, rewarded
            Finish(p, "d_buy_1");
            Finish(p, "d_merge_1");
        });
        var shown = Shown(view);
        Assert.Equal(new[] { "d_merge_1", "d_buy_1" }, shown.Take(2).ToArray()); // finished, by ascending sort
        Assert.Equal("d_kill_3", shown[^1]);
        // Cuts off the two claimable rows in front and the single rewarded one at the end, leaving
        // the goals in progress, whose sort values must already be ascending.
        var middle = shown.Skip(2).Take(shown.Length - 3).Select(id => Row(id).sort).ToArray();
        Assert.Equal(middle.OrderBy(s => s).ToArray(), middle);
        Assert.True(RowOf(view, "d_kill_3").Rewarded!.ActiveSelf);
        Assert.False(RowOf(view, "d_kill_3").GetBtn!.GameObject.ActiveSelf);
        Assert.False(RowOf(view, "d_kill_3").GotoBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnEnergyClaimPaysOnceAndIsSaved()
    {
        var (env, view) = Open(prepare: p => Finish(p, "d_merge_1"));
        var energy = env.Player.Energy;
        // Level and experience are joined into one number, so a level-up that lowers Exp still
        // reads as a gain.
        var exp = env.Player.Exp + env.Player.PlayerLevel * 100000;
        RowOf(view, "d_merge_1").GetBtn!.SimulateClick();
        Assert.Equal("ui_reward", ActivityEnv.Current(env));
        Assert.Equal(ERewardType.Energy, env.View<RewardView>("ui_reward").Type);
        Assert.Equal(10, env.View<RewardView>("ui_reward").Amount);
        Assert.Equal(energy + 10, env.Player.Energy);
        Assert.True(env.Player.Exp + env.Player.PlayerLevel * 100000 > exp);
        // Claiming a daily goal counts towards the goal that asks for rewarded daily goals.
        Assert.Equal(1, env.Player.TaskData.GetTask("d_daily_1").Count); // a daily goal rewarded

        // the claim survives a restart
        DataManager.Instance!.LoadPlayerData();
        // Loading replaces the player's record, so the new one is fetched before anything is
        // checked; the old object would pass even if nothing had been saved.
        var reloaded = DataManager.Instance.PlayerData;
        Assert.True(reloaded.TaskData.GetTask("d_merge_1").Rewarded);
        Assert.Equal(energy + 10, reloaded.Energy);
    }

    [Fact]
    public void ClaimingTwiceOrTooEarlyOnlyTips()
    {
        var (env, view) = Open(prepare: p => Finish(p, "d_kill_1"));
        // An unfinished row shows the go button instead of the claim button, so the handler is
        // called directly to reach its own check.
        RowOf(view, "d_merge_1").OnClickGetAward();
        Assert.Equal(ActivityEnv.Text("task_cannotreward"), ActivityEnv.Toast);
        Assert.False(env.Player.TaskData.GetTask("d_merge_1").Rewarded);

        var row = RowOf(view, "d_kill_1");
        var gold = env.Player.Gold;
        row.OnClickGetAward();
        Assert.Equal(gold + 30, env.Player.Gold);
        row.OnClickGetAward(); // the same row again, before the list was rebuilt
        Assert.Equal(ActivityEnv.Text("task_rewarded"), ActivityEnv.Toast);
        Assert.Equal(gold + 30, env.Player.Gold);
        // The refused second claim must not count towards the daily total either.
        Assert.Equal(1, env.Player.TaskData.GetTask("d_daily_1").Count);
    }

    [Fact]
    public void AGoldGoalOfNothingIsStillMarkedRewarded()
    {
        var (env, view) = Open(prepare: p => Finish(p, "d_kill_1"));
        // Set after the screen was built, so the claim has to read the amount from the table when
        // it is clicked. The goal is still marked rewarded, or its chain could never move on.
        Row("d_kill_1").rewardCount = 0;
        var gold = env.Player.Gold;
        RowOf(view, "d_kill_1").GetBtn!.SimulateClick();
        Assert.True(env.Player.TaskData.GetTask("d_kill_1").Rewarded);
        Assert.Equal("ui_reward", ActivityEnv.Current(env));
        Assert.Equal(ERewardType.Gold, env.View<RewardView>("ui_reward").Type);
        Assert.Equal(0, env.View<RewardView>("ui_reward").Amount);
        Assert.Equal(gold, env.Player.Gold);
    }

    /// <summary>
    /// Gold and energy are paid at the click, but money goes through a popup that can be closed.
    /// The goal is marked only on collecting, so closing loses nothing.
    /// </summary>
    [Fact]
    public void AMoneyGoalStaysClaimableUntilThePopupIsCollected()
    {
        var (env, view) = Open(prepare: p => { Finish(p, "d_ad_1"); });
        RowOf(view, "d_ad_1").GetBtn!.SimulateClick();
        Assert.Equal(200, env.View<GetMoneyView>("ui_getmoney").Money);
        Assert.Equal(EGetMoneyType.Task, env.View<GetMoneyView>("ui_getmoney").Type);
        ActivityEnv.CloseMoney(env);
        Assert.Equal("ui_task", ActivityEnv.Current(env));
        Assert.False(env.Player.TaskData.GetTask("d_ad_1").Rewarded);
        Assert.True(env.Player.TaskData.ShowRedPoint());
        // Back on the screen, the list is filled again after its delay; the row is looked up once
        // that is done.
        TestLoop.Seconds(0.15f);

        RowOf(view, "d_ad_1").GetBtn!.SimulateClick();
        ActivityEnv.CollectMoney(env);
        Assert.True(env.Player.TaskData.GetTask("d_ad_1").Rewarded);
        Assert.Equal(200, env.Player.Money);
        // Opening the popup twice and collecting once counts as one rewarded goal.
        Assert.Equal(1, env.Player.TaskData.GetTask("d_daily_1").Count);
        ActivityEnv.CloseReward(env);
        TestLoop.Seconds(0.15f);
        Assert.Contains("d_ad_2", Shown(view));
    }

    [Fact]
    public void ADailyRefreshRestartsDailyGoalsButNotAchievements()
    {
        var env = ActivityEnv.Start(prepare: p =>
        {
            Finish(p, "d_ad_1"); p.TaskData.GetTask("d_ad_1").Rewarded = true;
            Finish(p, "a_ad_1"); p.TaskData.GetTask("a_ad_1").Rewarded = true;
        });
        var player = env.Player;
        // The last login is set to today, so the refresh below sees exactly one change of date.
        player.setLoginDataTime(env.Clock.Now);
        // Taking the date first gives 00:05 of the next day, whatever the starting hour.
        env.Clock.Set(env.Clock.Now.Date.AddDays(1).AddMinutes(5));
        player.DailyRefresh();
        var daily = player.TaskData.GetTask("d_ad_1");
        Assert.Equal(0, daily.Count);
        Assert.False(daily.Rewarded);
        Assert.True(player.TaskData.GetTask("a_ad_1").Rewarded);

        env.Ui.ShowUI("ui_task");
        TestLoop.Seconds(0.15f);
        var view = env.View<TaskView>("ui_task");
        Assert.Contains("d_ad_1", Shown(view));
        Assert.True(RowOf(view, "d_ad_1").GotoBtn!.GameObject.ActiveSelf);
        view.ClickArchivement();
        // The second goal of the achievement chain is listed only if the first kept its reward
        // through the refresh.
        Assert.Contains("a_ad_2", Shown(view));
    }

    [Fact]
    public void TabsShowTheirSelectionAndRedPoints()
    {
        // Finishing an achievement lights the mark on that tab and must leave the daily tab dark,
        // though the daily tab is the one open.
        var (env, view) = Open(prepare: p => Finish(p, "a_merge_1"));
        var daily = view.Tabs.First(t => t.TabType == ETaskTabType.DailyTask);
        var ach = view.Tabs.First(t => t.TabType == ETaskTabType.Archivement);
        Assert.True(daily.SelectedObj!.ActiveSelf);
        Assert.False(daily.CanRewardObj!.ActiveSelf);
        Assert.True(ach.CanRewardObj!.ActiveSelf);
        ach.Button!.SimulateClick();
        Assert.Equal(ETaskTabType.Archivement, view.TabType);
        Assert.True(ach.SelectedObj!.ActiveSelf);
        Assert.False(daily.SelectedObj.ActiveSelf);
        Assert.All(view.CurrentList, g => Assert.Equal(2, g.Config!.tabType));
        view.ClickBonus();
        // The table's tabType is 2 for achievements and 3 for bonus goals, and a list must not mix
        // them.
        Assert.All(view.CurrentList, g => Assert.Equal(3, g.Config!.tabType));
    }

    [Fact]
    public void InAuditTheBonusTabIsHiddenAndIconsAreSmall()
    {
        var (_, view) = Open(audit: true);
        Assert.False(view.Tabs.First(t => t.TabType == ETaskTabType.Bonus).GameObject.ActiveSelf);
        Assert.True(view.Tabs.First(t => t.TabType == ETaskTabType.Archivement).GameObject.ActiveSelf);
        // In audit mode each reward icon has to be 60 by 60, whatever the goal's reward.
        Assert.All(view.Rows, r => Assert.Equal(new Vector2(60, 60), r.RewardIcon!.Transform.SizeDelta));
    }

    /// <summary>
    /// A goal that names a window opens it on top of the task screen, so closing it leads back. A
    /// goal without one to open closes the screen and leaves the stack empty.
    /// </summary>
    [Fact]
    public void GoOpensTheGoalsWindowOrReturnsHome()
    {
        var (env, view) = Open();
        RowOf(view, "d_sign_1").GotoBtn!.SimulateClick();
        Assert.Equal("ui_sign", ActivityEnv.Current(env));
        env.Ui.CloseUI(null);
        Assert.Equal("ui_task", ActivityEnv.Current(env));
        TestLoop.Seconds(0.15f);
        RowOf(view, "d_merge_1").GotoBtn!.SimulateClick();
        Assert.Equal("", ActivityEnv.Current(env));
        Assert.Equal(0, env.Ui.StackCount);
    }

    [Fact]
    public void AGoalNamingAMissingWindowStaysOnTheScreen()
    {
        var (env, view) = Open();
        Row("d_merge_1").window = "ui_nosuchview";
        // The capture has to exist before the click, because the message is logged during it.
        using var log = new LogCapture();
        RowOf(view, "d_merge_1").GotoBtn!.SimulateClick();
        Assert.Equal("ui_task", ActivityEnv.Current(env));
        Assert.True(log.Has("ui not exist : ui_nosuchview"));
    }

    [Fact]
    public void AReloadedRecordIsTheOneClaimedInto()
    {
        var (env, view) = Open();
        env.Ui.CloseUI(null);
        Finish(env.Player, "d_kill_1");
        // Saved before loading, so the finished goal is part of the record that replaces the
        // current one.
        DataManager.Instance!.SavePlayerData();
        DataManager.Instance.LoadPlayerData();
        var player = DataManager.Instance.PlayerData;
        env.Ui.ShowUI("ui_task");
        TestLoop.Seconds(0.15f);
        var gold = player.Gold;
        // The screen was first shown with the old record. If its rows still held that one, the
        // gold would go to an object that is no longer the player's.
        RowOf(view, "d_kill_1").GetBtn!.SimulateClick();
        Assert.Equal(gold + 30, player.Gold);
        Assert.True(player.TaskData.GetTask("d_kill_1").Rewarded);
    }
}
