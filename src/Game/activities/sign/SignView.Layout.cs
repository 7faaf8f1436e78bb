/*
 * Builds the node tree of the sign-in screen in code and stores its parts in the fields that the
 * BindValue and click methods use. SignView.Build lays out the popup, then calls SignDayItem.Build
 * for the seven days and OnlineProcessItem.Build for the time bar. List order is the only link to
 * the reward tables: entry 0 belongs to row 0, so items must be added in ascending order. Counts,
 * day names and minutes start empty or as 0 and get their values when BindValue runs.
 */
using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public sealed partial class SignView
{
    public static SignView Build(Transform viewsRoot)
    {
        var view = Ui.View<SignView>(viewsRoot, "ui_sign");
        var root = view.Transform;
        var panelImg = Ui.Popup(root, "view_title_sign", w: 680, h: 1100, y: -6);
        var panel = panelImg.Transform;
        view.Anim = Ui.PopupAnimator(panelImg);

        // seven days: four on top, three below with the big seventh day
        Ui.KeyLabel(panel, "SignTips", "sign_tips", 26, Ui.TextBrown, w: 600, h: 40, y: 440);
        const float w = 146, h = 190;
        for (var d = 1; d <= 7; d++)
        {
            var top = d <= 4;
            // Columns are 156 apart, 10 more than the width of 146: days 1 to 4 sit at -234, -78,
            // 78 and 234, days 5 and 6 under the first two. Day 7 is 302 wide, two items plus
            // their gap, so its centre at 156 puts the right edge at 307, level with day 4.
            var x = d == 7 ? 156f : -234f + ((top ? d : d - 4) - 1) * 156f;
            view.DayItems.Add(SignDayItem.Build(panel, d, d == 7 ? 302 : w, h, x, top ? 310 : 100));
        }

        view.SignBtn = Ui.Button(panel, "SignBtn", "ui_btn_green", w: 320, h: 96, y: -60,
            label: LocalizationManager.GetString("lbl_sign"), fontSize: 40);

        Ui.Image(panel, "Divider", "ui_divider", w: 600, h: 16, y: -122);
        // Added to the view's own object, because SignView.Init looks there when the field is
        // empty.
        view.Online = view.GameObject.AddComponent<OnlineProcessItem>();
        OnlineProcessItem.Build(view.Online, panel);

        view.OnlineBtn = Ui.Button(panel, "OnlineBtn", "ui_btn_yellow", w: 320, h: 96, y: -472,
            label: LocalizationManager.GetString("online_get"), fontSize: 36);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

public sealed partial class SignDayItem
{
    internal static SignDayItem Build(Transform parent, int day, float w, float h, float x, float y)
    {
        var node = Ui.Node(parent, "Day" + day, w: w, h: h, x: x, y: y);
        var item = node.AddComponent<SignDayItem>();
        var t = node.Transform;
        item.Bg = Ui.Image(t, "Bg", "ui_panel_item", w: w, h: h);
        // Bg and Today each carry their own count label, since BindValue shows one of the two and
        // hides the other.
        item.RewardCount = Ui.Label(item.Bg.Transform, "RewardCount", "0", 28, Ui.TextRed, w: w - 10, h: 36, y: -h / 2 + 28);

        var today = Ui.Image(t, "Today", "ui_slot_selected", w: w + 8, h: h + 8);
        item.Today = today.GameObject;
        Ui.Rect(today.Transform, "Glow", new Color(1f, 0.93f, 0.55f, 0.55f), w: w - 14, h: h - 14);
        item.TodayRewardCount = Ui.Label(today.Transform, "TodayRewardCount", "0", 30, Ui.TextRed, w: w - 10, h: 36, y: -h / 2 + 30);

        item.DayNum = Ui.Label(t, "DayNum", "", 26, Ui.TextDark, w: w - 10, h: 34, y: h / 2 - 24);
        item.Icon = Ui.Image(t, "Icon", day == 7 ? "ui_icon_hongbao" : "ui_icon_hb_1", w: day == 7 ? 120 : 84,
            h: day == 7 ? 100 : 84, y: 6);
        item.Icon.PreserveAspect = true;
        var tick = Ui.Image(t, "Tick", "ui_tick", w: 76, h: 64, x: w / 2 - 34, y: -h / 2 + 58);
        item.Tick = tick.GameObject;
        var missed = Ui.Image(t, "Missed", "ui_tips_bg", w: w - 16, h: 40, y: -6);
        missed.Type = ImageType.Sliced;
        missed.Color = new Color(0.25f, 0.25f, 0.25f, 0.85f);
        Ui.KeyLabel(missed.Transform, "Text", "sign_missed", 24, Ui.TextWhite, w: w - 20, h: 36);
        item.Missed = missed.GameObject;
        missed.GameObject.SetActive(false);
        return item;
    }
}

public sealed partial class OnlineProcessItem
{
    internal static void Build(OnlineProcessItem item, Transform panel)
    {
        Ui.KeyLabel(panel, "OnlineTitle", "online_title", 34, Ui.TextDark, w: 400, h: 50, y: -150);
        item.MinuteText = Ui.Label(panel, "OnlineMinute", "", 26, Ui.TextBrown, w: 500, h: 36, y: -188);
        const float barW = 510, barX = -290;
        // barX is the left edge, while x is the centre: -290 + 510 / 2 = -35.
        var bg = Ui.Image(panel, "BarBg", "ui_bar_bg", w: barW, h: 26, x: barX + barW / 2, y: -232);
        item.Bar = Ui.Image(bg.Transform, "Bar", "ui_bar_fill", w: barW - 8, h: 18);
        item.Bar.Type = ImageType.Filled;
        item.Bar.FillMethod = FillMethod.Horizontal;
        item.Bar.FillAmount = 0;
        for (var i = 0; i < 4; i++)
        {
            // The same Anchors steer FillOf, so the fill arrives at a mark when its minutes are
            // reached. Anchor 0.51, for example, gives -290 + 510 * 0.51 = -29.9.
            var x = barX + barW * Anchors[i];
            var btn = Ui.Button(panel, "RewardBtn" + i, "ui_panel_item", w: 112, h: 124, x: x, y: -318);
            var r = btn.GameObject.AddComponent<OnlineRewardItem>();
            var bt = btn.Transform;
            var ready = Ui.Image(bt, "Ready", "ui_slot_selected", w: 122, h: 134);
            r.Ready = ready.GameObject;
            r.Icon = Ui.Image(bt, "Icon", "ui_icon_hb_1", w: 64, h: 64, y: 14);
            r.Icon.PreserveAspect = true;
            r.CountText = Ui.Label(bt, "Count", "0", 24, Ui.TextRed, w: 104, h: 30, y: -40);
            // Parented to the panel, not to the button, so moving or hiding the button leaves this
            // text where it is.
            r.MinuteText = Ui.Label(panel, "Minute" + i, "", 22, Ui.TextBrown, w: 120, h: 30, x: x, y: -398);
            r.Tick = Ui.Image(bt, "Tick", "ui_tick", w: 50, h: 42, x: 30, y: 30).GameObject; // over the icon, clear of the amount
            Ui.Image(panel, "Mark" + i, "ui_star", w: 36, h: 36, x: x, y: -232);
            // Buttons and Items grow together: index i means the same reward in both, and also row
            // i of SignOnlineRewardTbl.
            item.Buttons.Add(btn);
            item.Items.Add(r);
        }
    }
}
