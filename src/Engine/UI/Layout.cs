namespace MergeLane.Engine.UI;

public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float l, float r, float t, float b) { Left = l; Right = r; Top = t; Bottom = b; }
}

/// <summary>Places active children one under another from the top (or side by side when horizontal).</summary>
public class VerticalLayoutGroup : Behaviour
{
    public Padding Padding;
    public float Spacing;
    /// <summary>Grow the own height to fit the children (a content rectangle under a scroll area).</summary>
    public bool FitContent = true;
    public bool ChildControlWidth;
    protected virtual bool IsHorizontal => false;

    protected internal override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        var t = Transform;
        var own = t.Size;
        // sizes first: fitting the own rectangle moves its edges, the children are placed after that
        var total = IsHorizontal ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf || c.GameObject.IsDestroyed) continue;
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 0.5f);
            if (ChildControlWidth && !IsHorizontal)
            {
                var cs = c.Size;
                cs.X = own.X - Padding.Left - Padding.Right;
                c.Size = cs;
            }
            total += IsHorizontal ? c.Size.X : c.Size.Y;
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        if (FitContent) t.SetSizeWithCurrentAnchors(IsHorizontal, MathF.Max(total, 0));
        var rect = t.Rect;
        var cursor = IsHorizontal ? Padding.Left : Padding.Top;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf || c.GameObject.IsDestroyed) continue;
            var s = c.Size;
            var lp = c.LocalPosition;
            if (IsHorizontal)
                c.LocalPosition = new Vector3(rect.XMin + cursor + s.X * c.Pivot.X, lp.Y, lp.Z);
            else
                c.LocalPosition = new Vector3(lp.X, rect.YMax - cursor - s.Y * (1 - c.Pivot.Y), lp.Z);
            cursor += (IsHorizontal ? s.X : s.Y) + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : VerticalLayoutGroup
{
    protected override bool IsHorizontal => true;
}

/// <summary>Places active children in rows of equal cells from the top-left.</summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Padding Padding;
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    /// <summary>Cells per row (0 = as many as fit the width).</summary>
    public int ConstraintCount;
    public bool FitContent = true;

    protected internal override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        var t = Transform;
        var width = t.Rect.Width;
        var perRow = ConstraintCount > 0 ? ConstraintCount
            : Math.Max(1, (int)((width - Padding.Left - Padding.Right + Spacing.X) / (CellSize.X + Spacing.X)));
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed) n++;
        }
        if (FitContent)
        {
            var rows = (n + perRow - 1) / perRow;
            var h = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            t.SetSizeWithCurrentAnchors(false, h);
        }
        var rect = t.Rect;
        var k = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf || c.GameObject.IsDestroyed) continue;
            int row = k / perRow, col = k % perRow;
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 0.5f);
            c.Size = CellSize;
            var x = rect.XMin + Padding.Left + col * (CellSize.X + Spacing.X) + CellSize.X * c.Pivot.X;
            var y = rect.YMax - Padding.Top - row * (CellSize.Y + Spacing.Y) - CellSize.Y * (1 - c.Pivot.Y);
            c.LocalPosition = new Vector3(x, y, c.LocalPosition.Z);
            k++;
        }
    }
}

/// <summary>Conversions between window pixels and the design plane.</summary>
public static class Screen
{
    /// <summary>Window size in pixels (the headless host uses the design size).</summary>
    [field: OutlivesReset("host wiring: the window size")]
    public static int Width { get; set; } = (int)Transform.DesignWidth;
    [field: OutlivesReset("host wiring: the window size")]
    public static int Height { get; set; } = (int)Transform.DesignHeight;

    /// <summary>Uniform scale from design units to window pixels (letterboxed).</summary>
    public static float Scale => MathF.Min(Width / Transform.DesignWidth, Height / Transform.DesignHeight);

    public static Vector2 ScreenToDesign(Vector2 screen)
    {
        var s = Scale;
        return new Vector2((screen.X - Width / 2f) / s, (Height / 2f - screen.Y) / s);
    }

    public static Vector2 DesignToScreen(Vector2 design)
    {
        var s = Scale;
        return new Vector2(design.X * s + Width / 2f, Height / 2f - design.Y * s);
    }

    /// <summary>Converts a screen point into the local plane of a rectangle; false when it cannot.</summary>
    public static bool ScreenPointToLocalPointInRectangle(Transform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = rect.InverseTransformPoint(ScreenToDesign(screenPoint));
        return true;
    }

    /// <summary>Converts a screen point into a design-plane point on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(Transform rect, Vector2 screenPoint, out Vector3 world)
    {
        var p = ScreenToDesign(screenPoint);
        world = new Vector3(p.X, p.Y, rect.Position.Z);
        return true;
    }
}
