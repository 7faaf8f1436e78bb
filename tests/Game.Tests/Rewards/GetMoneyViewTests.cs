/*
 * Drives the money pop-up ui_getmoney through the UIManager and a recording host, checking which
 * buttons it offers, what it pays and which view follows. A test starts a fresh PopupEnv, shows
 * the view with an amount, a kind and optional actions, moves time on with TestLoop, clicks, and
 * then plays the host's video answer by hand. The plain, small and close buttons are usable only
 * about 2.5 seconds after opening, so tests that need them wait 2.6 seconds first. Payment is read
 * from env.Player, which looks up the shared DataManager on each access.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Rewards;

public class GetMoneyViewTests
{
    /// <summary>
    /// The pop-up reads its actions by position after the amount and kind: closed, collected,
    /// collected by advert. A test that needs a later one passes null for the ones before it.
    /// </summary>
    private static (PopupEnv env, GetMoneyView view) Open(int amount, EGetMoneyType kind, bool audit = false, params object[] actions)
    {
        var env = PopupEnv.Start(audit);
        var parms = new List<object> { amount, kind };
        parms.AddRange(actions);
        env.Ui.ShowUI("ui_getmoney", parms.ToArray());
        return (env, env.View<GetMoneyView>("ui_getmoney"));
    }

    /// <summary>
    /// Lists the visible buttons in a fixed order, so one string comparison fails on a missing
    /// button as well as on an extra one. Only the plain get button reports its lock.
    /// </summary>
    private static string Visible(GetMoneyView v)
    {
        var names = new List<string>();
        if (PopupEnv.Shown(v.GetBtn)) names.Add(v.GetBtn!.Interactable ? "get" : "get(locked)");
        if (PopupEnv.Shown(v.AdGetBtn)) names.Add("advert");
        if (PopupEnv.Shown(v.AdDoubleGetBtn)) names.Add("double");
        if (PopupEnv.Shown(v.SmallGetBtn)) names.Add("small");
        if (PopupEnv.Shown(v.CloseBtn)) names.Add("close");
        return string.Join(",", names);
    }

    /// <summary>
    /// 499 and 500 lie on either side of the limit where doubling gives way to the advert button.
    /// The Sell row shows that the kind can override the amount: 5000 still gets the plain button.
    /// </summary>
    [Theory]
    [InlineData(499, EGetMoneyType.Sign, "double", "double,small,close")]
    [InlineData(500, EGetMoneyType.Sign, "advert", "advert,close")]
    [InlineData(5000, EGetMoneyType.Task, "advert", "advert,close")]
    [InlineData(1, EGetMoneyType.FlyRed, "double", "double,small,close")]
    [InlineData(5000, EGetMoneyType.Sell, "get(locked)", "get,close")]
    public void LayoutByAmountAndKind(int amount, EGetMoneyType kind, string atOnce, string afterDelay)
    {
        var (_, view) = Open(amount, kind);
        Assert.Equal(atOnce, Visible(view));
        // The two waits bracket the delay: nothing may change by 2.4 seconds, and by 2.6 the late
        // buttons must be there.
        TestLoop.Seconds(2.4f);
        Assert.Equal(atOnce, Visible(view));
        TestLoop.Seconds(0.2f);
        Assert.Equal(afterDelay, Visible(view));
    }

    /// <summary>
    /// With three or more bags on the board the red bag is collected plainly; with two or fewer it
    /// takes an advert. The amount stays at 300, so only the bag count decides.
    /// </summary>
    [Theory]
    [InlineData(3, "get(locked)", "get,close")]
    [InlineData(4, "get(locked)", "get,close")]
    [InlineData(2, "advert", "advert,close")]
    [InlineData(0, "advert", "advert,close")]
    public void RedBagFromTheBoardDependsOnTheBagsLeft(int bags, string atOnce, string afterDelay)
    {
        var env = PopupEnv.Start();
        PopupEnv.BagsOnBoard(bags);
        env.Ui.ShowUI("ui_getmoney", 300, EGetMoneyType.Board);
        var view = env.View<GetMoneyView>("ui_getmoney");
        Assert.Equal(atOnce, Visible(view));
        view.GetBtn!.SimulateClick(); // locked: nothing happens
        Assert.Equal(0, env.Player.Money);
        TestLoop.Seconds(2.6f);
        Assert.Equal(afterDelay, Visible(view));
    }

    [Fact]
    public void PlainRedBagPaysOnceAndOpensTheRewardView()
    {
        var env = PopupEnv.Start();
        PopupEnv.BagsOnBoard(3);
        var gets = 0;
        env.Ui.ShowUI("ui_getmoney", 300, EGetMoneyType.Board, null!, (Action)(() => gets++), null!);
        var view = env.View<GetMoneyView>("ui_getmoney");
        TestLoop.Seconds(2.6f);
        view.GetBtn!.SimulateClick();
        // The second click comes before any frame has run. Paying twice would give 600 and run the
        // action twice.
        view.GetBtn!.SimulateClick();
        Assert.Equal(300, env.Player.Money);
        Assert.Equal(1, gets);
        Assert.Equal("ui_reward", env.Ui.CurrentUI?.GameObject.Name);
        var reward = env.View<RewardView>("ui_reward");
        Assert.Equal(ERewardType.Money, reward.Type);
        Assert.Equal(300, reward.Amount);
    }

    /// <summary>
    /// 499 is the highest amount that can still be doubled, and the button already shows the
    /// result, 2 x 499 = 998.
    /// </summary>
    [Fact]
    public void DoublingBelowTheLimitPaysTwiceTheAmount()
    {
        var (env, view) = Open(499, EGetMoneyType.Sign);
        Assert.Equal("998", view.AdDoubleGetCount!.Value);
        view.AdDoubleGetBtn!.SimulateClick();
        Assert.Equal(1, env.Host.Count(HostMethods.PlayVideoAd));
        Assert.Equal((int)AdType.DoubleMoney, env.Host.Calls.Last(c => c.Method == HostMethods.PlayVideoAd).Args[0]);
        // The click only requests the video; the money arrives with the host's answer.
        Assert.Equal(0, env.Player.Money);
        env.Host.VideoWatched();
        Assert.Equal(998, env.Player.Money);
        Assert.Equal("ui_reward", env.Ui.CurrentUI?.GameObject.Name);
        Assert.Equal(998, env.View<RewardView>("ui_reward").Amount);
    }

    [Fact]
    public void AtTheLimitTheAmountIsOnlyTakenByAdvert()
    {
        var adGets = 0;
        var (env, view) = Open(500, EGetMoneyType.Sign, false, null!, null!, (Action)(() => adGets++));
        // Waiting past the delay shows that the plain and small buttons stay hidden for good, not
        // just at first.
        TestLoop.Seconds(3f);
        Assert.False(PopupEnv.Shown(view.GetBtn));
        Assert.False(PopupEnv.Shown(view.SmallGetBtn));
        view.AdGetBtn!.SimulateClick();
        Assert.Equal((int)AdType.ADMoney, env.Host.Calls.Last(c => c.Method == HostMethods.PlayVideoAd).Args[0]);
        env.Host.VideoWatched();
        Assert.Equal(500, env.Player.Money);
        Assert.Equal(1, adGets);
    }

    /// <summary>
    /// The small button is the way to take an amount below the limit without a video: 120 is paid,
    /// not 240.
    /// </summary>
    [Fact]
    public void SmallGetPaysTheSingleAmount()
    {
        var (env, view) = Open(120, EGetMoneyType.Sign);
        TestLoop.Seconds(2.6f);
        view.SmallGetBtn!.SimulateClick();
        Assert.Equal(120, env.Player.Money);
        Assert.Equal(0, env.Host.Count(HostMethods.PlayVideoAd));
    }

    [Fact]
    public void AFailedVideoLeavesThePopUpOpenAndUnpaidAndATryAgainPaysOnce()
    {
        var (env, view) = Open(499, EGetMoneyType.Sign);
        view.AdDoubleGetBtn!.SimulateClick();
        env.Host.VideoFailed();
        Assert.Equal(0, env.Player.Money);
        Assert.Same(view, env.Ui.CurrentUI);
        Assert.True(PopupEnv.Shown(view.AdDoubleGetBtn));

        // Repeated clicks within one frame are ignored, so a frame has to pass before the retry
        // counts as a new click.
        TestLoop.Frames(1);
        view.AdDoubleGetBtn!.SimulateClick();
        view.AdDoubleGetBtn!.SimulateClick(); // a second click in the same frame asks for no second video
        // One request for the failed try and one for the retry; the doubled click adds none.
        Assert.Equal(2, env.Host.Count(HostMethods.PlayVideoAd));
        env.Host.VideoWatched();
        env.Host.VideoWatched(); // the host answers twice
        Assert.Equal(998, env.Player.Money);
    }

    [Fact]
    public void ClosedWithoutCollectingPaysNothingEvenWhenALateVideoAnswerArrives()
    {
        var closes = 0;
        var (env, view) = Open(499, EGetMoneyType.Sign, false, (Action)(() => closes++));
        view.AdDoubleGetBtn!.SimulateClick();
        env.Host.VideoFailed();
        // The close button appears only after the delay, so it cannot be clicked earlier.
        TestLoop.Seconds(2.6f);
        view.CloseBtn!.SimulateClick();
        view.CloseBtn!.SimulateClick(); // a second click in the same frame
        Assert.Equal(1, closes);
        Assert.Null(env.Ui.CurrentUI);
        env.Host.VideoWatched(); // the failed request's slot is still filled
        Assert.Equal(0, env.Player.Money);
        Assert.Null(env.Ui.CurrentUI);
    }

    /// <summary>
    /// Reopening reuses the same view object, so an answer to the first request reaches a view that
    /// now shows 100. It must pay neither the old amount nor the new one, and must leave the pop-up
    /// open.
    /// </summary>
    [Fact]
    public void AVideoAnswerForAnEarlierOpeningDoesNotPayTheNextOne()
    {
        var (env, view) = Open(499, EGetMoneyType.Sign);
        view.AdDoubleGetBtn!.SimulateClick();
        env.Host.VideoFailed();
        TestLoop.Seconds(2.6f);
        view.CloseBtn!.SimulateClick();
        env.Ui.ShowUI("ui_getmoney", 100, EGetMoneyType.Sign);
        env.Host.VideoWatched();
        Assert.Equal(0, env.Player.Money);
        Assert.Same(view, env.Ui.CurrentUI);
    }

    [Fact]
    public void CollectingAddsExperienceAndSaves()
    {
        var (env, view) = Open(200, EGetMoneyType.Sign);
        var exp = env.Player.Exp;
        var level = env.Player.PlayerLevel;
        TestLoop.Seconds(2.6f);
        view.SmallGetBtn!.SimulateClick();
        // Gaining a level may leave a lower Exp than before, so a higher level also counts as a
        // gain.
        Assert.True(env.Player.Exp > exp || env.Player.PlayerLevel > level);
        // Loading again before the check makes it cover the stored record and not just the value
        // in memory.
        DataManager.Instance!.LoadPlayerData();
        Assert.Equal(200, DataManager.Instance.PlayerData.Money);
    }

    /// <summary>
    /// In audit mode ShowUI itself pays, so the money is there before any click or frame. The
    /// single amount is paid, 499 and not 998, and the pop-up is gone from the stack, leaving only
    /// the reward view.
    /// </summary>
    [Fact]
    public void InAuditModeThePopUpPaysAtOnceAndTheRewardShowsADiamond()
    {
        var gets = 0;
        var (env, _) = Open(499, EGetMoneyType.Sign, true, null!, (Action)(() => gets++), null!);
        Assert.Equal(499, env.Player.Money);
        Assert.Equal(1, gets);
        Assert.Equal("ui_reward", env.Ui.CurrentUI?.GameObject.Name);
        var reward = env.View<RewardView>("ui_reward");
        Assert.Equal("ui_icon_zs", reward.ItemIcon!.Sprite?.Name);
        Assert.Equal(new[] { "ui_reward" }, env.Ui.StackNames);
        // Runs past the usual delay to show that nothing is left waiting to pay again or to ask
        // for a video.
        TestLoop.Seconds(3f);
        Assert.Equal(499, env.Player.Money);
        Assert.Equal(0, env.Host.Count(HostMethods.PlayVideoAd));
    }

    /// <summary>
    /// At 100 the pop-up shows an interstitial itself and tells the reward view that an advert has
    /// run, so that view plans none. At 0 it shows none and the reward view plans its own.
    /// </summary>
    [Theory]
    [InlineData(100, 1, false)]
    [InlineData(0, 0, true)]
    public void APlainRedBagMayRollAnInterstitialAndThenCountsAsAdvertised(int littleRedPocketPro, int interstitials, bool rewardRollsItsOwn)
    {
        var env = PopupEnv.Start();
        PopupEnv.BagsOnBoard(3);
        PopupEnv.SetConfig("RewardViewInteractionAdPro", "1");
        // Five seconds keeps the reward view's own interstitial pending during the checks, so the
        // host's count holds only the one from the pop-up.
        PopupEnv.SetConfig("RewardViewInteractionAdDelaySeconds", "5");
        TableManager.GetTable<HeroTbl>()!.GetConfig(env.Player.Level)!.LittleRedPocketPro = littleRedPocketPro;
        env.Ui.ShowUI("ui_getmoney", 300, EGetMoneyType.Board);
        TestLoop.Seconds(2.6f);
        env.View<GetMoneyView>("ui_getmoney").GetBtn!.SimulateClick();
        Assert.Equal(300, env.Player.Money);
        Assert.Equal(interstitials, env.Host.Count(HostMethods.ShowInteractionAd));
        Assert.Equal(rewardRollsItsOwn, env.View<RewardView>("ui_reward").InterstitialPending);
    }

    [Fact]
    public void APausedGameDoesNotKeepThePopUpLocked()
    {
        var (_, view) = Open(120, EGetMoneyType.Sign);
        Time.timeScale = 0f;
        TestLoop.Seconds(2.6f);
        // Restored before the assertion, so that a failing check does not leave the time scale at
        // 0.
        Time.timeScale = 1f;
        Assert.Equal("double,small,close", Visible(view));
    }
}
