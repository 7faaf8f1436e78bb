/*
 * Starts the main page in normal or review mode and compares what it shows: the drifting cloud,
 * the one-shot red pocket effect and two red points. Start passes the mode on to PopupEnv and lets
 * a test prepare the player before the page opens. The tests then advance TestLoop, because the
 * cloud and the red points change only as frames run.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Acceptance;

/// <summary>The main page's review-mode differences that the page tests leave out, side by side with the normal mode.</summary>
public class MainPageAuditTests
{
    private static PopupEnv Start(bool audit, Action<PlayerData>? prepare = null)
        => PopupEnv.Start(audit, mainPage: true, prepare: p =>
        {
            p.IsNewPlayer = true; // no automatic sign-in over the page
            // Runs last, so a test can override the flag set above.
            prepare?.Invoke(p);
        });

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheCloudIsHiddenInReviewModeAndDriftsRightOtherwise(bool audit, bool shown)
    {
        var env = Start(audit);
        var fx = env.Main!.GameObject.GetComponentInChildren<FxMainView>(true)!;
        Assert.Equal(shown, fx.GameObject.ActiveInHierarchy);
        if (!shown) return;
        var x0 = fx.FX_Cloud!.Position.X;
        Assert.InRange(x0 - fx.Left.X, 0f, 5f); // one frame has run
        TestLoop.Seconds(1f);
        Assert.InRange(fx.FX_Cloud.Position.X - x0, 90f, 110f); // 100 per second
    }

    [Fact]
    public void TheCloudJumpsBackAtTheRightEdgeAndWaitsBeforeMovingOn()
    {
        var env = Start(false);
        var fx = env.Main!.GameObject.GetComponentInChildren<FxMainView>(true)!;
        var distance = fx.Right.X - fx.Left.X;
        // The width divided by the speed of 100 per second is the crossing time; the extra 0.1
        // second carries the cloud just past the edge.
        TestLoop.Seconds(distance / 100f + 0.1f);
        Assert.Equal(fx.Left.X, fx.FX_Cloud!.Position.X, 1);
        TestLoop.Seconds(1.5f); // the wait is 2 to 4 seconds
        Assert.Equal(fx.Left.X, fx.FX_Cloud.Position.X, 1);
        // 0.1 + 1.5 + 3 gives about 4.6 seconds since the edge, beyond the longest wait of 4, so
        // the cloud must have moved on.
        TestLoop.Seconds(3f);
        Assert.True(fx.FX_Cloud.Position.X > fx.Left.X + 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheOneShotRedPocketEffectIsNotShownInReviewMode(bool audit, bool shown)
    {
        var env = Start(audit);
        env.Main!.ShowFlyRed();
        Assert.Equal(shown, env.Main.FlyRed2!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(false, 0, false)]
    [InlineData(true, 1, false)] // review mode: the point keeps the state the scene gave it
    public void TheSevenDayRedPointFollowsTheGoalRecordOutsideReviewMode(bool audit, int status, bool shown)
    {
        var env = Start(audit, p =>
        {
            // Leaves one goal record, so its status alone decides the point.
            p.SevenGoalDatas.Goals.Clear();
            p.SevenGoalDatas.Goals.Add(new SevenGoalItemData { Day = 1, Type = 1, CurrentProgress = 1, MaxProgress = 1, Status = status });
        });
        // Switched off by hand first: a lit point can then come only from the page's own refresh,
        // and one that stays dark in review mode was left alone.
        env.Main!.SevenRed!.SetActive(false);
        TestLoop.Frames(10);
        Assert.Equal(shown, env.Main.SevenRed.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTaskRedPointReadsTheTaskRecordInBothModes(bool audit)
    {
        var env = Start(audit);
        // The task must need a count above zero, so that the reset below leaves it unfinished.
        var row = TableManager.GetTable<TaskTbl>()!.list.First(r => r.needCount > 0);
        var first = env.Player.TaskData.GetTask(row.taskId);
        foreach (var t in env.Player.TaskData.Tasks) t.Reset();
        TestLoop.Frames(10);
        Assert.False(env.Main!.TaskRed!.ActiveSelf);
        // The point is lit only between reaching the needed count and taking the reward.
        first.Count = row.needCount;
        TestLoop.Frames(10);
        Assert.True(env.Main.TaskRed.ActiveSelf);
        first.Rewarded = true;
        TestLoop.Frames(10);
        Assert.False(env.Main.TaskRed.ActiveSelf);
    }
}
