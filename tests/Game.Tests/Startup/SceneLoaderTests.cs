/*
 * Switches between the start scene and the main scene on the real frame loop and checks what
 * survives the switch. Each test resets the game, sets a fake host, registers a build callback for
 * both scenes and loads the start scene. The loader is then taken from SceneLoader.Instance, and
 * frames are stepped after each Load or Reload before the result is read.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Platform;

namespace MergeLane.Game.Tests.Startup;

[Collection("platform")]
public class SceneLoaderTests
{
    [Fact]
    public void LoaderSurvivesTheSwitchSetsTheFrameRateAndReloadDiscardsIt()
    {
        GameFixture.Reset();
        SDKManager.CurrentActivity = new FakeHost();
        // Set to 30 so that the 60 read below shows that the start scene changed it.
        App.TargetFrameRate = 30;
        var built = 0;
        SceneManager.Register(SceneLoader.MAIN, () => new GameObject("Main"));
        SceneManager.Register(SceneLoader.START, () => { built++; StartScene.Build(); });
        SceneManager.LoadSceneNow(SceneLoader.START);
        TestLoop.Frames(1);
        Assert.Equal(60, App.TargetFrameRate);
        var loader = SceneLoader.Instance!;
        loader.Load();
        TestLoop.Frames(1);
        Assert.Equal(SceneLoader.MAIN, SceneManager.ActiveSceneName);
        // Load keeps this loader object, while Reload below must end with another one; built goes
        // from 1 to 2 because the start scene is built again.
        Assert.Same(loader, SceneLoader.Instance);
        Assert.NotNull(SDKManager.Instance);
        Assert.Null(GameObject.Find("Canvas/StartPage"));

        loader.Reload();
        TestLoop.Frames(1);
        Assert.Equal(SceneLoader.START, SceneManager.ActiveSceneName);
        Assert.Equal(2, built);
        Assert.NotNull(SceneLoader.Instance);
        Assert.NotSame(loader, SceneLoader.Instance);
        Assert.NotNull(GameObject.Find("Canvas/StartPage/StartBtn"));
    }

    [Fact]
    public void BrokenDataOfTheStartIsToldOnceWhenTheMainSceneOpens()
    {
        GameFixture.Reset();
        SDKManager.CurrentActivity = new FakeHost();
        TableManager.Init();
        SceneManager.Register(SceneLoader.MAIN, () => SceneLayers.Build(_ => Array.Empty<UIBase>()));
        SceneManager.Register(SceneLoader.START, () => StartScene.Build());
        SceneManager.LoadSceneNow(SceneLoader.START);
        TestLoop.Frames(1);
        // Both causes are raised before the main scene opens, so the first one has to wait in
        // Pending until the tip shows it.
        DataNotice.Raise(DataNotice.UpdateRefused);
        DataNotice.Raise(DataNotice.Fallback);     // one tip per start: the first cause
        SceneLoader.Instance!.Load();
        TestLoop.Frames(2);
        Assert.True(TipsView.Instance!.Showing);
        Assert.Equal(LocalizationManager.GetString(DataNotice.UpdateRefused), TipsView.Instance.CurrentText);
        Assert.Null(DataNotice.Pending);
    }
}
