/*
 * Runs the game's network client, identity client and start page against servers that each test
 * starts for itself. The servers must be up first, because Boot and Env.Reset take settings built
 * from their addresses. Replies reach the callbacks while TestLoop steps frames, so Connect and
 * Send start a request, wait for its callback and hand back plain values to assert on. Connection
 * and player state live in static instances such as NetWork.Instance, and a test that needs a
 * token calls Connect before Send.
 */
using System.Net;
using System.Net.Sockets;
using MergeLane.Engine;
using MergeLane.Game;
using MergeLane.Server;

namespace MergeLane.HostStandIn.Tests;

/// <summary>The game's real clients and start page, with the stand-in host, against the reference servers on loopback.</summary>
[Collection("standin")]
public class ReferenceServerTests
{
    /// <summary>
    /// The platform callback runs after the server addresses are filled in and before Reset makes
    /// them current, so a test can replace one address and keep the rest.
    /// </summary>
    private static StandInHost Boot(RunningServers s, StandInSettings? host = null, Action<PlatformSettings>? platform = null)
    {
        var p = Env.For(s);
        platform?.Invoke(p);
        var h = Env.Reset(host ?? new StandInSettings { VersionUrl = s.VersionUrl }, p);
        // A test that passes its own host settings need not know the version address; an empty one
        // is filled in here.
        if (string.IsNullOrEmpty(h.Settings.VersionUrl)) h.Settings.VersionUrl = s.VersionUrl;
        TableManager.Init();
        // The next line uses DataManager.Instance without a null check, so the services have to
        // exist by then.
        StartScene.EnsureServices();
        DataManager.Instance!.Init();
        TestLoop.Frames(1);
        return h;
    }

    /// <summary>
    /// Null means no answer yet, which keeps a refused connection (false) apart from one that never
    /// answers; the latter fails the assertion here.
    /// </summary>
    private static bool Connect()
    {
        bool? ok = null;
        NetWork.Instance!.Connect(DataManager.Instance!.PlayerData.GUID, r => ok = r);
        Assert.True(TestLoop.Until(() => ok != null));
        return ok == true;
    }

    /// <summary>
    /// Either callback ends the wait. On failure msg stays null and errors is raised, and the
    /// returned request carries the error code.
    /// </summary>
    private static (string? msg, int errors, Request? req) Send(string id, string json)
    {
        string? msg = null;
        var errors = 0;
        var done = false;
        var r = NetWork.Instance!.Send(id, json, m => { msg = m; done = true; }, () => { errors++; done = true; });
        Assert.True(TestLoop.Until(() => done));
        // Two further frames give a second callback the chance to raise errors before it is
        // returned, so a count of 1 shows that the handler did not run twice.
        TestLoop.Frames(2);
        return (msg, errors, r);
    }

    [Fact]
    public async Task ConnectThenEveryRequestWithTheConnectionKey()
    {
        await using var s = await Env.Servers();
        // With AlwaysSucceed the video completes without an overlay, so no close button has to be
        // pressed.
        var host = Boot(s, new StandInSettings { AlwaysSucceed = true });
        Assert.True(Connect());
        Assert.True(NetWork.Instance!.Connected);
        var player = DataManager.Instance!.PlayerData;
        Assert.False(player.BindWeChat); // a new player is a guest

        // a watched video reports "addadcount" (kind 1)
        var ran = false;
        SDKManager.Instance!.PlayVideoAd(AdType.DoubleMoney, () => ran = true);
        Assert.True(TestLoop.Until(() => ran));
        // The reward callback can run before the server has the report; reading the counters while
        // it is in flight could still give 0.
        Assert.True(TestLoop.Until(() => NetWork.Instance.InFlight == 0));

        var (sync, e1, _) = Send(NetWork.SyncAdCount, "");
        Assert.Equal(0, e1);
        var counters = GameJson.Read<SyncAdCountResp>(sync!);
        Assert.Equal((1, 1), (counters.adCoin, counters.adCount));

        var (bind, e2, _) = Send(NetWork.BindWeChat, GameJson.Write(new BindWeChatReq { userId = "u1", openId = "o1" }));
        Assert.Equal(0, e2);
        Assert.True(GameJson.Read<BindWeChatResp>(bind!).success);

        var (w1, _, _) = Send(NetWork.Withdraw, GameJson.Write(new WithdrawReq { withdrawId = "101" }));
        Assert.True(GameJson.Read<WithdrawResp>(w1!).success);
        // the same id again (as after a lost reply) is answered with the payout already recorded
        var (w2, _, _) = Send(NetWork.Withdraw, GameJson.Write(new WithdrawReq { withdrawId = "101" }));
        Assert.True(GameJson.Read<WithdrawResp>(w2!).success);

        // a new connection learns the binding and the counters
        Assert.True(Connect());
        // This was false after the first connection and BindWeChat was sent in between, so the
        // change shows that the binding came back from the server.
        Assert.True(player.BindWeChat);
        Assert.Equal(1, player.TotalADCount);
        Assert.Equal(0, NetWork.Instance.ErrorCount);
    }

    [Fact]
    public async Task ErrorEnvelopeRunsTheErrorHandler()
    {
        await using var s = await Env.Servers();
        Boot(s);
        Assert.True(Connect());
        // The server refuses this body with code 2004. Only the error handler runs, which is why
        // msg stays null.
        var (msg, errors, r) = Send(NetWork.AddAdCount, "{\"adType\":7,\"aAdInfo\":{}}");
        Assert.Null(msg);
        Assert.Equal(1, errors);
        Assert.Equal(2004, r!.Error!.errorCode);
    }

    [Fact]
    public async Task WithoutAValidTokenTheReplyDoesNotDecipherAndFailsOnce()
    {
        await using var s = await Env.Servers();
        Boot(s);
        // never connected: no token, body sent in clear; the server answers 2003 under its bootstrap key
        var (msg, errors, r) = Send(NetWork.SyncAdCount, "");
        Assert.Null(msg);
        Assert.Equal(1, errors);
        // The caller sees 1000 and not the server's 2003, because a reply that cannot be
        // deciphered yields no server code.
        Assert.Equal(1000, r!.Error!.errorCode);
        Assert.Equal(0, NetWork.Instance!.InFlight);
    }

    [Fact]
    public async Task AReplacedTokenIsRenewedOnceAndTheRequestSentAgain()
    {
        await using var s = await Env.Servers();
        Boot(s);
        Assert.True(Connect());
        // another device connects as the same player: the token held here stops working; the refusal (under the
        // bootstrap key) is read, the client connects again once and sends the request again
        var other = new HttpClient();
        // A connect body is enciphered with the bootstrap key, so a bare HttpClient can play the
        // second device by using the same playerId.
        var body = new Cryption(NetWork.KEY).ConductEncryption(GameJson.Write(new ConnectReq { playerId = DataManager.Instance!.PlayerData.GUID, gameId = "x" }));
        (await other.PostAsync(s.GameUrl + "connect", new StringContent(body))).EnsureSuccessStatusCode();
        var (msg, errors, _) = Send(NetWork.SyncAdCount, "");
        Assert.NotNull(msg);
        // Zero errors shows that the refusal and the renewal stay hidden from the caller, who gets
        // just the final reply.
        Assert.Equal(0, errors);
        Assert.True(NetWork.Instance!.Connected);
    }

    [Fact]
    public async Task ServerThatNeverAnswersTimesOut()
    {
        // Port 0 lets the system pick a free port. The listener takes TCP connections into its
        // backlog but nothing accepts or answers them, so the request stays open until the client
        // gives up.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        await using var s = await Env.Servers();
        try
        {
            // Only the game server address is replaced; the other addresses still lead to the
            // running servers.
            Boot(s, platform: p => { p.ServerUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/"; p.NetTimeout = 2; });
            bool? ok = null;
            NetWork.Instance!.Connect("g", r => ok = r);
            // Each call steps one frame of one second. After 1 s of the 2 s limit there is no
            // result yet; the second frame reaches the limit and the callback gets false.
            TestLoop.Frames(1, 1f);
            Assert.Null(ok);
            TestLoop.Frames(1, 1f);
            Assert.False(ok);
            Assert.False(NetWork.Instance.isConnecting);
            Assert.NotNull(NetWork.Instance.ConsumeError());
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public async Task AuditNoticeIsAccepted()
    {
        await using var s = await Env.Servers();
        Boot(s, platform: p => p.Audit = true);
        var r = NetWork.Instance!.SendAuidt();
        Assert.NotNull(r);
        // The wait also ends if Http becomes null, so that case fails at once below and not as a
        // timeout.
        Assert.True(TestLoop.Until(() => r!.Http == null || r.Http.IsDone));
        Assert.Equal(200, r!.Http!.ResponseCode);
        // No connection was made, so the reply is read with the bootstrap key.
        var plain = new Cryption(NetWork.KEY).ConductDecrypt(r.Http.Text);
        Assert.Contains("\"status\":\"success\"", plain);
    }

    [Fact]
    public async Task RealNameRequestsAreSignedWithTheSecretOfTheVersionRecord()
    {
        await using var s = await Env.Servers();
        Boot(s);
        var auth = IdAuthentic.Instance!;
        var version = await new HttpClient().GetStringAsync(s.VersionUrl);
        // The secret is passed on just as the version record holds it.
        auth.setAppSecret(GameJson.Read<VersionJson>(version).AppSecret);

        IDInfo? got = null;
        int? code = null;
        auth.sendCheckID("张三", "110101199001011237", r => got = r, c => code = c);
        Assert.True(TestLoop.Until(() => got != null || code != null));
        Assert.Null(code);
        // The birth field of the number begins with 1990 and Env sets the clock to late 2026, so
        // the age is 2026 - 1990 = 36, with the birthday already past.
        Assert.Equal(36, got!.age);
        // sendQuery takes no identity of its own, so the checked one is stored before it is
        // called.
        auth.setIDInfo(got);

        // Without this reset the next wait would end at once on the earlier result.
        got = null;
        auth.sendQuery(r => got = r, c => code = c);
        Assert.True(TestLoop.Until(() => got != null || code != null));
        Assert.Equal("pi-adult-0001", got!.pi);
        auth.sendLoginReport();
        // The login report has no callback; the in-flight count is the sign that it has finished.
        Assert.True(TestLoop.Until(() => auth.InFlight == 0));

        // unknown pair
        auth.sendCheckID("张三", "110101199001019992", r => got = r, c => code = c);
        // Only code is awaited, because got still holds the result of the query.
        Assert.True(TestLoop.Until(() => code != null));
        Assert.Equal(4004, code);

        // a wrong secret: the signature is refused
        auth.setAppSecret(AES.Encrypt("not-the-secret"));
        // The code is still 4004 from the unknown pair and has to be cleared, or the wait would
        // end before the reply.
        code = null;
        auth.sendQuery(_ => { }, c => code = c);
        Assert.True(TestLoop.Until(() => code != null));
        Assert.Equal(4002, code);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task StartSceneReachesTheMainScene(int audit)
    {
        await using var s = await Env.Servers(o => o.Audit = audit);
        // Both rows use the same past AuditDate, so the Audit value of the server is the only
        // thing that differs between them.
        var host = Env.Reset(new StandInSettings { VersionUrl = s.VersionUrl, AuditDate = "2000-01-01" }, Env.For(s));
        var mainBuilt = false;
        // A bare object takes the place of the main scene; the flag shows that it was built
        // without loading the game proper.
        SceneManager.Register(SceneLoader.MAIN, () => { mainBuilt = true; new GameObject("MainScene"); });
        StartScene.Register();
        SceneManager.LoadSceneNow(SceneLoader.START);
        TestLoop.Frames(2);
        var page = GameObject.FindObjectOfType<StartPage>()!;
        Assert.Equal(StartPage.State.Start, page.CurrentState);
        Assert.Equal(60, App.TargetFrameRate);
        GameObject.Find("Canvas/StartPage/StartBtn")!.GetComponent<MergeLane.Engine.UI.Button>()!.SimulateClick();
        Assert.True(TestLoop.Until(() => mainBuilt));
        // With audit 1 the flag is set and stored as 1, and the game enters the main scene without
        // connecting or registering with the host. With audit 0 it is stored as 0, the client is
        // connected and SDKRegister is called once.
        Assert.Equal(audit == 1, SDKManager.Instance!.InAudit);
        Assert.Equal(audit, Services.Settings.GetInt("InAudit_vexol"));
        Assert.Equal(audit == 0, NetWork.Instance!.Connected);
        Assert.NotNull(SceneLoader.Instance);
        Assert.NotNull(DataManager.Instance);
        Assert.Null(GameObject.Find("Canvas/StartPage"));
        Assert.Equal(audit == 0 ? 1 : 0, host.Calls.Count(c => c.method == HostMethods.SDKRegister));
    }

    [Fact]
    public async Task RealNameFlowOfTheStartPageWithAStoredAdult()
    {
        // CheckIds and the region are set on the server, so the start page learns of the identity
        // check from replies and not from local settings.
        await using var s = await Env.Servers(o => { o.CheckIds = 1; o.IpRegionName = "Beijing"; });
        Env.Reset(new StandInSettings { VersionUrl = s.VersionUrl }, Env.For(s));
        var mainBuilt = false;
        SceneManager.Register(SceneLoader.MAIN, () => { mainBuilt = true; new GameObject("MainScene"); });
        StartScene.Register();
        SceneManager.LoadSceneNow(SceneLoader.START);
        TestLoop.Frames(2);
        var page = GameObject.FindObjectOfType<StartPage>()!;
        page.OnClickStartBtn();
        var panel = page.idPanel!;
        // The panel may open some frames after the click, so its fields are filled only once it is
        // active.
        Assert.True(TestLoop.Until(() => panel.GameObject.ActiveSelf));
        panel.txtName!.text = "王芳";
        panel.txtId!.text = "310101198502021241";
        panel.btnSure!.SimulateClick();
        Assert.True(TestLoop.Until(() => mainBuilt));
        Assert.Equal(2, IdAuthentic.Instance!.idState());
    }
}
