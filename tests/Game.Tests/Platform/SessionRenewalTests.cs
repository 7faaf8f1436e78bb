/*
 * Runs the shared NetWork instance against a scripted web server to check how it recovers when the
 * server refuses a token, and how a failed advert report is made good later. Each test starts the
 * platform, builds a Script, connects through the Connect helper, then pumps frames with TestLoop
 * until a callback or a state change shows up. The script numbers its connects, so the token on a
 * request tells which session it was sent under. NetWork and DataManager are reached through
 * static instances, so PlatformEnv.Start has to come first in a test.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Platform;

/// <summary>An ended session is renewed once and the request sent again; failed advert reports catch up.</summary>
[Collection("platform")]
public class SessionRenewalTests
{
    private const string Boot = "5d3c9f62ab18e7d4";
    private const string Key1 = "0123456789abcdef0123456789abcdef";
    private const string Key2 = "fedcba9876543210fedcba9876543210";

    private static NetWork Net => NetWork.Instance!;

    /// <summary>
    /// The refusal is wrapped under the bootstrap key and not under a session key, so the client
    /// has to read it while it already holds a session key.
    /// </summary>
    private static readonly string Expired =
        PlatformEnv.Envelope("error", "{\"errorCode\":2003,\"errorMsg\":\"invalid or expired token\",\"action\":0}", Boot);

    /// <summary>
    /// A scripted server: every connect issues tok-N under key N; <paramref name="answer"/> answers the other
    /// requests by (name, token); null = the ended-session refusal.
    /// </summary>
    private sealed class Script : IDisposable
    {
        public readonly FakeWeb Web = new();
        public int Connects;
        public readonly List<(string Name, string Token)> Seen = new();

        public Script(Func<string, string, (int, string)?> answer, int adCount = 9)
        {
            // Connects is raised with Interlocked and Seen is guarded by a lock because requests
            // may be handled on a thread other than the one running the test.
            Web.Handler = r =>
            {
                // A request to the root path is named by its url header, any other by its last
                // path segment, so "/x/connect/" also gives "connect".
                var name = r.Path == "/" ? r.Header("url") : r.Path.TrimEnd('/').Split('/').Last();
                if (name == "connect")
                {
                    // The first connect hands out tok-1 with Key1, every later one Key2. The reply
                    // itself goes out under the bootstrap key, since the client learns its session
                    // key only by reading it.
                    var n = Interlocked.Increment(ref Connects);
                    return (200, PlatformEnv.Envelope("success", GameJson.Write(new ConnectResp
                    {
                        token = "tok-" + n, signKey = n == 1 ? Key1 : Key2, adCoin = adCount, adCount = adCount,
                    }), Boot));
                }
                var token = r.Header("token");
                lock (Seen) Seen.Add((name, token));
                // The refusal travels in the body of a 200 reply, so the client can't recognise it
                // by the HTTP status.
                return answer(name, token) ?? (200, Expired);
            };
        }

        public int Count(string name) { lock (Seen) return Seen.Count(s => s.Name == name); }

        public void Dispose() => Web.Dispose();
    }

    /// <summary>
    /// The nullable result keeps "no callback yet" apart from "refused": the wait ends on either
    /// answer, and only true passes.
    /// </summary>
    private static void Connect(Script s)
    {
        Net.Url = s.Web.BaseUrl;
        bool? ok = null;
        Net.Connect("player-guid", r => ok = r);
        Assert.True(TestLoop.Until(() => ok != null));
        Assert.True(ok);
    }

    [Fact]
    public void AnEndedSessionIsReadConnectedAgainOnceAndTheRequestSentAgain()
    {
        PlatformEnv.Start();
        // the first session has ended (its refusal comes under the bootstrap key); the new one works
        using var s = new Script((name, token) => token == "tok-2" ? (200, PlatformEnv.Envelope("success", "{\"adCoin\":3,\"adCount\":4}", Key2)) : null);
        Connect(s);
        string? msg = null;
        var failed = 0;
        var r = Net.Send(NetWork.BindWeChat, "{\"userId\":\"u\",\"openId\":\"o\"}", m => msg = m, () => failed++);
        Assert.True(TestLoop.Until(() => msg != null || failed > 0));
        // A few more frames give a stray second callback or an extra resend the chance to appear
        // before the counts are checked.
        TestLoop.Frames(3);
        Assert.Equal(("{\"adCoin\":3,\"adCount\":4}", 0), (msg, failed));
        Assert.Equal(2, s.Connects);
        Assert.Equal(new[] { ("bindwechat", "tok-1"), ("bindwechat", "tok-2") }, s.Seen);
        Assert.True(Net.Connected);
        Assert.Equal(0, Net.InFlight);
        // The refusal of the first attempt must not stay on a request that succeeded in the end.
        Assert.Null(r!.Error);
    }

    [Fact]
    public void ASecondRefusalAfterTheRenewalFailsTheRequestOnce()
    {
        PlatformEnv.Start();
        using var s = new Script((_, _) => null);
        Connect(s);
        var ok = 0; var failed = 0;
        var r = Net.Send(NetWork.SyncAdCount, "", _ => ok++, () => failed++);
        Assert.True(TestLoop.Until(() => failed > 0));
        TestLoop.Frames(5);
        Assert.Equal((0, 1), (ok, failed));
        // One connect comes from the helper and one from the renewal. This script refuses every
        // token, so a client that renewed on each refusal would never stop.
        Assert.Equal(2, s.Connects);
        Assert.Equal(2, s.Count(NetWork.SyncAdCount));
        Assert.Equal(NetErrors.InvalidToken, r!.Error!.errorCode);
        Assert.Equal(0, Net.InFlight);
    }

    [Fact]
    public void AFailedAdvertReportIsKeptAndSentAfterTheNextConnectionSoTheCountCatchesUp()
    {
        PlatformEnv.Start();
        var serverDown = true;
        var counted = 9;
        using var s = new Script((name, token) =>
        {
            // A reply has to be wrapped under the key of the session whose token the request
            // carried.
            var key = token == "tok-1" ? Key1 : Key2;
            if (name == NetWork.AddAdCount)
            {
                // Returning before the increment leaves the server at 9, while the player's own
                // count goes to 10.
                if (serverDown) return (500, "");
                counted++;
                return (200, PlatformEnv.Envelope("success", "{\"adCoin\":" + counted + ",\"adCount\":" + counted + "}", key));
            }
            if (name == NetWork.SyncAdCount)
                return (200, PlatformEnv.Envelope("success", "{\"adCoin\":" + counted + ",\"adCount\":" + counted + "}", key));
            return (200, PlatformEnv.Envelope("success", "{}", key));
        });
        Connect(s);
        var player = DataManager.Instance!.PlayerData;
        Assert.Equal(9, player.TotalADCount);

        // a watched advert is counted here and its report fails: it is kept in the record
        player.TotalADCount += 1;
        player.AdCoin += 1;
        Net.ReportAdvert(new AddAdCountReq { adType = 1, aAdInfo = new AAdInfo { a_showId = "show-1" } });
        Assert.True(TestLoop.Until(() => player.PendingAdReports.Count == 1 && Net.InFlight == 0));
        // The kept report is already in the stored record and not just in memory, which is what
        // lets it outlive a restart.
        Assert.Contains("show-1", DataManager.Instance.decrypt(Services.Settings.GetString(DataManager.PlayerKey)));

        // the next connection (a restart, or a renewed session) still counts it and sends it again
        serverDown = false;
        Net.isConnecting = false;
        bool? ok = null;
        Net.Connect("player-guid", r => ok = r);
        Assert.True(TestLoop.Until(() => ok != null));
        // The connect reply still carries the script's fixed 9; with one report pending the total
        // has to come out as 9 + 1 = 10.
        Assert.Equal(10, player.TotalADCount); // not wiped by the server's 9
        Assert.True(TestLoop.Until(() => player.PendingAdReports.Count == 0 && Net.InFlight == 0));
        // Once for the failed report and once for the resend; a further send would have counted
        // the same advert twice on the server.
        Assert.Equal(2, s.Count(NetWork.AddAdCount));
        Assert.Equal(10, counted);
        Assert.True(TestLoop.Until(() => s.Count(NetWork.SyncAdCount) == 1 && Net.InFlight == 0));
        Assert.Equal((10, 10), (player.TotalADCount, player.AdCoin));
    }
}
