using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.Sign;

/// <summary>Sign-in with the device clock moved about, and the day change while the game runs.</summary>
public class SignClockTests
{
    private static readonly DateTime First = new(2025, 3, 10, 10, 0, 0);

    private static void CloseAll(PopupEnv env)
    {
        for (var i = 0; i < 10 && env.Ui.CurrentUI != null; i++) { env.Ui.CloseUI(null); TestLoop.Frames(1); }
    }

    /// <summary>Opens the sign-in screen on <paramref name="day"/> (days after the first), tries to sign and takes the money; returns what was paid.</summary>
    private static long SignOn(PopupEnv env, int day)
    {
        CloseAll(env);
        env.Clock.Set(First.AddDays(day).AddHours(1));
        env.Ui.ShowUI("ui_sign");
        var view = env.View<SignView>("ui_sign");
        var before = env.Player.Money;
        view.SignBtn!.SimulateClick();
        if (ActivityEnv.Current(env) == "ui_getmoney") ActivityEnv.CollectMoney(env);
        return env.Player.Money - before;
    }

    // a walk through the clock: day offset from the cycle start and what signing pays then
    public static IEnumerable<object[]> Walks() => new[]
    {
        // the reported case: 2025-03-10 paid 300; the clock set back one day must not start a cycle paying 300 again
        new object[] { "set back before the start", new[] { 0, -1, -1, 0 }, new long[] { 300, 0, 0, 0 } },
        // day 2 missed, signed on day 3; the clock set back to day 2 signs nothing
        new object[] { "set back to a missed day", new[] { 0, 2, 1, 1, 3 }, new long[] { 300, 500, 0, 0, 600 } },
        // a paid day is never paid again, whatever the clock says
        new object[] { "set back to a paid day", new[] { 0, 1, 0, 1 }, new long[] { 300, 400, 0, 0 } },
        // far forward, then back: the new cycle's days are not paid twice and the old cycle does not return
        new object[] { "forward then back", new[] { 0, 9, 3, 9, 10 }, new long[] { 300, 300, 0, 0, 400 } },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void ADayOncePaidIsNeverPaidAgainAndAMissedDayStaysMissed(string name, int[] days, long[] paid)
    {
        _ = name;
        var env = ActivityEnv.Start(First);
        env.Player.SignData.Init(); // a player whose record was made on the first day
        var got = days.Select(d => SignOn(env, d)).ToArray();
        Assert.Equal(paid, got);
    }

    [Fact]
    public void AMissedDayIsShownAsMissedNotAsAFutureDay()
    {
        var env = ActivityEnv.Start(First);
        env.Player.SignData.Init(); // a player whose record was made on the first day
        SignOn(env, 0);
        CloseAll(env);
        env.Clock.Set(First.AddDays(2).AddHours(1));
        env.Ui.ShowUI("ui_sign");
        var items = env.View<SignView>("ui_sign").DayItems;
        var sign = env.Player.SignData;
        Assert.Equal(new[] { false, true, false, false, false, false, false }, Enumerable.Range(1, 7).Select(sign.IsMissed).ToArray());
        Assert.True(items[1].Missed!.ActiveSelf);
        Assert.False(items[3].Missed!.ActiveSelf);
        Assert.False(items[0].Missed!.ActiveSelf);
    }

    [Fact]
    public void MidnightWhileTheGameRunsStartsTheNewDay()
    {
        var env = ActivityEnv.Start(new DateTime(2026, 12, 25, 23, 59, 0));
        var player = env.Player;
        player.setLoginDataTime(new DateTime(2026, 12, 25, 23, 59, 0));
        TestLoop.Frames(2);
        player.TaskData.AddTaskCount(ETaskType.Merge, 3);
        player.SignData.OnlineTime = 3600;
        player.SignData.OnlineRewardGet.AddRange(new[] { 5, 15 });
        var daily = player.TaskData.Tasks.First(t => t.Config?.tabType == 1 && t.Count > 0);
        TestLoop.Seconds(30);
        Assert.Equal(3, daily.Count); // still the 25th
        env.Clock.Set(new DateTime(2026, 12, 26, 0, 0, 30));
        TestLoop.Frames(2);
        Assert.Equal(0, daily.Count);
        Assert.Empty(player.SignData.OnlineRewardGet);
        Assert.True(player.SignData.OnlineTime < 1f);
        Assert.Equal("2026-12-26", player.LoginDateTime[..10]);
        // and only once: further frames of the same day change nothing
        player.TaskData.AddTaskCount(ETaskType.Merge, 1);
        TestLoop.Seconds(5);
        Assert.Equal(1, daily.Count);
    }
}
