using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

public static partial class Ui
{
    /// <summary>Centre height of the reward pop-ups' panels: high enough that the feed advert below leaves them readable.</summary>
    public const float PopupY = 90;

    /// <summary>
    /// A dimmed backdrop and a panel titled by a text key (no title for an empty key) that pops in when shown: its
    /// animator plays "popView" (<see cref="PopIn"/> replays it, <see cref="UIBase.CloseAnimated"/> plays "popBack").
    /// </summary>
    public static Image Popup(Transform root, string titleKey, float w = 620, float h = 680, float y = PopupY, string backdrop = "Bg")
    {
        Backdrop(root, backdrop);
        var panel = KeyPanel(root, "Panel", w, h, 0, y, titleKey);
        panel.GameObject.AddComponent<CanvasGroup>();
        var anim = panel.GameObject.AddComponent<Animator>();
        anim.ControllerName = "popView";
        anim.UnscaledTime = true;
        return panel;
    }

    /// <summary>The animator of a panel made by <see cref="Popup"/>.</summary>
    public static Animator PopupAnimator(Image panel) => panel.GameObject.GetComponent<Animator>()!;

    /// <summary>Replays the pop-in of the view's panel (views call it from OnEnter).</summary>
    public static void PopIn(UIBase view)
    {
        var anim = view.Transform.Find("Panel")?.GameObject.GetComponent<Animator>();
        if (anim?.Controller != null) anim.Play("popIn");
    }

    /// <summary>The slowly turning rays behind a reward icon.</summary>
    public static Image Glow(Transform parent, float y, float size = 400)
    {
        var glow = Image(parent, "Light", "fx_light", size, size, 0, y);
        glow.Color = new Color(1, 0.95f, 0.7f, 0.85f);
        var anim = glow.GameObject.AddComponent<Animator>();
        anim.ControllerName = "lightRotate";
        anim.UnscaledTime = true;
        return glow;
    }

    /// <summary>A square reward icon on the panel's centre line, its sprite kept in proportion.</summary>
    public static Image RewardIcon(Transform parent, string name, string sprite, float y, float size = 150)
    {
        var icon = Image(parent, name, sprite, size, size, 0, y);
        icon.PreserveAspect = true;
        return icon;
    }

    /// <summary>
    /// An icon that the view sets at its sprite's native size; a scaled holder shows the 96-pixel reward icons at
    /// the panel's icon size.
    /// </summary>
    public static Image NativeIcon(Transform parent, string name, string sprite, float y, float shownSize = 150)
    {
        var holder = Node(parent, name + "Root", 96, 96, 0, y);
        var s = shownSize / 96f;
        holder.Transform.LocalScale = new Vector3(s, s, 1);
        var icon = Image(holder.Transform, name, sprite, 96, 96);
        icon.SetNativeSize();
        return icon;
    }

    /// <summary>A big button with a film icon, labelled by a key: taking or doubling a reward by watching a video.</summary>
    public static Button VideoButton(Transform parent, string name, float w, float x, float y, string labelKey)
    {
        var b = KeyButton(parent, name, "ui_btn_yellow", w, 104, x, y, labelKey, 34);
        Image(b.Transform, "Video", "ui_icon_video", 56, 44, -w / 2 + 50, 4);
        var t = b.Transform.Find("Text");
        if (t != null)
        {
            t.AnchoredPosition = new Vector2(26, 4);
            t.SizeDelta = new Vector2(w - 110, 90);
        }
        Breath(b);
        return b;
    }

    /// <summary>The gentle pulse that draws the eye to the button that pays.</summary>
    public static void Breath(Button b)
    {
        var anim = b.GameObject.AddComponent<Animator>();
        anim.ControllerName = "btnBreath";
        anim.UnscaledTime = true;
    }
}
