/*
 * Opens activity screens in states that are easy to show wrongly: a closed event, a wheel after
 * its payout, a clock before the event's start and audit mode. Each test prepares the player,
 * table or clock first, then shows the screen and reads what its controls display.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities;

/// <summary>Activity screens show the state the player is in, not a wrong one.</summary>
public class ScreenStateTests
{
    private static readonly DateTime Now = new(2026, 12, 28, 15, 30, 0);

    [Fact]
    public void AClosedWinPhoneEventStillShowsTheChipsAndPiecesHeld()
    {
        var env = ActivityEnv.Start(Now, prepare: p =>
        {
            p.WinPhoneData.PhoneChipCount = 54;
            p.WinPhoneData.RMBChipCount = 12;
            p.WinPhoneData.LZList[1].isget = true;
        });
        // The event is closed after the player already holds chips and a piece, so the counts must
        // come from the record while the buttons are disabled.
        TableManager.GetTable<WinPhoneMiscTbl>()!.list[0].openFunction = false;
        env.Ui.ShowUI(WinPhoneView.ViewName);
        var view = env.View<WinPhoneView>(WinPhoneView.ViewName);
        Assert.Equal("54/100", view.PhoneChipCount!.Value);
        Assert.Equal("12/100", view.RMBChipCount!.Value);
        // Lit is the opposite of Gray; the one piece held, at index 1, must be the one lit.
        var lit = view.LZList.Select(i => !i.Gray).ToList();
        Assert.Equal(new[] { false, true, false, false, false, false, false }, lit);
        Assert.False(view.signBtn!.Interactable);
        Assert.False(view.TurnBtn!.Interactable);
        Assert.False(env.Player.WinPhoneData.HasRedPoint(99)); // closed: nothing to do there
    }

    [Fact]
    public void TheRouletteWheelStillShowsThePaidSectorWhenTheScreenIsBack()
    {
        var env = ActivityEnv.Start(Now);
        foreach (var r in TableManager.GetTable<RouletteTbl>()!.list) { r.rewardType = 3; r.count = 50; r.ad = 0; }
        env.Ui.ShowUI(RouletteView.ViewName);
        var view = env.View<RouletteView>(RouletteView.ViewName);
        view.GoBtn!.SimulateClick();
        for (var i = 0; i < 60 * 20 && view.CurrentState != RouletteView.State.Stop; i++) TestLoop.Frames(1);
        var landed = view.DrawnReward!.index;
        ActivityEnv.CloseReward(env);
        // Closing the reward may already bring the wheel back; it is shown again only if it did
        // not.
        if (ActivityEnv.Current(env) != RouletteView.ViewName) env.Ui.ShowUI(RouletteView.ViewName);
        // Full turns are removed before comparing: sector 2 stops at 1890, which is 90 within one
        // turn. Adding 360 also maps a negative angle into range.
        Assert.Equal(landed * 45f, ((view.WheelAngle % 360f) + 360f) % 360f, 3);
    }

    [Fact]
    public void TheSevenDayScreenBeforeTheEventsFirstDayShowsDayOne()
    {
        var env = ActivityEnv.Start(new DateTime(2026, 12, 25, 10, 0, 0));
        // Counted plainly, the 23rd would be day -2 + 1 = -1, the same value NowDay gives for an
        // ended event, yet the screen must settle on day 1.
        env.Clock.Set(new DateTime(2026, 12, 23, 10, 0, 0)); // the clock set back before the start
        env.Ui.ShowUI("ui_sevengoal");
        TestLoop.Seconds(0.25f);
        var view = env.View<SevenGoalView>("ui_sevengoal");
        Assert.Equal(1, view.NowDayShown);
        Assert.NotEmpty(view.GoalItems);
    }

    /// <summary>
    /// The mark has to follow the mode, since a press in audit mode starts no video.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]  // review mode pays with money and plays no video: no video mark on its button
    public void TheDivinationButtonShowsAVideoMarkOnlyWhenItPlaysOne(bool audit, bool mark)
    {
        var env = ActivityEnv.Start(Now, audit: audit);
        env.Ui.ShowUI(ZhanbuView.ViewName);
        var view = env.View<ZhanbuView>(ZhanbuView.ViewName);
        Assert.Equal(mark, view.ZhanbuBtn!.Transform.Find("Video")!.GameObject.ActiveSelf);
    }
}
