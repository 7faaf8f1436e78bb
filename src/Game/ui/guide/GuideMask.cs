using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// The tutorial's dimming: four dark panes around a window over the highlighted element and a pulsing frame on the
/// window's edge. The panes only darken; pointer input is held back by a see-through blocker under the tutorial's
/// own elements, so nothing but the highlighted element can be pressed.
/// </summary>
public partial class GuideMask : Behaviour
{
    public Image? Top, Bottom, Left, Right;
    public Image? Frame;

    /// <summary>The current window in the overlay's plane (centre and size).</summary>
    public Vector2 HoleCenter { get; private set; }
    public Vector2 HoleSize { get; private set; }

    public void Around(Transform? target, float padding) => Around(target, target, padding);

    /// <summary>Opens the window over the rectangle that holds both elements, widened by <paramref name="padding"/>.</summary>
    public void Around(Transform? a, Transform? b, float padding)
    {
        if (a == null || b == null) return;
        var (minA, maxA) = Bounds(a);
        var (minB, maxB) = Bounds(b);
        var min = Vector2.Min(minA, minB) - new Vector2(padding);
        var max = Vector2.Max(maxA, maxB) + new Vector2(padding);
        Hole((min + max) / 2, max - min);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Transform t)
    {
        var p = t.LocalPosition;
        var half = t.Size / 2;
        var c = new Vector2(p.X, p.Y);
        return (c - half, c + half);
    }

    /// <summary>Room kept between the window's frame and the screen edge, so that the frame is never cut.</summary>
    public const float EdgeMargin = 10f;

    public void Hole(Vector2 center, Vector2 size)
    {
        // the window stays inside the design plane with room for its frame
        var halfW = Transform.DesignWidth / 2f - EdgeMargin;
        var halfH = Transform.DesignHeight / 2f - EdgeMargin;
        var lo = Vector2.Max(center - size / 2, new Vector2(-halfW, -halfH));
        var hi = Vector2.Min(center + size / 2, new Vector2(halfW, halfH));
        center = (lo + hi) / 2;
        size = Vector2.Max(hi - lo, Vector2.Zero);
        HoleCenter = center;
        HoleSize = size;
        // panes reach far beyond the design plane so that wide screens stay dark at their sides
        const float far = 2000f;
        float l = center.X - size.X / 2, r = center.X + size.X / 2, b = center.Y - size.Y / 2, t = center.Y + size.Y / 2;
        Place(Top, 0, (t + far) / 2, 2 * far, far - t);
        Place(Bottom, 0, (b - far) / 2, 2 * far, b + far);
        Place(Left, (l - far) / 2, center.Y, l + far, size.Y);
        Place(Right, (r + far) / 2, center.Y, far - r, size.Y);
        if (Frame != null)
        {
            Frame.Transform.LocalPosition = new Vector3(center, 0);
            Frame.Transform.SizeDelta = size + new Vector2(12, 12);
        }
    }

    private static void Place(Image? pane, float x, float y, float w, float h)
    {
        if (pane == null) return;
        pane.Transform.LocalPosition = new Vector3(x, y, 0);
        pane.Transform.SizeDelta = new Vector2(MathF.Max(0, w), MathF.Max(0, h));
    }
}
