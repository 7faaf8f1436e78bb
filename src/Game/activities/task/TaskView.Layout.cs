/*
 * Builds the task screen's nodes: three tabs, a scrolling list and one hidden row that serves as
 * the template. TaskView.Build calls TaskTab.Build for each tab and TaskGridItem.BuildTemplate
 * once, and stores the results in the fields that TaskView uses. No goal rows are made here;
 * InitGrid later clones the template into Grid, so whatever a row needs has to be part of the
 * template.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public sealed partial class TaskView
{
    public static TaskView Build(Transform viewsRoot)
    {
        var view = Ui.View<TaskView>(viewsRoot, "ui_task");
        var root = view.Transform;
        Ui.Backdrop(root);
        var panel = Ui.Panel(root, "Panel", w: 680, h: 1140, title: LocalizationManager.GetString("lbl_task")).Transform;

        var tabs = new[]
        {
            (ETaskTabType.DailyTask, "DailyTab", "lbl_daily_task"),
            (ETaskTabType.Archivement, "ArchivementTab", "lbl_achievement"),
            (ETaskTabType.Bonus, "BonusTab", "lbl_bonus_task"),
        };
        for (var i = 0; i < tabs.Length; i++)
        {
            var (type, name, key) = tabs[i];
            // Tabs are 200 wide and 206 apart, which gives x = -206, 0 and 206 with gaps of 6. The
            // click handler goes by the type stored in the tab, so the array order only sets the
            // places.
            view.Tabs.Add(TaskTab.Build(panel, name, type, LocalizationManager.GetString(key), -206 + i * 206, 448));
        }

        var frame = Ui.Image(panel, "ListFrame", "ui_panel_inner", w: 630, h: 880, y: -48);
        frame.Type = ImageType.Sliced;
        view.Scroll = Ui.ScrollList(frame.Transform, "Scroll", w: 610, h: 860, x: 0, y: 0, out var ct, spacing: 10, contentName: "Grid",
            contentW: 600);
        // The scroll content is the parent of the cloned rows; its width of 600 matches the
        // template's, and TaskView moves it back to y = 0 to show the top.
        view.Grid = ct;

        // Hung on the panel and not in Grid, because InitGrid fills Grid with clones only.
        view.TaskTemp = TaskGridItem.BuildTemplate(panel);
        view.CloseBtn = Ui.CloseButton(panel);
        return view;
    }
}

public sealed partial class TaskTab
{
    internal static TaskTab Build(Transform parent, string name, ETaskTabType type, string label, float x, float y)
    {
        var btn = Ui.Button(parent, name, "ui_tab_off", w: 200, h: 84, x: x, y: y);
        var tab = btn.GameObject.AddComponent<TaskTab>();
        tab.TabType = type;
        tab.Button = btn;
        // Covers the button's own "off" picture at the same size, so showing or hiding this one
        // object switches the look of the tab.
        tab.SelectedObj = Ui.Image(btn.Transform, "Selected", "ui_tab_on", w: 200, h: 84).GameObject;
        tab.showText = Ui.Label(btn.Transform, "Text", label, 30, Ui.TextBrown, w: 190, h: 70, y: 2);
        tab.CanRewardObj = Ui.Image(btn.Transform, "RedPoint", "ui_red_point", w: 34, h: 34, x: 86, y: 30).GameObject;
        return tab;
    }
}

public sealed partial class TaskGridItem
{
    internal static GameObject BuildTemplate(Transform parent)
    {
        const float w = 600, h = 150;
        var bg = Ui.Image(parent, "TaskTemp", "ui_panel_item", w: w, h: h);
        bg.Type = ImageType.Sliced;
        var go = bg.GameObject;
        var t = go.Transform;
        var row = go.AddComponent<TaskGridItem>();

        Ui.Image(t, "IconSlot", "ui_slot", w: 104, h: 104, x: -236, y: 12);
        row.RewardIcon = Ui.Image(t, "RewardIcon", "ui_icon_hb_1", w: 80, h: 80, x: -236, y: 14);
        row.RewardIcon.PreserveAspect = true;
        row.RewardName = Ui.Label(t, "RewardName", "", 22, Ui.TextRed, w: 130, h: 30, x: -236, y: -56);

        row.TaskDes = Ui.Label(t, "TaskDes", "", 30, Ui.TextDark, w: 300, h: 44, x: -24, y: 34, align: TextAnchor.MiddleLeft);
        // Shares its left edge with the description above: -44 - 260 / 2 and -24 - 300 / 2 are
        // both -174. A change of either width needs a new x to keep them in line.
        row.Progress = Ui.Bar(t, "ProgressBg", w: 260, h: 24, x: -44, y: -22, inset: new Vector2(8, 8), startFull: true);
        row.ProgressNum = Ui.Label(t, "ProgressNum", "0/0", 22, Ui.TextBrown, w: 260, h: 30, x: -44, y: -56);

        // GetBtn, GotoBtn and the Rewarded mark share the spot at x = 206; CheckBtnStates leaves
        // one of them visible.
        row.GetBtn = Ui.Button(t, "GetBtn", "ui_btn_green", w: 150, h: 76, x: 206,
            label: LocalizationManager.GetString("lbl_get"), fontSize: 30);
        row.GotoBtn = Ui.Button(t, "GotoBtn", "ui_btn_yellow", w: 150, h: 76, x: 206,
            label: LocalizationManager.GetString("lbl_go"), fontSize: 30);
        row.Rewarded = Ui.Image(t, "Rewarded", "ui_mark_claimed", w: 130, h: 96, x: 206).GameObject;
        row.Rewarded.GetComponent<Image>()!.PreserveAspect = true;
        // The template stays inactive so that it is not seen as a row; InitGrid activates each
        // clone.
        go.SetActive(false);
        return go;
    }
}
