/*
 * Builds the divination screen in code and stores its widgets in the fields of the view. Build
 * makes the main panel with the card table first, then the hidden result panel, and last an
 * invisible mask over everything. ZhanbuItem.Build supplies the three reward slots of the result
 * panel. No button handlers are attached here, and texts such as the balance, price and rewards
 * start as placeholders to be filled in later.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public sealed partial class ZhanbuView
{
    public static ZhanbuView Build(Transform viewsRoot)
    {
        var view = Ui.View<ZhanbuView>(viewsRoot, ViewName);
        var root = view.Transform;
        var panelImg = Ui.Popup(root, "view_title_zhanbu", w: 680, h: 1000, y: 20);
        var panel = panelImg.Transform;
        view.RootAnima = Ui.PopupAnimator(panelImg);
        view.CloseBtn = Ui.CloseButton(panel);

        // gold balance (normal game) or the price (review mode)
        var leftRow = Ui.Image(panel, "LeftRow", "ui_hud_slot", w: 240, h: 64, y: 390);
        leftRow.Type = ImageType.Sliced;
        Ui.Icon(leftRow.Transform, "GoldIcon", "ui_icon_spb", x: -86, scale: 0.5f);
        view.Left = Ui.Label(leftRow.Transform, "Left", "0", 32, Ui.TextWhite, w: 150, h: 56, x: 20, outline: true);
        view.LeftRow = leftRow.GameObject;
        // Shares the height 390 with the balance row, so the two would overlap if both were
        // visible.
        view.Cost = Ui.Label(panel, "Cost", "", 30, Ui.TextRed, w: 560, h: 56, y: 390);

        // the card table
        var table = Ui.Image(panel, "Table", "ui_panel_inner", w: 640, h: 440, y: 110);
        table.Type = ImageType.Sliced;
        // the cards keep their places 152 apart; the whole row is drawn a little smaller to fit the table
        var cards = Ui.Node(table.Transform, "Cards", w: 620, h: 440, y: 40);
        cards.Transform.LocalScale = new Vector3(0.86f, 0.86f, 1f);
        view.zhanbuAnima = cards.Transform;
        // Created before the cards, so it comes earlier among the siblings and lies behind them.
        var glow = Ui.Image(cards.Transform, "activeObj", "fx_glow", w: 230, h: 300);
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.9f);
        view.activeObj = glow.GameObject;
        for (var i = 0; i < CardCount; i++)
        {
            // Places run -304, -152, 0 and so on, so five cards are centred on the row. The scale
            // of 0.86 brings their total width of 740 down to about 636, inside the 640 table.
            var card = Ui.Image(cards.Transform, "card" + (i + 1).ToString(CultureInfo.InvariantCulture), "ui_card_back", w: 132, h: 184,
                x: -304 + 152 * i, y: -60);
            // The list keeps the order of creation, so index i is the card named with i + 1.
            view.list.Add(card.GameObject);
        }

        view.Desc = Ui.Label(panel, "Desc", "", 28, Ui.TextBrown, w: 600, h: 80, y: -170);
        view.Desc.Wrap = true;
        view.ZhanbuBtn = Ui.Button(panel, "ZhanbuBtn", "ui_btn_yellow", w: 320, h: 110, y: -300);
        Ui.Image(view.ZhanbuBtn.Transform, "Video", "ui_icon_video", w: 50, h: 50, x: -110, y: 4);
        Ui.KeyLabel(view.ZhanbuBtn.Transform, "Text", "zhanbu_go", 40, Ui.TextWhite, w: 220, h: 90, x: 18, y: 4, outline: true);

        // result panel
        var get = Ui.Node(root, "GetPanel", w: 720, h: 1280);
        // The popup and its backdrop are children of GetPanel, so switching that one object shows
        // or hides the whole result.
        var getPanelImg = Ui.Popup(get.Transform, "zhanbu_result_title", w: 600, h: 760, y: 40, backdrop: "GetBg");
        view.GetAnima = Ui.PopupAnimator(getPanelImg);
        var gp = getPanelImg.Transform;
        Ui.Image(gp, "CardFront", "ui_card_front", w: 170, h: 236, y: 190);
        // Both signs lie on the same spot of the card front, and each is kept as a GameObject so
        // that it can be switched separately.
        var ji = Ui.Icon(gp, "Ji", "ui_text_ji", y: 190, scale: 1f);
        var xiong = Ui.Icon(gp, "Xiong", "ui_text_xiong", y: 190, scale: 1f);
        view.Ji = ji.GameObject;
        view.Xiong = xiong.GameObject;
        Ui.KeyLabel(gp, "GetTips", "zhanbu_result_tips", 28, Ui.TextBrown, w: 540, h: 44, y: 40);
        // Three slots at x -150, 0 and 150; their index in RewardItems runs from left to right.
        for (var i = 0; i < 3; i++) view.RewardItems.Add(ZhanbuItem.Build(gp, i, -150 + 150 * i, -70));
        view.ADGetBtn = Ui.Button(gp, "ADGetBtn", "ui_btn_orange", w: 300, h: 100, y: -220);
        Ui.Image(view.ADGetBtn.Transform, "Video", "ui_icon_video", w: 48, h: 48, x: -112, y: 4);
        Ui.KeyLabel(view.ADGetBtn.Transform, "Text", "zhanbu_double", 34, Ui.TextWhite, w: 230, h: 84, x: 20, y: 4, outline: true);
        view.GetBtn = Ui.KeyButton(gp, "GetBtn", "ui_btn_green", w: 220, h: 70, x: 0, y: -320, key: "zhanbu_get", fontSize: 28);
        view.CloseGetBtn = Ui.CloseButton(gp, "CloseGetBtn");
        view.GetPanel = get;
        get.SetActive(false);

        // Fully transparent but open to raycasts, so when active it catches taps without being
        // seen. Ui.Fill sets its extent, which is why width and height are 0.
        var mask = Ui.Image(root, "mask", "ui_white", w: 0, h: 0, raycast: true);
        Ui.Fill(mask.Transform);
        mask.Color = new Color(0, 0, 0, 0);
        view.mask = mask.GameObject;
        mask.GameObject.SetActive(false);
        return view;
    }
}

public sealed partial class ZhanbuItem
{
    /// <summary>
    /// Returns a slot with an empty icon and label. The index only serves the object's name,
    /// counted from 1; the position comes from x and y.
    /// </summary>
    public static ZhanbuItem Build(Transform parent, int index, float x, float y)
    {
        var bg = Ui.Image(parent, "RewardItem" + (index + 1).ToString(CultureInfo.InvariantCulture), "ui_slot", w: 130, h: 150, x: x, y: y);
        var item = bg.GameObject.AddComponent<ZhanbuItem>();
        item.Icon = Ui.Image(bg.Transform, "Icon", "", w: 96, h: 96, y: 16);
        item.Label = Ui.Label(bg.Transform, "Label", "", 28, Ui.TextDark, w: 130, h: 40, y: -52);
        return item;
    }
}
