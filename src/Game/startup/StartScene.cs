using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// Builds the start scene by code: the platform services that outlive the scene change (host bridge, network and
/// real-name clients, data manager), the scene loader, the start scene's sound service and the start page with its
/// tip panel, age-rating notice and real-name entry panel.
/// </summary>
public static class StartScene
{
    public const string ServicesName = "PlatformServices";

    /// <summary>Registers the builder as the scene "start".</summary>
    public static void Register() => SceneManager.Register(SceneLoader.START, () => Build());

    /// <summary>The object holding the long-lived managers; made (and marked to survive scene changes) when missing.</summary>
    public static GameObject EnsureServices()
    {
        var sdk = SDKManager.Instance;
        if (sdk != null) return sdk.GameObject;
        var go = new GameObject(ServicesName);
        go.DontDestroyOnLoad();
        if (DataManager.Instance == null) go.AddComponent<DataManager>();
        go.AddComponent<SDKManager>();
        if (NetWork.Instance == null) go.AddComponent<NetWork>();
        if (IdAuthentic.Instance == null) go.AddComponent<IdAuthentic>();
        return go;
    }

    public static StartPage Build()
    {
        EnsureServices();
        if (SceneLoader.Instance == null) new GameObject("SceneLoader").AddComponent<SceneLoader>();

        var managers = new GameObject("StartManagers");
        if (AudioManager.Instance == null) managers.AddComponent<AudioManager>();

        var canvas = Ui.Node(null, "Canvas", w: Transform.DesignWidth, h: Transform.DesignHeight);
        var root = Ui.Stretch(canvas.Transform, "StartPage");
        root.SetActive(false);
        var page = root.AddComponent<StartPage>();
        var t = root.Transform;

        var bg = Ui.Image(t, "Bg", Assets.GetAtlas("ui")?.GetSprite("ui_bg_login") != null ? "ui_bg_login" : "ui_bg_main", w: 0, h: 0);
        Ui.Fill(bg.Transform);
        var logo = Ui.Image(t, "Title", "ui_logo", w: 560, h: 260, y: 330);
        logo.PreserveAspect = true;

        // progress bar
        page.ProgressSlider = Ui.Bar(t, "ProgressSlider", w: 560, h: 40, x: 0, y: -380);

        page.StartBtn = Ui.Button(t, "StartBtn", "ui_btn_green", w: 360, h: 120, y: -220,
            label: LocalizationManager.GetString("lbl_start"), fontSize: 44);

        page.BtnAge = Ui.Button(t, "BtnAge", "ui_age_8", w: 84, h: 104, x: 290, y: 550);

        // age-rating notice
        var age = Ui.Stretch(t, "AgeObj");
        Ui.Backdrop(age.Transform);
        var agePanel = Ui.Panel(age.Transform, "Panel", w: 620, h: 560, title: LocalizationManager.GetString("lbl_age_tips")).Transform;
        Ui.Label(agePanel, "Desc", LocalizationManager.GetString("lbl_age_desc"), 30, Ui.TextDark, w: 540, h: 320, y: 20);
        page.BtnCloseAge = Ui.Button(agePanel, "BtnCloseAge", "ui_btn_yellow", w: 260, h: 90, y: -210,
            label: LocalizationManager.GetString("lbl_close"));
        age.SetActive(false);
        page.AgeObj = age;

        // real-name entry panel
        page.idPanel = IdPage.Build(t);

        // tip panel (drawn over everything of the page)
        var tips = Ui.Stretch(t, "TipsObj");
        Ui.Backdrop(tips.Transform);
        var tipPanel = Ui.Panel(tips.Transform, "Panel", w: 600, h: 460, y: 40).Transform;
        page.Tips = Ui.Label(tipPanel, "Tips", "", 32, Ui.TextDark, w: 520, h: 240, y: 50);
        page.SureTipBtn = Ui.Button(tipPanel, "SureTipBtn", "ui_btn_green", w: 280, h: 96, y: -150,
            label: LocalizationManager.GetString("lbl_sure"));
        tips.SetActive(false);
        page.TipsObj = tips;

        root.SetActive(true);
        return page;
    }
}
