/*
 * Exercises the bridge between the game and its host platform: adverts, logins, withdrawal checks
 * and the audit flag. Calls go out through SDKManager to a FakeHost that records them, and
 * host.Message plays the host's answer coming back under a callback name. Between the two, the
 * manager holds the pending callback in one slot per kind of request, which many of these tests
 * probe with repeated, missing or failed answers. PlatformEnv.Start must come first, since it
 * installs the host and the services.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Platform;

[Collection("platform")]
public class SDKManagerTests
{
    private static SDKManager Sdk => SDKManager.Instance!;

    [Fact]
    public void EveryHostMethodIsCalledByItsName()
    {
        var host = PlatformEnv.Start();
        var sdk = Sdk;
        // The order of these calls matters: the check below compares the distinct names in order
        // of first call with HostMethods.All. A new host method needs a call here at the matching
        // place.
        sdk.ClickLogin(); sdk.BeCheckAudit(); sdk.GetAuditTime(); sdk.BeCheckUpdate(); sdk.GetVersionURL();
        sdk.GetVersion(); sdk.GetGameId(); sdk.GetAppID(); sdk.GetSubAppID(); sdk.GetLoginCheatStatus(null, "g");
        sdk.SDKRegister("g"); sdk.SDKLogin("g"); sdk.GameEntrance(); sdk.PlayVideoAd(AdType.Boss, null);
        sdk.PlayFullScreenAd(null); sdk.PlayInteractionAd(); sdk.PlayFeedAd(); sdk.CloseFeedAd(); sdk.PlayBannerAd();
        sdk.CloseBannerAd(); sdk.WLogin(null); sdk.GetWithDrawCheatStatus(); sdk.LevelUp(3); sdk.GetRedPocket(1.5f);
        sdk.Guide(2); sdk.UIEvent("ui_sign", "SignBtn");
        Assert.Equal(HostMethods.All, host.Calls.Select(c => c.Method).Distinct().ToArray());
        // The advert kind reaches the host as its number, not its name.
        Assert.Equal(new object[] { 11 }, host.Last(HostMethods.PlayVideoAd));
        Assert.Equal(new object[] { "ui_sign", "SignBtn" }, host.Last(HostMethods.UIEvent));
        Assert.Equal(new object[] { 1.5f }, host.Last(HostMethods.GetRedPocket));
    }

    /// <summary>
    /// Seconds left are rounded up, so 0.2 shows 1 and 2.01 shows 3; a running cool-down is never
    /// shown as 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "1")]
    [InlineData(2.01f, "3")]
    public void CoolDownShowsTheRoundedUpSecondsAndRequestsNothing(float left, string shown)
    {
        var host = PlatformEnv.Start();
        DataManager.Instance!.ADCDTimes = left;
        var ran = false;
        Sdk.PlayVideoAd(AdType.DoubleMoney, () => ran = true);
        // The cool-down stops the request before the host is asked, so neither the advert nor the
        // callback runs.
        Assert.Equal(0, host.Count(HostMethods.PlayVideoAd));
        Assert.Equal(LocalizationManager.GetStringFormat("adcdtiming", shown), PlatformEnv.Toast);
        Assert.False(ran);
    }

    [Fact]
    public void WatchedVideoCountsRestartsTheCoolDownAndRunsTheCallbackOnce()
    {
        var host = PlatformEnv.Start();
        using var web = new FakeWeb();
        NetWork.Instance!.Url = web.BaseUrl;
        var player = DataManager.Instance!.PlayerData;
        var before = player.TotalADCount;
        var runs = 0;
        Sdk.PlayVideoAd(AdType.DoubleMoney, () => runs++);
        // The mask covers the screen from the request until the host answers.
        Assert.True(Mask.Instance!.MaskImage!.GameObject.ActiveSelf);
        // Stops game time as if the game were paused during the video; the answer has to set it
        // back to 1.
        Time.timeScale = 0;
        host.Message(HostMethods.PlayVideoCallBack, "{\"a_showId\":\"s1\",\"a_ecpm\":null}");
        // The first answer emptied the slot, so this one must neither run the callback nor raise
        // the count; the s1 checked below shows that the first answer is the one reported.
        host.Message(HostMethods.PlayVideoCallBack, "{\"a_showId\":\"s2\"}"); // no pending request any more
        Assert.Equal(1, runs);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(before + 1, player.TotalADCount);
        Assert.False(Mask.Instance.MaskImage.GameObject.ActiveSelf);
        Assert.True(DataManager.Instance.ADCDTimes > 0);
        Assert.True(TestLoop.Until(() => web.Count >= 1));
        // Read without deciphering: this test never connects, so the body goes out as plain JSON.
        var req = GameJson.Read<AddAdCountReq>(web.Get(0).Text);
        Assert.Equal(1, req.adType);
        Assert.Equal("s1", req.aAdInfo.a_showId);
        // The host sent null here; the request carries an empty text instead.
        Assert.Equal("", req.aAdInfo.a_ecpm);
        Assert.EndsWith("/addadcount", web.Get(0).Path);
    }

    [Theory]
    [InlineData(AdType.WithDraw)]
    [InlineData(AdType.ADWithDrawVideoTL)]
    [InlineData(AdType.ADWithDrawVideoHB)]
    public void WithdrawalVideosAreSentAsKindTwoWithoutRaisingTheCount(AdType kind)
    {
        var host = PlatformEnv.Start();
        using var web = new FakeWeb();
        NetWork.Instance!.Url = web.BaseUrl;
        var player = DataManager.Instance!.PlayerData;
        var before = player.TotalADCount;
        Sdk.PlayVideoAd(kind, () => { });
        host.Message(HostMethods.PlayVideoCallBack, "{}");
        // A withdrawal video leaves the player's count alone but still restarts the cool-down and
        // is still reported, as kind 2 where the ordinary video above was kind 1.
        Assert.Equal(before, player.TotalADCount);
        Assert.True(DataManager.Instance.ADCDTimes > 0);
        Assert.True(TestLoop.Until(() => web.Count >= 1));
        Assert.Equal(2, GameJson.Read<AddAdCountReq>(web.Get(0).Text).adType);
    }

    [Fact]
    public void FailedVideoKeepsItsSlotAndGrantsNothing()
    {
        var host = PlatformEnv.Start();
        var player = DataManager.Instance!.PlayerData;
        var runs = 0;
        Sdk.PlayVideoAd(AdType.FreeGold, () => runs++);
        // An empty answer means the video failed: a toast appears, while count, cool-down and
        // reward stay untouched.
        host.Message(HostMethods.PlayVideoCallBack, "");
        Assert.Equal(0, runs);
        Assert.Equal(LocalizationManager.GetString("rewardadfail"), PlatformEnv.Toast);
        Assert.False(DataManager.Instance.ADCDTimes > 0);
        Assert.Equal(0, player.TotalADCount);
        // The callback stays in its slot after a failure, so the later successful answer still
        // runs it, without a new request.
        Assert.True(Sdk.VideoPending);
        host.Message(HostMethods.PlayVideoCallBack, "{}");
        Assert.Equal(1, runs);
    }

    [Fact]
    public void SecondRequestOverwritesTheSlot()
    {
        var host = PlatformEnv.Start();
        var got = new List<string>();
        Sdk.PlayVideoAd(AdType.Roulette, () => got.Add("first"));
        Sdk.PlayVideoAd(AdType.Boss, () => got.Add("second"));
        host.Message(HostMethods.PlayVideoCallBack, "{}");
        // There is one slot for all video kinds, so the Boss request replaces the Roulette one,
        // whose callback is lost.
        Assert.Equal(new[] { "second" }, got);

        var codes = new List<string>();
        Sdk.GetLoginCheatStatus(c => codes.Add("a" + c), "g");
        Sdk.GetLoginCheatStatus(c => codes.Add("b" + c), "g");
        host.Message(HostMethods.LoginCheatCallBack, "0");
        host.Message(HostMethods.LoginCheatCallBack, "0");
        // Login checks work the same way: the first answer goes to the later callback and the
        // second finds the slot empty.
        Assert.Equal(new[] { "b0" }, codes);
    }

    /// <summary>
    /// The comparison is exact: "True" and an empty answer both count as no skip.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    public void FullScreenAnswerIsSkipOnlyForLowerCaseTrue(string arg, bool skip)
    {
        var host = PlatformEnv.Start();
        bool? got = null;
        Sdk.PlayFullScreenAd(s => got = s);
        host.Message(HostMethods.PlayFullScreenCallBack, arg);
        Assert.Equal(skip, got);
        // Cleared so that a second call would be visible; null afterwards proves that the first
        // answer emptied the slot.
        got = null;
        host.Message(HostMethods.PlayFullScreenCallBack, arg);
        Assert.Null(got);
    }

    /// <summary>
    /// Blanks around the number are ignored. Text that is no number gives -1, which differs from
    /// the accepted 0, so an unreadable answer cannot pass as a good one.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData(" 3 ", 3)]
    [InlineData("abc", -1)]
    [InlineData("", -1)]
    public void LoginVerdictIsReadAsAnIntegerAndUnreadableMeansRefused(string arg, int code)
    {
        var host = PlatformEnv.Start();
        int? got = null;
        Sdk.GetLoginCheatStatus(c => got = c, "guid");
        Assert.Equal(new object[] { "guid" }, host.Last(HostMethods.GetLoginCheatStatus));
        host.Message(HostMethods.LoginCheatCallBack, arg);
        Assert.Equal(code, got);
    }

    [Fact]
    public void RefusedWithdrawalHidesTheMaskAndShowsTheToast()
    {
        var host = PlatformEnv.Start();
        // Shown first, so that the refusal has something to hide; a mask left up would go on
        // covering the screen.
        Mask.Instance!.ShowMask();
        host.Message(HostMethods.WithDrawCheatCallBack, "5");
        Assert.False(Mask.Instance.MaskImage!.GameObject.ActiveSelf);
        Assert.Equal(LocalizationManager.GetString("withdraw_failcode"), PlatformEnv.Toast);
    }

    [Fact]
    public void WeChatLoginPassesTheTextOnceThenForgetsIt()
    {
        var host = PlatformEnv.Start();
        var got = new List<string>();
        Sdk.WLogin(t => got.Add(t));
        host.Message(HostMethods.WLoginCallBack, "open:user");
        // The callback was dropped after the first answer, so this text goes nowhere.
        host.Message(HostMethods.WLoginCallBack, "again");
        Assert.Equal(new[] { "open:user" }, got);
    }

    [Fact]
    public void FeedAdvertsRunEveryAfterActionAtItsOwnTimeAndCloseOnlyWhenShown()
    {
        var host = PlatformEnv.Start();
        var log = new List<string>();
        Sdk.PlayFeedAd(() => log.Add("b1"), () => log.Add("a1"));
        TestLoop.Seconds(1f);
        Sdk.PlayFeedAd(() => log.Add("b2"), () => log.Add("a2"));
        // This is 2.6 seconds after the first advert and 1.6 after the second: a1 has run and a2
        // has not, so each delay counts from its own call. At 3.8 seconds a2 has run too, and the
        // second advert did not cancel the first one's action.
        TestLoop.Seconds(1.6f);
        Assert.Equal(new[] { "b1", "b2", "a1" }, log);
        TestLoop.Seconds(1.2f);
        Assert.Equal(new[] { "b1", "b2", "a1", "a2" }, log);
        Sdk.CloseFeedAd();
        Sdk.CloseFeedAd();
        // The second close finds no feed advert shown and is not passed on. Closing a banner has
        // no such check, so both calls reach the host.
        Assert.Equal(1, host.Count(HostMethods.CloseFeedAd));
        Sdk.CloseBannerAd();
        Sdk.CloseBannerAd();
        Assert.Equal(2, host.Count(HostMethods.CloseBannerAd));
    }

    /// <summary>
    /// A stored flag decides alone: 0 beats a far later date and 1 a long past one. Without it, a
    /// host date after the game clock's day means audit; an earlier or unreadable one does not.
    /// </summary>
    [Theory]
    [InlineData(0, "2099-01-01", false)]
    [InlineData(1, "2000-01-01", true)]
    [InlineData(null, "2026-12-26", true)]
    [InlineData(null, "2026-12-24", false)]
    [InlineData(null, "not a date", false)]
    public void AuditFlagComesFromTheStoredFlagElseTheHostDate(int? stored, string date, bool expected)
    {
        var host = PlatformEnv.Start();
        if (stored.HasValue) Services.Settings.SetInt("InAudit_vexol", stored.Value);
        host.Answers[HostMethods.AuditTime] = date;
        Sdk.CheckAuditTime();
        Assert.Equal(expected, Sdk.InAudit);
        // The host is asked for its date only when no flag is stored.
        Assert.Equal(stored.HasValue ? 0 : 1, host.Count(HostMethods.AuditTime));
    }

    [Fact]
    public void CommandLineAuditFlagWins()
    {
        PlatformEnv.Start(new PlatformSettings { Audit = true });
        Assert.True(Sdk.InAudit);
        // A stored 0 would normally switch audit off, yet the setting from the command line still
        // holds after the check is run again.
        Services.Settings.SetInt("InAudit_vexol", 0);
        Sdk.CheckAuditTime();
        Assert.True(Sdk.InAudit);
    }
}
