using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public static partial class Ui
{
    public static readonly Color CardFill = Color.FromBytes(0xFF, 0xFB, 0xF0);
    public static readonly Color BoxFill = Color.FromBytes(0xFF, 0xF4, 0xDC);

    /// <summary>
    /// A read-only progress bar: a background and a fill from the left edge up to the value, kept
    /// <paramref name="inset"/> smaller than the bar (half on each side). The fill is empty until a value is set, or
    /// covers the whole bar until then with <paramref name="startFull"/>.
    /// </summary>
    public static Slider Bar(Transform parent, string name, float w, float h, float x, float y, string fill = "ui_bar_fill",
        Vector2 inset = default, bool startFull = false)
    {
        var bg = Image(parent, name, "ui_bar_bg", w, h, x, y);
        bg.Type = ImageType.Sliced;
        var slider = bg.GameObject.AddComponent<Slider>();
        var f = Image(bg.Transform, "Fill", fill, 0, 0);
        f.Type = ImageType.Sliced;
        Fill(f.Transform);
        f.Transform.SizeDelta = new Vector2(-inset.X, -inset.Y);
        slider.FillRect = f.Transform;
        slider.Interactable = false;
        if (!startFull) slider.Value = 0;
        return slider;
    }

    /// <summary>Sets a bar to <paramref name="value"/> clamped to 0..1 (NaN shows empty).</summary>
    public static void SetBar(Slider? slider, float value)
    {
        if (slider == null) return;
        if (float.IsNaN(value)) value = 0;
        slider.Value = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets a bar to current / required (0 when nothing is required).</summary>
    public static void SetRatio(Slider? s, double current, double required)
    {
        if (s == null) return;
        s.Value = required > 0 ? (float)Math.Clamp(current / required, 0, 1) : 0f;
    }

    public static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    /// <summary>
    /// A masked vertical scroll area with a content node (<paramref name="contentName"/>) anchored at its top that
    /// lays its children out in a column, or in a grid of <paramref name="columns"/> cells of <paramref name="cell"/>;
    /// the content is as wide as the area unless <paramref name="contentW"/> is given.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, string name, float w, float h, float x, float y, out Transform content,
        float spacing = 12, string contentName = "Content", float padding = 8, Vector2 cell = default, int columns = 0,
        float contentW = 0)
    {
        var viewport = Image(parent, name, "ui_white", w, h, x, y, raycast: true);
        viewport.Color = new Color(1, 1, 1, 0);
        viewport.GameObject.AddComponent<RectMask>().ShowMaskGraphic = false;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var node = Node(viewport.Transform, contentName, contentW > 0 ? contentW : w, 0);
        var ct = node.Transform;
        ct.AnchorMin = new Vector2(0.5f, 1); ct.AnchorMax = new Vector2(0.5f, 1); ct.Pivot = new Vector2(0.5f, 1);
        ct.AnchoredPosition = Vector2.Zero;
        if (columns > 0)
        {
            var g = node.AddComponent<GridLayoutGroup>();
            g.CellSize = cell;
            g.Spacing = new Vector2(spacing, spacing);
            g.ConstraintCount = columns;
            g.Padding = new Padding(0, 0, padding, padding);
        }
        else
        {
            var layout = node.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = spacing;
            layout.Padding = new Padding(0, 0, padding, padding);
        }
        scroll.Content = ct;
        scroll.Viewport = viewport.Transform;
        scroll.Horizontal = false;
        content = ct;
        return scroll;
    }

    public static void RebuildLayout(Transform? content)
    {
        if (content == null) return;
        content.GetComponent<VerticalLayoutGroup>()?.Rebuild();
        content.GetComponent<GridLayoutGroup>()?.Rebuild();
    }

    public static void ScrollToTop(Transform? content)
    {
        if (content != null) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
    }

    /// <summary>Makes <paramref name="count"/> rows named prefix + 1 … prefix + count from a template under
    /// <paramref name="content"/>, binds each (1-based number) and lays the list out from its top.</summary>
    public static void CreateRows<T>(GameObject template, Transform content, int count, string prefix, List<T> into,
        Action<T, int> bind) where T : Component
    {
        for (var i = 1; i <= count; i++)
        {
            var go = GameObject.Instantiate(template, content);
            go.Name = prefix + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var item = go.GetComponent<T>()!;
            bind(item, i);
            into.Add(item);
        }
        RebuildLayout(content);
        ScrollToTop(content);
    }

    /// <summary>A full-screen page: background picture, dim layer and a tall panel titled by a key.</summary>
    public static Image Page(Transform root, string titleKey, float h = 1180, float y = -10)
    {
        var bg = Image(root, "Bg", "ui_bg_main", 0, 0, raycast: true);
        Fill(bg.Transform);
        var dim = Rect(root, "Dim", new Color(0, 0, 0, 0.45f), 0, 0);
        Fill(dim.Transform);
        return Panel(root, "Panel", 680, h, 0, y, LocalizationManager.GetString(titleKey));
    }

    /// <summary>A light inner box over a plain fill (the frame is see-through in its middle).</summary>
    public static Image Box(Transform parent, string name, float w, float h, float x, float y) =>
        FilledFrame(parent, name, "ui_panel_inner", BoxFill, 14, w, h, x, y);

    /// <summary>A list card (item frame over a plain fill).</summary>
    public static Image Card(Transform parent, string name, float w, float h) =>
        FilledFrame(parent, name, "ui_panel_item", CardFill, 12, w, h, 0, 0);

    /// <summary>A sliced frame with a plain fill behind it, <paramref name="inset"/> smaller than the frame.</summary>
    private static Image FilledFrame(Transform parent, string name, string sprite, Color fillColor, float inset, float w, float h,
        float x, float y)
    {
        var img = Image(parent, name, sprite, w, h, x, y);
        img.Type = ImageType.Sliced;
        var fill = Rect(img.Transform, "Fill", fillColor, 0, 0);
        Fill(fill.Transform);
        fill.Transform.SizeDelta = new Vector2(-inset, -inset);
        fill.Transform.SetAsFirstSibling();
        return img;
    }
}
