using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>What the plain reward view shows.</summary>
public enum ERewardType
{
    Energy = 0, Money = 1, MaxLevel = 2, WinPhone_PhoneChip = 3, WinPhone_MoneyChip = 4, Gold = 5,
    LZ_1 = 6, LZ_2 = 7, LZ_3 = 8, LZ_4 = 9, LZ_5 = 10, LZ_6 = 11, LZ_7 = 12,
}

/// <summary>Rules shared by the reward pop-ups.</summary>
internal static class RewardRules
{
    public static bool InAudit => SDKManager.Instance?.InAudit == true;

    public static float FeedAdDelay => Config.Get("FeedAdDelaySeconds", 2.5f);

    /// <summary>Feed advert while the pop-up is open; its confirm button is unusable until the delay has passed.</summary>
    public static void FeedAdWithLock(Button? confirm, Button? close, Func<bool>? showClose = null)
    {
        var sdk = SDKManager.Instance;
        void Before()
        {
            AtlasManager.SetButtonEnable(confirm, false);
            close?.GameObject.SetActive(false);
        }
        void After()
        {
            AtlasManager.SetButtonEnable(confirm, true);
            if (showClose == null || showClose()) close?.GameObject.SetActive(true);
        }
        if (sdk == null) { Before(); After(); return; }
        sdk.PlayFeedAd(Before, After);
    }

    /// <summary>The loaded player record, or none before the data manager has loaded it.</summary>
    public static PlayerData? Player
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        }
    }

    public static void Save() => DataManager.Instance?.SavePlayerData();

    public static void Close() => UIManager.Instance?.CloseUI(null);

    public static void Show(string view, params object[] parms) => UIManager.Instance?.ShowUI(view, parms);

    /// <summary>
    /// The view is shown and is the one the view manager holds as current; a second click in the same frame, after
    /// the first one closed the view, finds it no longer current and does nothing.
    /// </summary>
    public static bool IsCurrent(UIBase view)
    {
        if (!view.IsActiveAndEnabled) return false;
        var ui = UIManager.Instance;
        return ui == null || ui.CurrentUI == view;
    }

    /// <summary>A reward amount shown by "ui_reward" (an int parameter), clamped.</summary>
    public static int ToShown(long amount) => (int)Math.Clamp(amount, int.MinValue, int.MaxValue);
}

/// <summary>
/// Guards the payout of one opening of a pop-up: it pays at most once, only while the pop-up is still open, and
/// only for a press made during this opening (an advert answer that arrives after the pop-up was closed, or
/// after it was opened again, pays nothing).
/// </summary>
internal sealed class PayGuard
{
    private int _opening;
    private bool _open;
    private int _pressFrame = -1;

    /// <summary>
    /// A press that may start an advert: false for a second press in the same frame (the input mask that covers a
    /// pending video only takes effect from the next frame).
    /// </summary>
    public bool NewPress()
    {
        if (!_open || Time.frameCount == _pressFrame) return false;
        _pressFrame = Time.frameCount;
        return true;
    }

    /// <summary>A new opening: one payout is allowed.</summary>
    public void Arm()
    {
        _opening++;
        _open = true;
    }

    /// <summary>The pop-up was closed: nothing of this opening may pay any more.</summary>
    public void Revoke() => _open = false;

    /// <summary>The opening a press belongs to; hand it to <see cref="TryTake(int)"/> when the answer comes.</summary>
    public int Ticket => _opening;

    public bool CanPay => _open;

    /// <summary>True once per opening, while it is open.</summary>
    public bool TryTake() => TryTake(_opening);

    /// <summary>True once per opening, while it is open, for a press made during it.</summary>
    public bool TryTake(int ticket)
    {
        if (!_open || ticket != _opening) return false;
        _open = false;
        return true;
    }
}

/// <summary>Layout pieces shared by the pop-up builders.</summary>
internal static class PopupLayout
{
    /// <summary>Centre height of the pop-up panels: high enough that the feed advert below leaves them readable.</summary>
    public const float PanelY = 90;

    /// <summary>The dimmed backdrop and the panel titled by a text key; the panel pops in each time the view opens.</summary>
    public static Image Frame(Transform root, string titleKey, float w = 620, float h = 680, float y = PanelY)
    {
        MergeLane.Game.Ui.Backdrop(root);
        var panel = MergeLane.Game.Ui.Panel(root, "Panel", w, h, 0, y, titleKey.Length > 0 ? LocalizationManager.GetString(titleKey) : "");
        Keyed(panel.Transform.Find("Title/TitleText"), titleKey);
        panel.GameObject.AddComponent<CanvasGroup>();
        var anim = panel.GameObject.AddComponent<Animator>();
        anim.ControllerName = "popView";
        anim.UnscaledTime = true;
        return panel;
    }

    /// <summary>Replays the panel's pop-in (views call it from OnEnter).</summary>
    public static void PopIn(UIBase view)
    {
        var anim = view.Transform.Find("Panel")?.GameObject.GetComponent<Animator>();
        if (anim?.Controller != null) anim.Play("popIn");
    }

    /// <summary>The slowly turning rays behind a reward icon.</summary>
    public static Image Glow(Transform parent, float y, float size = 400)
    {
        var glow = MergeLane.Game.Ui.Image(parent, "Light", "fx_light", size, size, 0, y);
        glow.Color = new Color(1, 0.95f, 0.7f, 0.85f);
        var anim = glow.GameObject.AddComponent<Animator>();
        anim.ControllerName = "lightRotate";
        anim.UnscaledTime = true;
        return glow;
    }

    public static Image Icon(Transform parent, string name, string sprite, float y, float size = 150)
    {
        var icon = MergeLane.Game.Ui.Image(parent, name, sprite, size, size, 0, y);
        icon.PreserveAspect = true;
        return icon;
    }

    /// <summary>
    /// An icon that the view sets at its sprite's native size; a scaled holder shows the 96-pixel reward icons at
    /// the panel's icon size.
    /// </summary>
    public static Image NativeIcon(Transform parent, string name, string sprite, float y, float shownSize = 150)
    {
        var holder = MergeLane.Game.Ui.Node(parent, name + "Root", 96, 96, 0, y);
        var s = shownSize / 96f;
        holder.Transform.LocalScale = new Vector3(s, s, 1);
        var icon = MergeLane.Game.Ui.Image(holder.Transform, name, sprite, 96, 96);
        icon.SetNativeSize();
        return icon;
    }

    /// <summary>The big amount under the icon.</summary>
    public static Text Amount(Transform parent, string name, float y) =>
        MergeLane.Game.Ui.Label(parent, name, "", 66, MergeLane.Game.Ui.TextRed, 500, 84, 0, y);

    public static Text Line(Transform parent, string name, string text, float y, int size = 28) =>
        MergeLane.Game.Ui.Label(parent, name, text, size, MergeLane.Game.Ui.TextBrown, 540, 44, 0, y);

    /// <summary>A line of text from a key.</summary>
    public static Text KeyLine(Transform parent, string name, string key, float y, int size = 28)
    {
        var t = Line(parent, name, LocalizationManager.GetString(key), y, size);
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

    /// <summary>A big button with a film icon: taking or doubling a reward by watching a video.</summary>
    public static Button VideoButton(Transform parent, string name, float w, float x, float y, string labelKey)
    {
        var b = MergeLane.Game.Ui.Button(parent, name, "ui_btn_yellow", w, 104, x, y, LocalizationManager.GetString(labelKey), 34);
        Keyed(b.Transform, labelKey);
        MergeLane.Game.Ui.Image(b.Transform, "Video", "ui_icon_video", 56, 44, -w / 2 + 50, 4);
        var t = b.Transform.Find("Text");
        if (t != null)
        {
            t.AnchoredPosition = new Vector2(26, 4);
            t.SizeDelta = new Vector2(w - 110, 90);
        }
        Breath(b);
        return b;
    }

    /// <summary>A big plain button.</summary>
    public static Button MainButton(Transform parent, string name, string sprite, float w, float y, string labelKey)
    {
        var b = MergeLane.Game.Ui.Button(parent, name, sprite, w, 104, 0, y, LocalizationManager.GetString(labelKey), 36);
        Keyed(b.Transform, labelKey);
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

/// <summary>
/// A label whose text comes from a key: read again each time it is shown and whenever the text set changes (the
/// review mode's texts replace the normal ones).
/// </summary>
public sealed class KeyText : Behaviour
{
    public string Key = "";
    private int _generation = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (_generation != LocalizationManager.Generation) Refresh();
    }

    public void Refresh()
    {
        _generation = LocalizationManager.Generation;
        var text = GetComponent<Text>();
        if (text != null && Key.Length > 0) text.Value = LocalizationManager.GetString(Key);
    }
}
