/*
 * Exercises the shared UI services: opening views by name, the message view, size helpers, audit
 * decorations, greying, singleton registration and the sound switches. Two tests start the real
 * main scene and walk through views or buttons, going home between steps, while a LogCapture
 * gathers the text "ui not exist" for one check at the end. The others start a smaller environment
 * or build bare objects after a reset. Settings, tables and manager instances are global, so each
 * test begins with its own start or reset. The "platform" collection keeps its tests from running
 * in parallel with each other.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Acceptance;

/// <summary>The common view services of the main scene, on the real scene where it matters.</summary>
[Collection("platform")]
public class ViewServicesTests
{
    /// <summary>Every name that the screens open by <c>ShowUI</c>.</summary>
    public static readonly string[] ViewNames =
    {
        "ui_getmoney", "ui_reward", "ui_adreward", "ui_getbossmoney", "ui_getFreeEnergy", "ui_getFreeGold",
        "ui_tipsView", "ui_sign", "ui_task", "ui_sevengoal", "ui_winPhone", "ui_withdraw", "ui_withDrawVideo",
        "ui_zhanbu", "ui_usercenter", "ui_heroupgrade", "ui_research", "ui_technology", "ui_pig",
    };

    /// <summary>
    /// Opens each listed name in turn and goes home after it, so a view that fails to open can't be
    /// hidden by the one before it.
    /// </summary>
    [Fact]
    public void EveryViewNameOpensInTheMainScene()
    {
        var env = PopupEnv.StartMainScene();
        using var log = new LogCapture();
        foreach (var name in ViewNames)
        {
            env.Ui.ShowUI(name, PopupEnv.OpenArgs(name));
            TestLoop.Frames(3);
            Assert.Equal(name, env.Ui.CurrentUI?.Name);
            Assert.True(env.Ui.CurrentUI!.GameObject.ActiveInHierarchy, name);
            env.Ui.ReturnHome();
            TestLoop.Frames(1);
        }
        // An unknown name is reported in the log, so the captured lines are searched and the
        // matching ones become the failure text.
        Assert.False(log.Has("ui not exist"), string.Join("\n", log.Lines.Where(l => l.Text.Contains("ui not exist")).Select(l => l.Text)));
        // a daily task that names a window opens a registered one
        foreach (var t in TableManager.GetTable<TaskTbl>()!.list.Where(t => t.window.Length > 0))
            Assert.NotNull(env.Ui.GetView(t.window));
    }

    /// <summary>
    /// Clicks through the live buttons of the HUD and relies on the log to reveal a click that asks
    /// for a view nobody registered.
    /// </summary>
    [Fact]
    public void NoButtonOfTheMainPageOpensAnUnknownView()
    {
        var env = PopupEnv.StartMainScene();
        var hud = GameObject.Find("Canvas/MainPageRoot")!;
        // Paths are kept instead of button objects, because a click may rebuild or hide parts of
        // the page; each button is looked up again just before its turn.
        var paths = hud.GetComponentsInChildren<Button>(false).Select(b => PathOf(b.Transform)).ToList();
        // Guards against an empty pass: with no buttons found, the loop below would click nothing
        // and the log check would still succeed.
        Assert.True(paths.Count > 5, string.Join(", ", paths));
        using var log = new LogCapture();
        foreach (var path in paths)
        {
            var button = GameObject.Find(path)?.GetComponent<Button>();
            // An earlier click may have removed, hidden or disabled this button, so it is skipped
            // rather than counted as a failure.
            if (button == null || !button.GameObject.ActiveInHierarchy || !button.Interactable) continue;
            button.SimulateClick();
            TestLoop.Frames(5);
            env.Ui.ReturnHome();
            // A mask raised by this click must not stay up over the next button's turn.
            Mask.Instance?.HideMask();
            TestLoop.Frames(1);
        }
        Assert.False(log.Has("ui not exist"), string.Join("\n", log.Lines.Where(l => l.Text.Contains("ui not exist")).Select(l => l.Text)));
    }

    /// <summary>
    /// Builds the path from the root down by recursion, without a leading slash, which is the form
    /// GameObject.Find is given above, as in "Canvas/MainPageRoot".
    /// </summary>
    private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>
    /// The argument of ShowUI becomes the label text; confirm is visible but disabled and close is
    /// hidden until the delay runs out, after which confirm closes the view.
    /// </summary>
    [Fact]
    public void TheMessageViewHoldsItsConfirmUntilTheFeedAdvertDelayHasPassed()
    {
        var env = PopupEnv.Start();
        env.Ui.ShowUI("ui_tipsView", "满格了");
        var page = env.View<TipsPage>("ui_tipsView");
        Assert.Equal("满格了", page.DesLabel!.Value);
        Assert.False(page.SureBtn!.Interactable);
        Assert.False(page.CloseBtn!.GameObject.ActiveSelf);
        // The wait reads the same setting as the delay, so it follows a changed configuration;
        // with the fallback it is 2.5 + 0.1 = 2.6 seconds, just past the limit.
        TestLoop.Seconds(MergeLane.Game.Config.Get<float>("FeedAdDelaySeconds", 2.5f) + 0.1f);
        Assert.True(page.SureBtn.Interactable);
        Assert.True(page.CloseBtn.GameObject.ActiveSelf);
        page.SureBtn.SimulateClick();
        Assert.Null(env.Ui.CurrentUI);
    }

    /// <summary>
    /// Life is clamped to 0..1 and then spread between Min and Max: 0.25 gives 10 + 0.25 * 80 = 30,
    /// while -0.5 ends at 10 and 3 at 90.
    /// </summary>
    [Theory]
    // life, width of a bar from 10 to 90
    [InlineData(-0.5f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 30f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]
    public void TheLifeBarFollowsTheLifeWithinItsBounds(float life, float width)
    {
        GameFixture.Reset();
        var bar = new GameObject("TopBar").AddComponent<TopBar>();
        bar.LifeBar = new GameObject("LifeBar", bar.Transform).Transform;
        // The starting width of 50 matches no expected width, so a bar that was never resized
        // fails; the height of 12 must come through unchanged.
        bar.LifeBar.SizeDelta = new Vector2(50, 12);
        (bar.Min, bar.Max) = (10, 90);
        bar.SetLife(life);
        Assert.Equal(new Vector2(width, 12), bar.LifeBar.Size);
        new GameObject("NoBar").AddComponent<TopBar>().SetLife(0.5f); // nothing to size: nothing happens
    }

    /// <summary>
    /// The height is half the parent's plus the extra, which may be negative: 1000 / 2 + 60 = 560
    /// and 800 / 2 - 100 = 300. The child's own width stays.
    /// </summary>
    [Theory]
    [InlineData(1280f, 0f, 640f)]
    [InlineData(1000f, 60f, 560f)]
    [InlineData(800f, -100f, 300f)]
    public void TheHeightAdapterKeepsHalfTheParentPlusItsExtra(float parent, float extra, float height)
    {
        GameFixture.Reset();
        var p = new GameObject("Parent");
        p.Transform.SizeDelta = new Vector2(720, parent);
        var child = new GameObject("Child", p.Transform);
        child.Transform.SizeDelta = new Vector2(300, 10);
        child.AddComponent<UIResize>().ExtraHeight = extra;
        // ExtraHeight is set only after AddComponent has returned, so a frame is run before the
        // size is read.
        TestLoop.Frames(1);
        Assert.Equal(new Vector2(300, height), child.Transform.Size);
    }

    /// <summary>
    /// Each row gives the mode at the first showing and what must be left after it. An empty sprite
    /// means the picture is not checked; "start" means it must still be the very same sprite
    /// object.
    /// </summary>
    [Theory]
    // audit mode, decoration, shown afterwards, sprite afterwards
    [InlineData(false, "hide", true, "")]
    [InlineData(true, "hide", false, "")]
    [InlineData(false, "image", true, "ui_icon_hongbao")]
    [InlineData(true, "image", true, "ui_icon1_zuanshi")]
    [InlineData(false, "sprite", true, "start")]
    [InlineData(false, "sprite-normalhide", false, "start")]
    [InlineData(true, "sprite", true, "ui_icon_jb")]
    [InlineData(true, "sprite-hide", false, "ui_icon_jb")]
    public void AuditDecorationsActOnceWhenFirstShown(bool audit, string kind, bool shown, string sprite)
    {
        var env = PopupEnv.Start(audit: audit);
        var go = new GameObject("Deco", env.Layers.Hud);
        // The object stays inactive while the decoration is added and its fields are set, so that
        // the first activation finds the final values.
        go.SetActive(false);
        var img = go.AddComponent<Image>();
        img.Sprite = Assets.GetSprite("ui_icon_tlz");
        var start = img.Sprite;
        switch (kind)
        {
            case "hide": go.AddComponent<AuditHide>(); break;
            case "image": go.AddComponent<AuditImage>(); break;
            default:
                var s = go.AddComponent<AuditSprite>();
                s.SpriteName = "ui_icon_jb";
                // Hide acts in audit mode and NormalHide outside it. In the "sprite-hide" row the
                // sprite is swapped as well, although the object ends up hidden.
                s.Hide = kind == "sprite-hide";
                s.NormalHide = kind == "sprite-normalhide";
                break;
        }
        go.SetActive(true);
        Assert.Equal(shown, go.ActiveSelf);
        if (sprite == "start") Assert.Same(start, img.Sprite);
        else if (sprite.Length > 0) Assert.Equal(Assets.GetSprite(sprite), img.Sprite);
        // once only: showing it again after a change of mode changes nothing
        go.SetActive(true);
        // In the row (false, "hide") audit mode is now on, so a decoration that acted at each
        // showing would hide the object and fail the last check.
        SDKManager.Instance!.SetInAudit(!audit);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(go.ActiveSelf);
    }

    /// <summary>
    /// Each call is preceded by the opposite state, so the checks can't pass on values that were
    /// there from the start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ButtonsAndSubtreesGreyOutAndBack(bool enable)
    {
        GameFixture.Reset();
        // Image and Button share one object, with the Text on a child, so the test covers both the
        // button's own picture and its subtree.
        var btn = new GameObject("Btn").AddComponent<Image>().GameObject.AddComponent<Button>();
        var label = new GameObject("Text", btn.Transform).AddComponent<Text>();
        AtlasManager.SetButtonEnable(btn, !enable);
        AtlasManager.SetButtonEnable(btn, enable);
        Assert.Equal(enable, btn.Interactable);
        Assert.Equal(!enable, btn.GetComponent<Image>()!.Gray);
        Assert.Equal(!enable, label.Gray);
        // The flag here means grey, not enabled: after SetButtonEnable left Gray at !enable, this
        // call has to turn it over for both picture and label.
        AtlasManager.SetObjectInChildGray(btn.GameObject, enable);
        Assert.Equal(enable, btn.GetComponent<Image>()!.Gray);
        Assert.Equal(enable, label.Gray);
        AtlasManager.SetButtonEnable(null, enable); // no button: nothing happens
        AtlasManager.SetObjectInChildGray(null, enable);
    }

    [Fact]
    public void ASecondManagerIsLoggedAndTheFirstStaysInUse()
    {
        GameFixture.Reset();
        var first = new GameObject("A").AddComponent<Mask>();
        using var log = new LogCapture();
        var second = new GameObject("B").AddComponent<Mask>();
        Assert.True(log.Has("Multi objects of singleton behaviour type Mask has been created.Count:2"));
        Assert.Same(first, Mask.Instance);
        // DestroyImmediate takes effect at once, so Instance can be read on the next line without
        // running a frame.
        GameObject.DestroyImmediate(second.GameObject);
        Assert.Null(Mask.Instance); // a destroyed instance clears the registration, whichever it was
    }

    /// <summary>
    /// The stored numbers mean "off": 1 silences, while a missing value reads as 0 and lets the
    /// sound play. The two switches are independent of each other.
    /// </summary>
    [Theory]
    // stored "sound", stored "soundEffect", music plays, effects play
    [InlineData(null, null, true, true)]
    [InlineData(1, null, false, true)]
    [InlineData(null, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void TheStoredSwitchesGateMusicAndEffects(int? sound, int? effects, bool music, bool effect)
    {
        GameFixture.Reset();
        // The settings are written before the AudioManager exists, so that it starts with them.
        if (sound.HasValue) Services.Settings.SetInt("sound", sound.Value);
        if (effects.HasValue) Services.Settings.SetInt("soundEffect", effects.Value);
        var audio = new GameObject("Audio").AddComponent<AudioManager>();
        audio.PlayMain();
        // Music is told from effects by how it plays: "main" loops at volume 0.8, "merge" plays
        // once at full volume.
        Assert.Equal(music, audio.Players.Any(p => p.IsPlaying && p.Clip?.Name == "main" && p.Loop && p.Volume == 0.8f));
        audio.Merge();
        Assert.Equal(effect, audio.Players.Any(p => p.IsPlaying && p.Clip?.Name == "merge" && !p.Loop && p.Volume == 1f));
        Assert.Equal(sound ?? 0, audio.GetSoundInfo());
        Assert.Equal(effects ?? 0, audio.GetSoundEffectInfo());

        // the switches of the user centre: stored and applied at once
        audio.ChangeSoundStates(!music);
        // The argument means "on" while the stored number means "off": with music playing,
        // ChangeSoundStates(false) stores 1 and stops "main"; with music silent, passing true
        // stores 0 and starts it.
        Assert.Equal(music ? 1 : 0, Services.Settings.GetInt("sound"));
        Assert.Equal(!music, audio.Players.Any(p => p.IsPlaying && p.Clip?.Name == "main"));
        audio.ChangeSoundEffectStates(!effect);
        Assert.Equal(effect ? 1 : 0, Services.Settings.GetInt("soundEffect"));
        var again = new GameObject("Audio2").AddComponent<AudioManager>(); // read again at the next start
        Assert.Equal((music ? 1 : 0, effect ? 1 : 0), (again.GetSoundInfo(), again.GetSoundEffectInfo()));
    }
}
