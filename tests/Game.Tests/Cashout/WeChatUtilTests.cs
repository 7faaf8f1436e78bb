/*
 * Exercises WeChat binding and the payout path of WeChatUtil against a simulated host and a
 * scripted server, plus the money history that payouts feed. A test starts a CashEnv with a
 * prepared player, scripts the host through StandInSettings and the server through Replies, Broken
 * or PayEverything, and then calls into env.WeChat. Settle lets the resulting work finish before
 * the host calls, request bodies, stored player and last tip are compared. Binding goes from
 * stored ids, or a host login if there are none, to a server request. A payout goes from the
 * host's verdict to the server request and then to the success or failure action.
 */
using MergeLane.Engine;
using MergeLane.HostStandIn;

namespace MergeLane.Game.Tests.Cashout;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// they share static state such as DataManager.Instance, Mask.Instance and the stored settings.
/// </summary>
[Collection("cashout")]
public class WeChatUtilTests
{
    [Fact]
    public void StoredIdsAreBoundThroughTheServerAloneWithoutAHostLogin()
    {
        // Both ids are present but the binding flag is off, which is the state in which the host
        // login can be skipped.
        using var env = CashEnv.Start(p => { p.OpenId = "o-9"; p.UserId = "u-9"; p.BindWeChat = false; });
        env.PayEverything();
        // CheckWeChat answers for the present moment: it returns false while it starts the
        // binding, and the caller has to ask again after the server has agreed.
        Assert.False(env.WeChat.CheckWeChat());
        env.Settle();
        Assert.Equal(0, env.HostCalls(HostMethods.WLogin));
        // Assert.Single fails on none as well as on two, so this also proves that the binding was
        // requested exactly once.
        var req = GameJson.Read<BindWeChatReq>(Assert.Single(env.Bodies(NetWork.BindWeChat)))!;
        Assert.Equal(("u-9", "o-9"), (req.userId, req.openId));
        Assert.True(env.Player.BindWeChat);
        Assert.Equal(CashEnv.Text("BindedWeChat_Success"), CashEnv.Tip);
        Assert.True(env.WeChat.CheckWeChat());
    }

    [Fact]
    public void HostLoginAnswerIsSplitAtTheColonAndBothIdsAreSent()
    {
        // The player starts without ids here, so they have to come from the host. Its answer
        // carries the open id before the colon and the user id after it.
        using var env = CashEnv.Start(host: new StandInSettings { WeChatOpenId = "open-1", WeChatUserId = "user-1" });
        env.PayEverything();
        Assert.False(env.WeChat.CheckWeChat());
        env.Settle();
        Assert.Equal(1, env.HostCalls(HostMethods.WLogin));
        Assert.Equal(("open-1", "user-1"), (env.Player.OpenId, env.Player.UserId));
        var req = GameJson.Read<BindWeChatReq>(Assert.Single(env.Bodies(NetWork.BindWeChat)))!;
        Assert.Equal(("user-1", "open-1"), (req.userId, req.openId));
        Assert.True(env.Player.BindWeChat);
        // the binding is stored
        Assert.Contains("\"BindWeChat\":true", DataManager.Instance!.decrypt(Services.Settings.GetString(DataManager.PlayerKey)));
    }

    /// <summary>
    /// The four answers are nothing at all, no separator, an empty open id and an empty user id.
    /// Half an answer counts as none, so the good half must not be stored either.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no-colon")]
    [InlineData(":user")]
    [InlineData("open:")]
    public void AnUnusableLoginAnswerFailsAndStoresNothing(string answer)
    {
        using var env = CashEnv.Start();
        // The callback is called directly, without a login request before it, so the text reaches
        // the parser exactly as given.
        env.WeChat.WLoginCallback(answer);
        TestLoop.Frames(2);
        Assert.Equal(CashEnv.Text("BindedWeChat_Fail"), CashEnv.Tip);
        Assert.Equal(("", ""), (env.Player.OpenId, env.Player.UserId));
        Assert.Empty(env.Bodies(NetWork.BindWeChat));
        Assert.False(env.Player.BindWeChat);
    }

    /// <summary>
    /// A broken request and an unreadable reply both leave the server's decision unknown. The ids
    /// may still be good, so they are kept, unlike after a plain refusal.
    /// </summary>
    [Theory]
    [InlineData("broken")]
    [InlineData("garbage")]
    public void AFailedBindingRequestKeepsTheIdsAndStaysUnbound(string how)
    {
        using var env = CashEnv.Start(p => { p.OpenId = "o"; p.UserId = "u"; });
        if (how == "broken") env.Broken.Add(NetWork.BindWeChat);
        else env.Replies[NetWork.BindWeChat] = _ => "<html>";
        env.WeChat.BindWeChat();
        env.Settle();
        Assert.Equal(CashEnv.Text("BindedWeChat_Fail"), CashEnv.Tip);
        Assert.False(env.Player.BindWeChat);
        Assert.Equal(("o", "u"), (env.Player.OpenId, env.Player.UserId));
    }

    [Fact]
    public void ARefusedBindingForgetsTheIdsAndTheNextTryAsksTheHostLogin()
    {
        using var env = CashEnv.Start(p => { p.OpenId = "o-refused"; p.UserId = "u-refused"; },
            new StandInSettings { WeChatOpenId = "o-new", WeChatUserId = "u-new" });
        // One handler serves both tries and decides by the body: the stored id "o-refused" does
        // not contain "o-new" and is refused, while the id from the later login is accepted.
        env.Replies[NetWork.BindWeChat] = r => r.Text.Contains("o-new") ? "{\"success\":true}" : "{\"success\":false}";
        env.WeChat.BindWeChat();
        env.Settle();
        Assert.Equal(CashEnv.Text("BindedWeChat_Fail"), CashEnv.Tip);
        Assert.Equal(("", ""), (env.Player.OpenId, env.Player.UserId));
        // The refusal clears the ids but does not start a login itself; that waits for the next
        // BindWeChat call, which finds them empty.
        Assert.Equal(0, env.HostCalls(HostMethods.WLogin));
        // stored too
        Assert.Contains("\"OpenId\":\"\"", DataManager.Instance!.decrypt(Services.Settings.GetString(DataManager.PlayerKey)));

        env.WeChat.BindWeChat();
        env.Settle();
        Assert.Equal(1, env.HostCalls(HostMethods.WLogin));
        Assert.True(env.Player.BindWeChat);
        Assert.Equal(("o-new", "u-new"), (env.Player.OpenId, env.Player.UserId));
        // One request per try: the refused one with the old ids and the accepted one with the new
        // ids.
        Assert.Equal(2, env.Bodies(NetWork.BindWeChat).Count);
    }

    /// <summary>A payout of the seven-day item (its booking touches nothing the tests below look at).</summary>
    public static PendingPayout Payout(string id) =>
        new() { Id = id, Kind = (int)PayoutKind.Seven, Entry = 1, Amount = 5f };

    /// <summary>
    /// Runs one payout to its end and counts how often each action ran, so (1, 0) is a success, (0,
    /// 1) a failure and (0, 0) a payout that ended without either. It asserts that WithDraw accepts
    /// the payout, so it does not suit cases where the start itself is refused.
    /// </summary>
    private static (int ok, int fail) Pay(CashEnv env, string id)
    {
        int ok = 0, fail = 0;
        Assert.True(env.WeChat.WithDraw(Payout(id), () => ok++, () => fail++));
        // The actions run during Settle and change the captured counters, so the counters must not
        // be read before it.
        env.Settle();
        return (ok, fail);
    }

    [Fact]
    public void VerdictZeroSendsTheRequestAndSuccessRunsTheSuccessActionOnce()
    {
        using var env = CashEnv.Start(p => p.BindWeChat = true);
        // Two different counter values are used so that swapping adCoin and adCount would be
        // noticed.
        env.PayEverything(adCoin: 12, adCount: 34);
        Assert.Equal((1, 0), Pay(env, "10500"));
        Assert.Equal(new[] { "10500" }, env.WithdrawIds());
        Assert.Equal((12, 34), (env.Player.AdCoin, env.Player.TotalADCount));
        Assert.Equal(CashEnv.Text("withdraw_success"), CashEnv.Tip);
        Assert.False(Mask.Instance!.IsShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(7)]
    public void ANonZeroVerdictSendsNothingAndRunsNeitherAction(int code)
    {
        // The host's verdict is any of three non-zero codes, negative included, so a check for
        // greater than zero or for one certain code would not pass.
        using var env = CashEnv.Start(p => p.BindWeChat = true, new StandInSettings { WithDrawCheatCode = code });
        env.PayEverything();
        // The failure action does not run either: a caller that waits for one of the two actions
        // hears nothing after a blocked verdict, and the tip is what tells the player.
        Assert.Equal((0, 0), Pay(env, "101"));
        Assert.Empty(env.WithdrawIds());
        Assert.Equal(CashEnv.Text("withdraw_failcode"), CashEnv.Tip);
        Assert.False(Mask.Instance!.IsShown);
        // Ending at the verdict must still release the payout state and the mask, although no
        // reply will arrive to do it.
        Assert.False(env.WeChat.Busy);
    }

    [Fact]
    public void ARefusedWithdrawalStillTakesTheServersAdvertCounters()
    {
        using var env = CashEnv.Start(p => { p.BindWeChat = true; p.AdCoin = 1; p.TotalADCount = 2; });
        // The counters differ from the player's 1 and 2, so the result shows that they were taken
        // from a reply whose success is false.
        env.Replies[NetWork.Withdraw] = _ => "{\"success\":false,\"adCoin\":40,\"adCount\":50}";
        Assert.Equal((0, 1), Pay(env, "101"));
        Assert.Equal((40, 50), (env.Player.AdCoin, env.Player.TotalADCount));
        Assert.Equal(CashEnv.Text("withdraw_fail"), CashEnv.Tip);
    }

    /// <summary>
    /// The flag says whether the outcome stays unknown. A broken connection and a cut-off reply
    /// tell nothing about the money, while the error envelope is a readable answer that nothing was
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData("broken", true)]
    [InlineData("garbage", true)]
    [InlineData("error-envelope", false)]
    public void AFailedRequestOrHostileReplyIsAFailureNeverASuccess(string how, bool outcomeUnknown)
    {
        // The advert coins start at 3 so that a counter overwritten with a default of 0 would show
        // up.
        using var env = CashEnv.Start(p => { p.BindWeChat = true; p.AdCoin = 3; });
        if (how == "broken") env.Broken.Add(NetWork.Withdraw);
        else if (how == "garbage") env.Replies[NetWork.Withdraw] = _ => "[1,2";
        // no reply registered: the scripted server answers with its error envelope (unknown request: nothing recorded)
        Assert.Equal((0, 1), Pay(env, "101"));
        // without a readable answer the server may have paid: the payout stays pending, to be asked again
        Assert.Equal(CashEnv.Text(outcomeUnknown ? "withdraw_fail_network" : "withdraw_fail"), CashEnv.Tip);
        // An unknown outcome leaves one pending payout, a known failure leaves none. Dropping the
        // unknown one could lose a payout the server has already made.
        Assert.Equal(outcomeUnknown ? 1 : 0, env.Player.WithDrawData.PendingPayouts.Count);
        Assert.Equal(3, env.Player.AdCoin);
        // An absent entry is read as status 0, so both "no record" and "not taken" pass as
        // unbooked; a booked one has status 2, as the resume test shows.
        Assert.Equal(0, env.Player.SevenGoalDatas.GetWithDrawInfo(1)?.Status ?? 0);
        Assert.False(Mask.Instance!.IsShown);
    }

    [Fact]
    public void APendingPayoutIsAskedAgainWithItsIdOnlyForItsOwnPlayer()
    {
        using var env = CashEnv.Start(p =>
        {
            p.BindWeChat = true;
            // The two pending payouts differ in id and owner alone, so the owner must be what
            // decides which one is sent.
            p.WithDrawData.PendingPayouts.Add(new PendingPayout { Id = "40000000001", Kind = (int)PayoutKind.Seven, Entry = 1, Amount = 5f, PlayerId = "someone-else" });
            p.WithDrawData.PendingPayouts.Add(new PendingPayout { Id = "40000000002", Kind = (int)PayoutKind.Seven, Entry = 1, Amount = 5f, PlayerId = p.GUID });
        });
        env.PayEverything();
        var after = 0;
        Assert.True(env.WeChat.ResumePending(() => after++));
        env.Settle();
        // no new verdict for a payout already allowed, the same id, and nothing sent for the other player
        Assert.Equal(0, env.HostCalls(HostMethods.GetWithDrawCheatStatus));
        Assert.Equal(new[] { "40000000002" }, env.WithdrawIds());
        Assert.Equal(1, after);
        // The list is empty for both reasons: the player's own payout was settled, and the other
        // player's was removed without a request.
        Assert.Empty(env.Player.WithDrawData.PendingPayouts);
        // Status 2 on entry 1 proves that a resumed payout is booked like a fresh one, from the
        // Kind and Entry kept in the pending record.
        Assert.Equal(2, env.Player.SevenGoalDatas.GetWithDrawInfo(1)!.Status);
        Assert.False(env.WeChat.ResumePending(null)); // nothing left
    }

    [Fact]
    public void NoNewPayoutStartsWhileOneWaitsForItsOutcome()
    {
        using var env = CashEnv.Start(p =>
        {
            p.BindWeChat = true;
            p.WithDrawData.PendingPayouts.Add(new PendingPayout { Id = "40000000010", Kind = (int)PayoutKind.Seven, Entry = 1, Amount = 5f, PlayerId = p.GUID });
        });
        env.Broken.Add(NetWork.Withdraw); // the outcome stays unknown
        var ran = 0;
        // False means the new payout was not taken on, and neither of its actions will run; both
        // share one counter, so 0 rules out either.
        Assert.False(env.WeChat.WithDraw(Payout("40000000020"), () => ran++, () => ran++));
        env.Settle();
        Assert.Equal(0, ran);
        Assert.Equal(new[] { "40000000010" }, env.WithdrawIds()); // the earlier one is asked again instead
        Assert.Equal(0, env.HostCalls(HostMethods.GetWithDrawCheatStatus));
        // The request failed again, so the old payout stays in the list and the new one was not
        // added beside it.
        Assert.Single(env.Player.WithDrawData.PendingPayouts);
        Assert.Equal(CashEnv.Text("withdraw_fail_network"), CashEnv.Tip);
    }

    [Fact]
    public void OnePayoutAtATimeAndStrayOrRepeatedVerdictsAreIgnored()
    {
        using var env = CashEnv.Start(p => p.BindWeChat = true);
        env.PayEverything();
        // a slow server: its reply is held until the repeated verdict has arrived, so that it arrives while the
        // request is out however slowly the frames run
        using var held = new ManualResetEventSlim();
        // The handler blocks until held is set. The ten-second limit keeps a failing test from
        // hanging for good.
        env.Replies[NetWork.Withdraw] = _ => { held.Wait(TimeSpan.FromSeconds(10)); return "{\"success\":true,\"adCoin\":0,\"adCount\":0}"; };
        // a verdict without a payout sends nothing
        env.WeChat.withDrawBack(0);
        TestLoop.Frames(2);
        Assert.Empty(env.WithdrawIds());

        int first = 0, second = 0;
        Assert.True(env.WeChat.WithDraw(Payout("301"), () => first++, null));
        // The first payout has not been settled yet, so the second is turned away at once and its
        // id must not appear among the requests.
        Assert.False(env.WeChat.WithDraw(Payout("302"), () => second++, null));
        // The repeated verdict has to arrive in this state. Sent earlier, it could be taken for
        // the first verdict and the test would prove nothing.
        Assert.True(TestLoop.Until(() => env.WeChat.State == WeChatUtil.PayoutState.AwaitingReply));
        // the wait is visible: a dimmed screen with a "please wait" box over the input-blocking mask
        Assert.True(PayoutWaiting.Shown);
        var box = Mask.Instance!.MaskImage!.Transform.Find(PayoutWaiting.ObjectName)!;
        Assert.Equal(CashEnv.Text("withdraw_waiting"), box.GetComponentsInChildren<MergeLane.Engine.UI.Text>(true).Single().Value);
        Assert.True(box.GetComponent<MergeLane.Engine.UI.Image>()!.Color.A >= 0.5f);
        env.WeChat.withDrawBack(0); // the host repeats its answer
        // Released after the repeated verdict and before Settle, since the reply would otherwise
        // wait for the handler's ten-second limit.
        held.Set();
        env.Settle();
        Assert.Equal(new[] { "301" }, env.WithdrawIds());
        Assert.Equal((1, 0), (first, second));
        Assert.False(PayoutWaiting.Shown);
        Assert.False(Mask.Instance.IsShown);
    }

    [Fact]
    public void MoneyHistoryKeepsTheNewestFiftyAtTheDailyRefresh()
    {
        GameFixture.Reset();
        var data = new WithDrawData();
        data.Init();
        // Each record's amount equals its index, so the amounts tell afterwards which records were
        // kept.
        for (var i = 0; i < 50; i++) data.AddRedPocketRecord(i, 3);
        data.CheckDate();
        Assert.Equal(50, data.RedPocketRecordList.Count);
        data.AddRedPocketRecord(50, 3);
        // With amounts 0 to 50 there are 51 records, one too many. The oldest, 0, is dropped, so
        // the list runs from 1 to 50 with the newest at the end.
        data.CheckDate();
        Assert.Equal(50, data.RedPocketRecordList.Count);
        Assert.Equal(1f, data.RedPocketRecordList[0].Rmb);
        Assert.Equal(50f, data.RedPocketRecordList[^1].Rmb);
    }

    /// <summary>
    /// Kinds 10, 13 and 14 use the yuan text, while kinds 1 and 3 use the other one. The number is
    /// written without padding zeros: 0.3f becomes "0.3" and 1f becomes "1".
    /// </summary>
    [Theory]
    [InlineData(14, 0.3f, "money_rule", "0.3")]
    [InlineData(10, 1f, "money_rule", "1")]
    [InlineData(13, 0.5f, "money_rule", "0.5")]
    [InlineData(3, 5000f, "qrmb_10", "5000")]
    [InlineData(1, 120f, "qrmb_10", "120")]
    public void HistoryRowsShowYuanOnlyForPayoutKinds(int type, float rmb, string key, string shown)
    {
        using var env = CashEnv.Start();
        var record = new RedPocketRecord { Time = "2026-12-25 10:00:00", Rmb = rmb, RedPocketType = type };
        Assert.Equal(CashEnv.Text(key, shown), RedRecordItem.MoneyLine(record));
        var template = RedRecordItem.BuildTemplate(env.Layers.Top);
        template.BindValue(record);
        Assert.Equal("2026-12-25 10:00:00", template.TimeText!.Value);
        Assert.Equal(LocalizationManager.GetString("redRecord_" + type), template.TypeText!.Value);
    }

    [Fact]
    public void HistoryTypeTextIsCutAtTheFirstComma()
    {
        using var env = CashEnv.Start();
        // The entry's text holds an ASCII comma, and what follows it is an extra explanation that
        // must not reach the history row.
        LocalizationManager.RefreshDic("redRecord_3=转盘奖励,额外说明\n");
        Assert.Equal("转盘奖励", RedRecordItem.TypeLine(new RedPocketRecord { RedPocketType = 3 }));
    }
}
