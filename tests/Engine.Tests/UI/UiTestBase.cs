/*
 * Common ground for the UI tests: a canvas, a box builder, simulated pointer gestures and a
 * behaviour that records the events it gets. Each pointer helper sets the pointer state and runs
 * one frame, since the frame is what handles the input. The record is a static list shared by all
 * Recorder objects, so UiTest clears it before each test.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public static readonly List<string> Events = new();
    public static string LastDragOver = "";
    public void OnPointerDown(PointerEventData e) => Events.Add("down:" + Name);
    public void OnPointerUp(PointerEventData e) => Events.Add("up:" + Name);
    public void OnPointerClick(PointerEventData e) => Events.Add("click:" + Name);
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin:" + Name);
    /// <summary>
    /// Repeated drags of one object are stored once, so expected lists do not depend on the number
    /// of move frames. The count check comes first because Events[^1] throws on an empty list.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (Events.Count == 0 || Events[^1] != "drag:" + Name) Events.Add("drag:" + Name); LastDragOver = e.PointerCurrentRaycast.Name; }
    public void OnEndDrag(PointerEventData e) => Events.Add($"end:{Name}@{e.PointerCurrentRaycast.Name}");
    public void OnDrop(PointerEventData e) => Events.Add($"drop:{Name}<{e.PointerDrag?.Name}");
}

public abstract class UiTest : EngineTest
{
    protected readonly GameObject Canvas;

    /// <summary>
    /// The EngineTest constructor runs before this one, so the canvas is created after App.Reset.
    /// </summary>
    protected UiTest()
    {
        Recorder.Events.Clear();
        Canvas = new GameObject("Canvas");
        Canvas.Transform.SizeDelta = new Vector2(720, 1280);
    }

    protected static GameObject Box(string name, Transform parent, float x, float y, float w = 200, float h = 200, bool image = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.SizeDelta = new Vector2(w, h);
        go.Transform.AnchoredPosition = new Vector2(x, y);
        if (image) go.AddComponent<Image>();
        return go;
    }

    protected static void Press(float x, float y) { Input.SetPointer(new Vector2(x, y), true); App.Tick(1f / 60f); }
    protected static void MoveTo(float x, float y) { Input.SetPointer(new Vector2(x, y), true); App.Tick(1f / 60f); }
    protected static void Release(float x, float y) { Input.SetPointer(new Vector2(x, y), false); App.Tick(1f / 60f); }
    protected static void Click(float x, float y) { Press(x, y); Release(x, y); }

    protected static void Drag(float x0, float y0, float x1, float y1, int steps = 5)
    {
        Press(x0, y0);
        // The product is a float before the division, so steps are not cut to whole numbers: -200
        // to 200 gives -120, -40, 40, 120 and 200. The last move already reaches the end point
        // before the release.
        for (var i = 1; i <= steps; i++) MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        Release(x1, y1);
    }
}
