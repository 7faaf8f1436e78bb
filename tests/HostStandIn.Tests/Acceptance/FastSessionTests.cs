using System.Globalization;
using MergeLane.Engine;
using MergeLane.Game;
using MergeLane.Server;

namespace MergeLane.HostStandIn.Tests.Acceptance;

/// <summary>
/// A --fast headless run of a fresh install plays against the embedded reference servers: it passes the start-up
/// requests, enters the main scene, walks the tutorial and fights on; two runs of the same script and seed see the
/// same frames.
/// </summary>
[Collection("standin")]
public sealed class FastSessionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergelane-fastsession", Guid.NewGuid().ToString("N"));

    public FastSessionTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        App.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One line per frame: scene, start-up progress and the player's counters.</summary>
    private sealed class Trace : Behaviour
    {
        public readonly List<string> Lines = new();

        protected override void LateUpdate()
        {
            var page = GameObject.FindObjectOfType<StartPage>();
            var dm = DataManager.Instance;
            var p = dm != null && dm.HasPlayerData ? dm.PlayerData : null;
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Time.frameCount} {SceneManager.ActiveSceneName} {page?.CurrentProgress:0.###} " +
                $"{p?.Money} {p?.Gold} {p?.Energy} {p?.GameLevel} {p?.Level} {NetWork.Instance?.Connected}"));
        }
    }

    private const string Session = """
        wait for StartBtn 5
        wait frames 30
        click StartBtn
        """ + "\n" + TestScripts.Tutorial + "\n" + TestScripts.CloseWithdrawalAndBuy + "\n" + """
        wait seconds 0.3
        click BuyBtn
        wait seconds 40
        quit
        """;

    private async Task<(int code, string failure, List<string> frames, List<string> errors)> RunOnce(string name)
    {
        var data = Path.Combine(_dir, name);
        var o = new ServerOptions { SqlitePath = Path.Combine(_dir, name + ".db") };
        await using var servers = await ReferenceServers.StartAsync(o);
        Env.Reset(new StandInSettings { VersionUrl = servers.VersionUrl, AlwaysSucceed = true }, Env.For(servers));
        Services.Settings = new FileSettings(data);
        var script = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(script, Session);
        var options = HostOptions.Parse(new[] { "--headless", "--fast", "--seed", "7", "--script", script, "--data-dir", data }, out _);
        options.ScriptOutput = TextWriter.Null;
        using var log = new LogCapture();
        Trace? trace = null;
        using var host = new HeadlessHost { OpenLogFile = false };
        var code = HostLoop.Run(host, options, () =>
        {
            StartScene.Register();
            MainScene.Register();
            SceneManager.LoadSceneNow(SceneLoader.START);
            var go = new GameObject("FastSessionTrace");
            go.DontDestroyOnLoad();
            trace = go.AddComponent<Trace>();
        });
        return (code, HostLoop.LastScript?.FailureMessage ?? "", trace!.Lines, log.Errors.ToList());
    }

    [Fact]
    public async Task AFastRunPlaysAgainstTheEmbeddedServersAndRepeatsItsFrames()
    {
        var first = await RunOnce("first");
        Assert.True(first.code == HostExitCode.Ok, first.failure);
        // no request ran out of time or failed (missing art and sound of this bare test setup are not its concern)
        var net = LocalizationManager.GetString("net_error");
        Assert.DoesNotContain(first.errors, e => e.Contains(net, StringComparison.Ordinal)
            || e.Contains("isNetworkError:True", StringComparison.Ordinal) || e.Contains("Request timeout", StringComparison.Ordinal));
        Assert.Equal(SceneLoader.MAIN, SceneManager.ActiveSceneName);
        Assert.EndsWith(" True", first.frames[^1]); // connected to the game server
        // 40 s of fighting after the tutorial
        Assert.True(first.frames.Count > 40 * 60, $"{first.frames.Count} frames");

        var second = await RunOnce("second");
        Assert.True(second.code == HostExitCode.Ok, second.failure);
        Assert.Equal(first.frames, second.frames);
    }
}
