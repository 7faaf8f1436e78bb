/*
 * Event lists and interactive controls for the UI: buttons, toggles, text fields, sliders and
 * scroll areas. Pointer events reach a control through its handler methods, which check whether it
 * may react, change its state, bring its graphics in line and then raise a UIEvent. Setting a
 * value from code takes the same route as a click, so handlers see both alike, except through the
 * WithoutNotify methods and the scroll position setters. Text fields share one static focus, and
 * typed input is drained from the global Input.Typed queue into the focused field. Controls with
 * events replace them in OnCloned, so a clone starts without listeners.
 */
namespace MergeLane.Engine.UI;

/// <summary>A list of handlers run in order; a failing handler is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();
    /// <summary>
    /// The same handler may be added twice and then runs twice; RemoveListener takes away one entry
    /// per call.
    /// </summary>
    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke()
    {
        // Runs over a copy so that handlers may add or remove listeners meanwhile. A change takes
        // effect at the next Invoke: a handler removed during this run is still called, and one
        // added is not.
        foreach (var h in _handlers.ToArray())
        {
            try { h(); } catch (Exception e) { Log.Exception(e, "ui event handler"); }
        }
    }
}

/// <summary>
/// The same list for handlers that take a value: each Invoke works on a copy, and an exception is
/// logged without stopping the handlers after it.
/// </summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    public void AddListener(Action<T> a) => _handlers.Add(a);
    public void RemoveListener(Action<T> a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke(T value)
    {
        foreach (var h in _handlers.ToArray())
        {
            try { h(value); } catch (Exception e) { Log.Exception(e, "ui event handler"); }
        }
    }
}

/// <summary>Base of interactive controls.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable = true;
    /// <summary>The graphic that shows the control's state (tinted when pressed or disabled).</summary>
    public Graphic? TargetGraphic;

    /// <summary>Interactable and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        // The walk starts at the control's own object and goes up to the root, so one blocking
        // group at any level is enough, and an interactable group further down can't override it.
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is CanvasGroup g && !c.IsDestroyed && !g.Interactable) return false;
        return true;
    }

    /// <summary>
    /// A graphic assigned before Awake is kept; otherwise the one on the same object is taken, if
    /// there is any.
    /// </summary>
    protected override void Awake() { TargetGraphic ??= GetComponent<Graphic>(); }
}

/// <summary>A clickable control: OnClick runs its handlers when pressed and released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code or a script (same checks as a real click).</summary>
    public void SimulateClick() => OnPointerClick(new PointerEventData());

    protected internal override void OnCloned(Component original) { OnClick = new UIEvent(); }
}

/// <summary>An on/off control; toggles in a group behave as radio buttons.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    /// <summary>Shown while on (e.g. a check mark).</summary>
    public Graphic? Graphic;
    public ToggleGroup? Group;
    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// The new state is stored before the group is told, and siblings are switched off before this
    /// toggle's own event. Turning B on while A is on therefore raises A's false first, then B's
    /// true. Siblings go off through IsOn, so they raise their events even when this toggle was set
    /// without notifying.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, but the graphic is still brought in line with the
        // state.
        if (_isOn == value) { Refresh(); return; }
        _isOn = value;
        if (value && Group != null) Group.NotifyOn(this);
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh() { if (Graphic != null) Graphic.GameObject.SetActive(_isOn); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // In a group that doesn't allow switching off, clicking the lit toggle does nothing, which
        // keeps one on. This holds for clicks only: code can still set IsOn to false.
        if (_isOn && Group != null && !Group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    protected internal override void OnCloned(Component original) { OnValueChanged = new UIEvent<bool>(); }
}

/// <summary>
/// Keeps at most one registered toggle on whenever one of them is turned on. Registering alone
/// switches nothing off, so two toggles that are already on stay on until the next change.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;
    private readonly List<Toggle> _toggles = new();
    /// <summary>
    /// Sets both directions of the link: the toggle's Group lets it report being turned on, and the
    /// list lets the group switch it off. Assigning Group alone gives only the first.
    /// </summary>
    public void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); t.Group = this; }
    internal void NotifyOn(Toggle on)
    {
        // Switching a sibling off passes false to its setter, which doesn't call the group again,
        // so this can't recurse by itself.
        foreach (var t in _toggles) if (t != on && t.IsOn) t.IsOn = false;
    }
}

public enum ContentType { Standard = 0, IntegerNumber = 1, Alphanumeric = 2, Name = 3 }

/// <summary>A one-line text entry: focus by click, type, backspace, paste.</summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    public Text? TextComponent;
    public Text? Placeholder;
    /// <summary>
    /// Counted in UTF-16 units, so an emoji usually takes two or more; zero or less means no limit.
    /// </summary>
    public int CharacterLimit;
    public ContentType ContentType = ContentType.Standard;
    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The field that receives typed text (one at a time).</summary>
    public static InputField? Focused { get; private set; }

    public bool IsFocused => Focused == this;

    public string text
    {
        get => _text;
        set { SetText(value ?? "", true); }
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>
    /// Filters first, then cuts to the limit, then compares, so rejected characters don't use up
    /// the limit, and typing a letter into a number field raises no event.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        value = Filter(value);
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            // With a limit of 3, "ab" plus a two-unit emoji has length 4; the unit at index 2 is
            // the emoji's first half, so the cut drops to 2 and "ab" remains.
            var cut = CharacterLimit;
            if (char.IsHighSurrogate(value[cut - 1])) cut--; // never split a character in two
            value = value[..cut];
        }
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Filter(string v)
    {
        if (ContentType == ContentType.Standard || ContentType == ContentType.Name) return v.Replace("\n", "").Replace("\r", "");
        var sb = new System.Text.StringBuilder();
        foreach (var ch in v)
        {
            // A minus is kept only while nothing has been kept before it: "a-1-2" becomes "-12". A
            // lone "-" passes too, so the text of a number field isn't certain to parse.
            if (ContentType == ContentType.IntegerNumber ? char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0) : char.IsAsciiLetterOrDigit(ch))
                sb.Append(ch);
        }
        return sb.ToString();
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.GameObject.SetActive(_text.Length == 0);
    }

    /// <summary>
    /// The previous field is unfocused first, so its OnEndEdit runs before this field takes the
    /// focus.
    /// </summary>
    public void Focus() { if (Focused != this) { Focused?.Unfocus(); Focused = this; } }

    public void Unfocus()
    {
        if (Focused != this) return;
        // Cleared before the event, so a handler that calls Unfocus again returns at the check
        // above and OnEndEdit isn't raised twice.
        Focused = null;
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) Focus(); }

    /// <summary>Applies queued keyboard input (called by the event system for the focused field).</summary>
    internal void ApplyInput()
    {
        // Each entry holds either typed text or a key. Text is added at the end, since there is no
        // caret position, and goes through the same filter and limit as text set from code.
        while (Input.Typed.Count > 0)
        {
            var (typed, key) = Input.Typed.Dequeue();
            if (typed != null) { SetText(_text + typed, true); continue; }
            switch (key)
            {
                case Key.Backspace:
                    // Removes both halves of a surrogate pair: "a" plus a two-unit emoji goes from
                    // length 3 to 1.
                    if (_text.Length > 0) SetText(_text[..^(char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? 2 : 1)], true);
                    break;
                case Key.Paste:
                    string? clip = null;
                    try { clip = Input.ClipboardReader(); } catch (Exception e) { Log.Warning($"clipboard could not be read: {e.Message}"); }
                    if (!string.IsNullOrEmpty(clip)) SetText(_text + clip, true);
                    break;
                case Key.Enter:
                case Key.Escape:
                case Key.Tab:
                    Unfocus();
                    // Whatever was queued after the closing key is dropped, so it can't end up in
                    // a field that an OnEndEdit handler has just focused.
                    Input.Typed.Clear();
                    return;
            }
        }
    }

    /// <summary>
    /// Disabling the focused field ends the edit as Enter does, including OnEndEdit.
    /// </summary>
    protected override void OnDisable() { if (Focused == this) Unfocus(); }

    protected internal override void OnCloned(Component original)
    {
        OnValueChanged = new UIEvent<string>(); OnEndEdit = new UIEvent<string>();
    }

    /// <summary>
    /// Drops the focus without raising OnEndEdit, unlike Unfocus.
    /// </summary>
    internal static void ResetFocus() => Focused = null;
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    public float MinValue, MaxValue = 1f;
    public bool WholeNumbers;
    /// <summary>Stretched from the left edge to the value.</summary>
    public Transform? FillRect;
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => _value;
        set
        {
            // Clamps before rounding, so whole-number sliders need whole bounds to stay in range:
            // with a maximum of 2.7, 2.7 rounds to 3. Halves round to the even number, so 2.5
            // gives 2.
            var v = Mathf.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            // The fill is redrawn even for an equal value, because the bounds may have changed
            // since; changing them alone neither clamps the value nor moves the fill.
            if (v == _value) { UpdateFill(); return; }
            _value = v;
            UpdateFill();
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        // An empty or reversed range gives 0 instead of dividing by zero.
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;
        // With bounds 10 and 20, 0.25 sets 12.5; going through Value adds the clamping, rounding
        // and event.
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    private void UpdateFill()
    {
        if (FillRect == null) return;
        FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
        FillRect.AnchorMax = new Vector2(NormalizedValue, FillRect.AnchorMax.Y);
    }

    protected internal override void OnCloned(Component original) { OnValueChanged = new UIEvent<float>(); }
}

/// <summary>Drag to scroll a content rectangle inside a masked viewport.</summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public Transform? Content;
    public Transform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    /// <summary>Keep the content inside the viewport.</summary>
    public bool Clamped = true;
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Nothing needs recording at the start, because OnDrag works from each event's own delta.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var d = e.Delta;
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        MoveContentWorld(d);
        if (Clamped) Clamp();
        // Raised for each drag event, even when clamping has put the content back where it was.
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEventData e) { }

    /// <summary>The mouse wheel scrolls like a drag.</summary>
    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var d = e.ScrollDelta;
        // a plain wheel scrolls a horizontal list: down (content up) shows what lies to the right (content left)
        if (!Vertical && Horizontal && d.X == 0) d = new Vector2(-d.Y, 0);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        MoveContentWorld(d);
        if (Clamped) Clamp();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Transform View => Viewport ?? Transform;

    /// <summary>Moves the content by a design-plane offset (converted into its parent's space).</summary>
    private void MoveContentWorld(Vector2 worldDelta)
    {
        if (Content == null || worldDelta == Vector2.Zero) return;
        var local = worldDelta;
        // Only scale and rotation apply to an offset, hence TransformNormal: under a parent scaled
        // by 2, a move of 10 becomes 5. If the parent's matrix can't be inverted, the offset is
        // used unconverted.
        if (Content.Parent != null && Matrix3x2.Invert(Content.Parent.WorldMatrix, out var inv)) local = Vector2.TransformNormal(worldDelta, inv);
        Content.AnchoredPosition += local;
    }

    /// <summary>Viewport and content rectangles in the viewport's own space.</summary>
    private void Bounds(out Vector2 vMin, out Vector2 vMax, out Vector2 cMin, out Vector2 cMax)
    {
        var view = View;
        var vr = view.Rect;
        vMin = new Vector2(vr.XMin, vr.YMin); vMax = new Vector2(vr.XMax, vr.YMax);
        Span<Vector2> corners = stackalloc Vector2[4];
        Content!.GetWorldCorners(corners);
        // Starts from reversed extremes so that the first corner replaces them; the result is the
        // upright box around the content, even if it is rotated against the viewport. Content must
        // not be null, which the callers check.
        cMin = new Vector2(float.MaxValue); cMax = new Vector2(float.MinValue);
        foreach (var w in corners)
        {
            var p = view.InverseTransformPoint(w);
            cMin = Vector2.Min(cMin, p); cMax = Vector2.Max(cMax, p);
        }
    }

    private void MoveContentView(Vector2 viewDelta)
    {
        if (viewDelta == Vector2.Zero) return;
        MoveContentWorld(Vector2.TransformNormal(viewDelta, View.WorldMatrix));
    }

    /// <summary>Keeps the content over the viewport: a content smaller than the viewport sits at its top (and left).</summary>
    public void Clamp()
    {
        if (Content == null) return;
        Bounds(out var vMin, out var vMax, out var cMin, out var cMax);
        var d = Vector2.Zero;
        if (Vertical)
        {
            // Y grows upwards. With a viewport of 0..100, content at -150..90 leaves a gap at the
            // top and moves up 10; content at 20..260 leaves one at the bottom and moves down 20.
            // Content that fits is aligned at the top.
            if (cMax.Y - cMin.Y <= vMax.Y - vMin.Y || cMax.Y < vMax.Y) d.Y = vMax.Y - cMax.Y;
            else if (cMin.Y > vMin.Y) d.Y = vMin.Y - cMin.Y;
        }
        if (Horizontal)
        {
            // The same with left in the place of top: content that fits, or has a gap on its left,
            // is aligned to the left edge.
            if (cMax.X - cMin.X <= vMax.X - vMin.X || cMin.X > vMin.X) d.X = vMin.X - cMin.X;
            else if (cMax.X < vMax.X) d.X = vMax.X - cMax.X;
        }
        MoveContentView(d);
    }

    /// <summary>0..1 per axis: horizontal 0 = left edge shown, vertical 1 = top edge shown, 0 = bottom.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return new Vector2(0, 1);
            Bounds(out var vMin, out var vMax, out var cMin, out var cMax);
            var spanX = (cMax.X - cMin.X) - (vMax.X - vMin.X);
            var spanY = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            // The span is the length that doesn't fit. With a viewport of 0..100 and content at
            // -150..150 it is 200, and 50 hidden above gives 1 - 50/200 = 0.75. Content that fits
            // has no span to divide by and reads as left and top.
            return new Vector2(spanX > 0.001f ? (vMin.X - cMin.X) / spanX : 0, spanY > 0.001f ? 1 - (cMax.Y - vMax.Y) / spanY : 1);
        }
        set
        {
            if (Content == null) return;
            Bounds(out var vMin, out var vMax, out var cMin, out var cMax);
            var spanX = MathF.Max(0, (cMax.X - cMin.X) - (vMax.X - vMin.X));
            var spanY = MathF.Max(0, (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y));
            // The getter's formula solved for the content's edges: 0.75 with a span of 200 puts
            // the top 50 above the viewport's. A span of 0 pins the content to the left and top
            // whatever the value. This raises no OnValueChanged and doesn't clamp, so values
            // outside 0..1 move the content past its edges.
            var wantMinX = vMin.X - value.X * spanX;
            var wantMaxY = vMax.Y + (1 - value.Y) * spanY;
            MoveContentView(new Vector2(wantMinX - cMin.X, wantMaxY - cMax.Y));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    protected internal override void OnCloned(Component original) { OnValueChanged = new UIEvent<Vector2>(); }
}
