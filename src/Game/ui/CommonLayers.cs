using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>The shared layers of the main scene: game field, head-up display, views, toast and input mask.</summary>
public sealed class SceneLayers
{
    public GameObject Canvas = null!;
    public Transform Game = null!;
    public Transform Hud = null!;
    public Transform Views = null!;
    public Transform Top = null!;
    public GameObject Managers = null!;

    /// <summary>Builds the canvas, the managers object (view, atlas, sound and log services) and the toast and mask.</summary>
    public static SceneLayers Build(Func<Transform, UIBase[]> buildViews)
    {
        // the screens are built in the mode they are shown in: review texts and review pictures first
        ReviewMode.Apply(SDKManager.IsInAudit);
        var l = new SceneLayers();
        l.Canvas = Ui.Node(null, "Canvas", w: Transform.DesignWidth, h: Transform.DesignHeight);
        l.Game = Ui.Stretch(l.Canvas.Transform, "Game").Transform;
        l.Hud = Ui.Stretch(l.Canvas.Transform, "MainPageRoot").Transform;
        l.Views = Ui.Stretch(l.Canvas.Transform, "Views").Transform;
        l.Top = Ui.Stretch(l.Canvas.Transform, "Top").Transform;

        l.Managers = new GameObject("Managers");
        l.Managers.SetActive(false);
        l.Managers.AddComponent<Zlog>();
        l.Managers.AddComponent<AtlasManager>();
        l.Managers.AddComponent<AudioManager>();

        BuildToast(l.Top);
        var mask = l.Managers.AddComponent<Mask>();
        mask.MaskImage = Ui.Rect(l.Top, "Mask", new Color(0, 0, 0, 0.01f), w: 0, h: 0, raycast: true);
        Ui.Fill(mask.MaskImage.Transform);
        mask.MaskImage.GameObject.SetActive(false);

        var views = buildViews(l.Views);
        var ui = l.Managers.AddComponent<UIManager>();
        ui.AllUI = views;
        foreach (var v in views) v.InstallClickReporting();
        l.Managers.SetActive(true);
        return l;
    }

    private static void BuildToast(Transform top)
    {
        var root = Ui.Node(top, "TipsView", w: 640, h: 90);
        root.GetComponent<Transform>();
        var tips = root.AddComponent<TipsView>();
        tips.Bg = Ui.Image(root.Transform, "Bg", "ui_tips_bg", w: 600, h: 80);
        tips.TipsText = Ui.Label(root.Transform, "TipsText", "", 32, Color.White, w: 580, h: 70);
        tips.Bg.GameObject.SetActive(false);
        tips.TipsText.GameObject.SetActive(false);
    }
}
