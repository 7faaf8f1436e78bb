/*
 * Exercises the game server client against a loopback server: the connect handshake, enciphered
 * requests and replies, error handling, time-outs, audit mode and plain GET requests. A connect
 * travels under the bootstrap key and its reply brings a token and a second key, which protect the
 * requests that follow. GameServer plays that server and Connect runs the handshake, so in tests
 * using both the connect is request 0 and the test's own request is number 1. Callbacks are
 * awaited by running frames, except where a test asserts at once to show that the callback ran
 * inside the call.
 */
using System.Net;
using System.Net.Sockets;
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Platform;

[Collection("platform")]
public class NetWorkTests
{
    /// <summary>
    /// Key for the connect request and its reply, in use until the server has handed out SignKey.
    /// The two must differ, or the tests could not tell which one a message was enciphered with.
    /// </summary>
    private const string Boot = "5d3c9f62ab18e7d4";
    private const string SignKey = "0123456789abcdef0123456789abcdef";

    private static NetWork Net => NetWork.Instance!;

    /// <summary>
    /// Answers a connect under the bootstrap key and anything else under the connection key. The
    /// optional handler sees only the other requests; when it is missing or returns null, the
    /// default success reply is sent.
    /// </summary>
    private static FakeWeb GameServer(Func<SeenRequest, (int, string)?>? other = null)
    {
        var web = new FakeWeb();
        web.Handler = r =>
        {
            if (r.Path.EndsWith("/connect"))
                return (200, PlatformEnv.Envelope("success",
                    GameJson.Write(new ConnectResp { token = "tok-1", signKey = SignKey, adCoin = 4, adCount = 9, guest = false }), Boot));
            return other?.Invoke(r) ?? (200, PlatformEnv.Envelope("success", "{\"adCoin\":1,\"adCount\":2}", SignKey));
        };
        return web;
    }

    /// <summary>
    /// Runs the handshake to its end and fails the test if it is refused, so a caller can go on
    /// with the connection key in place.
    /// </summary>
    private static void Connect(FakeWeb web)
    {
        Net.Url = web.BaseUrl;
        bool? ok = null;
        Net.Connect("player-guid", r => ok = r);
        Assert.True(TestLoop.Until(() => ok != null));
        Assert.True(ok);
    }

    [Fact]
    public void ConnectUsesTheBootstrapKeyThenEveryRequestTheConnectionKeyAndToken()
    {
        PlatformEnv.Start();
        using var web = GameServer();
        Connect(web);
        var connect = web.Get(0);
        Assert.Equal("POST", connect.Method);
        Assert.EndsWith("/connect", connect.Path);
        // Header gives an empty text for a missing header too, so this holds whether the token is
        // sent empty or left out.
        Assert.Equal("", connect.Header("token"));
        Assert.StartsWith("application/json", connect.Header("Content-Type"));
        // Deciphering with the bootstrap key is itself the check: a body enciphered under another
        // key would not yield the request read below.
        var plain = new Cryption(Boot).ConductDecrypt(connect.Text);
        var req = GameJson.Read<ConnectReq>(plain);
        Assert.Equal("player-guid", req.playerId);
        Assert.Equal("game-1", req.gameId);

        var player = DataManager.Instance!.PlayerData;
        Assert.True(Net.Connected);
        // Follows from guest being false in the connect reply; the two counts below are copied
        // from the same reply.
        Assert.True(player.BindWeChat);
        Assert.Equal(4, player.AdCoin);
        Assert.Equal(9, player.TotalADCount);

        string? msg = null;
        Net.Send(NetWork.BindWeChat, "{\"userId\":\"u\",\"openId\":\"o\"}", m => msg = m, null);
        Assert.True(TestLoop.Until(() => msg != null));
        var bind = web.Get(1);
        Assert.EndsWith("/bindwechat", bind.Path);
        Assert.Equal("tok-1", bind.Header("token"));
        var bindPlain = new Cryption(SignKey).ConductDecrypt(bind.Text);
        Assert.Contains("\"openId\":\"o\"", bindPlain);
        // The handler receives the inner msg text, already deciphered and taken out of its
        // envelope.
        Assert.Equal("{\"adCoin\":1,\"adCount\":2}", msg);
    }

    [Fact]
    public void BodilessRequestGoesToTheBareUrlNamedByHeader()
    {
        PlatformEnv.Start();
        using var web = GameServer();
        Connect(web);
        string? msg = null;
        Net.Send(NetWork.SyncAdCount, "", m => msg = m, null);
        Assert.True(TestLoop.Until(() => msg != null));
        var sync = web.Get(1);
        // Without a body the call's name is not added to the path; the url header alone tells the
        // server which call is meant.
        Assert.Equal(new Uri(web.BaseUrl).AbsolutePath, sync.Path);
        Assert.Equal("syncadcount", sync.Header("url"));
        Assert.Empty(sync.Body);
    }

    [Fact]
    public void AuditModeConnectsWithoutTrafficAndSendsOnlyTheAuditNotice()
    {
        PlatformEnv.Start(new PlatformSettings { Audit = true });
        using var web = GameServer();
        Net.Url = web.BaseUrl;
        bool? ok = null;
        Net.Connect("g", r => ok = r);
        // No frame has run since Connect, so in audit mode the callback must come from within the
        // call itself.
        Assert.True(ok);
        // Null means the request was not made, so callers must expect Send to return no object.
        Assert.Null(Net.Send(NetWork.SyncAdCount, "", null, null));
        Assert.NotNull(Net.SendAuidt());
        Assert.True(TestLoop.Until(() => web.Count >= 1));
        // Leaves time for a request from Connect or Send to turn up; the count of 1 then shows
        // that only the notice went out. It is enciphered with the bootstrap key, as no connection
        // key was ever received.
        TestLoop.Frames(3);
        Assert.Equal(1, web.Count);
        Assert.EndsWith("/checkaudit", web.Get(0).Path);
        var plain = new Cryption(Boot).ConductDecrypt(web.Get(0).Text);
        Assert.Equal("game-1-inAudit", GameJson.Read<CheckAuditReq>(plain).content);
        Assert.Equal(0, Net.InFlight);
    }

    [Fact]
    public void ErrorEnvelopeRunsOnlyTheErrorHandler()
    {
        PlatformEnv.Start();
        // The reply is well formed and has HTTP status 200; only the envelope's status marks it as
        // an error. Its msg is JSON in itself, from which the request's Error is filled.
        using var web = GameServer(_ => (200, PlatformEnv.Envelope("error", "{\"errorCode\":2004,\"errorMsg\":\"bad\",\"action\":0}", SignKey)));
        Connect(web);
        var ok = 0; var failed = 0;
        var r = Net.Send(NetWork.Withdraw, "{\"withdrawId\":\"x\"}", _ => ok++, () => failed++);
        Assert.True(TestLoop.Until(() => failed > 0));
        TestLoop.Frames(3);
        Assert.Equal((0, 1), (ok, failed));
        Assert.Equal(2004, r!.Error!.errorCode);
        Assert.Equal(0, Net.InFlight);
    }

    /// <summary>
    /// The first row is sent as the body itself and is not Base64. The second is a proper envelope
    /// under the wrong key, the third deciphers to a JSON array instead of an object, and the
    /// fourth is an HTTP failure. They all end with error 1000.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("wrongkey")]
    [InlineData("notanenvelope")]
    [InlineData("http500")]
    public void UnreadableRepliesEndTheRequestWithOneErrorCall(string kind)
    {
        PlatformEnv.Start();
        using var web = GameServer(_ => kind switch
        {
            "wrongkey" => (200, PlatformEnv.Envelope("success", "{}", Boot)),
            "notanenvelope" => (200, PlatformEnv.Wrap("[1,2,3]", SignKey)),
            "http500" => (500, ""),
            _ => (200, kind),
        });
        Connect(web);
        var ok = 0; var failed = 0;
        var r = Net.Send(NetWork.SyncAdCount, "", _ => ok++, () => failed++);
        Assert.True(TestLoop.Until(() => failed > 0));
        TestLoop.Frames(5);
        Assert.Equal((0, 1), (ok, failed));
        Assert.Equal(1000, r!.Error!.errorCode);
        Assert.Equal(0, Net.InFlight);
    }

    [Fact]
    public void ReplyWithoutAnswerTimesOutOnceAndIsQueued()
    {
        // With a limit of 3, two frames of one second leave the request open and the third ends
        // it. The silent listener makes sure that no reply can end it earlier.
        PlatformEnv.Start(new PlatformSettings { NetTimeout = 3 });
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            Net.Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
            var failed = 0;
            Net.Send(NetWork.SyncAdCount, "", _ => { }, () => failed++);
            TestLoop.Frames(2, 1f);
            Assert.Equal(0, failed);
            TestLoop.Frames(1, 1f);
            Assert.Equal(1, failed);
            Assert.Equal(0, Net.InFlight);
            TestLoop.Frames(3, 1f);
            Assert.Equal(1, failed);
            // Reading the error also removes it, so the second read gives null even though the
            // time-out was reported to the handler as well.
            var e = Net.ConsumeError();
            Assert.Equal(1000, e!.errorCode);
            Assert.Equal(LocalizationManager.GetString("net_error"), e.errorMsg);
            Assert.Null(Net.ConsumeError());
        }
        finally { listener.Stop(); }
    }

    [Theory]
    [InlineData("short")]
    [InlineData("")]
    public void ConnectionKeyThatIsNoAesKeyFailsTheConnect(string key)
    {
        PlatformEnv.Start();
        using var web = new FakeWeb();
        // The reply is readable and reports success, so the connect can fail only on the key it
        // carries.
        web.Handler = _ => (200, PlatformEnv.Envelope("success", GameJson.Write(new ConnectResp { token = "t", signKey = key }), Boot));
        Net.Url = web.BaseUrl;
        bool? ok = null;
        Net.Connect("g", r => ok = r);
        Assert.True(TestLoop.Until(() => ok != null));
        Assert.False(ok);
        Assert.False(Net.Connected);
        // The flag must drop after a failure as well, since a connect is ignored while another is
        // under way.
        Assert.False(Net.isConnecting);
    }

    [Fact]
    public void OnlyOneConnectionAttemptAtATime()
    {
        PlatformEnv.Start();
        using var web = GameServer();
        Net.Url = web.BaseUrl;
        var calls = 0;
        Net.Connect("g", _ => calls++);
        // The second call is dropped, not queued: its callback never runs and no second request
        // reaches the server.
        Net.Connect("g", _ => calls++);
        Assert.True(TestLoop.Until(() => calls > 0));
        TestLoop.Frames(3);
        Assert.Equal(1, calls);
        Assert.Equal(1, web.Count);
    }

    /// <summary>
    /// Only status 200 can succeed, and with an empty body it runs the handler for empty replies
    /// instead. Status 204 counts as an error although it is a 2xx code.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"a\":1}", "success")]
    [InlineData(200, "", "empty")]
    [InlineData(404, "nope", "error")]
    [InlineData(204, "", "error")]
    public void PlainGetRunsTheHandlerOfItsOutcome(int status, string body, string expected)
    {
        PlatformEnv.Start();
        using var web = new FakeWeb { Handler = _ => (status, body) };
        var got = new List<string>();
        Net.Request(web.BaseUrl + "version", t => got.Add("success:" + t), () => got.Add("error"), () => got.Add("empty"));
        Assert.True(TestLoop.Until(() => got.Count > 0));
        TestLoop.Frames(3);
        Assert.Single(got);
        Assert.StartsWith(expected, got[0]);
        Assert.Equal("GET", web.Get(0).Method);
    }

    [Fact]
    public void PlainGetOfANonWebAddressFails()
    {
        PlatformEnv.Start();
        var failed = 0;
        Net.Request("file:///etc/passwd", _ => { }, () => failed++);
        // Asserted without running a frame: an address that is not a web address is refused within
        // the call.
        Assert.Equal(1, failed);
    }
}
