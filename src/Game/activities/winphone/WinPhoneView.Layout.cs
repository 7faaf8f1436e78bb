/*
 * Builds the widget tree of the event screen in code and hands its parts to the view. The entry
 * point creates the view, a scrolling column and then the section panels inside it, followed by a
 * title bar and an input mask that stay outside the scroll. Each section builder stores the
 * widgets that must change later in the view's fields or lists, while fixed decoration is created
 * and not kept. The day and wheel cells are built the same way, as components sitting on their own
 * background object. Event data is not read here, so names and counts start blank or as 0/100.
 */
using System.Collections;
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public sealed partial class WinPhoneView
{
    /// <summary>
    /// Centre offsets of the wheel cells, clockwise from the top left, with (0, 0) left free for
    /// the turn button. The 200 by 170 steps around cells of 180 by 150 leave gaps of 20. The order
    /// is the order of the view's wheel items, so reordering entries moves prizes on screen.
    /// </summary>
    private static readonly (float X, float Y)[] WheelCells =
    {
        (-200, 170), (0, 170), (200, 170), (200, 0), (200, -170), (0, -170), (-200, -170), (-200, 0),
    };

    /// <summary>
    /// Root children are created back to front: background, viewport, title bar, mask. Widgets of a
    /// new section belong under the content transform if they should scroll, and under the root if
    /// they should stay put.
    /// </summary>
    public static WinPhoneView Build(Transform viewsRoot)
    {
        var view = Ui.View<WinPhoneView>(viewsRoot, ViewName);
        var root = view.Transform;
        var bg = Ui.Rect(root, "Bg", Ui.Hex("#B8322A"), w: 0, h: 0, raycast: true);
        Ui.Fill(bg.Transform);

        // the scrolling content: 600 taller than the screen, its top edge at the viewport's top when y = 0
        var viewport = Ui.Stretch(root, "Viewport");
        // Viewport and content both use a top pivot, and the content is anchored to the top edge,
        // so a positive y on the content moves it up and uncovers the lower panels.
        viewport.Transform.Pivot = new Vector2(0.5f, 1f);
        viewport.AddComponent<RectMask>().ShowMaskGraphic = false;
        var catcher = viewport.AddComponent<Image>(); // catches the drags between the widgets
        catcher.Sprite = Assets.GetSprite("ui_white");
        catcher.Color = new Color(1, 1, 1, 0);
        catcher.RaycastTarget = true;
        var content = Ui.Node(viewport.Transform, "ScrollView", w: 720, h: Transform.DesignHeight + ScrollTarget);
        content.Transform.AnchorMin = content.Transform.AnchorMax = new Vector2(0.5f, 1f);
        content.Transform.Pivot = new Vector2(0.5f, 1f);
        content.Transform.AnchoredPosition = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Viewport = viewport.Transform;
        scroll.Horizontal = false;
        view.ScrollView = content.Transform;
        var c = content.Transform; // centre-based coordinates: top +940, bottom −940

        // The sections share one column and must not overlap. Their spans are phone 800 to 500,
        // chips 490 to 230, marquee 218 to 162, sign-in 145 to -185 and wheel -220 to -860. The
        // title bar covers the top 110 units, down to 830 when unscrolled, which leaves 30 above
        // the phone panel.
        BuildPhoneSection(view, c);
        BuildChipSection(view, c);
        BuildMarquee(view, c);
        BuildSignSection(view, c);
        BuildWheelSection(view, c);

        // title bar above the content
        var bar = Ui.Rect(root, "TitleBar", Ui.Hex("#8E1F1A"), w: 720, h: 110, y: 585, raycast: true);
        Ui.KeyLabel(bar.Transform, "Title", "view_title_winPhone", 44, Ui.TextGold, w: 400, h: 90, outline: true);
        view.Close = Ui.Button(bar.Transform, "Close", "ui_btn_close", w: 76, h: 76, x: 300);

        // Full-screen input blocker: alpha 0 keeps it invisible, yet it is a raycast target, so
        // while active it takes touches meant for the widgets below. It is created last to lie
        // over the title bar too, and starts inactive so that the screen responds.
        var mask = Ui.Image(root, "Mask", "ui_white", w: 0, h: 0, raycast: true);
        Ui.Fill(mask.Transform);
        mask.Color = new Color(0, 0, 0, 0);
        view.Mask = mask.GameObject;
        mask.GameObject.SetActive(false);
        return view;
    }

    private static void BuildPhoneSection(WinPhoneView view, Transform c)
    {
        var box = Ui.Image(c, "PhoneBox", "ui_panel_bg", w: 680, h: 300, y: 650);
        box.Type = ImageType.Sliced;
        var t = box.Transform;
        Ui.Image(t, "PhoneGlow", "fx_glow", w: 260, h: 260, x: -200).Color = new Color(1f, 0.9f, 0.5f, 0.7f);
        Ui.Image(t, "PhoneImg", "ui_phone_big", w: 200, h: 200, x: -200);
        view.PhoneName = Ui.Label(t, "PhoneName", "", 34, Ui.TextDark, w: 340, h: 50, x: 110, y: 90);
        Ui.Icon(t, "ChipIcon", "ui_icon_sj", x: -40, y: 20, scale: 0.5f);
        view.PhoneChipSlider = Ui.Bar(t, "PhoneChipSlider", w: 300, h: 36, x: 130, y: 20, fill: "ui_bar_gold");
        // The count label is a child of the bar and has its size, so it stays centred on the bar
        // if the bar is moved. The red-pocket bar follows the same pattern.
        view.PhoneChipCount = Ui.Label(view.PhoneChipSlider.Transform, "PhoneChipCount", "0/100", 24, Ui.TextWhite, w: 300, h: 36,
            outline: true);
        view.ExchangePhone = Ui.KeyButton(t, "ExchangePhone", "ui_btn_yellow", w: 180, h: 76, x: 30, y: -85,
            key: "win_phone_exchange", fontSize: 28);
        view.Address = Ui.KeyButton(t, "Address", "ui_btn_blue", w: 180, h: 76, x: 220, y: -85, key: "win_phone_address", fontSize: 28);
    }

    private static void BuildChipSection(WinPhoneView view, Transform c)
    {
        var box = Ui.Image(c, "RMBBox", "ui_panel_bg", w: 680, h: 260, y: 360);
        box.Type = ImageType.Sliced;
        var t = box.Transform;
        // everything inside the panel's border (about 24 units on each side)
        Ui.Icon(t, "RMBIcon", "ui_icon_hb", x: -270, y: 74, scale: 0.55f);
        view.RedPocketName = Ui.Label(t, "RedPocketName", "", 30, Ui.TextDark, w: 170, h: 44, x: -140, y: 74, align: TextAnchor.MiddleLeft);
        view.RMBChipSlider = Ui.Bar(t, "RMBChipSlider", w: 220, h: 34, x: 70, y: 74, fill: "ui_bar_red");
        view.RMBChipCount = Ui.Label(view.RMBChipSlider.Transform, "RMBChipCount", "0/100", 22, Ui.TextWhite, w: 220, h: 34, outline: true);
        view.ExchangeRMB = Ui.KeyButton(t, "ExchangeRMB", "ui_btn_yellow", w: 110, h: 60, x: 246, y: 74,
            key: "win_phone_exchange_short", fontSize: 26);
        // Piece k goes into the list at index k - 1, matching piece ids 1 to 7. Slots are 86 apart
        // and 78 wide: k = 1 sits at -258 and k = 7 at 258, so the row ends at 297, inside the
        // panel's border.
        for (var k = 1; k <= 7; k++)
        {
            var slot = Ui.Image(t, "LZSlot" + k, "ui_slot", w: 78, h: 78, x: -258 + (k - 1) * 86, y: -12);
            slot.Type = ImageType.Sliced;
            var img = Ui.Image(slot.Transform, "LZ" + k, "ui_icon_hl_" + k, w: 66, h: 66);
            view.LZList.Add(img);
        }
        Ui.KeyLabel(t, "LZTips", "win_phone_lz_tips", 22, Ui.TextBrown, w: 600, h: 30, y: -84);
    }

    private static void BuildMarquee(WinPhoneView view, Transform c)
    {
        var strip = Ui.Image(c, "MarqueeBox", "ui_tips_bg", w: 640, h: 56, y: 190);
        strip.Type = ImageType.Sliced;
        strip.Color = new Color(1, 1, 1, 0.85f);
        Ui.Icon(strip.Transform, "Horn", "ui_icon_hb", x: -286, scale: 0.36f);
        // one line high: the notices roll upwards through it
        var window = Ui.Node(strip.Transform, "MarqueeMask", w: 560, h: 30.5f, x: 20);
        window.AddComponent<RectMask>().ShowMaskGraphic = false;
        var text = Ui.Label(window.Transform, "Marquee", "", 24, Ui.TextGold, w: 560, h: 30.5f, align: TextAnchor.UpperCenter);
        // Makes one line advance 30.5 units, the height of the mask window, so moving the text up
        // by 30.5 shows exactly the next notice; the third one is at y = 61. The 24 here must
        // match the label's font size, and both must change together with the window height.
        text.LineSpacing = 30.5f / TextLayout.LineHeight(24);
        // With pivot and anchors at the top, y = 0 shows the first line, and added notices extend
        // downwards without shifting it.
        text.Transform.Pivot = new Vector2(0.5f, 1f);
        text.Transform.AnchorMin = text.Transform.AnchorMax = new Vector2(0.5f, 1f);
        text.Transform.AnchoredPosition = new Vector2(0, 0);
        view.Marquee = text;
    }

    private static void BuildSignSection(WinPhoneView view, Transform c)
    {
        var box = Ui.Image(c, "SignBox", "ui_panel_bg", w: 680, h: 330, y: -20);
        box.Type = ImageType.Sliced;
        var t = box.Transform;
        Ui.KeyLabel(t, "SignTitle", "win_phone_sign_title", 30, Ui.TextDark, w: 600, h: 44, y: 125);
        // Cells are added in day order, so list index 0 is day 1. At 90 apart they run from -270
        // to 270, and a width of 86 leaves 4 between neighbours.
        for (var i = 0; i < 7; i++) view.SignDayItems.Add(WinPhoneDayItem.Build(t, i, -270 + i * 90, 20));
        view.signBtn = Ui.Button(t, "signBtn", "ui_btn_green", w: 280, h: 86, y: -110);
        // Relies on the button having its image on the same object; the view keeps it separately
        // so the button's look can be changed.
        view.SignBtnImage = view.signBtn.GetComponent<Image>();
        Ui.Image(view.signBtn.Transform, "Video", "ui_icon_video", w: 46, h: 36, x: -96, y: 4);
        Ui.KeyLabel(view.signBtn.Transform, "Text", "win_phone_sign", 32, Ui.TextWhite, w: 200, h: 70, x: 20, y: 4, outline: true);
    }

    private static void BuildWheelSection(WinPhoneView view, Transform c)
    {
        var box = Ui.Image(c, "WheelBox", "ui_panel_bg", w: 680, h: 640, y: -540);
        box.Type = ImageType.Sliced;
        var t = box.Transform;
        view.TurntableTitle = Ui.Label(t, "TurntableTitle", "", 26, Ui.TextDark, w: 620, h: 40, y: 280);
        var grid = Ui.Node(t, "TurnTable", w: 620, h: 520, y: -20);
        // The list index equals the cell index, and WheelSize must not exceed the number of
        // entries in WheelCells or this lookup throws.
        for (var i = 0; i < WheelSize; i++)
            view.TurnTableItems.Add(WinPhoneTurnTableItem.Build(grid.Transform, i, WheelCells[i].X, WheelCells[i].Y));
        view.TurnBtn = Ui.Button(grid.Transform, "TurnBtn", "ui_btn_orange", w: 180, h: 150);
        Ui.Image(view.TurnBtn.Transform, "Video", "ui_icon_video", w: 46, h: 36, y: 36);
        Ui.KeyLabel(view.TurnBtn.Transform, "Text", "win_phone_turn", 34, Ui.TextWhite, w: 170, h: 50, y: -14, outline: true);
        view.TurnCount = Ui.Label(t, "TurnCount", "", 26, Ui.TextRed, w: 600, h: 40, y: -290);
    }
}

public sealed partial class WinPhoneDayItem
{
    /// <summary>
    /// The index counts from 0 but the object name from 1, so index 0 becomes "Day1". The highlight
    /// is added first, behind the label and icon, and the tick last, in front of them. Both start
    /// hidden, leaving a plain unsigned day until the view sets its state.
    /// </summary>
    public static WinPhoneDayItem Build(Transform parent, int index, float x, float y)
    {
        var bg = Ui.Image(parent, "Day" + (index + 1).ToString(CultureInfo.InvariantCulture), "ui_slot", w: 86, h: 150, x: x, y: y);
        bg.Type = ImageType.Sliced;
        var item = bg.GameObject.AddComponent<WinPhoneDayItem>();
        var today = Ui.Image(bg.Transform, "Today", "ui_slot_selected", w: 92, h: 156);
        today.Type = ImageType.Sliced;
        item.Today = today.GameObject;
        item.Day = Ui.Label(bg.Transform, "Day", "", 20, Ui.TextDark, w: 86, h: 30, y: 52);
        Ui.Image(bg.Transform, "Icon", "ui_icon_sj", w: 56, h: 56, y: 6);
        item.RewardName = Ui.Label(bg.Transform, "RewardName", "", 18, Ui.TextBrown, w: 86, h: 30, y: -46);
        item.Mark = Ui.Image(bg.Transform, "Mark", "ui_tick", w: 48, h: 42, x: 20, y: -10);
        item.Mark.GameObject.SetActive(false);
        today.GameObject.SetActive(false);
        return item;
    }
}

public sealed partial class WinPhoneTurnTableItem
{
    /// <summary>
    /// Unlike the day cells, object names here count from 0. The icon has no sprite and the name no
    /// text until a prize is assigned.
    /// </summary>
    public static WinPhoneTurnTableItem Build(Transform parent, int index, float x, float y)
    {
        var bg = Ui.Image(parent, "Item" + index.ToString(CultureInfo.InvariantCulture), "ui_panel_item", w: 180, h: 150, x: x, y: y);
        bg.Type = ImageType.Sliced;
        var item = bg.GameObject.AddComponent<WinPhoneTurnTableItem>();
        item.Icon = Ui.Image(bg.Transform, "Icon", "", w: 80, h: 80, y: 16);
        item.ReardName = Ui.Label(bg.Transform, "ReardName", "", 22, Ui.TextDark, w: 170, h: 34, y: -50);
        // The highlight extends 5 units past the cell on each side, which still fits the 20 unit
        // gap between cells. It is hidden at first, so no cell looks selected before a spin.
        var occ = Ui.Image(bg.Transform, "Occlude", "ui_slot_selected", w: 190, h: 160);
        occ.Type = ImageType.Sliced;
        occ.Color = new Color(1f, 0.95f, 0.3f, 1f);
        item.Occlude = occ.GameObject;
        occ.GameObject.SetActive(false);
        return item;
    }
}
