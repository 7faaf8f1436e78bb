using System.Globalization;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Builders and formats shared by the cash-out screens.</summary>
public static class CashUi
{
    public static readonly Color SelectedGreen = Color.FromBytes(107, 179, 20);
    public static readonly Color UnselectedRed = Color.FromBytes(195, 65, 15);

    /// <summary>A balance in money units as yuan with two decimals ("约12.35元").</summary>
    public static string Yuan(long balance) =>
        LocalizationManager.GetStringFormat("redpocket_to_rmb_tex",
            ((float)balance / 10000f).ToString("#0.00", CultureInfo.InvariantCulture));

    public static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A horizontal progress bar (slider with a fill from the left edge).</summary>
    public static Slider Bar(Transform parent, string name, float w, float h, float x, float y, string fillSprite = "ui_bar_fill")
    {
        var bg = Ui.Image(parent, name, "ui_bar_bg", w, h, x, y);
        bg.Type = ImageType.Sliced;
        var slider = bg.GameObject.AddComponent<Slider>();
        var fill = Ui.Image(bg.Transform, "Fill", fillSprite, 0, 0);
        fill.Type = ImageType.Sliced;
        fill.Transform.AnchorMin = Vector2.Zero;
        fill.Transform.AnchorMax = new Vector2(0, 1);
        fill.Transform.SizeDelta = new Vector2(0, -6);
        fill.Transform.Pivot = new Vector2(0, 0.5f);
        slider.FillRect = fill.Transform;
        slider.Interactable = false;
        slider.Value = 0;
        return slider;
    }

    /// <summary>Sets a bar to current / required (0 when nothing is required).</summary>
    public static void SetRatio(Slider? s, double current, double required)
    {
        if (s == null) return;
        s.Value = required > 0 ? (float)Math.Clamp(current / required, 0, 1) : 0f;
    }

    /// <summary>A full-screen page: background picture, dim layer and a tall panel with a title ribbon.</summary>
    public static Image Page(Transform root, string titleKey, float h = 1180, float y = -10)
    {
        var bg = Ui.Image(root, "Bg", "ui_bg_main", 0, 0, raycast: true);
        Ui.Fill(bg.Transform);
        var dim = Ui.Rect(root, "Dim", new Color(0, 0, 0, 0.45f), 0, 0);
        Ui.Fill(dim.Transform);
        return Ui.Panel(root, "Panel", 680, h, 0, y, LocalizationManager.GetString(titleKey));
    }

    /// <summary>A light inner box.</summary>
    public static Image Box(Transform parent, string name, float w, float h, float x, float y)
    {
        var img = Ui.Image(parent, name, "ui_panel_inner", w, h, x, y);
        img.Type = ImageType.Sliced;
        // the frame is see-through in its middle: a plain fill keeps the page behind from showing
        var fill = Ui.Rect(img.Transform, "Fill", BoxFill, 0, 0);
        Ui.Fill(fill.Transform);
        fill.Transform.SizeDelta = new Vector2(-14, -14);
        fill.Transform.SetAsFirstSibling();
        return img;
    }

    /// <summary>A list card (item frame over a plain fill).</summary>
    public static Image Card(Transform parent, string name, float w, float h)
    {
        var img = Ui.Image(parent, name, "ui_panel_item", w, h);
        img.Type = ImageType.Sliced;
        var fill = Ui.Rect(img.Transform, "Fill", CardFill, 0, 0);
        Ui.Fill(fill.Transform);
        fill.Transform.SizeDelta = new Vector2(-12, -12);
        fill.Transform.SetAsFirstSibling();
        return img;
    }

    public static readonly Color CardFill = Color.FromBytes(0xFF, 0xFB, 0xF0);
    public static readonly Color BoxFill = Color.FromBytes(0xFF, 0xF4, 0xDC);

    /// <summary>A vertical list inside a masked viewport; returns the content rectangle.</summary>
    public static Transform ScrollList(Transform parent, string name, float w, float h, float x, float y, float spacing, out ScrollRect scroll)
    {
        var viewport = Ui.Image(parent, name, "ui_white", w, h, x, y, raycast: true);
        viewport.Color = new Color(1, 1, 1, 0.01f);
        viewport.GameObject.AddComponent<RectMask>().ShowMaskGraphic = false;
        scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Node(viewport.Transform, "Content", w, 0).Transform;
        content.AnchorMin = new Vector2(0.5f, 1);
        content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = new Padding(0, 0, 6, 6);
        scroll.Content = content;
        scroll.Viewport = viewport.Transform;
        scroll.Horizontal = false;
        return content;
    }
}

/// <summary>
/// The waiting state of a payout under way: the input-blocking mask with a dimmed screen and a "please wait" box,
/// so that the player sees that the payout is being confirmed.
/// </summary>
public static class PayoutWaiting
{
    public const string ObjectName = "PayoutWaiting";

    public static void Show()
    {
        var mask = Mask.Instance;
        if (mask == null) return;
        mask.ShowMask();
        var panel = Panel(mask);
        panel?.SetActive(true);
    }

    public static void Hide()
    {
        var mask = Mask.Instance;
        if (mask == null) return;
        Panel(mask)?.SetActive(false);
        mask.HideMask();
    }

    /// <summary>True while the waiting box is shown.</summary>
    public static bool Shown => Mask.Instance is { IsShown: true } m && m.MaskImage?.Transform.Find(ObjectName) is { } t && t.GameObject.ActiveSelf;

    private static GameObject? Panel(Mask mask)
    {
        var parent = mask.MaskImage?.Transform;
        if (parent == null) return null;
        var found = parent.Find(ObjectName);
        if (found != null) return found.GameObject;
        var dim = Ui.Rect(parent, ObjectName, new Color(0, 0, 0, 0.55f), 0, 0);
        Ui.Fill(dim.Transform);
        var box = Ui.Image(dim.Transform, "Box", "ui_tips_bg", 520, 150);
        Ui.KeyLabel(box.Transform, "Text", "withdraw_waiting", 32, Color.White, 480, 120);
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }
}
