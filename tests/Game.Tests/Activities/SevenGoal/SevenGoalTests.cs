/*
 * Checks the seven-day goal event, from the progress kept in SevenGoalDatas to the screen that
 * shows, collects and exchanges it. Tests of the record start an environment, move its clock and
 * call the data methods directly; tests of the screen go through Open, which also picks the event
 * day. Progress makes a goal collectable, collecting raises the event total, and a total of 100
 * allows the withdrawal. Goal status runs 0 in progress, 1 collectable, 2 collected, and
 * withdrawal entries likewise go from 0 to 2 once taken.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.SevenGoal;

public class SevenGoalTests
{
    /// <summary>
    /// Must be the date on which ActivityEnv.Start creates the player by default, because event
    /// days are counted from it; another date would shift each expected day.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 25, 10, 0, 0);

    /// <summary>The event screen on event day <paramref name="day"/> (the player record was created on day 1).</summary>
    private static (PopupEnv env, SevenGoalView view) Open(int day = 1, Action<PlayerData>? prepare = null, bool audit = false)
    {
        var env = ActivityEnv.Start(prepare: prepare, audit: audit);
        // The clock moves only after the record exists, so day 6 means five days after creation.
        // The prepare action has run by then, and the screen opens last and sees both.
        env.Clock.Set(Start.AddDays(day - 1));
        env.Ui.ShowUI("ui_sevengoal");
        TestLoop.Seconds(0.25f);
        return (env, env.View<SevenGoalView>("ui_sevengoal"));
    }

    /// <summary>
    /// GetByDayType takes the type first and the day second, the reverse of this helper and of
    /// GetSevenGoalItemByDayType on the table. Swapped numbers would quietly pick another goal.
    /// </summary>
    private static SevenGoalItemData Goal(PlayerData p, int day, int type) => p.SevenGoalDatas.GetByDayType(type, day)!;

    /// <summary>
    /// Looks among the rows of the day on display and throws if that day has no goal of the type.
    /// Tests call it again after a change rather than rely on a row fetched earlier.
    /// </summary>
    private static SevenGoalItem ItemOf(SevenGoalView view, int type) => view.GoalItems.First(i => i.Type == type);

    [Fact]
    public void ANewPlayersLevelGoalStartsAtTwo()
    {
        var env = ActivityEnv.Start();
        Assert.Equal(2, Goal(env.Player, 1, SevenGoalType.MaxLevel).CurrentProgress); // 1 from the sync, 1 from the start
        Assert.Equal(0, Goal(env.Player, 1, SevenGoalType.Ad).CurrentProgress);
        // The record holds one goal per table row, for all days at once, not just for the day that
        // is open.
        Assert.Equal(TableManager.GetTable<SevenGoalTbl>()!.list.Count, env.Player.SevenGoalDatas.Goals.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(6, 7)]
    [InlineData(7, -1)]
    [InlineData(30, -1)]
    public void EventDays(int daysLater, int expected)
    {
        var env = ActivityEnv.Start();
        var data = env.Player.SevenGoalDatas;
        // Thirteen hours on from ten o'clock is 23:00 of the same date, so the day number must
        // hold until late evening: 4 days later is still day 5. Seven days later the event is over
        // and the day is -1.
        env.Clock.Set(Start.AddDays(daysLater).AddHours(13));
        Assert.Equal(expected, data.NowDay());
        Assert.Equal(expected == -1, data.IsEnd);
        if (expected != -1) Assert.Equal(expected, data.LastDay);
    }

    [Fact]
    public void AfterTheEventNothingCountsAnyMore()
    {
        var env = ActivityEnv.Start();
        var data = env.Player.SevenGoalDatas;
        env.Clock.Set(Start.AddDays(8));
        Assert.Equal(-1, data.NowDay());
        data.AddTaskProgress(SevenGoalType.Ad, 5);
        Assert.Equal(0, Goal(env.Player, 1, SevenGoalType.Ad).CurrentProgress);
        // NowDay has already seen the end, and that result has to stay in the record; going by the
        // clock alone would give day 1 again.
        env.Clock.Set(Start); // a clock set back does not reopen it
        Assert.Equal(-1, data.NowDay());
    }

    [Fact]
    public void LaterDaysCountOnlyLevelGoals()
    {
        var env = ActivityEnv.Start();
        var data = env.Player.SevenGoalDatas;
        // Four rounds cover days 1 to 4. The advert goal of day 1 gets all 4, that of day 4 gets 1
        // and that of day 5 none, while the level goal of day 5 already gathers 2 + 4 = 6.
        for (var d = 0; d < 4; d++)
        {
            env.Clock.Set(Start.AddDays(d));
            data.AddTaskProgress(SevenGoalType.Ad, 1);
            data.AddTaskProgress(SevenGoalType.MaxLevel, 1);
        }
        Assert.Equal(0, Goal(env.Player, 5, SevenGoalType.Ad).CurrentProgress);
        Assert.Equal(4, Goal(env.Player, 1, SevenGoalType.Ad).CurrentProgress); // earlier days keep counting
        Assert.Equal(1, Goal(env.Player, 4, SevenGoalType.Ad).CurrentProgress);
        Assert.Equal(2 + 4, Goal(env.Player, 5, SevenGoalType.MaxLevel).CurrentProgress);
        // Progress goes on past the 3 needed, but the status stays at collectable until the player
        // collects.
        Assert.Equal(1, Goal(env.Player, 1, SevenGoalType.Ad).Status); // 3 needed
        // Once day 5 has come, its advert goal starts from 0 and takes the next advert.
        env.Clock.Set(Start.AddDays(4));
        data.AddTaskProgress(SevenGoalType.Ad, 1);
        Assert.Equal(1, Goal(env.Player, 5, SevenGoalType.Ad).CurrentProgress);
    }

    [Theory]
    [InlineData(1, 5, 0, 2, 0)]   // collectable, maximum raised above the progress: back to in progress
    [InlineData(1, 2, 0, 2, 1)]   // collectable, maximum still reached: stays
    [InlineData(2, 9, 1, 9, 2)]   // collected: progress forced to the new maximum
    [InlineData(0, 1, 3, 3, 1)]   // in progress, maximum lowered to it: collectable
    public void ATableChangeResyncsTheGoals(int status, int newMax, int progress, int expectProgress, int expectStatus)
    {
        var env = ActivityEnv.Start();
        var g = Goal(env.Player, 1, SevenGoalType.Roulette);
        g.Status = status;
        // A collectable goal starts at 2 here and ignores the progress argument, which is why the
        // first two rows pass 0 and still expect 2.
        g.CurrentProgress = status == 1 ? 2 : progress;
        // The change is made in the table alone; CheckTask then has to carry the new maximum into
        // the saved goal and work out progress and status again.
        TableManager.GetTable<SevenGoalTbl>()!.GetSevenGoalItemByDayType(1, SevenGoalType.Roulette)!.maxProgress = newMax;
        env.Player.SevenGoalDatas.CheckTask(env.Player.Level);
        Assert.Equal(expectProgress, g.CurrentProgress);
        Assert.Equal(expectStatus, g.Status);
        Assert.Equal(newMax, g.MaxProgress);
    }

    [Fact]
    public void OnDaySixTheStripIsShiftedAndDaySevenIsRefused()
    {
        var (env1, view1) = Open(day: 2);
        // The strip's normal position is taken from a day 2 screen before the second Open replaces
        // the environment, giving day 6 something to be measured against.
        var x0 = view1.DayContent!.AnchoredPosition.X;
        var (env, view) = Open(day: 6);
        Assert.Equal(x0 - SevenGoalView.DayStripShift, view.DayContent!.AnchoredPosition.X, 3);
        Assert.Equal(6, view.NowDayShown);
        Assert.True(view.DayItems[5].IsSelected);
        Assert.All(view.GoalItems, i => Assert.Equal(6, i.Day));

        // DayItems counts from 0, so index 6 is day 7, which has not begun on day 6. The click
        // gives a message and leaves the shown day alone.
        view.DayItems[6].Button!.SimulateClick();
        Assert.Equal(ActivityEnv.Text("qrmb_3"), ActivityEnv.Toast);
        Assert.Equal(6, view.NowDayShown);

        // Past days can still be opened; the selection and the goal rows have to move to day 3
        // together.
        view.DayItems[2].Button!.SimulateClick();
        Assert.Equal(3, view.NowDayShown);
        Assert.True(view.DayItems[2].IsSelected);
        Assert.False(view.DayItems[5].IsSelected);
        Assert.All(view.GoalItems, i => Assert.Equal(3, i.Day));
        _ = env1;
    }

    [Fact]
    public void GoalsListCollectableFirstAndCollectedLast()
    {
        var (env, view) = Open(prepare: p =>
        {
            var d = p.SevenGoalDatas;
            // One goal is set as collected and another as collectable, so that with the untouched
            // ones all three statuses are on the list.
            d.GetByDayType(SevenGoalType.Ad, 1)!.Status = 2;
            d.GetByDayType(SevenGoalType.Roulette, 1)!.CurrentProgress = 2;
            d.GetByDayType(SevenGoalType.Roulette, 1)!.Status = 1;
        });
        var order = view.GoalItems.Select(i => i.Content!.status).ToArray();
        // The key turns status 1, 0, 2 into 1, 2, 3. A list such as 1, 0, 0, 2 passes, whereas 0,
        // 1, 2 would be reordered and fail.
        Assert.Equal(order.OrderBy(s => s == 1 ? 1 : s == 0 ? 2 : 3).ToArray(), order);
        Assert.Equal(1, order[0]);
        Assert.Equal(2, order[^1]);
        var collected = ItemOf(view, SevenGoalType.Ad);
        Assert.True(collected.CollectedMark!.ActiveSelf);
        Assert.False(collected.WatchBtn!.GameObject.ActiveSelf);
        var level = ItemOf(view, SevenGoalType.MaxLevel);
        Assert.True(level.GoBtn!.GameObject.ActiveSelf);
        Assert.Equal("英雄合成到6级", level.Desc!.Value);
        // The collectable roulette goal belongs to day 1, so that day carries the red point and
        // day 2 does not.
        Assert.True(view.DayItems[0].HasRedPoint);
        Assert.False(view.DayItems[1].HasRedPoint);
    }

    [Fact]
    public void CollectingPaysOnceAndRaisesTheTotalOnlyAfterThePopup()
    {
        var (env, view) = Open(prepare: p =>
        {
            var g = p.SevenGoalDatas.GetByDayType(SevenGoalType.Roulette, 1)!;
            g.CurrentProgress = 2;
            g.Status = 1;
        });
        var data = env.Player.SevenGoalDatas;
        ItemOf(view, SevenGoalType.Roulette).CollectBtn!.SimulateClick();
        Assert.Equal(200, env.View<GetMoneyView>("ui_getmoney").Money);
        Assert.Equal(EGetMoneyType.Seven, env.View<GetMoneyView>("ui_getmoney").Type);
        // Opening the money popup must not raise the total yet, because the player can still close
        // it without collecting.
        Assert.Equal(0, data.CurrentProgress);
        ActivityEnv.CloseMoney(env);
        Assert.Equal(1, Goal(env.Player, 1, SevenGoalType.Roulette).Status); // still collectable
        TestLoop.Seconds(0.25f);

        // The row is looked up again because the list may have been rebuilt after the popup
        // closed.
        var item = ItemOf(view, SevenGoalType.Roulette);
        item.CollectBtn!.SimulateClick();
        ActivityEnv.CollectMoney(env);
        // Collecting adds this goal's 3 points to the event total, separately from the 200 money,
        // and marks the goal as collected.
        Assert.Equal(3, data.CurrentProgress);
        Assert.Equal(2, Goal(env.Player, 1, SevenGoalType.Roulette).Status);
        Assert.Equal(200, env.Player.Money);

        // Calling the handler directly skips the button, so the goal's status has to stop a second
        // payout.
        item.ClickCollect(); // collected: nothing
        Assert.NotEqual("ui_getmoney", ActivityEnv.Current(env));
        Assert.Equal(3, data.CurrentProgress);
    }

    [Fact]
    public void WatchingAnAdvertCountsTheAdGoals()
    {
        var (env, view) = Open();
        var watch = ItemOf(view, SevenGoalType.Ad).WatchBtn!;
        Assert.True(watch.GameObject.ActiveSelf);
        watch.SimulateClick();
        Assert.Equal(0, Goal(env.Player, 1, SevenGoalType.Ad).CurrentProgress); // nothing before the video
        env.Host.VideoWatched();
        Assert.Equal(1, Goal(env.Player, 1, SevenGoalType.Ad).CurrentProgress);
        // The row must show the new count without the screen being reopened.
        Assert.Equal("1/3", ItemOf(view, SevenGoalType.Ad).ProgressText!.Value);
    }

    [Fact]
    public void WithdrawRefusesUntilTheTotalWasReachedWhenTheScreenOpened()
    {
        var (env, view) = Open();
        var data = env.Player.SevenGoalDatas;
        view.WithdrawBtn!.SimulateClick();
        Assert.Equal(ActivityEnv.Text("qrmb_8"), ActivityEnv.Toast);

        data.CurrentProgress = 100; // reached while the screen is open: the screen's figures are those of its opening
        ActivityEnv.ClearToast();
        view.GotoDraw();
        Assert.Equal(ActivityEnv.Text("qrmb_8"), ActivityEnv.Toast);
        // Status 0 means that the refused attempt left the withdrawal available for later.
        Assert.Equal(0, data.GetWithDrawInfo(1)!.Status);
    }

    [Fact]
    public void WithdrawAsksForBindingFirst()
    {
        // The total is set before the screen opens, because the screen goes on using the figures
        // it had then.
        var (env, view) = Open(prepare: p => p.SevenGoalDatas.CurrentProgress = 100);
        env.Player.BindWeChat = false;
        view.GotoDraw();
        Assert.Equal(1, env.Host.Count(HostMethods.WLogin));
        // Without a bound account the login is requested and the method returns before any payout
        // check reaches the host.
        Assert.Equal(0, env.Host.Count(HostMethods.GetWithDrawCheatStatus));
        Assert.Equal(0, env.Player.SevenGoalDatas.GetWithDrawInfo(1)!.Status);
    }

    [Fact]
    public void WithdrawIsMarkedOnlyWhenThePayoutSucceeds()
    {
        var (env, view) = Open(prepare: p => { p.SevenGoalDatas.CurrentProgress = 100; p.BindWeChat = true; });
        var data = env.Player.SevenGoalDatas;
        ActivityEnv.ClearToast();
        view.WithdrawBtn!.SimulateClick();
        Assert.Equal(1, env.Host.Count(HostMethods.GetWithDrawCheatStatus)); // the payout was requested
        Assert.NotEqual(ActivityEnv.Text("withdraw_success"), ActivityEnv.Toast);
        Assert.Equal(0, data.GetWithDrawInfo(1)!.Status);
        var wx = WeChatUtil.Instance!;
        // The pending request remembers which withdrawal it is for, so that the later answer can
        // be matched to entry 1.
        Assert.Equal(SevenGoalView.WithDrawId(1), wx.drawID);

        // The answer is simulated by hand: 1 refuses, 0 allows. A refusal leaves status 0, so the
        // player can ask again.
        wx.withDrawBack(1); // refused by the risk check: nothing marked
        Assert.Equal(0, data.GetWithDrawInfo(1)!.Status);

        view.GotoDraw();
        Assert.Equal(2, env.Host.Count(HostMethods.GetWithDrawCheatStatus));
        wx.withDrawBack(0); // allowed: the payout is pending in the record until its outcome is known
        var pending = Assert.Single(env.Player.WithDrawData.PendingPayouts);
        Assert.Equal(0, data.GetWithDrawInfo(1)!.Status);
        // Permission alone does not mark the withdrawal; settling the pending entry as paid does,
        // and it also writes the 5 yuan record checked below.
        PayoutBook.Settle(env.Player, pending, paid: true); // the server recorded the payout
        Assert.Equal(2, data.GetWithDrawInfo(1)!.Status);
        Assert.Equal((5f, (int)EGetMoneyType.WithDrawNewPlayer),
            (env.Player.WithDrawData.RedPocketRecordList[^1].Rmb, env.Player.WithDrawData.RedPocketRecordList[^1].RedPocketType));

        view.GotoDraw();
        Assert.Equal(ActivityEnv.Text("withdraw_haveDone"), ActivityEnv.Toast);
        // The count stays at 2, so a withdrawal already taken is turned away before another
        // request is sent.
        Assert.Equal(2, env.Host.Count(HostMethods.GetWithDrawCheatStatus));
    }

    [Fact]
    public void InReviewModeTheExchangeIsTakenWithoutBindingOrPayout()
    {
        // The account is left unbound on purpose: audit mode has to skip both the login and the
        // payout check and set status 2 straight away.
        var (env, view) = Open(prepare: p => { p.SevenGoalDatas.CurrentProgress = 100; p.BindWeChat = false; }, audit: true);
        ActivityEnv.ClearToast();
        view.WithdrawBtn!.SimulateClick();
        Assert.Equal(0, env.Host.Count(HostMethods.WLogin));
        Assert.Equal(0, env.Host.Count(HostMethods.GetWithDrawCheatStatus));
        Assert.Equal(ActivityEnv.Text("withdraw_success"), ActivityEnv.Toast);
        Assert.Equal(2, env.Player.SevenGoalDatas.GetWithDrawInfo(1)!.Status);
        view.GotoDraw();
        Assert.Equal(ActivityEnv.Text("withdraw_haveDone"), ActivityEnv.Toast);
    }

    [Fact]
    public void ClosingPlaysTheAnimationThenCloses()
    {
        var (env, view) = Open();
        view.CloseBtn!.SimulateClick();
        // The screen is still current right after the click, since closing waits for the
        // animation. Half a second later it is gone, and an empty name means that no screen is
        // open.
        Assert.Equal("ui_sevengoal", ActivityEnv.Current(env));
        TestLoop.Seconds(0.5f);
        Assert.Equal("", ActivityEnv.Current(env));
    }

}
