/*
 * Checks the host from the game's side: requests go in through Call, CallInt, CallString and
 * CallBool, and later answers come back as named messages to a sink. Make resets the engine,
 * installs a host and attaches a Sink that records the messages in order. Messages are delivered
 * while frames run, so a test steps TestLoop between a call and reading the record. Adverts pass
 * through the host's Overlay, where a test closes or skips them to choose the answer; with
 * AlwaysSucceed they are answered without it.
 */
using MergeLane.Engine;
using MergeLane.Game;

namespace MergeLane.HostStandIn.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. The engine state that Env.Reset
/// replaces is static, so ReferenceServerTests shares this collection name.
/// </summary>
[Collection("standin")]
public class StandInHostTests
{
    private sealed class Sink : IHostMessageSink
    {
        /// <summary>
        /// Pairs of message name and argument in order of arrival; tests rely on the positions.
        /// </summary>
        public readonly List<(string, string)> Got = new();
        public void OnHostMessage(string message, string argument) => Got.Add((message, argument));
    }

    /// <summary>
    /// Null settings mean the defaults. Each call resets the whole engine, so a host from an
    /// earlier call should not be used together with a new one.
    /// </summary>
    private static (StandInHost host, Sink sink) Make(StandInSettings? s = null)
    {
        var host = Env.Reset(s);
        var sink = new Sink();
        host.SetMessageSink(sink);
        return (host, sink);
    }

    [Fact]
    public void AnswersAreSettingsAndMessagesArriveOnALaterFrameOnly()
    {
        // The values all differ, so an answer taken from the wrong setting would show.
        var (host, sink) = Make(new StandInSettings { Version = 7, AppId = 11, SubAppId = 12, GameId = "g", AuditDate = "2030-01-01", LoginCheatCode = 3 });
        Assert.Equal(7, host.CallInt(HostMethods.GetVersion));
        Assert.Equal(11, host.CallInt(HostMethods.GetAppID));
        Assert.Equal(12, host.CallInt(HostMethods.GetSubAppID));
        Assert.Equal("g", host.CallString(HostMethods.GetGameId));
        Assert.Equal("2030-01-01", host.CallString(HostMethods.AuditTime));
        Assert.True(host.CallBool(HostMethods.CheckAudit));
        host.Call(HostMethods.GetLoginCheatStatus, "guid");
        // Nothing may arrive inside the call itself: the game must be able to finish its own step
        // before the answer comes.
        Assert.Empty(sink.Got);
        TestLoop.Frames(1);
        Assert.Equal(new[] { (HostMethods.LoginCheatCallBack, "3") }, sink.Got);
        // An unknown method name gives an empty string and does not throw.
        Assert.Equal("", host.CallString("noSuchMethod"));
    }

    [Fact]
    public void ImpressionIdsDifferBetweenLaunches()
    {
        // every launch installs a new stand-in; the server counts an impression id once
        var first = Enumerable.Range(0, 20).Select(_ => Make().host.MakeImpression(1).a_showId).ToList();
        var (again, _) = Make();
        var second = Enumerable.Range(0, 20).Select(_ => again.MakeImpression(1).a_showId).ToList();
        // The 40 ids are 20 from separate launches and 20 from a single one. Env.Reset seeds
        // Services.Random with 1 each time, so ids drawn from that source alone would repeat from
        // launch to launch.
        Assert.Equal(40, first.Concat(second).Distinct().Count());
    }

    /// <summary>
    /// In the second row the user id is set but the open id is empty; the answer is then wholly
    /// empty, not ":u1".
    /// </summary>
    [Theory]
    [InlineData("o1", "u1", "o1:u1")]
    [InlineData("", "u1", "")]
    public void WeChatLoginAnswersOpenIdAndUserIdOrNothing(string open, string user, string expected)
    {
        var (host, sink) = Make(new StandInSettings { WeChatOpenId = open, WeChatUserId = user });
        host.Call(HostMethods.WLogin);
        TestLoop.Frames(1);
        Assert.Equal(new[] { (HostMethods.WLoginCallBack, expected) }, sink.Got);
    }

    [Fact]
    public void VideoClosedEarlyFailsAndWatchedToTheEndGivesACompleteImpression()
    {
        var (host, sink) = Make(new StandInSettings { VideoSeconds = 3 });
        host.Call(HostMethods.PlayVideoAd, 5);
        var overlay = host.Overlay;
        Assert.True(overlay.VideoShown);
        TestLoop.Frames(60);
        // The video is closed before its 3 seconds are over, which is answered with an empty
        // argument in place of an impression.
        overlay.CloseVideo();
        TestLoop.Frames(1);
        Assert.Equal((HostMethods.PlayVideoCallBack, ""), sink.Got.Single());

        host.Call(HostMethods.PlayVideoAd, 1);
        // 200 frames of 1/60 s make about 3.33 s, more than the 3 s of the video; the time left
        // stops at 0 and does not go negative.
        TestLoop.Frames(200, 1f / 60f);
        Assert.Equal(0f, overlay.VideoSecondsLeft);
        var close = GameObject.Find("HostStandIn/StandInVideo/CloseBtn")!.GetComponent<MergeLane.Engine.UI.Button>()!;
        close.SimulateClick();
        TestLoop.Frames(1);
        var (name, json) = sink.Got[1];
        Assert.Equal(HostMethods.PlayVideoCallBack, name);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The JSON must hold the fields of AAdInfo by name and in declared order, so a field added
        // there has to be written by the host too. The loop below also requires each string to
        // have a value.
        Assert.Equal(typeof(AAdInfo).GetFields().Select(f => f.Name).ToArray(), keys);
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Value.ValueKind == System.Text.Json.JsonValueKind.String) Assert.NotEqual("", p.Value.GetString());
        // The scenario is the argument of the second PlayVideoAd call, 1, and not the 5 of the
        // video closed early.
        Assert.Equal(1, doc.RootElement.GetProperty("a_scenarioId").GetInt32());
    }

    [Fact]
    public void VideoCountdownRunsInRealTimeWhileTheGameIsPaused()
    {
        var (host, _) = Make(new StandInSettings { VideoSeconds = 2 });
        host.Call(HostMethods.PlayVideoAd, 1);
        Time.timeScale = 0;
        // Three frames of 1 s outlast the 2 s video. A countdown on scaled time would still stand
        // at 2, because timeScale is 0.
        TestLoop.Frames(3, 1f);
        Assert.Equal(0f, host.Overlay.VideoSecondsLeft);
    }

    [Fact]
    public void FullScreenSkipAndCloseAnswerTrueAndFalse()
    {
        var (host, sink) = Make(new StandInSettings { FullScreenSeconds = 1 });
        host.Call(HostMethods.PlayFullScreen);
        Assert.False(GameObject.Find("HostStandIn/StandInFullScreen/CloseBtn") != null);
        // True stands for a skip and is answered "true"; the close after the full time further
        // down is answered "false".
        host.Overlay.EndFullScreen(true);
        host.Call(HostMethods.PlayFullScreen);
        // The first of these 1 s frames already covers FullScreenSeconds, after which the close
        // button exists.
        TestLoop.Frames(2, 1f);
        Assert.NotNull(GameObject.Find("HostStandIn/StandInFullScreen/CloseBtn"));
        host.Overlay.EndFullScreen(false);
        TestLoop.Frames(1);
        Assert.Equal(new[] { (HostMethods.PlayFullScreenCallBack, "true"), (HostMethods.PlayFullScreenCallBack, "false") }, sink.Got);
    }

    [Fact]
    public void InterstitialFeedAndBannerFollowTheCalls()
    {
        var (host, sink) = Make();
        host.Call(HostMethods.ShowInteractionAd);
        Assert.True(host.Overlay.InteractionShown);
        host.Overlay.CloseInteraction();
        TestLoop.Frames(1);
        // Closing the interstitial is what sends its message; the argument is empty.
        Assert.Equal((HostMethods.PlayInteractionCallBack, ""), sink.Got.Single());
        host.Call(HostMethods.ShowFeedAd);
        host.Call(HostMethods.ShowBannerAd);
        Assert.True(host.Overlay.FeedShown && host.Overlay.BannerShown);
        host.Call(HostMethods.CloseFeedAd);
        host.Call(HostMethods.CloseBannerAd);
        Assert.False(host.Overlay.FeedShown || host.Overlay.BannerShown);
    }

    [Fact]
    public void OverlaySurvivesSceneChangesAndStaysTheLastRoot()
    {
        var (host, _) = Make();
        SceneManager.Register("a", () => new GameObject("SceneA"));
        // Scene b brings two roots where a had one, so an overlay that merely kept its old index
        // would no longer be last.
        SceneManager.Register("b", () => { new GameObject("SceneB1"); new GameObject("SceneB2"); });
        SceneManager.LoadSceneNow("a");
        host.Call(HostMethods.ShowBannerAd);
        SceneManager.LoadScene("b");
        // LoadScene, unlike LoadSceneNow, is given frames to take effect before the roots are
        // checked.
        TestLoop.Frames(2);
        var scene = Scene.Current;
        Assert.Equal(AdOverlay.RootName, scene.GetRoot(scene.RootCount - 1).Name);
        Assert.Null(GameObject.Find("SceneA"));
        Assert.True(host.Overlay.BannerShown);
    }

    [Fact]
    public void AlwaysSucceedCompletesAdvertsAtOnceWithoutAnOverlay()
    {
        var (host, sink) = Make(new StandInSettings { AlwaysSucceed = true });
        host.Call(HostMethods.PlayVideoAd, 4);
        host.Call(HostMethods.PlayFullScreen);
        host.Call(HostMethods.ShowInteractionAd);
        host.Call(HostMethods.ShowFeedAd);
        TestLoop.Frames(1);
        // Four calls give three messages, because the feed advert has no answer.
        Assert.Equal(3, sink.Got.Count);
        Assert.StartsWith("{", sink.Got[0].Item2);
        // The full-screen advert reports "false", the same answer as one that was closed and not
        // skipped.
        Assert.Equal("false", sink.Got[1].Item2);
        Assert.Null(GameObject.Find(AdOverlay.RootName));
    }

    [Fact]
    public void SettingsComeFromAFileThenFromSwitches()
    {
        var path = Path.Combine(Path.GetTempPath(), "standin-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{\"Version\":4,\"GameId\":\"from-file\",\"LoginCheatCode\":9}");
        try
        {
            // The switches cover both forms, a separate value and "=value". Version is 4 in the
            // file and 5 on the switch, and 5 wins; "none" empties the open id, an unreadable
            // audit date leaves "2020-01-01", and --server-url does not disturb the parsing.
            var s = StandInSettings.FromCommandLine(new[]
            {
                "--host-settings", path, "--host-version", "5", "--host-wechat", "none", "--host-always-succeed",
                "--host-check-update=off", "--host-audit-date", "bad", "--server-url", "http://x/",
            });
            Assert.Equal(5, s.Version);
            Assert.Equal("from-file", s.GameId);
            Assert.Equal(9, s.LoginCheatCode);
            Assert.Equal("", s.WeChatOpenId);
            Assert.True(s.AlwaysSucceed);
            Assert.False(s.CheckUpdate);
            Assert.Equal("2020-01-01", s.AuditDate);
        }
        finally { File.Delete(path); }
        // A missing file gives usable settings with Version 1 and does not throw.
        Assert.Equal(1, StandInSettings.FromFile("/no/such/file.json").Version);
    }
}
