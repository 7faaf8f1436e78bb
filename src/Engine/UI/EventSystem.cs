using System.Collections.Frozen;

namespace MergeLane.Engine.UI;

/// <summary>
/// Turns the pointer state into press, click and drag events on the topmost element under the pointer, and feeds
/// keyboard input to the focused input field. One pointer only.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    public int Order => -100;
    public static EventSystem Instance { get; private set; } = new();

    /// <summary>Pointer travel (design units) before a press becomes a drag.</summary>
    public float DragThreshold = 8f;

    private bool _wasHeld;
    private readonly PointerEventData _data = new();
    private GameObject? _pressHandler, _clickHandler, _dragHandler;
    private Vector2 _lastPos;
    private readonly List<(Graphic g, int depth)> _scratch = new(256);

    /// <summary>
    /// The focus and the input queue are static and would outlive the new instance, so they are
    /// reset along with it.
    /// </summary>
    internal static void ResetInstance() { Instance = new EventSystem(); InputField.ResetFocus(); Input.Reset(); }

    public void Tick()
    {
        // every pointer state given since the last frame, in order (a press and its release may share a frame)
        if (Input.PointerSamples.Count == 0)
            Step(new PointerSample(Input.PointerPosition, Input.PointerHeld, Input.PointerScreenPosition));
        while (Input.PointerSamples.Count > 0) Step(Input.PointerSamples.Dequeue());
        var pos = Input.PointerPosition;
        if (Input.ScrollDelta != Vector2.Zero)
        {
            var target = FindHandler<IScrollHandler>(Raycast(pos).GameObject);
            _data.ScrollDelta = Input.ScrollDelta;
            if (target != null) Send<IScrollHandler>(target, h => h.OnScroll(_data));
            _data.ScrollDelta = Vector2.Zero;
            Input.SetScroll(Vector2.Zero); // one frame's turn
        }
        InputField.Focused?.ApplyInput();
        if (InputField.Focused == null)
        {
            var back = false;
            foreach (var (_, key) in Input.Typed) back |= key == Key.Escape;
            Input.Typed.Clear();
            if (back) Back();
        }
    }

    private void Step(in PointerSample s)
    {
        var pos = s.Position;
        _data.Position = pos;
        _data.ScreenPosition = s.ScreenPosition;
        _data.Delta = pos - _lastPos;
        if (s.Held && !_wasHeld) Press(pos);
        else if (s.Held && _wasHeld) Move(pos);
        else if (!s.Held && _wasHeld) Release(pos);
        _lastPos = pos;
        _wasHeld = s.Held;
    }

    /// <summary>Names of the buttons that close a pop-up: Esc (a phone's back key) clicks the topmost one.</summary>
    public static readonly FrozenSet<string> CloseButtonNames = new[]
    {
        "CloseBtn", "CloseButton", "BackBtn", "Close", "btnClose", "BtnCloseAge", "RecordCloseBtn", "BonusDetailCloseBtn",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>
    /// The back key: clicks the close button of the topmost pop-up, that is the close button drawn last among those
    /// the pointer could click at their centre (one covered by another pop-up, or by an input mask, is skipped).
    /// Nothing happens when no pop-up is open. True when a button was clicked.
    /// </summary>
    public bool Back()
    {
        Button? best = null;
        var bestOrder = -1;
        var order = 0;
        foreach (var root in Scene.Current.RootTransforms) FindClose(root, ref order, ref best, ref bestOrder);
        if (best == null) return false;
        Log.Info($"back key: {best.Transform.GetPath()}");
        best.SimulateClick();
        return true;
    }

    private void FindClose(Transform t, ref int order, ref Button? best, ref int bestOrder)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        order++;
        if (CloseButtonNames.Contains(go.Name) && go.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.IsInteractable()
            && order > bestOrder)
        {
            var hit = Raycast(go.Transform.TransformPoint(go.Transform.Rect.Center)).GameObject;
            if (hit != null && hit.Transform.IsChildOf(go.Transform)) { best = b; bestOrder = order; }
        }
        var ch = t._children;
        for (var i = 0; i < ch.Count; i++) FindClose(ch[i], ref order, ref best, ref bestOrder);
    }

    private void Press(Vector2 pos)
    {
        _data.Used = false; _data.Dragging = false;
        _data.PressPosition = pos;
        _data.Delta = Vector2.Zero;
        var hit = Raycast(pos);
        _data.PointerCurrentRaycast = hit;
        _data.PointerPressRaycast = hit;
        // Pressing anywhere outside the focused field ends its edit before the pressed object gets
        // any event; pressing the field or one of its children keeps the focus.
        if (InputField.Focused != null && (hit.GameObject == null || !hit.GameObject.Transform.IsChildOf(InputField.Focused.Transform)))
            InputField.Focused.Unfocus();
        // Each kind of handler is searched for separately, so a button inside a scrolling list can
        // take the click while the list takes the drag.
        _pressHandler = FindHandler<IPointerDownHandler>(hit.GameObject);
        _clickHandler = FindHandler<IPointerClickHandler>(hit.GameObject);
        _dragHandler = FindHandler<IDragHandler>(hit.GameObject) ?? FindHandler<IBeginDragHandler>(hit.GameObject);
        _data.PointerPress = _clickHandler ?? _pressHandler;
        _data.PointerDrag = _dragHandler;
        if (_pressHandler != null) Send<IPointerDownHandler>(_pressHandler, h => h.OnPointerDown(_data));
    }

    private void Move(Vector2 pos)
    {
        _data.PointerCurrentRaycast = Raycast(pos);
        // With a threshold of 8, a pointer 5 units from the press point can still click; at 8 the
        // drag begins. Distance is measured from the press point, not added up along the path.
        if (!_data.Dragging && _dragHandler != null && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            Send<IBeginDragHandler>(_dragHandler, h => h.OnBeginDrag(_data));
        }
        // The first drag event follows OnBeginDrag in the same frame and carries only that frame's
        // delta; earlier travel below the threshold is not made up for.
        if (_data.Dragging && _dragHandler != null && _data.Delta != Vector2.Zero)
            Send<IDragHandler>(_dragHandler, h => h.OnDrag(_data));
    }

    private void Release(Vector2 pos)
    {
        var hit = Raycast(pos);
        _data.PointerCurrentRaycast = hit;
        if (_pressHandler != null) Send<IPointerUpHandler>(_pressHandler, h => h.OnPointerUp(_data));
        // A drag never ends in a click. The drop target is told before the dragged object, so
        // OnDrop runs before OnEndDrag. A click needs the release to lead to the same handler
        // object as the press.
        if (_data.Dragging)
        {
            var drop = FindHandler<IDropHandler>(hit.GameObject);
            if (drop != null) Send<IDropHandler>(drop, h => h.OnDrop(_data));
            if (_dragHandler != null) Send<IEndDragHandler>(_dragHandler, h => h.OnEndDrag(_data));
        }
        else if (_clickHandler != null && FindHandler<IPointerClickHandler>(hit.GameObject) == _clickHandler)
        {
            Send<IPointerClickHandler>(_clickHandler, h => h.OnPointerClick(_data));
        }
        _data.Dragging = false;
        _pressHandler = _clickHandler = _dragHandler = null;
    }

    private static void Send<T>(GameObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed) return;
        // A handler may add, remove or destroy components, hence the copy, and the destroyed and
        // enabled checks are made again for each component just before its call.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            try { call(h); } catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on {target.Name}"); }
        }
    }

    /// <summary>Nearest object from <paramref name="go"/> upwards that has an enabled handler of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.GameObject;
        return null;
    }

    /// <summary>The topmost element that catches pointer input at a design-plane point.</summary>
    public RaycastResult Raycast(Vector2 point)
    {
        // The list is reused and stays filled after the call; RaycastAll reads it from the end, so
        // it must run no other raycast in between.
        _scratch.Clear();
        var order = 0;
        foreach (var root in Scene.Current.RootTransforms)
            Collect(root, point, ref order, true, Matrix3x2.Identity);
        if (_scratch.Count == 0) return default;
        var (g, depth) = _scratch[^1];
        return new RaycastResult { GameObject = g.GameObject, Depth = depth };
    }

    /// <summary>All elements under a point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 point)
    {
        Raycast(point);
        var list = new List<RaycastResult>(_scratch.Count);
        for (var i = _scratch.Count - 1; i >= 0; i--) list.Add(new RaycastResult { GameObject = _scratch[i].g.GameObject, Depth = _scratch[i].depth });
        return list;
    }

    private void Collect(Transform t, Vector2 point, ref int order, bool blocksSoFar, in Matrix3x2 parentWorld)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // the walk only enters active objects, so "enabled" is enough below
        var blocks = blocksSoFar;
        RectMask? mask = null;
        var comps = go._components;
        // Groups and masks are read before any graphic is tested, because a group may come after
        // the graphic in the component list and must still apply to it.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup cg && cg.Enabled && !cg.IsDestroyed && !cg.BlocksRaycasts) blocks = false;
            else if (c is RectMask m && m.Enabled && !m.IsDestroyed) mask = m;
        }
        var world = t.LocalMatrix * parentWorld;
        var insideKnown = false; var inside = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            // Counted before the hit tests, so depth is the place in drawing order: if only the
            // third graphic is hit, its depth is 3, not 1.
            order++;
            if (!blocks || !g.RaycastTarget) continue;
            if (!insideKnown) { inside = Contains(t, world, point); insideKnown = true; }
            if (inside) _scratch.Add((g, order));
        }
        if (mask != null)
        {
            if (!insideKnown) { inside = Contains(t, world, point); insideKnown = true; }
            // children outside a mask cannot be hit, but still count for drawing order
            if (!inside) blocks = false;
        }
        var ch = t._children;
        // Children come after their parent and later siblings after earlier ones, so they end up
        // nearer the top. Once blocks is false it stays false for the whole subtree.
        for (var i = 0; i < ch.Count; i++) Collect(ch[i], point, ref order, blocks, world);
    }

    /// <summary>
    /// Moves the point into the element's own space, so rotated and scaled rectangles are tested
    /// exactly. A matrix that cannot be inverted, such as one with zero scale, counts as no hit.
    /// </summary>
    private static bool Contains(Transform t, in Matrix3x2 world, Vector2 point)
        => Matrix3x2.Invert(world, out var inv) && t.Rect.Contains(Vector2.Transform(point, inv));
}
