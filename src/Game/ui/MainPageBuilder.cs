using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public sealed partial class MainPage
{
    private static Button Entry(Transform parent, string name, string icon, string labelKey, float x, float y, out GameObject red)
    {
        var btn = Ui.Button(parent, name, icon, w: 80, h: 80, x: x, y: y);
        var img = btn.GetComponent<Image>();
        if (img != null) img.PreserveAspect = true;
        var label = Ui.KeyLabel(btn.Transform, "Label", labelKey, 21, Color.White, w: 130, h: 28, y: -44, outline: true);
        Ui.Keyed(label.Transform, labelKey);
        red = Ui.Image(btn.Transform, "Red", "ui_red_point", w: 26, h: 26, x: 30, y: 30).GameObject;
        var pulse = red.AddComponent<Animator>();
        pulse.ControllerName = "redPoint";
        red.SetActive(false);
        return btn;
    }

    /// <summary>Height of the cloud's path: in the band of the head-up display, above the road.</summary>
    public const float CloudY = 640 - 100;
    /// <summary>Where the "+N" label starts: right of the money counter, clear of the stage ribbon below it.</summary>
    public static readonly Vector2 JumpMoneyPosition = new(-10, 640 - 78);
    /// <summary>The energy line under the grid's buy button (clear of the button's edge).</summary>
    public const float EnergyLineY = -625;

    private Button[] _leftColumn = Array.Empty<Button>(), _rightColumn = Array.Empty<Button>();
    private const float ColumnX = 300, ColumnTop = 640 - 190, ColumnStep = 100;

    /// <summary>
    /// Review mode: the entries of money features (withdrawal, money tree) and of an event that does not run
    /// (win-a-phone) are hidden, and the columns close up so that no gap is left where they were.
    /// </summary>
    private void ArrangeEntries()
    {
        if (!InAudit) return;
        foreach (var b in new[] { WithdrawBtn, TreeBtn }) b?.GameObject.SetActive(false);
        if (!WinPhoneView.IsOpen) WinPhoneBtn?.GameObject.SetActive(false);
        Stack(_leftColumn, -ColumnX);
        Stack(_rightColumn, ColumnX);
        // the bottom row: the roulette takes the corner of the hidden tree
        if (RouletteBtn != null && TreeBtn != null && !TreeBtn.GameObject.ActiveSelf)
            RouletteBtn.Transform.LocalPosition = TreeBtn.Transform.LocalPosition;
    }

    private static void Stack(Button[] column, float x)
    {
        var i = 0;
        foreach (var b in column)
        {
            if (b == null || !b.GameObject.ActiveSelf) continue;
            b.Transform.LocalPosition = new Vector3(x, ColumnTop - i * ColumnStep, 0);
            i++;
        }
    }

    /// <summary>Builds the main page over the battle field and the grid (objects named as the page's fields).</summary>
    public static MainPage Build(Transform parent)
    {
        var root = Ui.Stretch(parent, "MainPage");
        root.SetActive(false);
        var page = root.AddComponent<MainPage>();
        var t = root.Transform;
        const float top = 640;

        // head-up display
        page.HeadBtn = Ui.Button(t, "HeadBtn", "icon_head_1", w: 88, h: 88, x: -306, y: top - 56);
        var moneyPill = Ui.Image(t, "MoneyBar", "ui_hud_slot", w: 210, h: 54, x: -105, y: top - 44);
        var moneyIcon = Ui.Image(moneyPill.Transform, "MoneyIcon", "ui_icon_hongbao", w: 58, h: 58, x: -96, y: 2);
        moneyIcon.GameObject.AddComponent<AuditImage>();
        page.Money = Ui.Label(moneyPill.Transform, "Money", "0", 28, Color.White, w: 150, h: 44, x: 16, outline: true);
        page.FlyEndPoint = moneyIcon.Transform;
        // yesterday's dividend of one tree, labelled as such, white on an opaque dark pill
        var rmbPill = Ui.Image(t, "RMBBar", "ui_hud_slot", w: 250, h: 32, x: -95, y: top - 88);
        rmbPill.Color = new Color(0.28f, 0.13f, 0.05f, 0.92f);
        rmbPill.GameObject.AddComponent<AuditHide>();
        Ui.KeyLabel(rmbPill.Transform, "RMBTitle", "main_dividend_title", 18, Color.White, w: 150, h: 28, x: -46,
            align: TextAnchor.MiddleRight);
        page.RMB = Ui.Label(rmbPill.Transform, "RMB", "", 19, Ui.TextGold, w: 96, h: 28, x: 76, align: TextAnchor.MiddleLeft);

        var goldPill = Ui.Image(t, "GoldBar", "ui_hud_slot", w: 190, h: 54, x: 135, y: top - 44);
        Ui.Image(goldPill.Transform, "GoldIcon", "ui_icon_jb", w: 54, h: 54, x: -86, y: 2);
        page.Gold = Ui.Label(goldPill.Transform, "Gold", "0", 28, Color.White, w: 110, h: 44, x: 4, outline: true);
        page.AddGoldBtn = Ui.Button(goldPill.Transform, "AddGoldBtn", "ui_btn_add", w: 46, h: 46, x: 88, y: 2);

        var stageBg = Ui.Image(t, "StageBg", "ui_panel_title", w: 300, h: 70, y: top - 140);
        page.Stage = Ui.Label(stageBg.Transform, "Stage", "", 30, Color.White, w: 260, h: 56, y: 4, outline: true);

        // entry buttons: two columns at the sides of the battle field, two more beside the buy button
        const float col = ColumnX, y0 = ColumnTop, step = ColumnStep;
        page.SignBtn = Entry(t, "SignBtn", "ui_menu_sign", "main_sign", -col, y0, out var signRed);
        page.TaskBtn = Entry(t, "TaskBtn", "ui_menu_task", "main_task", -col, y0 - step, out var taskRed);
        page.SevenGoalBtn = Entry(t, "SevenGoalBtn", "ui_menu_seven", "main_seven", -col, y0 - 2 * step, out var sevenRed);
        page.WinPhoneBtn = Entry(t, "WinPhoneBtn", "ui_menu_winphone", "main_winphone", -col, y0 - 3 * step, out var phoneRed);
        page.ZhanBuBtn = Entry(t, "ZhanBuBtn", "ui_menu_zhanbu", "main_zhanbu", -col, y0 - 4 * step, out _);
        page.WithdrawBtn = Entry(t, "WithdrawBtn", "ui_menu_withdraw", "main_withdraw", col, y0, out _);
        page.WithdrawBtn.GameObject.AddComponent<AuditHide>();
        page.WithdrawvideoBtn = Entry(t, "WithdrawvideoBtn", "ui_menu_withdrawvideo", "main_withdrawvideo", col, y0 - step, out _);
        page.BonusBtn = Entry(t, "BonusBtn", "ui_menu_pig", "main_bonus", col, y0 - 2 * step, out _);
        page.ResearchBtn = Entry(t, "ResearchBtn", "ui_menu_research", "main_research", col, y0 - 3 * step, out var researchRed);
        page.ExpeditionBtn = Entry(t, "ExpeditionBtn", "ui_menu_expedition", "main_expedition", col, y0 - 4 * step, out var expRed);
        page.RoleUpgradeBtn = Entry(t, "RoleUpgradeBtn", "ui_menu_upgrade", "main_upgrade", -300, -560, out var upRed);
        page.TreeBtn = Entry(t, "TreeBtn", "ui_menu_tree", "main_tree", 300, -560, out var treeRed);
        // scene entries of the views that carry no name of the view table (level rewards, handbook, roulette)
        page.HandBookBtn = Entry(t, "HandBookBtn", "ui_menu_handbook", "main_handbook", -190, -560, out _);
        page.RouletteBtn = Entry(t, "RouletteBtn", "ui_menu_roulette", "main_roulette", 190, -560, out _);
        page.LevelUpBtn = Entry(t, "LevelUpBtn", "ui_menu_gift", "main_levelup", 318, top - 112, out var levelRed);
        page.LevelUpBtn.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        page.LevelUpRed = levelRed;
        page.TreeBtn.GameObject.AddComponent<AuditHide>();
        // a second research entry, kept for screens that link to it; not shown on this layout
        page.ReserachBtn = Ui.Button(t, "ReserachBtn", "ui_menu_research", w: 1, h: 1, y: -2000);
        page.ReserachBtn.GameObject.SetActive(false);
        page._leftColumn = new[] { page.SignBtn, page.TaskBtn, page.SevenGoalBtn, page.WinPhoneBtn, page.ZhanBuBtn };
        page._rightColumn = new[] { page.WithdrawBtn, page.WithdrawvideoBtn, page.BonusBtn, page.ResearchBtn, page.ExpeditionBtn };
        page.SignRed = signRed; page.TaskRed = taskRed; page.SevenRed = sevenRed; page.WinPhoneRed = phoneRed;
        page.ResearchRed = researchRed; page.ExpeditionRed = expRed; page.StrengtheningRed = upRed; page.TreeRed = treeRed;

        // the cloud
        var cloudRoot = Ui.Node(t, "FxMainView", w: 10, h: 10);
        cloudRoot.Transform.SetAsFirstSibling(); // drifts behind the buttons
        // it drifts through the band of the head-up display, behind the counters and the stage ribbon, never over
        // the road where the enemies walk
        var cloud = Ui.Image(cloudRoot.Transform, "FX_Cloud", "fx_cloud", w: 200, h: 96, x: -480, y: CloudY);
        cloud.Color = new Color(1, 1, 1, 0.6f);
        var fx = cloudRoot.AddComponent<FxMainView>();
        fx.FX_Cloud = cloud.Transform;
        fx.Left = new Vector3(-480, CloudY, 0);
        fx.Right = new Vector3(480, CloudY, 0);

        // the floating red pocket: the button follows the path, its picture bobs and glows inside it
        var flyHit = Ui.Rect(t, "FlyButton", new Color(1, 1, 1, 0), w: 110, h: 120, x: -200, y: 200, raycast: true);
        var flyBtn = flyHit.GameObject.AddComponent<Button>();
        flyBtn.TargetGraphic = flyHit;
        page.FlyButton = flyBtn;
        var flyVisual = Ui.Node(flyHit.Transform, "Visual", w: 110, h: 120);
        var flyGlow = Ui.Image(flyVisual.Transform, "glow", "fx_glow", w: 170, h: 170);
        flyGlow.Color = new Color(1, 0.85f, 0.4f, 0.8f);
        Ui.Image(flyVisual.Transform, "icon", "ui_icon_hongbao", w: 96, h: 96).GameObject.AddComponent<AuditImage>();
        var flyAnim = flyVisual.AddComponent<Animator>();
        flyAnim.ControllerName = "flyReward";
        page.FlyReward = flyHit.GameObject.AddComponent<flyReward>();
        page.FlyReward.Points = new[]
        {
            new Vector3(-380, 420, 0), new Vector3(-150, 340, 0), new Vector3(150, 400, 0), new Vector3(200, 180, 0),
            new Vector3(-120, 120, 0), new Vector3(-200, 300, 0),
        };
        page.FlyReward.Speed = 110;

        // red pockets flying to the counter, the one-shot effect and the "+N" label
        var content = Ui.Stretch(t, "FlyRedContent");
        page.FlyRedContent = content.Transform;
        var flyTemplate = Ui.Image(content.Transform, "FlyRedObj", "fx_red_pocket", w: 56, h: 56);
        flyTemplate.GameObject.AddComponent<FlyRed>();
        flyTemplate.GameObject.SetActive(false);
        page.FlyRedObj = flyTemplate.GameObject;

        var flyRed2 = Ui.Node(moneyIcon.Transform, "FlyRed2", w: 120, h: 120);
        var ring = Ui.Image(flyRed2.Transform, "ring", "fx_ring", w: 120, h: 120);
        ring.Color = new Color(1, 0.8f, 0.3f, 1);
        Ui.Image(flyRed2.Transform, "glow", "fx_glow_red", w: 130, h: 130);
        var fr2 = flyRed2.AddComponent<Animator>();
        fr2.ControllerName = "flyRed2";
        flyRed2.SetActive(false);
        page.FlyRed2 = flyRed2;

        // the "+N" label rises from beside the money counter, above the stage ribbon
        var jumpHolder = Ui.Node(t, "JumpMoneyHolder", w: 10, h: 10, x: JumpMoneyPosition.X, y: JumpMoneyPosition.Y);
        var jump = Ui.Node(jumpHolder.Transform, "JumpMoney", w: 200, h: 60);
        jump.AddComponent<CanvasGroup>();
        var glow = Ui.Image(jump.Transform, "glow", "fx_glow", w: 120, h: 120);
        glow.Color = new Color(1, 0.9f, 0.5f, 0.9f);
        var label = Ui.Label(jump.Transform, "label", "", 34, Ui.TextGold, w: 200, h: 50, outline: true);
        var jm = jump.AddComponent<JumpMoney>();
        jm.AddValue = label;
        jm.JumpAnimator = jump.AddComponent<Animator>();
        jm.JumpAnimator.ControllerName = "fx_ui_ty_9p";
        jump.SetActive(false);
        page.JumpMoney = jm;

        // the energy line, beside the grid's buy button
        page.LeaveCount = Ui.Label(t, "LeaveCount", "", 24, Color.White, w: 200, h: 28, y: EnergyLineY, outline: true);

        root.SetActive(true);
        return page;
    }
}
