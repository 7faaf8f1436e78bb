/*
 * Sells levels of six research lines for gold. Build assembles the popup and a hidden row
 * template. OnEnter opens with scrolling off, and SetIndex, run after a short delay, turns it on
 * and has InitGrid clone the rows or refresh the ones already there. A row takes its player and
 * tables in InitOther, and RefreshInfo derives level, price and button look from them. OnClickBuy
 * spends the price cached by RefreshInfo, so a row has to be refreshed before a click on it can
 * charge the right amount.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The research screen "ui_research": six research lines (attack, critical chance, critical damage, attack speed,
/// enemy slow-down, enemy life), each raised one level at a time with gold.
/// </summary>
public sealed class ResearchView : UIBase
{
    public const int LineCount = 6;

    public Button? CloseBtn;
    public Transform? Grid;
    public GameObject? ResearItemTemplate;
    public Animator? Anima;
    public ScrollRect? Scroll;

    /// <summary>
    /// Filled by InitGrid in id order. An empty list is the sign that the rows still have to be
    /// built.
    /// </summary>
    private readonly List<ResearItem> _itemList = new();

    public IReadOnlyList<ResearItem> Items => _itemList;

    public override void Init()
    {
        CloseBtn?.OnClick.AddListener(OnClickClose);
    }

    public override void OnEnter(object[] obj)
    {
        Closing = false;
        Anima?.Play("popIn");
        if (Scroll != null) Scroll.Enabled = false;
        // Rows are built after the delay, so the list is not filled at the moment the opening
        // animation starts.
        DelayRun(SetIndex, 0.1f);
    }

    public void SetIndex()
    {
        if (Scroll != null) Scroll.Enabled = true;
        InitGrid();
    }

    public void InitGrid()
    {
        if (_itemList.Count == 0)
        {
            if (ResearItemTemplate == null || Grid == null) return;
            // Ids run from 1 to 6 because they become part of the sprite name and the text keys:
            // id 3 gives "ui_icon_yj_03" and "research_name_3".
            for (var id = 1; id <= LineCount; id++)
            {
                var go = GameObject.Instantiate(ResearItemTemplate, Grid);
                go.Name = "ResearItem" + id.ToString(CultureInfo.InvariantCulture);
                go.Transform.LocalPosition = Vector3.Zero;
                var item = go.GetComponent<ResearItem>()!;
                // The order matters: InitItem sets the ID, InitOther fetches player and tables,
                // and RefreshInfo looks up the level and price with all of them.
                item.InitItem(id);
                item.InitOther();
                item.RefreshInfo();
                // The clone comes from an inactive template and is shown after its texts are
                // filled, so the template's blank labels do not appear.
                go.SetActive(true);
                _itemList.Add(item);
            }
            // The layout is rebuilt once the rows are in, and then the list is scrolled to its
            // top; a refresh of existing rows skips both steps.
            Ui.RebuildLayout(Grid);
            Ui.ScrollToTop(Grid);
            return;
        }
        foreach (var item in _itemList)
        {
            item.InitOther(); // the player record may have been reloaded since
            item.RefreshInfo();
        }
    }

    public void OnClickClose()
    {
        if (CloseAnimated(Anima) && Scroll != null) Scroll.Enabled = false;
    }

    // ---- screen ----

    public static ResearchView Build(Transform viewsRoot)
    {
        var view = Ui.View<ResearchView>(viewsRoot, "ui_research");
        var panelImg = Ui.Popup(view.Transform, "view_title_research", w: 680, h: 1120, y: -10);
        var panel = panelImg.Transform;
        view.Anima = panelImg.GetComponent<Animator>();

        Ui.KeyLabel(panel, "Tips", "research_tips", 24, Ui.TextBrown, w: 440, h: 40, x: -90, y: 468);
        // the study skills are reached from here
        var skills = Ui.Button(panel, "StudySkillBtn", "ui_btn_blue", w: 170, h: 60, x: 230, y: 468,
            label: LocalizationManager.GetString("research_studyskill"), fontSize: 24);
        skills.OnClick.AddListener(() => UIManager.Instance?.ShowUI(TheStudySkillUIBase.ViewName, Array.Empty<object>()));
        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", w: 630, h: 900, y: -44);
        frame.Type = ImageType.Sliced;
        view.Scroll = Ui.ScrollList(frame.Transform, "Scroll", w: 610, h: 880, x: 0, y: 0, content: out var grid, spacing: 10,
            contentName: "Grid");
        view.Grid = grid;
        // The template hangs under the panel and not under the grid, so it is not one of the
        // list's rows.
        view.ResearItemTemplate = ResearItem.BuildTemplate(panel);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

/// <summary>One research line.</summary>
public sealed class ResearItem : UIItemBase
{
    public Button? BuyBtn;
    public Image? Icon;
    public Text? DesLabel, ConsumeLabel, Level;
    /// <summary>
    /// Hides the inherited Name: on this type Name is the text label, while the object's own name
    /// is reached through its GameObject.
    /// </summary>
    public new Text? Name;

    private PlayerData? _player;
    public int ID;
    /// <summary>
    /// Price of the next level as last worked out by RefreshInfo; OnClickBuy compares and spends
    /// this value without another table lookup.
    /// </summary>
    private int _consume;
    private int _level;
    private ResearchTbl? _researchTbl;
    private ResearchValueTbl? _valueTbl;
    /// <summary>
    /// Keeps the buy listener from being added twice, since both Awake and InitItem call Wire. A
    /// second listener would buy two levels with one click.
    /// </summary>
    private bool _wired;

    public int Consume => _consume;
    public int CurrentLevel => _level;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        BuyBtn?.OnClick.AddListener(OnClickBuy);
    }

    /// <summary>
    /// A clone has to attach its own listener. With the flag still true, Wire would return early
    /// and the new row's button would not reach its own OnClickBuy.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _wired = false;
    }

    public void InitItem(int id)
    {
        // Called here as well, so the button works even if Awake has not run yet on a clone that
        // is still inactive.
        Wire();
        ID = id;
    }

    public void InitOther()
    {
        _player = UpgradeScreens.Player;
        _researchTbl = TableManager.GetTable<ResearchTbl>();
        _valueTbl = TableManager.GetTable<ResearchValueTbl>();
        if (_researchTbl == null) Log.Error("Research 表没有数据");
        if (_valueTbl == null) Log.Error("ResearchValue 表没有数据");
    }

    public void RefreshInfo()
    {
        var player = _player;
        if (player == null) return;
        _level = player.GetResearchLevel(ID);
        // Looks up the price of the level after the current one: at level 3 it asks for level 4.
        // Without a table the price is 0.
        _consume = _researchTbl?.GetConsumeByLVID(_level + 1, ID) ?? 0;
        var id = ID.ToString(CultureInfo.InvariantCulture);
        UpgradeScreens.SetSprite(Icon, "ui_icon_yj_0" + id);
        Ui.SetText(Name, LocalizationManager.GetString("research_name_" + id));
        Ui.SetText(Level, LocalizationManager.GetStringFormat("Lv_prefix", _level));
        // The value is a fraction shown as a percentage with one decimal, so 0.125 becomes "12.5".
        // The invariant culture keeps the decimal point the same in every locale.
        var value = (player.GetResearshInfoByID(ID) * 100f).ToString("0.0", CultureInfo.InvariantCulture);
        Ui.SetText(DesLabel, LocalizationManager.GetStringFormat("research_des_" + id, value));
        Ui.SetText(ConsumeLabel, _consume.ToString(CultureInfo.InvariantCulture));
        // A missing table gives a maximum of 0, so the row shows itself as fully raised and
        // OnClickBuy refuses to raise it.
        var max = _researchTbl?.MaxLevel() ?? 0;
        var atMax = _level >= max;
        if (BuyBtn != null)
        {
            // The children are found by the names BuildTemplate gives them, "BtnText" and "Gold".
            // Renaming one there silently stops its update here.
            var label = BuyBtn.Transform.Find("BtnText")?.GetComponent<Text>();
            if (label != null) label.Value = LocalizationManager.GetString(atMax ? "research_max" : "research_up");
            BuyBtn.Transform.Find("Gold")?.GameObject.SetActive(!atMax);
            ConsumeLabel?.GameObject.SetActive(!atMax);
            var img = BuyBtn.GetComponent<Image>();
            UpgradeScreens.SetSprite(img, atMax ? "ui_btn_grey" : "ui_btn_yellow");
        }
    }

    public void OnClickBuy()
    {
        var player = _player;
        if (player == null) return;
        // Gold equal to the price is enough: with 500 gold and a price of 500 the purchase goes
        // on.
        if (player.Gold < _consume)
        {
            TipsView.ShowByKey("research_no_gold");
            return;
        }
        var max = _researchTbl?.MaxLevel() ?? 0;
        // The level is read from the player again and not from the cached copy, so the limit is
        // tested against the current record.
        if (player.GetResearchLevel(ID) < max)
        {
            if (_consume > 0) player.UseGold(_consume);
            player.AddResearchLevel(ID);
            AudioManager.Instance?.LevelUp();
            // Sets the cached price to that of the following level; without this the next click
            // would charge the old price again.
            RefreshInfo();
            return;
        }
        TipsView.ShowByKey("research_max_level");
    }

    internal static GameObject BuildTemplate(Transform parent)
    {
        const float w = 600, h = 138;
        var bg = Ui.Image(parent, "ResearItemTemplate", "ui_panel_item", w: w, h: h);
        bg.Type = ImageType.Sliced;
        var go = bg.GameObject;
        var t = go.Transform;
        var item = go.AddComponent<ResearItem>();

        Ui.Image(t, "IconSlot", "ui_slot", w: 108, h: 108, x: -234);
        item.Icon = Ui.Image(t, "Icon", "ui_icon_yj_01", w: 88, h: 88, x: -234);
        item.Icon.PreserveAspect = true;
        item.Name = Ui.Label(t, "Name", "", 32, Ui.TextDark, w: 220, h: 44, x: -60, y: 34, align: TextAnchor.MiddleLeft);
        var badge = Ui.Image(t, "LevelBg", "ui_level_badge", w: 100, h: 40, x: 44, y: 34);
        badge.Type = ImageType.Sliced;
        item.Level = Ui.Label(badge.Transform, "Level", "", 24, Ui.TextWhite, w: 96, h: 36, outline: true);
        item.DesLabel = Ui.Label(t, "DesLabel", "", 24, Ui.TextBrown, w: 300, h: 60, x: -20, y: -24, align: TextAnchor.MiddleLeft);
        item.DesLabel.Wrap = true;

        item.BuyBtn = Ui.Button(t, "BuyBtn", "ui_btn_yellow", w: 150, h: 96, x: 208, y: -4);
        var bt = item.BuyBtn.Transform;
        Ui.Label(bt, "BtnText", LocalizationManager.GetString("research_up"), 26, Ui.TextWhite, w: 140, h: 34, y: 18, outline: true);
        Ui.Image(bt, "Gold", "ui_icon_jb", w: 34, h: 34, x: -38, y: -18).PreserveAspect = true;
        item.ConsumeLabel = Ui.Label(bt, "ConsumeLabel", "0", 26, Ui.TextWhite, w: 90, h: 34, x: 26, y: -18,
            align: TextAnchor.MiddleLeft, outline: true);
        // Stays hidden as a pattern for cloning; InitGrid activates the copies.
        go.SetActive(false);
        return go;
    }
}
