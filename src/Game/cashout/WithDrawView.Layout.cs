/*
 * Builds the withdrawal screen's object tree in code and fits its boxes to the number of amounts
 * shown. Build creates the panel, keeps the controls that are filled later in the view's fields,
 * and takes the hidden entry template from WithDrawToggle.BuildTemplate. The heights and positions
 * it gives the three boxes are provisional: InitView calls LayoutBoxes after filling the grids,
 * and that stacks the boxes downwards from ContentTop. Heads, feet and grids hang from the box
 * edges, so they follow a resize without being placed again.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public sealed partial class WithDrawView
{
    /// <summary>
    /// Returns the view with empty grids and placeholder texts; balances and entries appear only
    /// once InitView has run with a player record.
    /// </summary>
    public static WithDrawView Build(Transform viewsRoot)
    {
        WeChatUtil.Ensure();
        var view = Ui.View<WithDrawView>(viewsRoot, ViewName);
        var root = view.Transform;
        var panel = Ui.Page(root, "withdraw_title", h: 1200, y: -20).Transform;
        view.CloseBtn = Ui.CloseButton(panel);
        view.RecordBtn = Ui.Button(panel, "RecordBtn", "ui_btn_blue", w: 120, h: 62, x: -262, y: 590,
            label: LocalizationManager.GetString("withdraw_record_btn"), fontSize: 26);

        // red-pocket money
        view.CashBox = Ui.Box(panel, "CashBox", w: 620, h: 450, x: 0, y: 305).Transform;
        // Children of a head count y from the box's top edge, so -50 lies 50 units below it; in a
        // foot, 45 lies 45 above the bottom edge. Both hold at whatever height LayoutBoxes gives
        // the box.
        var head = Edge(view.CashBox, "Head", true);
        Ui.Icon(head, "MoneyIcon", "ui_icon_hongbao", x: -262, y: -50, scale: 0.6f);
        Ui.KeyLabel(head, "MoneyLabel", "withdraw_money_label", 28, Ui.TextBrown, w: 180, h: 50, x: -130, y: -50,
            align: TextAnchor.MiddleLeft);
        view.MoneyText = Ui.Label(head, "MoneyText", "0", 40, Ui.TextGold, w: 200, h: 56, x: 50, y: -50,
            align: TextAnchor.MiddleCenter, outline: true);
        view.MoneyValueText = Ui.Label(head, "MoneyValueText", "", 30, Ui.TextRed, w: 170, h: 50, x: 215, y: -50);
        Ui.Image(head, "Line", "ui_divider", w: 560, h: 8, y: -88);
        view.CashContent = Grid(view.CashBox, "CashContent");
        var foot = Edge(view.CashBox, "Foot", false);
        Ui.KeyLabel(foot, "AdLabel", "withdraw_ad_progress", 26, Ui.TextBrown, w: 150, h: 44, x: -220, y: 45, align: TextAnchor.MiddleLeft);
        view.AdSlider = Ui.Bar(foot, "AdSlider", w: 400, h: 34, x: 70, y: 45, inset: new Vector2(0, 6));
        view.AdProgressText = Ui.Label(view.AdSlider.Transform, "AdProgressText", "0/0", 24, Ui.TextWhite, w: 380, h: 34, outline: true);

        // advert-coin money
        view.YuanbaoBox = Ui.Box(panel, "YuanbaoBox", w: 620, h: 450, x: 0, y: -165).Transform;
        head = Edge(view.YuanbaoBox, "Head", true);
        Ui.Icon(head, "YuanbaoIcon", "ui_icon_video", x: -262, y: -50, scale: 0.6f);
        Ui.KeyLabel(head, "YuanbaoLabel", "withdraw_yuanbao_label", 28, Ui.TextBrown, w: 180, h: 50, x: -130, y: -50,
            align: TextAnchor.MiddleLeft);
        view.YuanbaoText = Ui.Label(head, "YuanbaoText", "0", 40, Ui.TextGold, w: 200, h: 56, x: 50, y: -50,
            align: TextAnchor.MiddleCenter, outline: true);
        view.YuanbaoValueText = Ui.Label(head, "YuanbaoValueText", "", 30, Ui.TextRed, w: 170, h: 50, x: 215, y: -50);
        Ui.Image(head, "Line", "ui_divider", w: 560, h: 8, y: -88);
        view.YuanbaoContent = Grid(view.YuanbaoBox, "YuanbaoContent");
        foot = Edge(view.YuanbaoBox, "Foot", false);
        Ui.KeyLabel(foot, "CostLabel", "withdraw_cost_progress", 26, Ui.TextBrown, w: 150, h: 44, x: -220, y: 45,
            align: TextAnchor.MiddleLeft);
        view.CostSlider = Ui.Bar(foot, "CostSlider", w: 400, h: 34, x: 70, y: 45, fill: "ui_bar_gold", inset: new Vector2(0, 6));
        view.CostText = Ui.Label(view.CostSlider.Transform, "CostText", "0/0", 24, Ui.TextWhite, w: 380, h: 34, outline: true);

        view.RuleBox = Ui.Box(panel, "RuleBox", w: 620, h: 120, x: 0, y: -360).Transform;
        Ui.KeyLabel(view.RuleBox, "RuleTitle", "withdraw_rules_title", 26, Ui.TextDark, w: 580, h: 40, align: TextAnchor.MiddleLeft);
        // Left empty here because the rules quote the daily limit, which OnEnter reads later;
        // LayoutBoxes fills it in.
        view.RuleText = Ui.Label(view.RuleBox, "RuleText", "", 22, Ui.TextBrown, w: 580, h: 100, align: TextAnchor.UpperLeft);
        view.RuleText.Wrap = true;

        view.WithDrawBtn = Ui.Button(panel, "WithDrawBtn", "ui_btn_green", w: 360, h: 110, y: -476,
            label: LocalizationManager.GetString("withdraw_btn"), fontSize: 40);
        // the footer stays inside the panel's inner frame
        Ui.KeyLabel(panel, "RuleText", "withdraw_rule_tip", 22, Ui.TextBrown, w: 600, h: 32, y: -552);

        // The template hangs under the root and not in a grid, so it takes up no cell there;
        // InitView clones it into the grids.
        view.Template = WithDrawToggle.BuildTemplate(root);
        view.RecordPanel = RedRecordPanel.Build(root);
        return view;
    }

    /// <summary>
    /// Makes the three-column grid for a box's entries. Anchor and pivot are both top centre, so
    /// the grid starts HeadHeight below the box's top edge and further rows grow downwards.
    /// </summary>
    private static Transform Grid(Transform box, string name)
    {
        var g = Ui.Node(box, name, w: 580, h: 118).Transform;
        g.AnchorMin = g.AnchorMax = new Vector2(0.5f, 1);
        g.Pivot = new Vector2(0.5f, 1);
        g.AnchoredPosition = new Vector2(0, -HeadHeight);
        var grid = g.GameObject.AddComponent<GridLayoutGroup>();
        // Three cells of 186 and two gaps of 11 fill the width of 580. A cell height of 118 plus a
        // gap of 12 gives the 130 of RowHeight, so a change here has to be carried over to that
        // constant.
        grid.CellSize = new Vector2(186, 118);
        grid.Spacing = new Vector2(11, 12);
        grid.ConstraintCount = 3;
        return g;
    }

    /// <summary>A strip pinned to the top or bottom edge of a box; its children are placed from that edge.</summary>
    private static Transform Edge(Transform box, string name, bool top)
    {
        var t = Ui.Node(box, name, w: 620, h: 0).Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, top ? 1 : 0);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchoredPosition = Vector2.Zero;
        return t;
    }

    /// <summary>
    /// ContentTop and ButtonTop bound the stack of boxes. The withdraw button is centred at -476
    /// and 110 high, so it reaches up to -421 and ButtonTop leaves 10 units above it; if the button
    /// moves, this value must follow.
    /// </summary>
    private const float HeadHeight = 100, FootHeight = 90, RowHeight = 130, ContentTop = 540, BoxGap = 18, ButtonTop = -411;

    /// <summary>Fits both boxes to the number of rows of amounts they hold.</summary>
    private void LayoutBoxes(int cash, int yuanbao)
    {
        // Rounds up to full rows of three and keeps one row for an empty grid: 0 to 3 amounts give
        // 100 + 130 + 90 = 320, 4 to 6 give 450.
        static float Height(int n) => HeadHeight + Math.Max(1, (n + 2) / 3) * RowHeight + FootHeight;
        var top = ContentTop;
        if (CashBox != null)
        {
            var h = Height(cash);
            CashBox.SizeDelta = new Vector2(CashBox.SizeDelta.X, h);
            // Positions are box centres, hence the half height. Six cash amounts span 540 to 90
            // with the centre at 315, and after the gap of 18 the next box starts at 72.
            CashBox.AnchoredPosition = new Vector2(0, top - h / 2);
            top -= h + BoxGap;
        }
        if (YuanbaoBox != null)
        {
            var h = Height(yuanbao);
            YuanbaoBox.SizeDelta = new Vector2(YuanbaoBox.SizeDelta.X, h);
            YuanbaoBox.AnchoredPosition = new Vector2(0, top - h / 2);
            top -= h + BoxGap;
        }
        // the rules fill what is left above the withdraw button, when there is room for them
        if (RuleBox != null)
        {
            var h = top - ButtonTop;
            // Six amounts of both kinds leave top at -396 and h at 15, so the rules are hidden;
            // six and three leave 145, three and three 275, and they show.
            RuleBox.GameObject.SetActive(h >= 110);
            RuleBox.SizeDelta = new Vector2(RuleBox.SizeDelta.X, h);
            RuleBox.AnchoredPosition = new Vector2(0, top - h / 2);
            var title = RuleBox.Find("RuleTitle");
            if (title != null) title.AnchoredPosition = new Vector2(0, h / 2 - 30);
            if (RuleText != null)
            {
                // the lines keep clear of the box's lower edge; a box too low for them shrinks the font
                RuleText.Transform.SizeDelta = new Vector2(580, h - 74);
                // Together with the height of h - 74 this starts the text 57 below the box's top
                // edge, just under the title, which ends at 50, and stops it 17 above the bottom
                // edge.
                RuleText.Transform.AnchoredPosition = new Vector2(0, -20);
                RuleText.MinFontSize = 16;
                RuleText.Value = LocalizationManager.GetStringFormat("withdraw_rules", _dailyMaxCount);
            }
        }
    }
}

public sealed partial class WithDrawToggle
{
    /// <summary>
    /// Makes the inactive entry that InitView clones. It starts in the unselected look, matching
    /// what IsOn shows for false.
    /// </summary>
    public static WithDrawToggle BuildTemplate(Transform parent)
    {
        var bg = Ui.Image(parent, "WithDrawToggle", "ui_panel_item", w: 186, h: 118, raycast: true);
        bg.Type = ImageType.Sliced;
        var btn = bg.GameObject.AddComponent<Button>();
        btn.TargetGraphic = bg;
        var t = bg.GameObject.AddComponent<WithDrawToggle>();
        t.Btn = btn;
        var un = Ui.Image(bg.Transform, "UnSelect", "ui_slot", w: 186, h: 118);
        un.Type = ImageType.Sliced;
        var sel = Ui.Image(bg.Transform, "Select", "ui_slot_selected", w: 186, h: 118);
        sel.Type = ImageType.Sliced;
        t.UnSelect = un.GameObject;
        t.Select = sel.GameObject;
        t.Amount = Ui.Label(bg.Transform, "Amount", "", 38, CashUi.UnselectedRed, w: 170, h: 56, y: 16);
        var leftBg = Ui.Image(bg.Transform, "LeftBg", "ui_tab_off", w: 150, h: 34, y: -36);
        leftBg.Type = ImageType.Sliced;
        t.LeftBg = leftBg.GameObject;
        // A child of LeftBg, so showing or hiding the background takes the text with it.
        t.LeftText = Ui.Label(leftBg.Transform, "LeftText", "", 20, Ui.TextWhite, w: 146, h: 32, outline: true);
        sel.GameObject.SetActive(false);
        bg.GameObject.SetActive(false);
        return t;
    }
}
