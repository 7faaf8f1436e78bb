/*
 * Exercises the sign-in screen, its record SignData and the table of timed online rewards against
 * a clock the tests set by hand. Most screen tests go through Open, which prepares the player,
 * starts the environment, moves the clock and then shows "ui_sign", so the screen reads its day
 * from the time already set. Clicks are simulated on the view, and the results are checked both on
 * the view and on the player's record. Tests of plain rules, such as the cycle day, the bar fill
 * or the next timed reward, call the data classes directly and open no screen.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.Sign;

public class SignTests
{
    /// <summary>
    /// Day 1 of the cycle in these tests; the 10:00 start leaves room to move within the same date.
    /// </summary>
    private static readonly DateTime First = new(2026, 12, 25, 10, 0, 0);

    /// <summary>
    /// The prepare callback fills the player's record during start, before the screen exists. The
    /// clock is moved after the start but before ShowUI, so a test can have a record begun on the
    /// first day and a screen opened on a later one.
    /// </summary>
    private static (PopupEnv env, SignView view) Open(DateTime? now = null, Action<PlayerData>? prepare = null)
    {
        var env = ActivityEnv.Start(First, prepare: prepare);
        if (now != null) env.Clock.Set(now.Value);
        env.Ui.ShowUI("ui_sign");
        return (env, env.View<SignView>("ui_sign"));
    }

    /// <summary>
    /// Same date text that SignData keeps in StartTime and SignTimeList, so the results can be
    /// compared as strings.
    /// </summary>
    private static string Day(int offset) => TimeUtils.FormatDate(First.AddDays(offset));

    /// <summary>
    /// The day number is the difference in dates plus one: 3 days later is day 4, and 2 days
    /// earlier is -1. A number above 7 restarts the cycle, which empties the signed days and moves
    /// StartTime to the current date; a number below 1 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(3, 4, false)]
    [InlineData(6, 7, false)]   // the 7th shows day 7
    [InlineData(7, 1, true)]    // the 8th starts a new cycle
    [InlineData(12, 1, true)]   // a long absence starts a new cycle too
    [InlineData(-2, -1, false)]  // a clock set back before the cycle's start keeps the cycle (nothing is signable)
    public void CycleDayAndRestart(int daysLater, int expectedDay, bool restarts)
    {
        // Start comes first because Init takes the cycle's start from the clock, and StartTime is
        // later compared with Day(0).
        ActivityEnv.Start(First);
        var sign = new SignData();
        sign.Init();
        sign.SignTimeList.Add(Day(0));
        // An online mark is put in beside the signed day to show that a restart clears one list
        // and not the other.
        sign.OnlineRewardGet.Add(5);
        ((ManualClock)Services.Clock).Set(First.AddDays(daysLater).AddHours(13));
        // Check judges the restart against the current date, so it has to follow the clock change.
        // At 10:00 plus 13 hours it is 23:00 on the same date, so the late hour must not push the
        // day number up.
        sign.Check();
        Assert.Equal(expectedDay, sign.GetCurDayNum());
        Assert.Equal(restarts ? Day(daysLater) : Day(0), sign.StartTime);
        Assert.Equal(restarts ? 0 : 1, sign.SignTimeList.Count);
        Assert.Equal(new List<int> { 5 }, sign.OnlineRewardGet); // online marks are the day's, not the cycle's
    }

    /// <summary>
    /// A click only opens the popup; the day is recorded and the money paid when the popup is
    /// collected.
    /// </summary>
    [Fact]
    public void SigningPaysThroughThePopupOnceADay()
    {
        var (env, view) = Open();
        var player = env.Player;
        view.SignBtn!.SimulateClick();
        Assert.Equal("ui_getmoney", ActivityEnv.Current(env));
        var pop = env.View<GetMoneyView>("ui_getmoney");
        Assert.Equal(300, pop.Money);
        Assert.Equal(EGetMoneyType.Sign, pop.Type);

        ActivityEnv.CollectMoney(env);
        Assert.True(player.SignData.Signed);
        Assert.Equal(new List<string> { Day(0) }, player.SignData.SignTimeList);
        Assert.Equal(300, player.Money);
        // Signing also counts towards the daily sign-in goal, once the money has been collected.
        Assert.Equal(1, player.TaskData.GetTask("d_sign_1").Count);
        ActivityEnv.CloseReward(env);
        Assert.Equal("ui_sign", ActivityEnv.Current(env));
        Assert.False(view.SignBtn.Interactable);
        Assert.True(view.DayItems[0].Tick!.ActiveSelf);

        // a second press the same day: a tip and nothing else
        view.SignBtn.Interactable = true;
        // The button has just been switched back on by hand, so the refusal has to come from the
        // signed-day record and not from the disabled button.
        view.SignBtn.SimulateClick();
        Assert.Equal("ui_sign", ActivityEnv.Current(env));
        Assert.Equal(ActivityEnv.Text("sign_haveSignToday"), ActivityEnv.Toast);
        Assert.Single(player.SignData.SignTimeList);
        Assert.Equal(300, player.Money);
    }

    [Fact]
    public void ClosingThePopupLeavesTheDayUnsigned()
    {
        var (env, view) = Open();
        view.SignBtn!.SimulateClick();
        // Leaving the popup without collecting must write nothing, so the same day can still be
        // signed afterwards.
        ActivityEnv.CloseMoney(env);
        Assert.Equal("ui_sign", ActivityEnv.Current(env));
        Assert.False(env.Player.SignData.Signed);
        Assert.Equal(0, env.Player.Money);
        Assert.True(view.SignBtn.Interactable);
    }

    [Fact]
    public void AMissedDayStaysUnsignedAndTheCycleGoesOn()
    {
        // The first day is put in the record directly, which saves going through the popup and
        // leaves the money at zero.
        var (env, view) = Open(prepare: p => p.SignData.SignTimeList.Add(Day(0)));
        env.Ui.CloseUI(null);
        env.Clock.Set(First.AddDays(2).AddHours(1)); // day 2 missed
        env.Ui.ShowUI("ui_sign");
        Assert.Equal(3, env.Player.SignData.GetCurDayNum());
        // The view taken at the first opening is read again here, so reopening has to refresh that
        // same object.
        var items = view.DayItems;
        Assert.True(items[0].Tick!.ActiveSelf);
        Assert.False(items[1].Tick!.ActiveSelf);
        Assert.False(items[1].Today!.ActiveSelf);
        Assert.True(items[2].Today!.ActiveSelf);
        Assert.False(items[2].Bg!.GameObject.ActiveSelf);

        view.SignBtn!.SimulateClick();
        Assert.Equal(500, env.View<GetMoneyView>("ui_getmoney").Money); // day 3's reward, not day 2's
        ActivityEnv.CollectMoney(env);
        Assert.Equal(new List<string> { Day(0), Day(2) }, env.Player.SignData.SignTimeList);
    }

    [Fact]
    public void ADayWithoutMoneyIsSignedWithoutPopupOrPayment()
    {
        var (env, view) = Open();
        // The row is changed after the screen was opened, so the click has to read the reward type
        // from the table at that moment. Index 0 is the row for day 1.
        TableManager.GetTable<SignTbl>()!.list[0].rewardType = 2;
        view.SignBtn!.SimulateClick();
        Assert.Equal("ui_sign", ActivityEnv.Current(env));
        Assert.True(env.Player.SignData.Signed);
        Assert.Equal(0, env.Player.Money);
    }

    /// <summary>
    /// The bar is piecewise linear, with 5, 15, 30 and 60 minutes at 0.27, 0.51, 0.75 and 1. For 45
    /// minutes that gives 0.75 + (45 - 30) / (60 - 30) * 0.25 = 0.875; past 60 it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 2f / 5 * 0.27f)]
    [InlineData(5, 0.27f)]
    [InlineData(20, 0.59f)]       // 0.51 + (20 - 15) / (30 - 15) * 0.24
    [InlineData(45, 0.875f)]
    [InlineData(60, 1f)]
    [InlineData(500, 1f)]
    public void OnlineBarFill(long minutes, float fill)
    {
        Assert.Equal(fill, OnlineProcessItem.FillOf(minutes, 5, 15, 30, 60), 4);
    }

    [Fact]
    public void OnlineBarIsFullAfterAnHourWhetherClaimedOrNot()
    {
        // 61 minutes is past the last mark, while two of the four rewards are unclaimed: the fill
        // follows the minutes and the ticks follow the claims.
        var (env, view) = Open(prepare: p => { p.SignData.OnlineTime = 61 * 60; p.SignData.OnlineRewardGet.AddRange(new[] { 5, 15 }); });
        Assert.Equal(1f, view.Online!.Bar!.FillAmount);
        Assert.True(view.Online.Items[0].Tick!.ActiveSelf);
        Assert.False(view.Online.Items[2].Tick!.ActiveSelf);
    }

    [Fact]
    public void OnlineRewardsUnlockByMinutesAndAreTakenOnce()
    {
        // 1230 seconds read as 20 whole minutes, which reaches the marks at 5 and 15 but not those
        // at 30 and 60.
        var (env, view) = Open(prepare: p => p.SignData.OnlineTime = 20 * 60 + 30);
        var sign = env.Player.SignData;
        Assert.Equal(20, sign.OnlineMinute);
        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(0, 4).Select(sign.IsCanOnline).ToArray());
        Assert.Equal(0.59f, view.Online!.Bar!.FillAmount, 4);
        Assert.True(view.OnlineBtn!.Interactable);

        view.Online.Buttons[2].SimulateClick(); // 30 minutes not reached: nothing
        Assert.Equal("ui_sign", ActivityEnv.Current(env));

        view.OnlineBtn.SimulateClick(); // the first claimable one
        Assert.Equal(200, env.View<GetMoneyView>("ui_getmoney").Money);
        ActivityEnv.CollectMoney(env);
        ActivityEnv.CloseReward(env);
        Assert.Equal(new List<int> { 5 }, sign.OnlineRewardGet);
        Assert.True(view.Online.Items[0].Tick!.ActiveSelf);
        // A lower bound is used because online time goes on counting while the popups run their
        // frames.
        Assert.True(sign.OnlineTime >= 20 * 60 + 30); // claiming does not reset the minutes

        view.Online.Buttons[0].SimulateClick(); // already taken: nothing
        Assert.Equal("ui_sign", ActivityEnv.Current(env));
        // With 5 taken, the shared button moves on to the 15-minute reward; 200 and 300 make up
        // the 500 checked below.
        view.OnlineBtn.SimulateClick();
        Assert.Equal(300, env.View<GetMoneyView>("ui_getmoney").Money);
        ActivityEnv.CollectMoney(env);
        ActivityEnv.CloseReward(env);
        Assert.Equal(new List<int> { 5, 15 }, sign.OnlineRewardGet);
        Assert.Equal(500, env.Player.Money);
        Assert.False(view.OnlineBtn.Interactable);

        // The handler is called directly because the button is disabled once nothing is claimable.
        view.ClickOnline();
        Assert.Equal(ActivityEnv.Text("online_timeNotEnough"), ActivityEnv.Toast);
        Assert.Equal("ui_sign", ActivityEnv.Current(env));
    }

    [Fact]
    public void ANewDayClearsTheOnlineRewardsButKeepsTheCycle()
    {
        var env = ActivityEnv.Start(First, prepare: p =>
        {
            p.SignData.SignTimeList.Add(Day(0));
            p.SignData.OnlineTime = 3600;
            p.SignData.OnlineRewardGet.AddRange(new[] { 5, 15, 30, 60 });
        });
        var player = env.Player;
        // The last login is recorded as the first day, so that DailyRefresh finds a changed date.
        player.setLoginDataTime(First);
        // This gives 01:01 on the 26th, about 15 hours after the login: the change of date counts,
        // not 24 hours passed.
        env.Clock.Set(First.AddDays(1).AddHours(-9).AddMinutes(1)); // just after midnight
        player.DailyRefresh();
        Assert.Empty(player.SignData.OnlineRewardGet);
        Assert.Equal(0, player.SignData.OnlineTime);
        Assert.False(player.SignData.Signed);
        Assert.Equal(2, player.SignData.GetCurDayNum());
        Assert.Single(player.SignData.SignTimeList);
    }

    /// <summary>
    /// Numbers outside 1 to 7 fall back to the numeral for day 1.
    /// </summary>
    [Theory]
    [InlineData(1, "一")]
    [InlineData(2, "二")]
    [InlineData(7, "七")]
    [InlineData(0, "一")]
    [InlineData(8, "一")]
    [InlineData(-3, "一")]
    public void DayNumerals(int day, string text) => Assert.Equal(text, SignDayItem.ConvertDayNum(day));

    [Fact]
    public void CloseButtonPlaysTheCloseAnimationThenCloses()
    {
        var (env, view) = Open();
        view.CloseBtn!.SimulateClick();
        // The second click lands while the closing animation is still running and must neither
        // restart it nor close another screen.
        view.CloseBtn.SimulateClick();
        Assert.Equal("ui_sign", ActivityEnv.Current(env));
        Assert.Equal("popBack", view.Anim!.CurrentState.Name);
        TestLoop.Seconds(0.6f);
        Assert.Equal("", ActivityEnv.Current(env));
        Assert.Equal(0, env.Ui.StackCount);
    }

    /// <summary>
    /// The argument is the id of the last reward taken, with 0 for none yet; null means there is
    /// nothing left to wait for.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(5, 6)]
    [InlineData(6, null)]   // after the last one
    [InlineData(42, null)]  // an id the table does not have
    public void TimedRewardAfterTheLastTaken(int rewardedId, int? nextId)
    {
        ActivityEnv.Start();
        Assert.Equal(nextId, TableManager.GetTable<OnlineRewardTbl>()!.NextReward(rewardedId)?.id);
    }

    [Fact]
    public void TimedRewardRecordCountsFromTheLastReward()
    {
        var r = new OnlineRewardData();
        r.UpdateTime(30);
        // UpdateTime adds seconds instead of replacing them: 30 + 35 = 65. Reward zeroes the time
        // and keeps the id, while Reset clears both.
        r.UpdateTime(35);
        Assert.Equal(65f, r.OnlineTime);
        r.Reward(2);
        Assert.Equal((0f, 2), (r.OnlineTime, r.RewardedId));
        r.UpdateTime(5);
        r.Reset();
        Assert.Equal((0f, 0), (r.OnlineTime, r.RewardedId));
    }

    [Fact]
    public void ARewardUnlockingWhileTheScreenIsOpenBecomesClaimable()
    {
        // 295 seconds is 5 short of the first mark, so the 7 seconds of frames below cross it with
        // the screen open.
        var (env, view) = Open(prepare: p => p.SignData.OnlineTime = 4 * 60 + 55);
        Assert.False(view.OnlineBtn!.Interactable);
        TestLoop.Seconds(7f);
        Assert.True(env.Player.SignData.IsCanOnline(0));
        Assert.True(view.OnlineBtn.Interactable);
        Assert.True(view.Online!.Items[0].Ready!.ActiveSelf);
    }
}
