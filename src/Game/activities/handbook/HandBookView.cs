/*
 * Builds and fills a pop-up that lists the heroes of the hero table as cards and, in its normal
 * layout, adds a level progress bar and one building's income of yesterday. Build creates the
 * widgets, two scroll lists and one hidden card template; Init wires the buttons, so it needs
 * Build's fields in place. On opening, OnEnter picks one of the two lists by the audit flag and
 * stores it in Grid, which ClearView empties and BindValue fills with copies of the template. Each
 * copy's HandBookItem draws its hero from the table row and the player's unlock state.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The handbook: every hero of the hero table (greyed until unlocked), the progress of the highest hero level and
/// the day's dividend of one tree.
/// </summary>
public sealed class HandBookView : UIBase
{
    public const string ViewName = "HandBookView";
    /// <summary>
    /// Used when the MaxLv setting is absent and also when it is zero or negative, so that the
    /// progress division has a positive divisor.
    /// </summary>
    public const int DefaultMaxLv = 999;

    public Button? BonusBtn, CloseBtn;
    /// <summary>
    /// The inactive card template. It hangs under the panel and not under a grid, so ClearView does
    /// not destroy it along with the cards.
    /// </summary>
    public GameObject? MainHandbook;
    /// <summary>
    /// Grid is an alias for halfGrid or fullGrid and is chosen in OnEnter. While it is null,
    /// ClearView and the card loop do nothing.
    /// </summary>
    public Transform? Grid, halfGrid, fullGrid;
    public Image? CircleMonster, circlImage;
    public ScrollRect? ScrollRect, halfScroll, fullScroll;
    /// <summary>The frames of the two lists: the half list's under the dividend, the full list's over the whole panel.</summary>
    public GameObject? ListFrame, FullFrame;
    public Text? ProgressRate, Desc, EveryDayMoney, Title;
    public Slider? Slider;
    public GameObject? EveryDayObj, ProgressObj;

    private PlayerData? _player;

    public override void Init()
    {
        // A missing button is skipped silently, so Build has to assign both before this runs. A
        // second call would register the handlers again.
        BonusBtn?.OnClick.AddListener(ClickBonus);
        CloseBtn?.OnClick.AddListener(ClickClose);
    }

    public override void OnEnter(object[] obj)
    {
        Transform.Find("Panel")?.GetComponent<Animator>()?.Play("popIn");
        // Audit mode leaves just the hero list over the whole panel. Both branches set the same
        // objects, one on and the other off, so a reopened view does not keep pieces of the other
        // layout.
        var audit = UpgradeScreens.InAudit;
        if (audit)
        {
            EveryDayObj?.SetActive(false);
            Title?.GameObject.SetActive(false);
            ProgressObj?.SetActive(false);
            Desc?.GameObject.SetActive(false);
            circlImage?.GameObject.SetActive(false);
            halfScroll?.GameObject.SetActive(false);
            fullScroll?.GameObject.SetActive(true);
            ListFrame?.SetActive(false);
            FullFrame?.SetActive(true);
            ScrollRect = fullScroll;
            Grid = fullGrid;
        }
        else
        {
            EveryDayObj?.SetActive(true);
            Title?.GameObject.SetActive(true);
            ProgressObj?.SetActive(true);
            Desc?.GameObject.SetActive(true);
            circlImage?.GameObject.SetActive(true);
            halfScroll?.GameObject.SetActive(true);
            fullScroll?.GameObject.SetActive(false);
            ListFrame?.SetActive(true);
            FullFrame?.SetActive(false);
            ScrollRect = halfScroll;
            Grid = halfGrid;
        }
        // Runs after Grid is chosen and before BindValue, which only adds cards: without it a
        // second opening would list each hero twice.
        ClearView();
        _player = UpgradeScreens.Player;
        BindValue();
        SDKManager.Instance?.PlayBannerAd();
    }

    public void ClearView()
    {
        if (Grid == null) return;
        // DestroyImmediate removes a child at once and the later ones move down, so the loop goes
        // from the last index to 0. Counting upwards would skip children.
        for (var i = Grid.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(Grid.GetChild(i).GameObject);
    }

    public void BindValue()
    {
        var player = _player;
        // Without a player the grid stays empty, as OnEnter has already cleared it, and the texts
        // keep their last content.
        if (player == null) return;
        // A missing table counts as an empty one: the error is logged and no cards appear, but the
        // progress and dividend below are still filled.
        var heroes = TableManager.GetTable<HeroTbl>()?.list ?? new List<HeroConfig>();
        if (heroes.Count == 0) Log.Error("Hero 表没有数据");
        if (MainHandbook != null && Grid != null)
        {
            foreach (var hero in heroes)
            {
                var go = GameObject.Instantiate(MainHandbook, Grid);
                go.Name = hero.Level.ToString(CultureInfo.InvariantCulture) + "_" + hero.Name;
                // The copy is switched on here because its template is kept inactive.
                go.SetActive(true);
                go.GetComponent<HandBookItem>()?.BindValue(hero, player);
            }
            Ui.RebuildLayout(Grid);
        }
        Ui.ScrollToTop(Grid);

        var maxLv = Config.Get("MaxLv", DefaultMaxLv);
        if (maxLv <= 0) maxLv = DefaultMaxLv;
        // The cast to float avoids an integer division, which would give 0 for each level below
        // maxLv. Level 111 of 999 gives 0.1111, shown as 11.11 percent; a level above maxLv is
        // held at a full bar.
        var value = Math.Clamp((float)player.Level / maxLv, 0f, 1f);
        Ui.SetBar(Slider, value);
        Ui.SetText(ProgressRate, Utils.GetString((float)Math.Round(value * 100f, 2)) + "%");
        var bonus = UpgradeScreens.Public?.BonusData;
        Ui.SetText(EveryDayMoney, LocalizationManager.GetStringFormat("money_rule", (bonus?.OneBuildingYesterdayIncome ?? 0f).ToString(CultureInfo.InvariantCulture)));
        Ui.SetText(Desc, LocalizationManager.GetString("bouns_get1"));
        Ui.SetText(Title, LocalizationManager.GetString("bouns_title4"));
        if (CircleMonster != null)
        {
            var top = TableManager.GetTable<HeroTbl>()?.GetConfig(player.Level);
            var s = top == null ? null : UpgradeScreens.RoleSprite(top.ImageName + "_3");
            // When the hero row or its sprite is missing, the picture keeps the sprite it already
            // has, at first the one set in Build.
            if (s != null) CircleMonster.Sprite = s;
        }
    }

    public void ClickBonus() => UIManager.Instance?.ShowUI("ui_pig");

    public void ClickClose() => UIManager.Instance?.CloseUI(null);

    // ---- screen ----

    private static ScrollRect Scroll(Transform parent, string name, string gridName, float h, float y, out Transform grid)
        => Ui.ScrollList(parent, name, w: 610, h: h, x: 0, y: y, content: out grid, spacing: 10, cell: new Vector2(190, 246),
            columns: 3, contentName: gridName);

    public static HandBookView Build(Transform viewsRoot)
    {
        var view = Ui.View<HandBookView>(viewsRoot, ViewName);
        var panel = Ui.Popup(view.Transform, "view_title_handbook", w: 680, h: 1140, y: -10).Transform;

        // the day's dividend
        var every = Ui.Image(panel, "EveryDayObj", "ui_panel_inner", w: 620, h: 150, y: 430);
        every.Type = ImageType.Sliced;
        view.EveryDayObj = every.GameObject;
        var et = every.Transform;
        view.circlImage = Ui.Image(panel, "circlImage", "fx_ring", w: 130, h: 130, x: -232, y: 430);
        view.CircleMonster = Ui.Image(view.circlImage.Transform, "CircleMonster", "1_3", w: 96, h: 96);
        view.CircleMonster.PreserveAspect = true;
        view.Desc = Ui.Label(et, "Desc", "", 28, Ui.TextBrown, w: 250, h: 40, x: -5, y: 30, align: TextAnchor.MiddleLeft);
        view.Desc.MinFontSize = 22;
        view.EveryDayMoney = Ui.Label(et, "EveryDayMoney", "", 40, Ui.TextRed, w: 240, h: 56, x: -20, y: -20, align: TextAnchor.MiddleLeft);
        view.BonusBtn = Ui.Button(et, "BonusBtn", "ui_btn_yellow", w: 150, h: 76, x: 210,
            label: LocalizationManager.GetString("handbook_bonus"), fontSize: 28);

        // the highest hero level against the top level
        view.Title = Ui.Label(panel, "Title", "", 32, Ui.TextDark, w: 400, h: 44, y: 322);
        var progress = Ui.Node(panel, "ProgressObj", w: 600, h: 40, y: 276);
        view.ProgressObj = progress;
        view.Slider = Ui.Bar(progress.Transform, "Slider", w: 460, h: 30, x: -50, y: 0, fill: "ui_bar_gold",
            inset: new Vector2(8, 8), startFull: true);
        view.ProgressRate = Ui.Label(progress.Transform, "ProgressRate", "0%", 26, Ui.TextBrown, w: 120, h: 36, x: 240);

        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", w: 630, h: 760, y: -130);
        frame.Type = ImageType.Sliced;
        // Three cells of 190 with two gaps of 10 take 590 of the list's width of 610. A wider cell
        // or a fourth column needs a wider list and frame.
        view.halfScroll = Scroll(frame.Transform, "halfScroll", "halfGrid", 740, 0, out var half);
        view.halfGrid = half;
        view.ListFrame = frame.GameObject;
        // the full list (review mode) has a frame of its own that holds all its cards
        var fullFrame = Ui.Image(panel, "FullFrame", "ui_panel_inner", w: 630, h: 1030, y: -45);
        fullFrame.Type = ImageType.Sliced;
        view.FullFrame = fullFrame.GameObject;
        // The full list and its frame are both switched off at the start, so OnEnter has to
        // activate both before any card in it can be seen.
        fullFrame.GameObject.SetActive(false);
        view.fullScroll = Scroll(fullFrame.Transform, "fullScroll", "fullGrid", 1000, 0, out var full);
        view.fullGrid = full;
        view.fullScroll.GameObject.SetActive(false);
        view.MainHandbook = HandBookItem.BuildTemplate(panel);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>One hero of the handbook.</summary>
public sealed class HandBookItem : UIItemBase
{
    public Image? Head, Bg;
    /// <summary>
    /// Hides the inherited member of the same name: on a HandBookItem, Name is the label with the
    /// hero's name.
    /// </summary>
    public new Text? Name;
    public Text? Attack, Speed, Lv;
    public GameObject? Lock;

    public void BindValue(HeroConfig config, PlayerData player)
    {
        var unlocked = player.IsUnLockHero(config);
        if (Head != null)
        {
            var s = UpgradeScreens.RoleSprite(config.ImageName + "_3");
            // An absent sprite leaves the template's picture in place; the grey state below is set
            // either way.
            if (s != null) Head.Sprite = s;
            Head.Gray = !unlocked;
            Head.Color = unlocked ? Color.White : new Color(1, 1, 1, 0.75f);
        }
        if (Bg != null) Bg.Gray = !unlocked;
        Lock?.SetActive(!unlocked);
        Ui.SetText(Name, config.Name);
        Ui.SetText(Lv, config.Level.ToString(CultureInfo.InvariantCulture));
        Ui.SetText(Attack, LocalizationManager.GetStringFormat("handbook_attack", Utils.GetString(config.Attack)));
        // Despite the field's name, this label shows the hero's critical value.
        Ui.SetText(Speed, LocalizationManager.GetStringFormat("handbook_critical", config.Critical));
    }

    /// <summary>
    /// Builds the one card that BindValue of the view copies per hero. The item's fields are
    /// assigned here, so a new widget that depends on the hero needs a field here and a line in the
    /// item's BindValue.
    /// </summary>
    internal static GameObject BuildTemplate(Transform parent)
    {
        var bg = Ui.Image(parent, "MainHandbook", "ui_panel_item", w: 190, h: 246);
        bg.Type = ImageType.Sliced;
        var go = bg.GameObject;
        var t = go.Transform;
        var item = go.AddComponent<HandBookItem>();
        item.Bg = bg;
        Ui.Image(t, "HeadBg", "ui_slot", w: 130, h: 130, y: 46);
        item.Head = Ui.Image(t, "Head", "1_3", w: 116, h: 116, y: 48);
        item.Head.PreserveAspect = true;
        var lvBg = Ui.Image(t, "LvBg", "ui_level_badge", w: 56, h: 34, x: -62, y: 104);
        lvBg.Type = ImageType.Sliced;
        item.Lv = Ui.Label(lvBg.Transform, "Lv", "1", 22, Ui.TextWhite, w: 54, h: 32, outline: true);
        item.Lock = Ui.Image(t, "Lock", "ui_lock", w: 44, h: 44, x: 54).GameObject;
        item.Name = Ui.Label(t, "Name", "", 26, Ui.TextDark, w: 180, h: 34, y: -40);
        item.Attack = Ui.Label(t, "Attack", "", 20, Ui.TextBrown, w: 180, h: 28, y: -74);
        item.Speed = Ui.Label(t, "Speed", "", 20, Ui.TextBrown, w: 180, h: 28, y: -100);
        // Kept inactive so that the template itself does not show as an extra card on the panel.
        go.SetActive(false);
        return go;
    }
}
