using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The one vocabulary for building screens by code in the 720x1280 design plane (origin centre, y up). Geometry
/// is given as width, height and centre (<c>w:, h:, x:, y:</c>); texts that follow a localisation key take the
/// key (<see cref="KeyLabel"/>, <see cref="KeyButton"/>, <see cref="KeyPanel"/>, <see cref="Keyed"/>).
/// Pop-up frames and their pieces are in Ui.Popup.cs, bars, lists and boxes in Ui.Lists.cs.
/// </summary>
public static partial class Ui
{
    public static readonly Color TextDark = Color.FromBytes(0x6B, 0x3A, 0x1E);
    public static readonly Color TextBrown = Color.FromBytes(0x8A, 0x4B, 0x20);
    public static readonly Color TextWhite = Color.White;
    public static readonly Color TextGold = Color.FromBytes(0xFF, 0xE0, 0x6A);
    public static readonly Color TextRed = Color.FromBytes(0xE8, 0x3A, 0x2E);
    public static readonly Color OutlineBrown = Color.FromBytes(0x7A, 0x34, 0x10);
    public static readonly Color Dim = new(0, 0, 0, 0.62f);

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    /// <summary>An empty rectangle.</summary>
    public static GameObject Node(Transform? parent, string name, float w = 100, float h = 100, float x = 0, float y = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.SizeDelta = new Vector2(w, h);
        go.Transform.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static GameObject Stretch(Transform? parent, string name)
    {
        var go = new GameObject(name, parent);
        Fill(go.Transform);
        return go;
    }

    public static void Fill(Transform t)
    {
        t.AnchorMin = Vector2.Zero; t.AnchorMax = Vector2.One; t.SizeDelta = Vector2.Zero; t.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>An image; sliced automatically when the sprite has a 9-slice border.</summary>
    public static Image Image(Transform? parent, string name, string sprite, float w, float h, float x = 0, float y = 0, bool raycast = false)
    {
        var go = Node(parent, name, w, h, x, y);
        var img = go.AddComponent<Image>();
        if (!string.IsNullOrEmpty(sprite))
        {
            img.Sprite = Assets.GetSprite(sprite);
            if (img.Sprite != null && img.Sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        }
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>An image at its sprite's pixel size (times <paramref name="scale"/>).</summary>
    public static Image Icon(Transform? parent, string name, string sprite, float x = 0, float y = 0, float scale = 1f)
    {
        var img = Image(parent, name, sprite, 96, 96, x, y);
        if (img.Sprite != null) img.Transform.SizeDelta = new Vector2(img.Sprite.Width * scale, img.Sprite.Height * scale);
        return img;
    }

    /// <summary>A plain colour rectangle (white sprite tinted).</summary>
    public static Image Rect(Transform? parent, string name, Color color, float w, float h, float x = 0, float y = 0, bool raycast = false)
    {
        var img = Image(parent, name, "ui_white", w, h, x, y, raycast);
        img.Color = color;
        return img;
    }

    public static Text Label(Transform? parent, string name, string text, int fontSize, Color color, float w, float h,
        float x = 0, float y = 0, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false)
    {
        var go = Node(parent, name, w, h, x, y);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        if (outline) t.OutlineColor = OutlineBrown;
        return t;
    }

    /// <summary>A label whose text comes from a localisation key (and follows it when the text set changes).</summary>
    public static Text KeyLabel(Transform? parent, string name, string key, int fontSize, Color color, float w, float h,
        float x = 0, float y = 0, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false)
    {
        var t = Label(parent, name, LocalizationManager.GetString(key), fontSize, color, w, h, x, y, align, outline);
        Keyed(t.Transform, key);
        return t;
    }

    /// <summary>
    /// The text on <paramref name="target"/> (or its child "Text") follows <paramref name="key"/>: it is read again
    /// whenever the object is shown, so a switch of the text set (review mode) reaches screens built before it.
    /// </summary>
    public static void Keyed(Transform? target, string key)
    {
        if (target == null || key.Length == 0) return;
        var text = target.GameObject.GetComponent<Text>() ?? target.Find("Text")?.GameObject.GetComponent<Text>();
        if (text == null) return;
        var k = text.GameObject.GetComponent<KeyText>() ?? text.GameObject.AddComponent<KeyText>();
        k.Key = key;
    }

    /// <summary>A button with an image and an optional centred label (child "Text").</summary>
    public static Button Button(Transform? parent, string name, string sprite, float w, float h, float x = 0, float y = 0,
        string label = "", int fontSize = 32)
    {
        var img = Image(parent, name, sprite, w, h, x, y, raycast: true);
        var btn = img.GameObject.AddComponent<Button>();
        btn.TargetGraphic = img;
        if (label.Length > 0) Label(img.Transform, "Text", label, fontSize, TextWhite, w - 16, h - 8, 0, 4, outline: true);
        return btn;
    }

    /// <summary>A button whose label follows a localisation key.</summary>
    public static Button KeyButton(Transform? parent, string name, string sprite, float w, float h, float x, float y,
        string key, int fontSize = 32)
    {
        var b = Button(parent, name, sprite, w, h, x, y, LocalizationManager.GetString(key), fontSize);
        Keyed(b.Transform, key);
        return b;
    }

    /// <summary>The round close button at the top-right corner of a panel.</summary>
    public static Button CloseButton(Transform panel, string name = "CloseBtn")
    {
        var s = panel.Size;
        return Button(panel, name, "ui_btn_close", 76, 76, s.X / 2 - 30, s.Y / 2 - 30);
    }

    /// <summary>A dimmed full-screen backdrop that blocks the pointer.</summary>
    public static Image Backdrop(Transform parent, string name = "Bg")
    {
        var img = Image(parent, name, "ui_white", 0, 0, raycast: true);
        Fill(img.Transform);
        img.Color = Dim;
        return img;
    }

    /// <summary>A pop-up panel with a title ribbon; returns the panel.</summary>
    public static Image Panel(Transform parent, string name, float w, float h, float x = 0, float y = 0, string title = "")
    {
        var panel = Image(parent, name, "ui_panel_bg", w, h, x, y, raycast: true);
        panel.Type = ImageType.Sliced;
        if (title.Length > 0)
        {
            var ribbon = Image(panel.Transform, "Title", "ui_panel_title", MathF.Min(w - 40, 420), 84, 0, h / 2 - 10);
            ribbon.Type = ImageType.Sliced;
            Label(ribbon.Transform, "TitleText", title, 36, TextWhite, ribbon.Transform.SizeDelta.X - 40, 70, 0, 6, outline: true);
        }
        return panel;
    }

    /// <summary>A panel whose title follows a localisation key (no title for an empty key).</summary>
    public static Image KeyPanel(Transform parent, string name, float w, float h, float x, float y, string titleKey)
    {
        var panel = Panel(parent, name, w, h, x, y, titleKey.Length > 0 ? LocalizationManager.GetString(titleKey) : "");
        Keyed(panel.Transform.Find("Title/TitleText"), titleKey);
        return panel;
    }

    /// <summary>Creates a hidden full-screen view object with its component, under the views root.</summary>
    public static T View<T>(Transform viewsRoot, string viewName) where T : UIBase, new()
    {
        var go = Stretch(viewsRoot, viewName);
        go.SetActive(false);
        return go.AddComponent<T>();
    }
}
