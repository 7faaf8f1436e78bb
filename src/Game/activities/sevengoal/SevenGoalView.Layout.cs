/*
 * Builds the event screen's object tree in code and stores the controls in the fields that the
 * view and its row classes use later. Build makes the panel with the event total, the day strip
 * and the goal list, and calls the two BuildTemplate methods for a day button and a goal row. Both
 * templates stay inactive; the view clones them into the scroll contents and activates the clones.
 * Child names and creation order matter, because labels are looked up by the name "Text" and later
 * siblings are drawn over earlier ones.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public sealed partial class SevenGoalView
{
    public static SevenGoalView Build(Transform viewsRoot)
    {
        var view = Ui.View<SevenGoalView>(viewsRoot, "ui_sevengoal");
        var root = view.Transform;
        var panelImg = Ui.Popup(root, "view_title_sevengoal", w: 690, h: 1160, y: 0);
        view.Anim = Ui.PopupAnimator(panelImg);
        var panel = panelImg.Transform;

        // event total and its withdrawal item
        var head = Ui.Image(panel, "Head", "ui_panel_inner", w: 640, h: 210, y: 412);
        head.Type = ImageType.Sliced;
        var ht = head.Transform;
        Ui.Image(ht, "DrawIcon", "ui_icon_hongbao", w: 110, h: 110, x: -250, y: 22).PreserveAspect = true;
        view.DrawAmountText = Ui.Label(ht, "DrawAmount", "", 30, Ui.TextRed, w: 150, h: 40, x: -250, y: -58);
        Ui.KeyLabel(ht, "ProgressTitle", "sevengoal_total", 28, Ui.TextDark, w: 300, h: 40, x: -30, y: 66, align: TextAnchor.MiddleLeft);
        view.ProgressSlider = Ui.Bar(ht, "ProgressSlider", w: 300, h: 30, x: -30, y: 20, fill: "ui_bar_gold",
            inset: new Vector2(8, 8), startFull: true);
        // A child of the slider, so the figures move with the bar and lie over its fill.
        view.ProgressText = Ui.Label(view.ProgressSlider.Transform, "ProgressText", "0/0", 22, Ui.TextWhite, w: 290, h: 30, outline: true);
        view.CountDownText = Ui.Label(ht, "CountDown", "", 24, Ui.TextBrown, w: 300, h: 34, x: -30, y: -34, align: TextAnchor.MiddleLeft);
        // This label is only the starting text; SevenRules.SetLabel swaps it once the item has
        // been withdrawn.
        view.WithdrawBtn = Ui.Button(ht, "WithdrawBtn", "ui_btn_red", w: 160, h: 84, x: 224,
            label: LocalizationManager.GetString("lbl_withdraw"), fontSize: 32);
        Ui.KeyLabel(ht, "DrawTips", "sevengoal_tips", 20, Ui.TextBrown, w: 600, h: 30, y: -84);

        // the day strip
        var dayView = Ui.Image(panel, "DayScroll", "ui_white", w: 640, h: 120, y: 236, raycast: true);
        // Fully transparent, yet still a raycast target, so a drag that starts between two day
        // buttons can reach the scroll.
        dayView.Color = new Color(1, 1, 1, 0);
        dayView.GameObject.AddComponent<RectMask>().ShowMaskGraphic = false;
        view.DayScroll = dayView.GameObject.AddComponent<ScrollRect>();
        view.DayScroll.Horizontal = true;
        view.DayScroll.Vertical = false;
        var dayContent = Ui.Node(dayView.Transform, "DayContent", w: 0, h: 116);
        var dc = dayContent.Transform;
        // Anchors and pivot sit on the left edge, so the strip grows to the right from x 0. Seven
        // buttons of 125 with six gaps of 5 take 905, which is 265 more than the 640 of the
        // window.
        dc.AnchorMin = new Vector2(0, 0.5f); dc.AnchorMax = new Vector2(0, 0.5f); dc.Pivot = new Vector2(0, 0.5f);
        dc.AnchoredPosition = Vector2.Zero;
        var hl = dayContent.AddComponent<HorizontalLayoutGroup>();
        hl.Spacing = 5;
        view.DayScroll.Content = dc;
        view.DayScroll.Viewport = dayView.Transform;
        view.DayContent = dc;
        // Parented to the panel and not to DayContent, so the layout group never counts the
        // template as an eighth day.
        view.DayTemp = DayItem.BuildTemplate(panel);

        // the goals of the day shown
        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", w: 640, h: 700, y: -180);
        frame.Type = ImageType.Sliced;
        // The scroll's content node comes back through gc; goal rows are cloned into it and spaced
        // by its layout.
        view.GoalScroll = Ui.ScrollList(frame.Transform, "GoalScroll", w: 620, h: 680, x: 0, y: 0, out var gc, spacing: 10,
            contentName: "GoalContent", contentW: 610);
        view.GoalContent = gc;
        view.GoalTemp = SevenGoalItem.BuildTemplate(panel);

        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

public sealed partial class DayItem
{
    internal static GameObject BuildTemplate(Transform parent)
    {
        var btn = Ui.Button(parent, "DayTemp", "ui_tab_off", w: 125, h: 100);
        var item = btn.GameObject.AddComponent<DayItem>();
        item.Button = btn;
        // Same size as the button and created before the text, so the selected look covers the
        // button but not the day's name.
        item.Selected = Ui.Image(btn.Transform, "Selected", "ui_tab_on", w: 125, h: 100).GameObject;
        item.Selected.SetActive(false);
        item.DayText = Ui.Label(btn.Transform, "DayText", "", 28, Ui.TextBrown, w: 120, h: 60, y: 2);
        item.RedPoint = Ui.Image(btn.Transform, "RedPoint", "ui_red_point", w: 30, h: 30, x: 46, y: 34).GameObject;
        item.RedPoint.SetActive(false);
        // Clones start inactive like the template, so whoever instantiates it must call
        // SetActive(true).
        btn.GameObject.SetActive(false);
        return btn.GameObject;
    }
}

public sealed partial class SevenGoalItem
{
    internal static GameObject BuildTemplate(Transform parent)
    {
        const float w = 600, h = 150;
        var bg = Ui.Image(parent, "GoalTemp", "ui_panel_item", w: w, h: h);
        bg.Type = ImageType.Sliced;
        var go = bg.GameObject;
        var t = go.Transform;
        var item = go.AddComponent<SevenGoalItem>();
        // Created before the icon at the same x, so the slot forms its background.
        Ui.Image(t, "IconSlot", "ui_slot", w: 104, h: 104, x: -236);
        item.Icon = Ui.Image(t, "Icon", "ui_icon_goal_1", w: 84, h: 84, x: -236);
        item.Icon.PreserveAspect = true;
        item.Desc = Ui.Label(t, "Desc", "", 28, Ui.TextDark, w: 280, h: 40, x: -32, y: 40, align: TextAnchor.MiddleLeft);
        item.MoneyText = Ui.Label(t, "MoneyText", "", 24, Ui.TextRed, w: 280, h: 32, x: -32, y: 6, align: TextAnchor.MiddleLeft);
        item.Progress = Ui.Bar(t, "ProgressBg", w: 250, h: 22, x: -48, y: -34, inset: new Vector2(8, 8), startFull: true);
        item.ProgressText = Ui.Label(t, "ProgressText", "0/0", 22, Ui.TextBrown, w: 90, h: 30, x: 126, y: -34);
        // The go, collect and watch buttons and the collected mark share the place at x 220.
        // SevenGoalItem.Refresh has to leave just one of them visible, or they overlap.
        item.GoBtn = Ui.Button(t, "GoBtn", "ui_btn_yellow", w: 140, h: 72, x: 220, y: 4,
            label: LocalizationManager.GetString("lbl_go"), fontSize: 28);
        item.CollectBtn = Ui.Button(t, "CollectBtn", "ui_btn_green", w: 140, h: 72, x: 220, y: 4,
            label: LocalizationManager.GetString("lbl_get"), fontSize: 28);
        item.WatchBtn = Ui.Button(t, "WatchBtn", "ui_btn_yellow", w: 140, h: 72, x: 220, y: 4,
            label: LocalizationManager.GetString("sevengoal_watch"), fontSize: 26);
        Ui.Image(item.WatchBtn.Transform, "Video", "ui_icon_video", w: 36, h: 30, x: -46, y: 2);
        // The video icon takes the left part of the button, from -64 to -28, so the caption moves
        // 16 to the right to make room.
        var label = item.WatchBtn.Transform.Find("Text");
        if (label != null) label.AnchoredPosition = new Vector2(16, 4);
        var mark = Ui.Image(t, "CollectedMark", "ui_mark_claimed", w: 124, h: 92, x: 220);
        mark.PreserveAspect = true;
        item.CollectedMark = mark.GameObject;
        go.SetActive(false);
        return go;
    }
}
