/*
 * Shows the player's stored money history as a scrolling list. Build makes the panel once, hidden,
 * along with an inactive template row. Each Open clones that template for every usable record,
 * fills the clone through BindValue and keeps it in a list that the next Open clears. Rows are a
 * snapshot: a record added while the panel is showing appears only after Open runs again.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>One row of the money history: source, time and amount.</summary>
public sealed class RedRecordItem : UIItemBase
{
    public Text? TypeText, TimeText, MoneyText;

    /// <summary>Amounts of these sources are yuan; every other source counts money units.</summary>
    public static bool IsYuan(int type) =>
        type is (int)EGetMoneyType.WithDraw or (int)EGetMoneyType.WithDrawNewPlayer or (int)EGetMoneyType.DailyBenifit;

    /// <summary>
    /// Rmb is passed on unconverted in both cases, so the chosen text key alone has to tell yuan
    /// from money units.
    /// </summary>
    public static string MoneyLine(RedPocketRecord record) =>
        LocalizationManager.GetStringFormat(IsYuan(record.RedPocketType) ? "money_rule" : "qrmb_10", record.Rmb);

    /// <summary>
    /// The source number completes the text key, and only the part before the first comma is kept:
    /// "a,b" gives "a", while a text without a comma is used whole.
    /// </summary>
    public static string TypeLine(RedPocketRecord record)
    {
        var text = LocalizationManager.GetString("redRecord_" + record.RedPocketType.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var comma = text.IndexOf(',');
        return comma >= 0 ? text.Substring(0, comma) : text;
    }

    public void BindValue(RedPocketRecord record)
    {
        if (MoneyText != null) MoneyText.Value = MoneyLine(record);
        if (TimeText != null) TimeText.Value = record.Time ?? "";
        if (TypeText != null) TypeText.Value = TypeLine(record);
    }

    public static RedRecordItem BuildTemplate(Transform parent)
    {
        var bg = Ui.Card(parent, "RedRecordItem", w: 560, h: 92);
        var item = bg.GameObject.AddComponent<RedRecordItem>();
        Ui.Icon(bg.Transform, "Icon", "ui_icon_hongbao", x: -235, scale: 0.45f);
        item.TypeText = Ui.Label(bg.Transform, "TypeText", "", 28, Ui.TextDark, w: 300, h: 40, x: -40, y: 16, align: TextAnchor.MiddleLeft);
        item.TimeText = Ui.Label(bg.Transform, "TimeText", "", 20, Ui.TextBrown, w: 300, h: 30, x: -40, y: -22,
            align: TextAnchor.MiddleLeft);
        item.MoneyText = Ui.Label(bg.Transform, "MoneyText", "", 30, Ui.TextRed, w: 200, h: 50, x: 160, align: TextAnchor.MiddleRight);
        // The template stays inactive so it never shows as a row itself; Open has to activate each
        // clone.
        bg.GameObject.SetActive(false);
        return item;
    }
}

/// <summary>The money history over the withdrawal screen, newest first.</summary>
public sealed class RedRecordPanel : Behaviour
{
    public Transform? Content;
    public RedRecordItem? Template;
    public Text? EmptyText;
    public ScrollRect? Scroll;
    public Button? CloseBtn;
    private readonly List<RedRecordItem> _items = new();

    public IReadOnlyList<RedRecordItem> Items => _items;

    public void Open(PlayerData? player)
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        // Rows already destroyed elsewhere are skipped, then the list is emptied so no stale
        // reference survives.
        foreach (var i in _items) if (!i.IsDestroyed) GameObject.Destroy(i.GameObject);
        _items.Clear();
        var list = player?.WithDrawData.RedPocketRecordList ?? new List<RedPocketRecord>();
        // Walks backwards because records are appended at the end. With three records, index 2
        // becomes RedRecordItem0; a null record is skipped and leaves a gap in the numbering.
        for (var k = list.Count - 1; k >= 0; k--)
        {
            if (Template == null || Content == null || list[k] == null) continue;
            var item = GameObject.Instantiate(Template, Content);
            item.GameObject.Name = "RedRecordItem" + (list.Count - 1 - k).ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.BindValue(list[k]);
            item.GameObject.SetActive(true);
            _items.Add(item);
        }
        // Depends on rows actually made, so the empty text also shows for a null player or when
        // every record was skipped.
        EmptyText?.GameObject.SetActive(_items.Count == 0);
        if (Scroll != null) Scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Only hides the panel; its rows stay in Items until the next Open.
    /// </summary>
    public void Close() => GameObject.SetActive(false);

    public static RedRecordPanel Build(Transform viewRoot)
    {
        var root = Ui.Stretch(viewRoot, "RecordPanel");
        var panelComp = root.AddComponent<RedRecordPanel>();
        Ui.Backdrop(root.Transform, "RecordBg");
        var panel = Ui.Panel(root.Transform, "RecordBox", w: 640, h: 940,
            title: LocalizationManager.GetString("withdraw_record_title")).Transform;
        panelComp.CloseBtn = Ui.CloseButton(panel, "RecordCloseBtn");
        panelComp.CloseBtn.OnClick.AddListener(panelComp.Close);
        var inner = Ui.Box(panel, "Inner", w: 596, h: 800, x: 0, y: -40).Transform;
        panelComp.Scroll = Ui.ScrollList(inner, "List", w: 580, h: 780, x: 0, y: 0, content: out var content, spacing: 8, padding: 6);
        panelComp.Content = content;
        panelComp.EmptyText = Ui.KeyLabel(inner, "EmptyText", "withdraw_record_empty", 30, Ui.TextBrown, w: 500, h: 60);
        // Parented to the root rather than to the scroll content, which keeps the template out of
        // the list's layout.
        panelComp.Template = RedRecordItem.BuildTemplate(root.Transform);
        root.SetActive(false);
        return panelComp;
    }
}
