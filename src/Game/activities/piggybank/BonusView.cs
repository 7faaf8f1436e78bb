/*
 * Presents yesterday's dividend income, today's listed joiners and the state of the player's tree,
 * without changing any of those records. Build lays out the widgets and keeps references to them
 * in the fields; Init connects the buttons; OnEnter then runs on each visit, clearing the old rows
 * before BindData fills everything again. The joiner rows are clones of one inactive template made
 * by BonusViewItem.BuildTemplate. The tree's progress is computed with PigView.Row, so it follows
 * the same level table as the feeding screen. The rules panel is built hidden and gets its texts
 * when it is opened.
 */
using System.Collections.Immutable;
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The dividend screen: yesterday's income of the pool and of one tree, the players who joined today (newest
/// first), the tree's progress and the rules panel.
/// </summary>
public sealed class BonusView : UIBase
{
    public const string ViewName = "BonusView";

    /// <summary>
    /// Three places rely on this order: Build picks font, colour and height by index,
    /// BonusDetailTexts holds one label per key, and OnClickBonusDetailBtn pairs the two by index.
    /// Moving a key therefore also changes how its text looks.
    /// </summary>
    public static readonly ImmutableArray<string> DetailKeys =
    [
        "bouns_detail_title", "bouns_detail_notice1_title", "bouns_detail_notice1_desc", "bouns_detail_notice2_title",
        "bouns_detail_notice2_desc", "bouns_detail_notice3_title", "bouns_detail_notice3_desc",
    ];

    public Button? CloseButton, FeedButton, BonusDetailBtn, BonusDetailCloseBtn;
    public Text? LastIncome, LastIncomeAverage, SliderLv, EmptyTips;
    public Transform? Grid;
    public GameObject? TodayCanBonusPlayer;
    /// <summary>
    /// Owned by this screen: AddDetail appends each clone and OnEnter destroys them all before the
    /// next fill.
    /// </summary>
    public List<BonusViewItem> DetailItems = new();
    public GameObject? BonusDetailObj;
    /// <summary>
    /// Filled by Build, one label per entry of DetailKeys and in the same order.
    /// </summary>
    public List<Text> BonusDetailTexts = new();
    public Slider? Slider;

    /// <summary>
    /// Fetched again on each entry, so a player record that was replaced meanwhile is picked up.
    /// May be null.
    /// </summary>
    private PlayerData? _player;

    public override void Init()
    {
        CloseButton?.OnClick.AddListener(OnClickBack);
        FeedButton?.OnClick.AddListener(OnClickFeed);
        BonusDetailBtn?.OnClick.AddListener(OnClickBonusDetailBtn);
        BonusDetailCloseBtn?.OnClick.AddListener(OnClickBonusDetailCloseBtn);
    }

    public override void OnEnter(object[] obj)
    {
        Transform.Find("Panel")?.GetComponent<Animator>()?.Play("popIn");
        // Clones already destroyed elsewhere are skipped. The rest are removed at once, so they no
        // longer take up space when BindData rebuilds the grid's layout in this same call.
        foreach (var item in DetailItems)
            if (item != null && !item.IsDestroyed) GameObject.DestroyImmediate(item.GameObject);
        DetailItems.Clear();
        BonusDetailObj?.SetActive(false);
        _player = UpgradeScreens.Player;
        BindData();
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>
    /// Fills the whole screen from the records but does not remove rows, so calling it again
    /// without the clean-up in OnEnter would double the list.
    /// </summary>
    public void BindData()
    {
        var bonus = UpgradeScreens.Public?.BonusData;
        // The number is turned into text with the invariant culture before it goes into the
        // localized pattern, so 12.5 keeps its point whatever the device's region.
        Ui.SetText(LastIncome, LocalizationManager.GetStringFormat("money_rule",
            (bonus?.YesterdayIncome ?? 0f).ToString(CultureInfo.InvariantCulture)));
        Ui.SetText(LastIncomeAverage, LocalizationManager.GetStringFormat("bouns_fenhong",
            (bonus?.OneBuildingYesterdayIncome ?? 0f).ToString(CultureInfo.InvariantCulture)));
        // Reverse order, because AddNewBonusBuilding appends: of joiners at 12:01 and 12:03 the
        // later one becomes the first row.
        if (bonus != null)
            for (var i = bonus.BonusPlayerInfos.Count - 1; i >= 0; i--) AddDetail(bonus.BonusPlayerInfos[i]);
        EmptyTips?.GameObject.SetActive(DetailItems.Count == 0);
        // Comes after the last row has been added, so that the layout takes in all of them.
        Ui.RebuildLayout(Grid);
        var player = _player;
        // Without a player the income and the list are still shown; only the level and the bar
        // stay as they were.
        if (player == null) return;
        var row = PigView.Row(TableManager.GetTable<PigLevelTbl>(), player.PigLevel);
        var need = row?.needAdCoin ?? 0;
        // With 45 collected of 60 the bar stands at 0.75. A need of 0, from a missing row or from
        // the table, counts as full, which also avoids the division.
        Ui.SetBar(Slider, need > 0 ? (float)player.PigExp / need : 1f);
        Ui.SetText(SliderLv, player.PigLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void AddDetail(BonusPlayerInfo detail)
    {
        // An entry that cannot be shown is passed over before anything is created, so DetailItems
        // holds finished rows only.
        if (TodayCanBonusPlayer == null || Grid == null || detail == null) return;
        var go = GameObject.Instantiate(TodayCanBonusPlayer, Grid);
        go.Name = "TodayCanBonusPlayer" + (DetailItems.Count + 1).ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        // BuildTemplate puts the component on the template's root object, so each clone has it and
        // the lookup is taken as non-null.
        var item = go.GetComponent<BonusViewItem>()!;
        Ui.SetText(item.NickName, Utils.SubNickName(detail.NickName ?? ""));
        Ui.SetText(item.CreateTime, detail.TimeStr ?? "");
        Ui.SetText(item.Desc, LocalizationManager.GetString("bouns_get"));
        if (item.Head != null && !string.IsNullOrEmpty(detail.Photo))
        {
            // A photo found in neither source leaves the sprite alone, and the template's default
            // head stays visible.
            var s = AtlasManager.Instance?.GetSprite(detail.Photo) ?? Assets.GetSprite(detail.Photo);
            if (s != null) item.Head.Sprite = s;
        }
        DetailItems.Add(item);
    }

    public void OnClickFeed() => UIManager.Instance?.ShowUI("ui_pig");

    public void OnClickBack() => UIManager.Instance?.CloseUI(null);

    public void OnClickBonusDetailBtn()
    {
        for (var i = 0; i < BonusDetailTexts.Count && i < DetailKeys.Length; i++)
            BonusDetailTexts[i].Value = LocalizationManager.GetString(DetailKeys[i]);
        BonusDetailObj?.SetActive(true);
        // Brings the panel in front of its siblings; its backdrop then lies over the dividend
        // popup.
        BonusDetailObj?.Transform.SetAsLastSibling();
    }

    public void OnClickBonusDetailCloseBtn() => BonusDetailObj?.SetActive(false);

    // ---- screen ----

    public static BonusView Build(Transform viewsRoot)
    {
        var view = Ui.View<BonusView>(viewsRoot, ViewName);
        var panelImg = Ui.Popup(view.Transform, "view_title_bonus", w: 680, h: 1120, y: -10);
        var panel = panelImg.Transform;

        // yesterday's income
        var head = Ui.Image(panel, "IncomeBg", "ui_panel_inner", w: 620, h: 200, y: 390);
        head.Type = ImageType.Sliced;
        var ht = head.Transform;
        Ui.KeyLabel(ht, "LastIncomeTitle", "bouns_last_income", 26, Ui.TextBrown, w: 300, h: 36, x: -140, y: 60);
        view.LastIncome = Ui.Label(ht, "LastIncome", "", 44, Ui.TextRed, w: 300, h: 60, x: -140, y: 10, outline: false);
        Ui.Image(ht, "Split", "ui_white", w: 3, h: 140, x: 12).Color = new Color(0.8f, 0.6f, 0.4f, 0.5f);
        Ui.KeyLabel(ht, "AverageTitle", "bouns_average_income", 26, Ui.TextBrown, w: 280, h: 36, x: 160, y: 60);
        Ui.Image(ht, "AverageIcon", "ui_menu_tree", w: 56, h: 56, x: 60, y: 10).PreserveAspect = true;
        view.LastIncomeAverage = Ui.Label(ht, "LastIncomeAverage", "", 28, Ui.TextRed, w: 220, h: 60, x: 190, y: 10);
        view.BonusDetailBtn = Ui.Button(ht, "BonusDetailBtn", "ui_btn_blue", w: 170, h: 56, y: -62,
            label: LocalizationManager.GetString("bouns_rule_btn"), fontSize: 24);

        // today's joiners
        Ui.KeyLabel(panel, "ListTitle", "bouns_today_list", 30, Ui.TextDark, w: 600, h: 44, y: 250);
        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", w: 620, h: 470);
        frame.Type = ImageType.Sliced;
        Ui.ScrollList(frame.Transform, "Scroll", w: 600, h: 450, x: 0, y: 0, content: out var grid, spacing: 8, contentName: "Grid");
        view.Grid = grid;
        view.EmptyTips = Ui.KeyLabel(frame.Transform, "EmptyTips", "bouns_list_empty", 26, Ui.TextBrown, w: 560, h: 60);
        // Parented to the panel and not to the grid, so the template is not one of the list's
        // children.
        view.TodayCanBonusPlayer = BonusViewItem.BuildTemplate(panel);

        // the tree's progress
        Ui.Image(panel, "TreeIcon", "ui_menu_tree", w: 90, h: 90, x: -240, y: -314).PreserveAspect = true;
        var badge = Ui.Image(panel, "LvBg", "ui_level_badge", w: 80, h: 40, x: -240, y: -370);
        badge.Type = ImageType.Sliced;
        view.SliderLv = Ui.Label(badge.Transform, "SliderLv", "1", 24, Ui.TextWhite, w: 76, h: 36, outline: true);
        Ui.KeyLabel(panel, "SliderTitle", "bouns_tree_progress", 26, Ui.TextBrown, w: 380, h: 36, x: 40, y: -290,
            align: TextAnchor.MiddleLeft);
        view.Slider = Ui.Bar(panel, "Slider", w: 380, h: 30, x: 40, y: -334, fill: "ui_bar_gold", inset: new Vector2(8, 8),
            startFull: true);
        view.FeedButton = Ui.Button(panel, "FeedButton", "ui_btn_green", w: 300, h: 96, y: -450,
            label: LocalizationManager.GetString("pig_feed"), fontSize: 36);
        view.CloseButton = Ui.CloseButton(panel, "CloseButton");

        // rules panel
        var detail = Ui.Stretch(panel.Parent, "BonusDetailObj");
        Ui.Backdrop(detail.Transform);
        var box = Ui.Panel(detail.Transform, "DetailPanel", w: 600, h: 760, title: "");
        var bt = box.Transform;
        // Must have at least as many entries as DetailKeys, or the loop runs past its end. The
        // heading stays at 320; the others are moved down by 40, so the first subheading lands at
        // 180 and its text at 130.
        var ys = new float[] { 320, 220, 170, 80, 30, -60, -110 };
        for (var i = 0; i < DetailKeys.Length; i++)
        {
            var title = i == 0;
            // Odd indexes are subheadings: 1, 3 and 5 get size 30, while the texts at 2, 4 and 6
            // get size 24.
            var sub = i % 2 == 1;
            var t = Ui.Label(bt, "BonusDetailText" + i, "", title ? 38 : sub ? 30 : 24, title ? Ui.TextRed : sub ? Ui.TextDark : Ui.TextBrown,
                w: 520, h: title ? 60 : 50, y: ys[i] - (title ? 0 : 40), align: title ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft);
            t.Wrap = true;
            view.BonusDetailTexts.Add(t);
        }
        view.BonusDetailCloseBtn = Ui.Button(bt, "BonusDetailCloseBtn", "ui_btn_yellow", w: 240, h: 84, y: -300,
            label: LocalizationManager.GetString("lbl_sure"), fontSize: 32);
        // Hidden only after its children are complete; OnClickBonusDetailBtn shows it.
        detail.SetActive(false);
        view.BonusDetailObj = detail;
        return view;
    }
}

/// <summary>One player who joined the dividend today.</summary>
public sealed class BonusViewItem : UIItemBase
{
    public Text? NickName, CreateTime, Desc;
    public Image? Head;

    /// <summary>
    /// The texts stay empty here because AddDetail fills them per player, while the head icon is a
    /// real default that remains if no photo is found.
    /// </summary>
    internal static GameObject BuildTemplate(Transform parent)
    {
        var bg = Ui.Image(parent, "TodayCanBonusPlayer", "ui_panel_item", w: 580, h: 84);
        bg.Type = ImageType.Sliced;
        var go = bg.GameObject;
        var t = go.Transform;
        var item = go.AddComponent<BonusViewItem>();
        item.Head = Ui.Image(t, "Head", "icon_head_1", w: 64, h: 64, x: -244);
        item.Head.PreserveAspect = true;
        item.NickName = Ui.Label(t, "NickName", "", 26, Ui.TextDark, w: 180, h: 40, x: -110, align: TextAnchor.MiddleLeft);
        item.Desc = Ui.Label(t, "Desc", "", 24, Ui.TextRed, w: 150, h: 40, x: 60);
        item.CreateTime = Ui.Label(t, "CreateTime", "", 24, Ui.TextBrown, w: 130, h: 40, x: 210, align: TextAnchor.MiddleRight);
        go.SetActive(false);
        return go;
    }
}
