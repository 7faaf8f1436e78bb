using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// Base of every named view. When created it installs click reporting on all its buttons; the view manager calls
/// <see cref="Init"/> once, then <see cref="OnEnter"/> and <see cref="OnAfterShow"/> every time it is shown.
/// </summary>
public abstract class UIBase : Behaviour
{
    private bool _eventsInstalled;

    protected override void Awake()
    {
        InstallClickReporting();
    }

    /// <summary>Installs click reporting once (views built hidden call it from their builder).</summary>
    public void InstallClickReporting()
    {
        if (_eventsInstalled) return;
        _eventsInstalled = true;
        UIManager.AddEventButton(GameObject, GameObject.Name);
    }

    protected override void OnCloned(Component original) { _eventsInstalled = false; }

    public virtual void Init() { }
    public virtual void OnEnter(object[] obj) { }
    public virtual void OnAfterShow() { }
    public virtual void OnClose() { }
    public virtual void OnShowCloseBtn() { }

    /// <summary>Seconds from the start of the "popBack" animation of a panel to the close.</summary>
    public const float PopBackSeconds = 0.5f;

    /// <summary>True from the start of an animated close (<see cref="CloseAnimated"/>) until the view is hidden.</summary>
    protected bool Closing { get; set; }

    /// <summary>
    /// The animated close: plays "popBack" on the panel's animator and closes the view after
    /// <paramref name="seconds"/> (not when the view is hidden first). Does nothing while a close is under way or
    /// the view is hidden; returns whether the close started.
    /// </summary>
    public bool CloseAnimated(Animator? panel, float seconds = PopBackSeconds)
    {
        if (Closing || !IsActiveAndEnabled) return false;
        Closing = true;
        panel?.Play("popBack");
        DelayRun(() => UIManager.Instance?.CloseUI(null), seconds);
        return true;
    }

    /// <summary>Plays "popBack" on a panel inside the view and hides the panel once it has run.</summary>
    public void HideAnimated(Animator? anim, GameObject? panel)
    {
        anim?.Play("popBack");
        Tweens.Delay(PopBackSeconds, () => panel?.SetActive(false), GameObject);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Closing = false;
    }

    /// <summary>Runs <paramref name="call"/> after <paramref name="time"/> seconds unless the view is hidden first.</summary>
    public void DelayRun(Action call, float time)
    {
        if (!IsActiveAndEnabled) return;
        DelayCall(time, call);
    }

    /// <summary>Parameter <paramref name="index"/> as T, or <paramref name="fallback"/> when missing or of another type.</summary>
    protected static TV Param<TV>(object[]? obj, int index, TV fallback)
    {
        if (obj == null || index < 0 || index >= obj.Length || obj[index] == null) return fallback;
        var v = obj[index];
        if (v is TV t) return t;
        try
        {
            if (typeof(TV).IsEnum) return (TV)Enum.ToObject(typeof(TV), Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
            if (v is IConvertible && typeof(IConvertible).IsAssignableFrom(typeof(TV)))
                return (TV)Convert.ChangeType(v, typeof(TV), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        return fallback;
    }
}

/// <summary>Base of list items inside views: reports its own buttons' clicks under its own object name.</summary>
public abstract class UIItemBase : Behaviour
{
    private bool _eventsInstalled;

    protected override void Awake()
    {
        if (_eventsInstalled) return;
        _eventsInstalled = true;
        UIManager.AddEventButton(GameObject, GameObject.Name);
    }

    protected override void OnCloned(Component original) { _eventsInstalled = false; }
}

/// <summary>One entry of the view stack.</summary>
public sealed class UICache
{
    public readonly string _uiName;
    public readonly object[] _objs;
    public UICache(string uiName, object[]? objs) { _uiName = uiName; _objs = objs ?? Array.Empty<object>(); }
}
