namespace MergeLane.Engine.UI;

/// <summary>What a raycast found: the topmost element that catches pointer input.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    /// <summary>Drawing depth: 0 when nothing is under the pointer, otherwise 1 + the element's drawing order index.</summary>
    public int Depth;
    public string Tag => GameObject?.Tag ?? "";
    public string Name => GameObject?.Name ?? "";
    public bool IsValid => GameObject != null && Depth > 0;
}

/// <summary>One pointer event (the mouse on desktop; one touch on a phone).</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels of the host window (y down, origin top-left).</summary>
    public Vector2 ScreenPosition;
    /// <summary>Pointer position in the design plane (origin centre, y up).</summary>
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;
    public GameObject? PointerPress;
    public GameObject? PointerDrag;
    public bool Dragging;
    /// <summary>Wheel turn of this frame in design units (positive = content moves up, as when dragging up).</summary>
    public Vector2 ScrollDelta;
    public bool Used;
    public void Use() => Used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }
/// <summary>Receives mouse-wheel turns over the element (<see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>One pointer state given by a host or a script: design position, button held, window position.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Held, Vector2 ScreenPosition);

/// <summary>Keys the UI cares about.</summary>
public enum Key { None, Backspace, Delete, Enter, Escape, Left, Right, Home, End, Tab, Paste }

/// <summary>
/// Pointer and keyboard state, written by the host (or a script) before each frame and read by the event system.
/// Positions are in the design plane (origin centre, y up); hosts convert from window pixels.
/// </summary>
public static class Input
{
    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerScreenPosition { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool MultiTouchEnabled { get; set; }
    /// <summary>Typed text and keys in the order they came (text has Key.None).</summary>
    internal static readonly Queue<(string? text, Key key)> Typed = new();

    /// <summary>Reads the system clipboard (set by the host).</summary>
    [field: OutlivesReset("host wiring: the system clipboard")]
    public static Func<string?> ClipboardReader { get; set; } = () => null;

    /// <summary>Pointer states given since the last frame, oldest first; the event system plays each one in order.</summary>
    internal static readonly Queue<PointerSample> PointerSamples = new();

    /// <summary>Most pointer states kept for one frame (older ones are dropped first).</summary>
    public const int MaxPointerSamples = 256;

    /// <summary>
    /// Places the pointer. Every call counts: a host that saw a press and its release within one frame calls this
    /// twice (held, then not held) and the coming frame gets the press, the release and the click, in that order.
    /// </summary>
    public static void SetPointer(Vector2 designPosition, bool held, Vector2? screenPosition = null)
    {
        PointerPosition = designPosition;
        PointerHeld = held;
        PointerScreenPosition = screenPosition ?? designPosition;
        if (PointerSamples.Count >= MaxPointerSamples) PointerSamples.Dequeue();
        PointerSamples.Enqueue(new PointerSample(PointerPosition, held, PointerScreenPosition));
    }

    /// <summary>Forgets the pointer states not yet played (a script that owns the pointer drops the mouse's).</summary>
    internal static void DropPointerSamples() => PointerSamples.Clear();

    /// <summary>Wheel turn for the coming frame in design units (hosts convert notches, e.g. 1 notch = 60 units).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    public static void SetScroll(Vector2 delta) => ScrollDelta = delta;

    /// <summary>Queues typed text for the focused input field.</summary>
    public static void TypeText(string text) { if (!string.IsNullOrEmpty(text)) Typed.Enqueue((text, Key.None)); }

    public static void PressKey(Key key) { if (key != Key.None) Typed.Enqueue((null, key)); }

    internal static void Reset()
    {
        PointerPosition = default; PointerScreenPosition = default; PointerHeld = false; ScrollDelta = default; Typed.Clear();
        MultiTouchEnabled = false;
        PointerSamples.Clear();
    }
}
