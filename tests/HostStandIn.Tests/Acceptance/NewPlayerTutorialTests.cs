using MergeLane.Engine;
using MergeLane.Game;
using MergeLane.Server;

namespace MergeLane.HostStandIn.Tests.Acceptance;

/// <summary>
/// A new player starts the real program headless, driven by an input script, against the embedded servers, and
/// reaches the tutorial's first step: on the default path and through the real-name check of a listed region
/// (where the record is created at the real-name step and loaded again at the connection).
/// </summary>
[Collection("standin")]
public sealed class NewPlayerTutorialTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergelane-tutorial", Guid.NewGuid().ToString("N"));

    public NewPlayerTutorialTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        App.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private const string RealName = """
        wait for IdPage 10
        click txtName
        type "张三"
        click txtId
        type "110101199001011237"
        click btnSure

        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ANewPlayerReachesTheTutorialsFirstStep(bool realNameRegion)
    {
        await using var servers = await ReferenceServers.StartAsync(new ServerOptions
        {
            SqlitePath = Path.Combine(_dir, "server.db"),
            CheckIds = realNameRegion ? 1 : 0,
            IpRegionName = "Beijing",
        });
        var platform = Env.For(servers);
        Env.Reset(new StandInSettings { VersionUrl = platform.VersionUrl }, platform);
        Services.Settings = new FileSettings(Path.Combine(_dir, "data"));
        var script = Path.Combine(_dir, "run.txt");
        File.WriteAllText(script, "wait for StartBtn 5\nclick StartBtn\n" + (realNameRegion ? RealName : "") + $"""
            wait for {GuideView.BuyButtonName} 20
            expect DialogText text "{LocalizationManager.GetString("guide_1")}"
            quit
            """);
        var o = HostOptions.Parse(new[] { "--headless", "--script", script, "--data-dir", Path.Combine(_dir, "data") }, out _);
        using var headless = new HeadlessHost { OpenLogFile = false };
        var code = HostLoop.Run(headless, o, () =>
        {
            StartScene.Register();
            MainScene.Register();
            SceneManager.LoadSceneNow(SceneLoader.START);
        });

        Assert.True(code == HostExitCode.Ok, HostLoop.LastScript?.FailureMessage);
        Assert.Equal(realNameRegion, IdAuthentic.Instance!.idState() > 1); // the real-name path was taken
        var player = DataManager.Instance!.PlayerData;
        Assert.True(player.IsNewPlayer);
        Assert.True(player.InGuide);
        Assert.Equal(1, GuideManager.Instance!.GuideStep);
    }
}
