namespace MergeLane.Engine.Tests;

/// <summary>
/// A --fast headless run does not race game time past a request in flight: after each frame it waits for the
/// reply (or the request's own real time-out), so the request ends on the frame after the one that sent it and a
/// game-time timer shorter than the server's real answer time never runs out.
/// </summary>
public sealed class FastLoopTests : EngineTest
{
    private sealed class Poller : Behaviour
    {
        public string Url = "";
        public float Timeout;
        public HttpRequest? Request;
        public int SentFrame = -1, DoneFrame = -1;
        public float GameTimer = 0.1f; // far shorter than the server's answer
        public bool GameTimerRanOut;

        protected internal override void Update()
        {
            if (Request == null)
            {
                Request = Http.Get(Url, Timeout);
                SentFrame = Time.frameCount;
                return;
            }
            if (DoneFrame >= 0) return;
            if (Request.IsDone) { DoneFrame = Time.frameCount; return; }
            GameTimer -= Time.unscaledDeltaTime;
            if (GameTimer <= 0) GameTimerRanOut = true;
        }
    }

    [Theory]
    [InlineData("/slow", 5f, true)]     // answers after 300 ms
    [InlineData("/never", 0.4f, false)] // never answers: its real time-out ends it
    public void TheFastLoopWaitsForTheReplyOfARequestInFlight(string path, float timeout, bool answered)
    {
        using var server = new LocalServer();
        var o = HostOptions.Parse(new[] { "--headless", "--fast", "--frames", "10" }, out _);
        Poller? poller = null;
        using var host = new HeadlessHost { OpenLogFile = false };
        var code = HostLoop.Run(host, o, () =>
        {
            poller = new GameObject("poller").AddComponent<Poller>();
            poller.Url = server.Url + path;
            poller.Timeout = timeout;
        });

        Assert.Equal(HostExitCode.Ok, code);
        Assert.NotNull(poller!.Request);
        Assert.Equal(poller.SentFrame + 1, poller.DoneFrame);
        Assert.False(poller.GameTimerRanOut);
        Assert.Equal(answered, poller.Request!.Result == HttpResult.Success);
        if (answered) Assert.Equal("slow", poller.Request.Text);
        else Assert.True(poller.Request.TimedOut);
        Assert.Equal(0, HttpService.InFlight);
    }
}
