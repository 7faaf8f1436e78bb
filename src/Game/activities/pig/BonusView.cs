/*
 * Shows the dividend figures of the shared record in a popup that is refilled each time it is
 * entered. Build creates the widgets in code and stores them in the public fields, Init attaches
 * the button handlers to them, and OnEnter drops the previous player rows, fetches the current
 * player record and calls BindData. BindData writes the income texts, adds one BonusViewItem row
 * per listed player through AddDetail, and then draws the tree's level and progress. The screen
 * only reads the records; feeding happens on the "ui_pig" screen that FeedButton opens.
 */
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
    /// The order carries the layout: index 0 is the heading, odd indexes are subheadings and even
    /// ones from 2 on are body text. Build styles and places its labels by the same index, and
    /// OnClickBonusDetailBtn fills label i from key i, so a new key also needs an entry in Build's
    /// ys array.
    /// </summary>
    public static readonly string[] DetailKeys =
    {
        "bouns_detail_title", "bouns_detail_notice1_title", "bouns_detail_notice1_desc", "bouns_detail_notice2_title",
        "bouns_detail_notice2_desc", "bouns_detail_notice3_title", "bouns_detail_notice3_desc",
    };

    public Button? CloseButton, FeedButton, BonusDetailBtn, BonusDetailCloseBtn;
    public Text? LastIncome, LastIncomeAverage, SliderLv, EmptyTips;
    public Transform? Grid;
    public GameObject? TodayCanBonusPlayer;
    /// <summary>
    /// The cloned rows in display order. The count decides both the next row's name and whether
    /// EmptyTips shows.
    /// </summary>
    public List<BonusViewItem> DetailItems = new();
    public GameObject? BonusDetailObj;
    public List<Text> BonusDetailTexts = new();
    public Slider? Slider;

    private PlayerData? _player;

    /// <summary>
    /// Expects the button fields to be filled beforehand: the ?. skips a button that is still null,
    /// and it gets no handler.
    /// </summary>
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
        // The rows of the last visit must go before BindData runs, because BindData only appends;
        // without this the players would be listed again below the old rows.
        foreach (var item in DetailItems)
            if (item != null && !item.IsDestroyed) GameObject.DestroyImmediate(item.GameObject);
        DetailItems.Clear();
        BonusDetailObj?.SetActive(false);
        _player = UpgradeScreens.Player;
        BindData();
        SDKManager.Instance?.PlayBannerAd();
    }

    /// <summary>
    /// Needs an emptied DetailItems and a current _player, both of which OnEnter provides. A
    /// missing bonus record shows as income 0 and an empty list.
    /// </summary>
    public void BindData()
    {
        var bonus = UpgradeScreens.Public?.BonusData;
        Ui.SetText(LastIncome, LocalizationManager.GetStringFormat("money_rule",
            (bonus?.YesterdayIncome ?? 0f).ToString(CultureInfo.InvariantCulture)));
        Ui.SetText(LastIncomeAverage, LocalizationManager.GetStringFormat("bouns_fenhong",
            (bonus?.OneBuildingYesterdayIncome ?? 0f).ToString(CultureInfo.InvariantCulture)));
        // Players are stored in joining order, so walking from the end puts the latest on top:
        // stored A, B, C gives rows C, B, A. AddNewBonusBuilding stops listing at five entries,
        // which keeps the number of clones small.
        if (bonus != null)
            for (var i = bonus.BonusPlayerInfos.Count - 1; i >= 0; i--) AddDetail(bonus.BonusPlayerInfos[i]);
        // Counts the rows made, not the record's entries, so the hint also appears when the bonus
        // record is null.
        EmptyTips?.GameObject.SetActive(DetailItems.Count == 0);
        Ui.RebuildLayout(Grid);
        var player = _player;
        if (player == null) return;
        var row = PigView.Row(TableManager.GetTable<PigLevelTbl>(), player.PigLevel);
        var need = row?.needAdCoin ?? 0;
        // The cast keeps the fraction: 30 of 120 gives 0.25, where integer division would give 0.
        // A level without a row, or a row that asks for nothing, shows a full bar instead of
        // dividing by zero.
        Ui.SetBar(Slider, need > 0 ? (float)player.PigExp / need : 1f);
        Ui.SetText(SliderLv, player.PigLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void AddDetail(BonusPlayerInfo detail)
    {
        if (TodayCanBonusPlayer == null || Grid == null || detail == null) return;
        var go = GameObject.Instantiate(TodayCanBonusPlayer, Grid);
        // The row joins the list only at the end of the method, hence the + 1: the first row's
        // name ends in 1.
        go.Name = "TodayCanBonusPlayer" + (DetailItems.Count + 1).ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        var item = go.GetComponent<BonusViewItem>()!;
        Ui.SetText(item.NickName, Utils.SubNickName(detail.NickName ?? ""));
        Ui.SetText(item.CreateTime, detail.TimeStr ?? "");
        Ui.SetText(item.Desc, LocalizationManager.GetString("bouns_get"));
        if (item.Head != null && !string.IsNullOrEmpty(detail.Photo))
        {
            // The atlas is asked first and the general assets second; if neither yields a sprite,
            // the row keeps the head icon set in BuildTemplate.
            var s = AtlasManager.Instance?.GetSprite(detail.Photo) ?? Assets.GetSprite(detail.Photo);
            if (s != null) item.Head.Sprite = s;
        }
        DetailItems.Add(item);
    }

    public void OnClickFeed() => UIManager.Instance?.ShowUI("ui_pig");

    public void OnClickBack() => UIManager.Instance?.CloseUI(null);

    public void OnClickBonusDetailBtn()
    {
        // Build leaves these labels empty, so they are filled at each opening. The double bound
        // stops at the shorter of the two lists.
        for (var i = 0; i < BonusDetailTexts.Count && i < DetailKeys.Length; i++)
            BonusDetailTexts[i].Value = LocalizationManager.GetString(DetailKeys[i]);
        BonusDetailObj?.SetActive(true);
        // The last sibling is drawn on top, so the rules cover the main panel, which has the same
        // parent.
        BonusDetailObj?.Transform.SetAsLastSibling();
    }

    public void OnClickBonusDetailCloseBtn() => BonusDetailObj?.SetActive(false);

    // ---- screen ----

    public static BonusView Build(Transform viewsRoot)
    {
        var view = Ui.View<BonusView>(viewsRoot, ViewName);
        var panelImg = Ui.Popup(view.Transform, "view_title_bonus", 680, 1120, -10);
        var panel = panelImg.Transform;

        // yesterday's income
        var head = Ui.Image(panel, "IncomeBg", "ui_panel_inner", 620, 200, 0, 390);
        head.Type = ImageType.Sliced;
        var ht = head.Transform;
        Ui.KeyLabel(ht, "LastIncomeTitle", "bouns_last_income", 26, Ui.TextBrown, 300, 36, -140, 60);
        view.LastIncome = Ui.Label(ht, "LastIncome", "", 44, Ui.TextRed, 300, 60, -140, 10, outline: false);
        Ui.Image(ht, "Split", "ui_white", 3, 140, 12, 0).Color = new Color(0.8f, 0.6f, 0.4f, 0.5f);
        Ui.KeyLabel(ht, "AverageTitle", "bouns_average_income", 26, Ui.TextBrown, 280, 36, 160, 60);
        Ui.Image(ht, "AverageIcon", "ui_menu_tree", 56, 56, 60, 10).PreserveAspect = true;
        view.LastIncomeAverage = Ui.Label(ht, "LastIncomeAverage", "", 28, Ui.TextRed, 220, 60, 190, 10);
        view.BonusDetailBtn = Ui.Button(ht, "BonusDetailBtn", "ui_btn_blue", 170, 56, 0, -62, LocalizationManager.GetString("bouns_rule_btn"), 24);

        // today's joiners
        Ui.KeyLabel(panel, "ListTitle", "bouns_today_list", 30, Ui.TextDark, 600, 44, 0, 250);
        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", 620, 470, 0, 0);
        frame.Type = ImageType.Sliced;
        Ui.ScrollList(frame.Transform, "Scroll", 600, 450, 0, 0, out var grid, spacing: 8, contentName: "Grid");
        view.Grid = grid;
        view.EmptyTips = Ui.KeyLabel(frame.Transform, "EmptyTips", "bouns_list_empty", 26, Ui.TextBrown, 560, 60);
        view.TodayCanBonusPlayer = BonusViewItem.BuildTemplate(panel);

        // the tree's progress
        Ui.Image(panel, "TreeIcon", "ui_menu_tree", 90, 90, -240, -314).PreserveAspect = true;
        var badge = Ui.Image(panel, "LvBg", "ui_level_badge", 80, 40, -240, -370);
        badge.Type = ImageType.Sliced;
        view.SliderLv = Ui.Label(badge.Transform, "SliderLv", "1", 24, Ui.TextWhite, 76, 36, 0, 0, outline: true);
        Ui.KeyLabel(panel, "SliderTitle", "bouns_tree_progress", 26, Ui.TextBrown, 380, 36, 40, -290, TextAnchor.MiddleLeft);
        view.Slider = Ui.Bar(panel, "Slider", 380, 30, 40, -334, "ui_bar_gold", inset: new Vector2(8, 8));
        view.FeedButton = Ui.Button(panel, "FeedButton", "ui_btn_green", 300, 96, 0, -450, LocalizationManager.GetString("pig_feed"), 36);
        view.CloseButton = Ui.CloseButton(panel, "CloseButton");

        // rules panel
        var detail = Ui.Stretch(panel.Parent, "BonusDetailObj");
        Ui.Backdrop(detail.Transform);
        var box = Ui.Panel(detail.Transform, "DetailPanel", 600, 760, 0, 0, "");
        var bt = box.Transform;
        // One base height per key. Entries after the heading are lowered by a further 40, so label
        // 1 sits at 220 - 40 = 180 and label 6 at -110 - 40 = -150, still above the button at
        // -300.
        var ys = new float[] { 320, 220, 170, 80, 30, -60, -110 };
        for (var i = 0; i < DetailKeys.Length; i++)
        {
            var title = i == 0;
            var sub = i % 2 == 1;
            var t = Ui.Label(bt, "BonusDetailText" + i, "", title ? 38 : sub ? 30 : 24, title ? Ui.TextRed : sub ? Ui.TextDark : Ui.TextBrown,
                520, title ? 60 : 50, 0, ys[i] - (title ? 0 : 40), title ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft);
            t.Wrap = true;
            view.BonusDetailTexts.Add(t);
        }
        view.BonusDetailCloseBtn = Ui.Button(bt, "BonusDetailCloseBtn", "ui_btn_yellow", 240, 84, 0, -300, LocalizationManager.GetString("lbl_sure"), 32);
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
    /// Builds the row that AddDetail clones. It is left inactive so that the template itself does
    /// not show, which is why AddDetail has to activate each clone.
    /// </summary>
    internal static GameObject BuildTemplate(Transform parent)
    {
        var bg = Ui.Image(parent, "TodayCanBonusPlayer", "ui_panel_item", 580, 84);
        bg.Type = ImageType.Sliced;
        var go = bg.GameObject;
        var t = go.Transform;
        var item = go.AddComponent<BonusViewItem>();
        item.Head = Ui.Image(t, "Head", "icon_head_1", 64, 64, -244, 0);
        item.Head.PreserveAspect = true;
        item.NickName = Ui.Label(t, "NickName", "", 26, Ui.TextDark, 180, 40, -110, 0, TextAnchor.MiddleLeft);
        item.Desc = Ui.Label(t, "Desc", "", 24, Ui.TextRed, 150, 40, 60, 0);
        item.CreateTime = Ui.Label(t, "CreateTime", "", 24, Ui.TextBrown, 130, 40, 210, 0, TextAnchor.MiddleRight);
        go.SetActive(false);
        return go;
    }
}
