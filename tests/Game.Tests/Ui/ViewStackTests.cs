/*
 * Exercises the view stack, the toast, the sound effects and the coloured log lines on a freshly
 * reset fixture. The stack tests call Build to register bare counting views by name, drive the
 * UIManager and read back enter counts, parameters, active flags and stack names. Tests that
 * depend on time advance it themselves through TestLoop, and those that expect a message capture
 * the log before the call that writes it.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Ui;

public class ViewStackTests
{
    /// <summary>
    /// Counts OnEnter calls, which tells a real reopening from a call that did nothing, and keeps
    /// the latest parameters.
    /// </summary>
    private sealed class CountingView : UIBase
    {
        public int Enters;
        public object[] LastParams = Array.Empty<object>();
        public override void OnEnter(object[] obj) { Enters++; LastParams = obj; }
    }

    /// <summary>
    /// Each name serves both as the name given to ShowUI and as the key of the returned dictionary.
    /// </summary>
    private static (UIManager ui, Dictionary<string, CountingView> views) Build(params string[] names)
    {
        GameFixture.Reset();
        var views = new Dictionary<string, CountingView>();
        var layers = SceneLayers.Build(root =>
        {
            foreach (var n in names) views[n] = MergeLane.Game.Ui.View<CountingView>(root, n);
            return views.Values.Cast<UIBase>().ToArray();
        });
        TestLoop.Frames(1);
        return (UIManager.Instance!, views);
    }

    [Fact]
    public void OpeningTheCurrentViewAgainDoesNothing()
    {
        var (ui, v) = Build("A");
        ui.ShowUI("A", 1);
        ui.ShowUI("A", 2);
        // OnEnter did not run again, so the parameter 2 of the second call never reached the view.
        Assert.Equal(1, v["A"].Enters);
        Assert.Equal(1, ui.StackCount);
    }

    [Fact]
    public void ClosingReopensThePreviousViewWithItsFirstParameters()
    {
        var (ui, v) = Build("A", "B");
        ui.ShowUI("A", 7);
        ui.ShowUI("B");
        Assert.False(v["A"].GameObject.ActiveSelf);
        var finished = false;
        ui.CloseUI(() => finished = true);
        Assert.True(finished);
        Assert.False(v["B"].GameObject.ActiveSelf);
        Assert.True(v["A"].GameObject.ActiveSelf);
        // One enter comes from ShowUI and one from the close: the view is entered anew with the
        // stored 7, not merely made visible.
        Assert.Equal(2, v["A"].Enters);
        Assert.Equal(7, v["A"].LastParams[0]);
        Assert.Equal(new[] { "A" }, ui.StackNames);
    }

    [Fact]
    public void ReturnHomeEmptiesTheStackAndALaterCloseReopensNothing()
    {
        var (ui, v) = Build("A", "B", "C");
        ui.ShowUI("A"); ui.ShowUI("B"); ui.ShowUI("C");
        ui.ReturnHome();
        Assert.Null(ui.CurrentUI);
        Assert.False(ui.ShowingUI);
        Assert.All(v.Values, x => Assert.False(x.GameObject.ActiveSelf));
        using var log = new LogCapture();
        var ran = false;
        // Closing with an empty stack logs a message but still runs the callback, so work chained
        // to a close is not lost.
        ui.CloseUI(() => ran = true);
        Assert.True(log.Has("no ui showing"));
        Assert.True(ran);
        Assert.Null(ui.CurrentUI);
    }

    [Fact]
    public void AnUnknownNameHidesTheCurrentViewAndKeepsItsEntry()
    {
        var (ui, v) = Build("A");
        ui.ShowUI("A");
        using var log = new LogCapture();
        // A failed lookup still hides the view that was showing: nothing is current afterwards,
        // although A keeps its place on the stack.
        ui.ShowUI("nope");
        Assert.True(log.Has("ui not exist : nope"));
        Assert.Null(ui.CurrentUI);
        Assert.False(v["A"].GameObject.ActiveSelf);
        Assert.Equal(new[] { "A" }, ui.StackNames);
    }

    [Fact]
    public void AViewHiddenBeforeItsDelayNeverRunsTheAction()
    {
        var (ui, v) = Build("A", "B");
        ui.ShowUI("A");
        var ran = false;
        v["A"].DelayRun(() => ran = true, 0.5f);
        TestLoop.Seconds(0.2f);
        // B hides A 0.2 s into the 0.5 s delay. The further second goes well past the due time, so
        // an action still pending would have run.
        ui.ShowUI("B");
        TestLoop.Seconds(1f);
        Assert.False(ran);
    }

    [Fact]
    public void ASecondToastReplacesTheFirstAndStartsOpaque()
    {
        Build("A");
        TipsView.Show("first");
        // At 0.9 s the first toast has begun to fade, so the second one has to undo a lowered
        // alpha.
        TestLoop.Seconds(0.9f);
        var tips = TipsView.Instance!;
        Assert.True(tips.TipsText!.Color.A < 1);
        // The colour carries alpha 0.3 on purpose: the text must still start at 1, so the caller's
        // alpha does not decide the opacity.
        TipsView.Show("second", Vector3.Zero, new Color(1, 0, 0, 0.3f));
        TestLoop.Frames(1);
        Assert.Equal("second", tips.CurrentText);
        Assert.Equal(1f, tips.TipsText.Color.A);
        TestLoop.Seconds(3f);
        Assert.False(tips.Showing);
        Assert.False(tips.TipsText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The setting is stored inverted: 0 means effects on, 1 means off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheEffectsSwitchGatesTheClickSound(int stored, bool plays)
    {
        GameFixture.Reset();
        Assets.AddClip(new AudioClip { Name = "click", Length = 0.3f });
        // Stored before the scene layers are built, so the value is in place however early the
        // AudioManager reads it.
        Services.Settings.SetInt("soundEffect", stored);
        SceneLayers.Build(_ => Array.Empty<UIBase>());
        var audio = AudioManager.Instance!;
        audio.Click();
        Assert.Equal(plays, audio.Players.Any(p => p.IsPlaying));
    }

    [Fact]
    public void AMissingClipIsLoggedAndPlaysNothing()
    {
        GameFixture.Reset();
        SceneLayers.Build(_ => Array.Empty<UIBase>());
        using var log = new LogCapture();
        AudioManager.Instance!.PlayEffectAudio("nosuch");
        Assert.True(log.Has("audio is not found 404 : nosuch"));
        Assert.DoesNotContain(AudioManager.Instance.Players, p => p.IsPlaying);
    }

    /// <summary>
    /// The value 9 gives an empty colour name, and the message is still written in full.
    /// </summary>
    [Theory]
    [InlineData(0, "<color=green>hi</color>")]
    [InlineData(4, "<color=orange>hi</color>")]
    [InlineData(9, "<color=>hi</color>")]
    public void ColouredLogLines(int color, string expected) => Assert.Equal(expected, Zlog.Format("hi", (Zcolor)color));
}
