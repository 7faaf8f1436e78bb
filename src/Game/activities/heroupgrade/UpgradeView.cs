/*
 * Shows one row of the hero-upgrade table at a time and raises that hero's upgrade level for
 * money. Build creates the widgets and Init wires them; OnEnter then loads the table and the
 * player, on which the click handlers depend. _roleIndex selects the row, and BindValue turns it
 * into _config and the shown texts, so it has to run before BindSkeleton, which reads _config to
 * load the figure. ClickTurn moves the index and repeats both steps, while ClickSkillUpBtn changes
 * the player's level and money, saves and redraws the texts.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The hero-upgrade screen "ui_heroupgrade": pages through the rows of the hero-upgrade table, shows each hero's
/// four attributes at its upgrade level and raises that level with red-pocket money.
/// </summary>
public sealed class UpgradeView : UIBase
{
    public Button? CloseBtn, Left, Right, UpgradeBtn;
    public SkeletonAnimation? role;
    /// <summary>
    /// Filled by Build with four lines; line i shows attribute i of the current row, so the order
    /// matters to AttrText as well.
    /// </summary>
    public List<HeroAttrItem> Attrs = new();
    public Text? Diamond, RoleName, RoleLevel, PageText, Applies;

    /// <summary>
    /// Index into both the table's list and the player's RoleUpgradeList, so the order of the table
    /// rows decides which saved level belongs to which hero. It survives closing the screen, which
    /// reopens at the same hero.
    /// </summary>
    private int _roleIndex;
    private PlayerData? _player;
    private HeroUpgradeTbl? _tbl;
    /// <summary>
    /// The row last shown by BindValue. It must match _roleIndex, because an upgrade takes the cost
    /// from here and the level from the index.
    /// </summary>
    private HeroUpgradeConfig? _config;

    public int RoleIndex => _roleIndex;
    public HeroUpgradeConfig? Current => _config;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(ClickClose);
        Left?.OnClick.AddListener(() => ClickTurn(-1));
        Right?.OnClick.AddListener(() => ClickTurn(1));
        UpgradeBtn?.OnClick.AddListener(ClickSkillUpBtn);
    }

    public override void OnEnter(object[] obj)
    {
        Transform.Find("Panel")?.GetComponent<Animator>()?.Play("popIn");
        _tbl = TableManager.GetTable<HeroUpgradeTbl>();
        _player = UpgradeScreens.Player;
        if (_tbl == null || _tbl.list.Count == 0)
        {
            Log.Error("HeroUpgrade 表没有数据");
            return;
        }
        // The kept index is checked against the table just loaded, which may have fewer rows than
        // at the last opening.
        if (_roleIndex >= _tbl.list.Count) _roleIndex = 0;
        BindValue();
        BindSkeleton();
    }

    private int Rows => _tbl?.list.Count ?? 0;

    /// <summary>Attribute text: values 0 and 1 as plain numbers, the others as percentages.</summary>
    public static string AttrText(int index, float value)
    {
        // With value 0.05, add 0.01 and level 3, attribute 2 arrives as 0.08 and reads "8%", while
        // attribute 0 or 1 would read "0.08". Rounding to 3 or 4 places removes the noise of float
        // arithmetic from the text.
        if (index >= 2)
            return ((float)Math.Round(value * 100f, 3)).ToString(CultureInfo.InvariantCulture) + "%";
        return ((float)Math.Round(value, 4)).ToString(CultureInfo.InvariantCulture);
    }

    public void BindValue()
    {
        var player = _player;
        var tbl = _tbl;
        if (player == null || tbl == null || tbl.list.Count == 0) return;
        // A new player, or one saved with fewer rows, gets zeros appended. Existing levels keep
        // their index, and the list then covers the whole table, which the lookups by _roleIndex
        // here and in ClickSkillUpBtn need.
        if (player.RoleUpgradeList.Count < tbl.list.Count)
        {
            for (var i = 0; i < tbl.list.Count; i++) player.RoleUpgradeList.Add(0);
            UpgradeScreens.Save();
        }
        _config = tbl.list[_roleIndex];
        var lv = player.RoleUpgradeList[_roleIndex];
        var attrs = _config.Attrs;
        for (var i = 0; i < Attrs.Count; i++)
        {
            // A row with fewer attributes than there are lines hides the rest; the line is
            // switched on again below when another hero has a value for it.
            if (i >= attrs.Count)
            {
                Attrs[i].GameObject.SetActive(false);
                continue;
            }
            var a = attrs[i];
            Attrs[i].GameObject.SetActive(true);
            // The level adds linearly to the base value: level 0 shows the plain value, and each
            // further level adds the same amount.
            Attrs[i].BindValue(a.type, AttrText(i, a.value + a.add * lv));
        }
        Ui.SetText(Diamond, _config.cost.ToString(CultureInfo.InvariantCulture));
        Ui.SetText(RoleName, _config.roleName);
        var (from, to) = HeroUpgradeRules.Range(tbl.list, _roleIndex);
        // An upper end of int.MaxValue stands for an open range, so the text then names the lower
        // end alone.
        Ui.SetText(Applies, to == int.MaxValue
            ? LocalizationManager.GetStringFormat("heroupgrade_applies_up", from)
            : LocalizationManager.GetStringFormat("heroupgrade_applies", from, to));
        Ui.SetText(RoleLevel, LocalizationManager.GetStringFormat("Lv_prefix", lv));
        Ui.SetText(PageText, (_roleIndex + 1).ToString(CultureInfo.InvariantCulture) + "/" + tbl.list.Count.ToString(CultureInfo.InvariantCulture));
    }

    public void BindSkeleton()
    {
        if (_config == null) return;
        setRoleUrl(_config.roleSkeleton);
    }

    /// <summary>Loads and plays the hero skeleton <paramref name="id"/> ("hero/id/id_SkeletonData").</summary>
    public void setRoleUrl(string id)
    {
        // An empty id leaves the previous figure on the stage.
        if (role == null || string.IsNullOrEmpty(id)) return;
        role.DataPath = "hero/" + id + "/" + id + "_SkeletonData";
        // The path has to be set first, since this call loads from it; true forces a rebuild
        // although another hero's skeleton may already be loaded.
        role.Initialize(true);
        if (role.Data == null)
        {
            Log.Error("skeleton not found: " + role.DataPath);
            return;
        }
        var play = role.GetComponent<SkeletonPlay>() ?? role.GameObject.AddComponent<SkeletonPlay>();
        play.Play();
    }

    public void ClickTurn(int add)
    {
        var rows = Rows;
        if (rows == 0) return;
        // In C# the remainder takes the sign of the left operand, hence the added rows. With 5
        // rows, going left from 0 gives -1, then 4, the last row; going right from 4 gives 0.
        _roleIndex = ((_roleIndex + add) % rows + rows) % rows;
        BindValue();
        BindSkeleton();
    }

    public void ClickSkillUpBtn()
    {
        var player = _player;
        var cfg = _config;
        if (player == null || cfg == null) return;
        // Money equal to the cost is enough. The cost comes from the table row alone, so it is the
        // same at each level.
        if (player.Money < (long)cfg.cost)
        {
            TipsView.Show(LocalizationManager.GetString("UpgradeCostNoEnoughTips"));
            return;
        }
        player.RoleUpgradeList[_roleIndex] += 1;
        player.UseMoney(cfg.cost);
        // Saved after both changes, so that the stored state holds the new level together with the
        // payment.
        UpgradeScreens.Save();
        AudioManager.Instance?.LevelUp();
        // Redraws the level and attributes; the skeleton is not reloaded, as the hero stays the
        // same.
        BindValue();
    }

    public void ClickClose() => UIManager.Instance?.CloseUI(null);

    // ---- screen ----

    public static UpgradeView Build(Transform viewsRoot)
    {
        var view = Ui.View<UpgradeView>(viewsRoot, "ui_heroupgrade");
        var panel = Ui.Popup(view.Transform, "view_title_heroupgrade", w: 680, h: 1100, y: 0).Transform;

        var stage = Ui.Image(panel, "Stage", "ui_stage_bg", w: 600, h: 440, y: 250);
        stage.Type = ImageType.Sliced;
        Ui.Image(stage.Transform, "Glow", "fx_light", w: 420, h: 420, y: 20).Color = new Color(1, 0.95f, 0.7f, 0.5f);
        Ui.Image(stage.Transform, "Pedestal", "ui_pedestal", w: 300, h: 90, y: -150).PreserveAspect = true;
        var fig = Ui.Node(stage.Transform, "role", w: 300, h: 300, y: -130);
        view.role = fig.AddComponent<SkeletonAnimation>();
        fig.AddComponent<SkeletonPlay>();
        fig.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        var nameBg = Ui.Image(stage.Transform, "NameBg", "ui_panel_title", w: 300, h: 64, y: 180);
        nameBg.Type = ImageType.Sliced;
        view.RoleName = Ui.Label(nameBg.Transform, "RoleName", "", 32, Ui.TextWhite, w: 280, h: 56, y: 4, outline: true);
        var lvBg = Ui.Image(stage.Transform, "LvBg", "ui_level_badge", w: 110, h: 44, x: 210, y: 120);
        lvBg.Type = ImageType.Sliced;
        view.RoleLevel = Ui.Label(lvBg.Transform, "RoleLevel", "", 26, Ui.TextWhite, w: 106, h: 40, outline: true);
        view.PageText = Ui.Label(stage.Transform, "PageText", "", 26, Ui.TextWhite, w: 100, h: 36, x: -226, y: 120, outline: true);
        view.Applies = Ui.Label(stage.Transform, "Applies", "", 24, Ui.TextWhite, w: 560, h: 34, y: -196, outline: true);
        view.Left = Ui.Button(panel, "Left", "ui_btn_left", w: 80, h: 96, x: -280, y: 250);
        view.Right = Ui.Button(panel, "Right", "ui_btn_right", w: 80, h: 96, x: 280, y: 250);

        var frame = Ui.Image(panel, "AttrFrame", "ui_panel_inner", w: 600, h: 340, y: -140);
        frame.Type = ImageType.Sliced;
        // The lines sit at y 120, 40, -40 and -120. A pitch of 80 with a height of 68 leaves gaps
        // of 12 and keeps all four inside the frame of 340.
        for (var i = 0; i < 4; i++)
            view.Attrs.Add(HeroAttrItem.Build(frame.Transform, "Attr" + (i + 1).ToString(CultureInfo.InvariantCulture), 120 - i * 80));

        view.UpgradeBtn = Ui.Button(panel, "UpgradeBtn", "ui_btn_green", w: 340, h: 110, y: -400);
        var bt = view.UpgradeBtn.Transform;
        Ui.Label(bt, "BtnText", LocalizationManager.GetString("heroupgrade_up"), 36, Ui.TextWhite, w: 300, h: 44, y: 20, outline: true);
        var icon = Ui.Image(bt, "MoneyIcon", "ui_icon_hb_1", w: 36, h: 36, x: -46, y: -22);
        icon.PreserveAspect = true;
        icon.GameObject.AddComponent<AuditImage>();
        view.Diamond = Ui.Label(bt, "Diamond", "0", 28, Ui.TextWhite, w: 140, h: 36, x: 44, y: -22, align: TextAnchor.MiddleLeft,
            outline: true);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>One attribute line of the hero-upgrade screen.</summary>
public sealed class HeroAttrItem : UIItemBase
{
    /// <summary>
    /// Hides the inherited member of the same name; here it is the label of the attribute.
    /// </summary>
    public new Text? Name;
    public Text? Value;

    public void BindValue(string name, string value)
    {
        Ui.SetText(Name, name);
        Ui.SetText(Value, value);
    }

    internal static HeroAttrItem Build(Transform parent, string objName, float y)
    {
        var bg = Ui.Image(parent, objName, "ui_panel_item", w: 560, h: 68, y: y);
        bg.Type = ImageType.Sliced;
        var item = bg.GameObject.AddComponent<HeroAttrItem>();
        Ui.Image(bg.Transform, "Dot", "ui_star", w: 40, h: 40, x: -240).PreserveAspect = true;
        item.Name = Ui.Label(bg.Transform, "Name", "", 28, Ui.TextDark, w: 240, h: 50, x: -90, align: TextAnchor.MiddleLeft);
        item.Value = Ui.Label(bg.Transform, "Value", "", 30, Ui.TextRed, w: 220, h: 50, x: 150, align: TextAnchor.MiddleRight);
        return item;
    }
}
