/*
 * Clicks buttons in a small test scene and reads the "uiEvent" calls that reach the fake host,
 * along with the sound state. Build resets the fixture, wires SDKManager to the host and returns
 * the host with three buttons, so each test starts there.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Platform;

namespace MergeLane.Game.Tests.Ui;

public class ClickReportTests
{
    private sealed class PlainView : UIBase { }
    private sealed class Row : UIItemBase { }

    /// <summary>A view "ui_test(Clone)" with a button, a list row built into it and a row cloned at run time.</summary>
    private static (FakeHost host, Button viewBtn, Button rowBtn, Button cloneBtn) Build()
    {
        GameFixture.Reset();
        var host = new FakeHost();
        SDKManager.CurrentActivity = host;
        var services = new GameObject("Services");
        services.AddComponent<SDKManager>();
        // With a click sound available, silence in the effects-off test comes from the setting and
        // not from a missing clip.
        Assets.AddClip(new AudioClip { Name = "click", Length = 0.2f });
        Button viewBtn = null!, rowBtn = null!, cloneBtn = null!;
        GameObject row = null!;
        SceneLayers.Build(root =>
        {
            var view = MergeLane.Game.Ui.View<PlainView>(root, "ui_test(Clone)");
            viewBtn = MergeLane.Game.Ui.Button(view.Transform, "SureBtn(Clone)", "", 100, 100, 0, 0);
            row = MergeLane.Game.Ui.Node(view.Transform, "Row", 100, 100, 0, -200);
            row.AddComponent<Row>();
            rowBtn = MergeLane.Game.Ui.Button(row.Transform, "GetBtn", "", 80, 80, 0, 0);
            return new UIBase[] { view };
        });
        UIManager.Instance!.ShowUI("ui_test(Clone)");
        // Copied after the view is shown, the way a list grows at run time, so its button gets no
        // part in the setup of the view.
        var copy = GameObject.Instantiate(row, row.Transform.Parent);
        cloneBtn = copy.Transform.Find("GetBtn")!.GameObject.GetComponent<Button>()!;
        TestLoop.Frames(1);
        return (host, viewBtn, rowBtn, cloneBtn);
    }

    /// <summary>
    /// The owner is the nearest view or row, so a button in the row reports "Row" and not
    /// "ui_test". Three clicks must give exactly three events; a clone wired up twice would add a
    /// fourth.
    /// </summary>
    [Fact]
    public void EveryButtonReportsOnceWithoutTheCloneMark()
    {
        var (host, viewBtn, rowBtn, cloneBtn) = Build();
        viewBtn.SimulateClick();
        rowBtn.SimulateClick();
        cloneBtn.SimulateClick();
        var events = host.Calls.Where(c => c.Method == "uiEvent").Select(c => $"{c.Args[0]}/{c.Args[1]}").ToList();
        Assert.Equal(new[] { "ui_test/SureBtn", "Row/GetBtn", "Row/GetBtn" }, events);
    }

    [Fact]
    public void WithEffectsOffTheEventIsStillReportedButNoClickPlays()
    {
        var (host, viewBtn, _, _) = Build();
        AudioManager.Instance!.ChangeSoundEffectStates(false);
        viewBtn.SimulateClick();
        Assert.Equal(1, host.Count("uiEvent"));
        Assert.DoesNotContain(AudioManager.Instance.Players, p => p.IsPlaying);
        // The stored flag is inverted: 1 stands for effects switched off.
        Assert.Equal(1, Services.Settings.GetInt("soundEffect"));
    }
}
