/*
 * Exercises the identity service: the state derived from age and status, the stored identity, the
 * signed form it sends, and how failures and time-outs end a request. Tests that use the service
 * call PlatformEnv.Start first, because it rebuilds the global services and the fake host that
 * supplies the form's app ids. Network tests then point Auth.Url at a FakeWeb, or at a listener
 * that stays silent, and run frames through TestLoop until a callback has fired. Several run a few
 * frames more, so that a second callback or a late request would show up.
 */
using System.Net;
using System.Net.Sockets;
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Platform;

[Collection("platform")]
public class IdAuthenticTests
{
    /// <summary>
    /// Looked up on each access, so a test that resets the app midway does not keep using an object
    /// from before the reset.
    /// </summary>
    private static IdAuthentic Auth => IdAuthentic.Instance!;

    /// <summary>
    /// No identity gives 0. Status 1 gives 3 at age 40 but 1 at age 17, so there the age decides;
    /// at 18 the age no longer counts and the status does: 2 gives 2, 0 gives 3.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData(17, 1, 1)]
    [InlineData(18, 2, 2)]
    [InlineData(18, 0, 3)]
    [InlineData(40, 1, 3)]
    public void StateFollowsAgeAndStatus(int? age, int? status, int expected)
    {
        PlatformEnv.Start();
        // status is unwrapped only when age is present, so the row of two nulls does not throw.
        Auth.idInfo = age == null ? null : new IDInfo { age = age.Value, status = status!.Value };
        Assert.Equal(expected, Auth.idState());
    }

    [Fact]
    public void StoredIdentitySurvivesARestartThroughTheSaveCipher()
    {
        PlatformEnv.Start();
        Auth.setIDInfo(new IDInfo { real_name = "张三", id_card = "110101199001011237", age = 36, status = 1, pi = "pi-1" });
        // Reads the raw setting past the service, so the two checks below look at the text as
        // stored: neither the name nor the leading digits of the ID may be readable in it.
        var stored = Services.Settings.GetString("ID_vexol");
        Assert.DoesNotContain("张三", stored);
        Assert.DoesNotContain("110101", stored);

        // The settings store is the one object carried over the reset, in the role of the disk.
        // The services and player data are built anew, so the identity found afterwards can only
        // have come from the stored text.
        var settings = Services.Settings;
        App.Reset();
        Services.Settings = settings;
        Services.Resources = new FileResources(Repo.Data);
        StartScene.EnsureServices();
        DataManager.Instance!.Init();
        Auth.LoadIDInfo();
        Assert.Equal("pi-1", Auth.idInfo?.pi);
        Assert.Equal(3, Auth.idState());
    }

    [Fact]
    public void EmptyOrDamagedStoredIdentityMeansNone()
    {
        PlatformEnv.Start();
        Services.Settings.SetString("ID_vexol", "");
        Auth.LoadIDInfo();
        Assert.Equal(0, Auth.idState());
        // Text that cannot be deciphered must not throw out of LoadIDInfo: it is logged and the
        // state stays 0. The log capture starts after the empty case, so the log line has to come
        // from this one.
        Services.Settings.SetString("ID_vexol", "%%%garbage");
        using var log = new LogCapture();
        Auth.LoadIDInfo();
        Assert.Equal(0, Auth.idState());
        Assert.True(log.Has("LoadIDInfo"));
    }

    [Fact]
    public void SignatureIsLowerCaseMd5OfFormColonSecret()
    {
        var signed = IdAuthentic.GetSendStr("a=1&b=2", "s3cret");
        // The hash covers the form, a colon and the secret, but only the form and the hash are
        // sent. A null secret signs like an empty one.
        Assert.Equal("a=1&b=2&sign=" + Crypto.Md5Hex("a=1&b=2:s3cret"), signed);
        Assert.Matches("&sign=[0-9a-f]{32}$", signed);
        Assert.Equal(IdAuthentic.GetSendStr("x", ""), IdAuthentic.GetSendStr("x", null));
    }

    [Fact]
    public void CheckSendsRawUtf8FormSignedWithTheDecipheredSecret()
    {
        PlatformEnv.Start();
        using var web = new FakeWeb { Handler = _ => (200, "{\"code\":0,\"data\":{\"age\":30,\"status\":1,\"pi\":\"p\"},\"msg\":\"ok\"}") };
        Auth.Url = web.BaseUrl;
        // The setter takes the secret enciphered, while the signature expected below is built from
        // the plain text, so the two match only if the service deciphers it.
        Auth.setAppSecret(AES.Encrypt("app-secret"));
        IDInfo? got = null;
        Auth.sendCheckID("张三", "11010119900101127X", r => got = r, _ => { });
        Assert.True(TestLoop.Until(() => got != null));
        var req = web.Get(0);
        Assert.Equal("/api/open/realNameAuth", req.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", req.Header("Content-Type"));
        var guid = DataManager.Instance!.PlayerData.GUID;
        // The fields stand in alphabetical order of their keys and the name is raw UTF-8, not
        // percent-escaped; the signature covers exactly this text, so a change of order or
        // escaping changes the hash. The 7 and 3 are the fake host's answers.
        var form = $"app_id=7&id_card=11010119900101127X&player_id={guid}&real_name=张三&sub_app_id=3";
        Assert.Equal(form + "&sign=" + Crypto.Md5Hex(form + ":app-secret"), req.Text);
        Assert.Equal("p", got!.pi);
    }

    [Fact]
    public void QueryCarriesTheTimeInSeconds()
    {
        PlatformEnv.Start();
        // A reply with code 0 and null data is a success: the result handler runs with null and
        // the error handler stays silent.
        using var web = new FakeWeb { Handler = _ => (200, "{\"code\":0,\"data\":null}") };
        Auth.Url = web.BaseUrl;
        var results = 0;
        Auth.sendQuery(r => { Assert.Null(r); results++; }, _ => Assert.Fail("no error expected"));
        Assert.True(TestLoop.Until(() => results > 0));
        var text = web.Get(0).Text;
        Assert.Matches("^app_id=7&player_id=[^&]+&sub_app_id=3&time=[0-9]{10}&sign=[0-9a-f]{32}$", text);
        // Relies on the game clock standing at this local time. Converting from local time makes
        // the expected seconds follow the time zone of the machine running the test.
        var expected = new DateTimeOffset(new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Local)).ToUnixTimeSeconds();
        Assert.Contains("&time=" + expected + "&", text);
    }

    /// <summary>
    /// A non-zero code in a readable reply is passed on as it is, an unreadable or empty body with
    /// status 200 becomes 1002, and an HTTP failure becomes 1001 whatever its body.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":4004,\"data\":null}", 4004)]
    [InlineData(200, "<html>", 1002)]
    [InlineData(200, "", 1002)]
    [InlineData(500, "{}", 1001)]
    public void FailuresCallTheErrorHandlerOnceWithTheirCode(int status, string body, int code)
    {
        PlatformEnv.Start();
        using var web = new FakeWeb { Handler = _ => (status, body) };
        Auth.Url = web.BaseUrl;
        var codes = new List<int>();
        var results = 0;
        Auth.sendQuery(_ => results++, c => codes.Add(c));
        Assert.True(TestLoop.Until(() => codes.Count > 0));
        TestLoop.Frames(3);
        Assert.Equal(new[] { code }, codes);
        Assert.Equal(0, results);
        Assert.Equal(0, Auth.InFlight);
    }

    [Fact]
    public void NoReplyWithinThreeSecondsOfFrameTimeIsError1001Once()
    {
        PlatformEnv.Start();
        // The listener never answers, so the request can end only by running out of time. Port 0
        // lets the system pick a free port.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            Auth.Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
            var codes = new List<int>();
            using var log = new LogCapture();
            Auth.sendQuery(_ => { }, c => codes.Add(c));
            // Two frames of one second make 2, still under the limit; the third reaches 3 and ends
            // the request. The four frames after that must not report it again.
            TestLoop.Frames(2, 1f);
            Assert.Empty(codes);
            TestLoop.Frames(1, 1f);
            Assert.Equal(new[] { 1001 }, codes);
            Assert.Equal(0, Auth.InFlight);
            TestLoop.Frames(4, 1f);
            Assert.Single(codes);
            Assert.True(log.Has("HandleTimeout:"));
            Assert.True(log.Has("id:1001, msg:"));
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public void ATimeOutOfTheHttpLayerIsLoggedAsATimeOut()
    {
        PlatformEnv.Start();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            Auth.Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
            Auth.Timeout = 1;
            var codes = new List<int>();
            using var log = new LogCapture();
            Auth.sendQuery(_ => { }, c => codes.Add(c));
            // frames of no length: only the HTTP layer's own time allowance can end the request
            Assert.True(TestLoop.Until(() => codes.Count > 0, dt: 0f));
            TestLoop.Frames(2, 0f);
            Assert.Equal(new[] { 1001 }, codes);
            Assert.True(log.Has("HandleTimeout:"));
            // Both kinds of failure give code 1001, so only the log tells a time-out from a bad
            // response.
            Assert.False(log.Has("HandleResponse:"));
            Assert.True(log.Has("id:1001, msg:"));
            Assert.Equal(0, Auth.InFlight);
        }
        finally { listener.Stop(); }
    }

    /// <summary>
    /// The first two rows smuggle an extra form field in through the name and the ID. The third has
    /// only a wrong check digit: the same number ending in 7 is valid.
    /// </summary>
    [Theory]
    [InlineData("张三&player_id=X", "110101199001011237")]
    [InlineData("张三", "110101199001011237&player_id=X")]
    [InlineData("张三", "110101199001011238")]
    public void ANameOrIdThatCouldCarryAnotherFieldIsNeverSent(string name, string id)
    {
        PlatformEnv.Start();
        using var web = new FakeWeb { Handler = _ => (200, "{\"code\":0,\"data\":{\"age\":30,\"status\":1}}") };
        Auth.Url = web.BaseUrl;
        var codes = new List<int>();
        Auth.sendCheckID(name, id, _ => Assert.Fail("nothing may be sent"), c => codes.Add(c));
        TestLoop.Frames(3);
        // Refusal still reaches the error handler, with its own code, so a caller waiting for an
        // outcome is not left hanging.
        Assert.Equal(new[] { IdAuthentic.NotSentCode }, codes);
        Assert.Equal(0, Auth.InFlight);
        Assert.Equal(0, web.Count);
    }

    [Fact]
    public void EmptyIdentityIsHeldAfterAFailure()
    {
        PlatformEnv.Start();
        using var web = new FakeWeb { Handler = _ => (200, "{\"code\":4004}") };
        Auth.Url = web.BaseUrl;
        Auth.idInfo = new IDInfo { age = 30, status = 1, pi = "keep" };
        var done = false;
        Auth.sendLoginReport();
        Auth.sendQuery(_ => { }, _ => done = true);
        Assert.True(TestLoop.Until(() => done));
        Assert.Equal("keep", Auth.idInfo!.pi);
        // Searches by content instead of by index, because the report and the query are served on
        // separate tasks and may be recorded in either order.
        Assert.Contains("pi=keep", web.Seen.Select(s => s.Text).First(t => t.Contains("pi=")));
    }
}
