/*
 * Checks the roulette from its spin counter up to its two screens. The RouletteData tests move the
 * clock and settings and watch how many spins remain and which of them need an advert. The
 * RouletteView tests open the wheel through a local Open helper, press Go, run frames until the
 * state is Stop and then look at the angle, the popup and the player's balance. RouletteAuditTests
 * does the same for the audit screen, where draws are bought with money. Tables, settings and
 * clock belong to the environment that ActivityEnv.Start sets up, so it has to run before they are
 * changed.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.Roulette;

public class RouletteTests
{
    /// <summary>
    /// Ten o'clock lies in the period that starts at hour 0, hence LastResetHour 0 in the JSON that
    /// AdvertListIsNotSaved expects.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 12, 25, 10, 0, 0);

    private static (PopupEnv env, RouletteView view) Open(Action<RouletteTbl>? rows = null, DateTime? now = null)
    {
        // The table exists once the environment has started, and its rows are changed before the
        // screen is shown, so whatever the view reads while opening is already the test's prize.
        var env = ActivityEnv.Start(now ?? Morning);
        rows?.Invoke(TableManager.GetTable<RouletteTbl>()!);
        env.Ui.ShowUI(RouletteView.ViewName);
        return (env, env.View<RouletteView>(RouletteView.ViewName));
    }

    /// <summary>Every sector of the table pays the same prize.</summary>
    private static Action<RouletteTbl> All(int rewardType, int count, int ad) => t =>
    {
        // With equal sectors a test can assert the payout without knowing which one is drawn.
        // Index and weight stay as they are, so the draw and the stopping angle still differ by
        // sector.
        foreach (var r in t.list) { r.rewardType = rewardType; r.count = count; r.ad = ad; }
    };

    private static void RunUntilStopped(RouletteView view)
    {
        // The loop gives up after 60 * 20 = 1200 frames, so a wheel that never stops fails the
        // assertion below instead of hanging the run.
        for (var i = 0; i < 60 * 20 && view.CurrentState != RouletteView.State.Stop; i++) TestLoop.Frames(1);
        Assert.Equal(RouletteView.State.Stop, view.CurrentState);
    }

    /// <summary>
    /// The list holds spin numbers counted from 1. With "4,7,10" and 5 spins the period ends before
    /// spins 7 and 10, which leaves 4; "3,5" with 5 spins shows that the last spin counts too.
    /// </summary>
    [Theory]
    [InlineData("4,7,10", 10, new[] { 4, 7, 10 })]
    [InlineData("4,7,10", 5, new[] { 4 })]
    [InlineData("3,5", 5, new[] { 3, 5 })]
    public void AdvertSpinsOfAPeriod(string adList, int spins, int[] expected)
    {
        ActivityEnv.Start(Morning);
        // Both settings are in place before the record is created, because the parsed list is kept
        // in AdCountList and a later change would not reach a list already filled.
        PopupEnv.SetConfig("RouletteAdCountList", adList);
        PopupEnv.SetConfig("RouletteCount", spins.ToString());
        var data = new RouletteData();
        var needAd = new List<int>();
        while (data.LeaveCount > 0)
        {
            // TodayCount is the number of spins already made, so the spin being asked about is one
            // higher. Raising it lowers LeaveCount, which ends the loop.
            if (data.IsAdRoulette) needAd.Add(data.TodayCount + 1);
            data.TodayCount++;
        }
        Assert.Equal(expected, needAd);
    }

    // spins counted at 18:30 on the 25th, read again at another time
    [Theory]
    [InlineData(0, 19, 30, false)]   // same period, same day: the count stays
    [InlineData(0, 23, 59, false)]
    [InlineData(1, 19, 0, true)]     // same start hour on the next day is a new period
    [InlineData(1, 8, 0, true)]
    [InlineData(1, 12, 0, true)]
    [InlineData(7, 10, 0, true)]     // a week later
    [InlineData(0, 10, 0, false)]    // clock set back to an earlier period of the day: no new spins
    [InlineData(-1, 19, 0, false)]   // clock set back a day
    public void PeriodResetIsPerDateAndPeriod(int days, int hour, int minute, bool resets)
    {
        var env = ActivityEnv.Start(new DateTime(2026, 12, 25, 18, 30, 0));
        // A fresh record made under the 18:30 clock is stamped with start hour 18 and the 25th,
        // the pair that later times are compared with.
        var data = env.Player.RouletteData = new RouletteData();
        Assert.Equal(18, data.LastResetHour);
        data.TodayCount = 3;
        env.Clock.Set(new DateTime(2026, 12, 25, hour, minute, 0).AddDays(days));
        // LeaveCount is read before TodayCount is checked, because this read has to notice the new
        // period. Without a reset it gives 5 - 3 = 2, with one 5 - 0 = 5.
        var left = data.LeaveCount;
        Assert.Equal(resets ? 0 : 3, data.TodayCount);
        Assert.Equal(5 - data.TodayCount, left);
    }

    [Fact]
    public void FiveSpinsAtTenAreBackTheNextMorning()
    {
        var env = ActivityEnv.Start(new DateTime(2026, 12, 25, 10, 0, 0));
        var data = env.Player.RouletteData = new RouletteData();
        data.TodayCount = 5;
        Assert.Equal(0, data.LeaveCount);
        // At ten each morning the start hour is 0 again, the same as the day before, so the date
        // alone tells the periods apart. Spending all five spins each day makes every round depend
        // on its own reset.
        for (var day = 1; day <= 7; day++)
        {
            env.Clock.Set(new DateTime(2026, 12, 25, 10, 0, 0).AddDays(day));
            Assert.Equal(5, data.LeaveCount);
            data.TodayCount = 5;
        }
    }

    /// <summary>
    /// Periods start at 0, 12 and 18. The rows sit on both sides of a boundary: 11:05 still belongs
    /// to 0, while 12:05 already belongs to 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 12)]
    [InlineData(17, 12)]
    [InlineData(18, 18)]
    public void NewRecordStartsInTheCurrentPeriod(int hour, int start)
    {
        ActivityEnv.Start(new DateTime(2026, 12, 25, hour, 5, 0));
        Assert.Equal(start, new RouletteData().LastResetHour);
    }

    [Fact]
    public void AdvertListIsNotSaved()
    {
        var env = ActivityEnv.Start(Morning);
        // Reading the property fills the list, and the check below proves it, so its absence from
        // the JSON cannot come from the list being empty.
        _ = env.Player.RouletteData.IsAdRoulette;
        Assert.NotEmpty(env.Player.RouletteData.AdCountList);
        var json = DataManager.RecordJson(env.Player);
        // The whole object is matched as text, so adding, renaming or reordering a saved field of
        // RouletteData fails here.
        Assert.Contains("\"RouletteData\":{\"TodayCount\":0,\"LastResetHour\":0,\"LastResetDate\":\"2026-12-25\",\"PendingIndex\":-1}", json);
        Assert.DoesNotContain("AdCountList", json);
        Assert.DoesNotContain("Hours", json);
    }

    [Fact]
    public void ASpinStopsOnTheDrawnSectorAndPaysGold()
    {
        var (env, view) = Open(All(3, 500, 0));
        var gold = env.Player.Gold;
        view.GoBtn!.SimulateClick();
        Assert.Equal(RouletteView.State.Start, view.CurrentState);
        Assert.True(PopupEnv.Shown(view.BlockMask));
        RunUntilStopped(view);
        var index = view.DrawnReward!.index;
        // Sectors are 45 degrees apart and the wheel makes five full turns (1800) first: sector 3
        // stops at 135 + 1800 = 1935. WheelAngle is not reduced to one turn.
        Assert.Equal(index * 45f + 1800f, view.WheelAngle);
        Assert.Equal(gold + 500, env.Player.Gold);
        Assert.Equal("ui_reward", ActivityEnv.Current(env));
        var reward = env.View<RewardView>("ui_reward");
        Assert.Equal(ERewardType.Gold, reward.Type);
        Assert.Equal(500, reward.Amount);
        Assert.Equal(1, env.Player.RouletteData.TodayCount);
        Assert.False(PopupEnv.Shown(view.BlockMask));
    }

    [Fact]
    public void TheSecondSpinTurnsFullyFromWhereTheFirstStopped()
    {
        var (env, view) = Open(All(1, 10, 0));
        view.GoBtn!.SimulateClick();
        RunUntilStopped(view);
        // The reward popup covers the wheel after a payout and must be closed before the roulette
        // is the current screen again.
        ActivityEnv.CloseReward(env);
        Assert.Equal(RouletteView.ViewName, ActivityEnv.Current(env));
        // the wheel was left several turns on; the next spin must still run its five turns
        view.Wheel!.Rotation = 1890f;
        view.GoBtn.SimulateClick();
        Assert.Equal(RouletteView.State.Start, view.CurrentState);
        // The wheel was set to 1890, which is also the target of sector 2 (90 + 1800). A spin
        // measured from that raw angle could have no distance left and stop at once; still moving
        // after 30 frames rules that out.
        TestLoop.Frames(30);
        Assert.NotEqual(RouletteView.State.Stop, view.CurrentState);
        RunUntilStopped(view);
        Assert.Equal(view.DrawnReward!.index * 45f + 1800f, view.WheelAngle);
    }

    [Fact]
    public void GoWhileSpinningIsIgnored()
    {
        var (env, view) = Open(All(1, 10, 0));
        view.GoBtn!.SimulateClick();
        TestLoop.Frames(5);
        // OnGo is called directly to get past the button and the mask, so the view's own state
        // check is what has to refuse the second spin.
        view.OnGo();
        view.OnGo();
        Assert.Equal(1, env.Player.RouletteData.TodayCount);
        RunUntilStopped(view);
        Assert.Equal(1, env.Player.RouletteData.TodayCount);
    }

    [Fact]
    public void AdvertSpinNeedsAWatchedVideo()
    {
        var (env, view) = Open(All(1, 10, 0));
        PopupEnv.SetConfig("RouletteAdCountList", "1");
        // Opening the screen may already have filled the list from the old setting. Clearing it
        // makes BindValue work from the new one, in which spin 1 needs an advert.
        env.Player.RouletteData.AdCountList.Clear();
        view.BindValue();
        Assert.True(view.AdMark!.ActiveSelf);
        Assert.Equal(18f, view.GoLabel!.Transform.LocalPosition.X);

        view.GoBtn!.SimulateClick();
        env.Host.VideoFailed();
        Assert.Equal(RouletteView.State.Stop, view.CurrentState);
        Assert.Equal(0, env.Player.RouletteData.TodayCount);

        PopupEnv.CoolDown();
        view.GoBtn.SimulateClick();
        env.Host.VideoWatched();
        Assert.Equal(RouletteView.State.Start, view.CurrentState);
        // The spin is counted as soon as the video has been watched, while the wheel is still
        // turning; the failed video above cost nothing.
        Assert.Equal(1, env.Player.RouletteData.TodayCount);
    }

    [Fact]
    public void NoSpinsLeftShowsATipAndChangesNothing()
    {
        var (env, view) = Open();
        env.Player.RouletteData.TodayCount = 5;
        view.BindValue();
        Assert.False(view.GoBtn!.Interactable);
        ActivityEnv.ClearToast();
        // The button is disabled at this point, so the handler is called directly. The toast was
        // cleared first, so the text must come from this call.
        view.OnGo();
        Assert.Equal(ActivityEnv.Text("roulette_nocount"), ActivityEnv.Toast);
        Assert.Equal(RouletteView.State.Stop, view.CurrentState);
        Assert.Equal(5, env.Player.RouletteData.TodayCount);
    }

    /// <summary>
    /// A sector with ad = 1 leads to the advert popup whatever its prize type. With ad = 0 the type
    /// decides: 2 opens the money popup, 1 the plain reward.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "ui_adreward")]
    [InlineData(1, 0, "ui_reward")]
    [InlineData(2, 0, "ui_getmoney")]
    [InlineData(3, 1, "ui_adreward")]
    public void PayoutPopupBySector(int rewardType, int ad, string popup)
    {
        var (env, view) = Open(All(rewardType, 30, ad));
        var energy = env.Player.Energy;
        view.GoBtn!.SimulateClick();
        RunUntilStopped(view);
        Assert.Equal(popup, ActivityEnv.Current(env));
        // Energy is added when the wheel stops only for type 1 without an advert, here + 30.
        // Behind the advert popup the balance has not moved yet.
        Assert.Equal(rewardType == 1 && ad == 0 ? energy + 30 : energy, env.Player.Energy);
        Assert.Equal(1, env.Player.TaskData.GetTask("d_roulette_2").Count);
    }
}

/// <summary>
/// Covers the audit screen, where view.Count is the price of one draw and the ten-draw button costs
/// ten times that. Results of ten draws are summed by kind: pair 0 serves a single kind, pairs 1
/// and 2 serve money and energy together.
/// </summary>
public class RouletteAuditTests
{
    private static (PopupEnv env, RouletteAuditView view) Open(long money, Action<RouletteTbl>? rows = null)
    {
        var env = ActivityEnv.Start(new DateTime(2026, 12, 25, 10, 0, 0), audit: true, prepare: p => p.Money = money);
        rows?.Invoke(TableManager.GetTable<RouletteTbl>()!);
        env.Ui.ShowUI(RouletteAuditView.ViewName);
        return (env, env.View<RouletteAuditView>(RouletteAuditView.ViewName));
    }

    [Fact]
    public void TenDrawsWithoutEnergyShowOnlyTheMoneyPair()
    {
        // Ten draws of 100 add up to the x1000 expected below, while the price of 10 * 1000 is far
        // below the million held.
        var (env, view) = Open(1_000_000, t => { foreach (var r in t.list) { r.rewardType = 2; r.count = 100; } });
        view.Count = 1000;
        view.TenGoBtn!.SimulateClick();
        Assert.True(view.TenPanel!.ActiveSelf);
        Assert.True(view.PairShown(0));
        Assert.Equal(Assets.ResolveSpriteName("ui_icon8"), view.PairSprite(0)); // drawn as its review picture
        Assert.Equal("x1000", view.PairText(0));
        Assert.False(view.PairShown(1));
        Assert.False(view.PairShown(2));
        Assert.Equal(8, env.Player.TaskData.GetTask("d_roulette_2").Count); // counted up to the goal
    }

    [Fact]
    public void TenDrawsWithBothShowTwoPairs()
    {
        // Types alternate between energy and money with equal weights, so neither kind is favoured
        // in the draw.
        var (_, view) = Open(1_000_000, t => { for (var i = 0; i < t.list.Count; i++) { t.list[i].rewardType = i % 2 == 0 ? 1 : 2; t.list[i].weight = 10; } });
        view.Count = 1000;
        // with a seeded draw both kinds come up in ten draws
        view.TenGoBtn!.SimulateClick();
        Assert.False(view.PairShown(0));
        Assert.Equal(Assets.ResolveSpriteName("ui_icon8"), view.PairSprite(1)); // drawn as its review picture
        Assert.Equal("ui_icon_tlz", view.PairSprite(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NotEnoughMoneyChangesNothing(bool ten)
    {
        var (env, view) = Open(5000);
        // Both cases exceed the 5000 held: ten draws cost 10 * 1000 = 10000, a single one 6000.
        view.Count = ten ? 1000 : 6000;
        ActivityEnv.ClearToast();
        (ten ? view.TenGoBtn : view.GoBtn)!.SimulateClick();
        Assert.Equal(ActivityEnv.Text("TheStudySkillNeedMonryNotEnough"), ActivityEnv.Toast);
        Assert.Equal(5000, env.Player.Money);
        Assert.False(view.TenPanel!.ActiveSelf);
    }
}
