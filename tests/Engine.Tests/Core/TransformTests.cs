/*
 * Checks the layout arithmetic of Transform: world positions through nested scale, rotation and
 * mirroring, sizes from stretched anchors, and what reparenting does to a position. Each test
 * builds a small tree, sets local values and compares the derived world values with results worked
 * out by hand. Rotated and mirrored positions are compared to three decimals, because trigonometry
 * leaves rounding errors.
 */
namespace MergeLane.Engine.Tests;

public class TransformTests : EngineTest
{
    [Fact]
    public void NestedPositionsScaleRotationAndMirror()
    {
        var root = new GameObject("root");
        root.Transform.SizeDelta = new Vector2(720, 1280);
        var a = new GameObject("a", root.Transform);
        a.Transform.AnchoredPosition = new Vector2(100, 50);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new GameObject("b", a.Transform);
        b.Transform.AnchoredPosition = new Vector2(10, 0);
        // The child's offset is scaled by its parent: 100 + 10 * 2 = 120, and y stays 50.
        Assert.Equal(new Vector3(120, 50, 0), b.Transform.Position);
        a.Transform.Rotation = 90;
        var p = b.Transform.Position;
        // A quarter turn takes the scaled offset (20, 0) to (0, 20), which gives (100, 70).
        Assert.Equal(100f, p.X, 3);
        Assert.Equal(70f, p.Y, 3);
        a.Transform.Rotation = 0;
        a.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Assert.True(a.Transform.Mirrored);
        // Half a turn about the y axis flips x, so the offset is subtracted: 100 - 20 = 80.
        Assert.Equal(80f, b.Transform.Position.X, 3);
        // The setter has to undo the parent's mirroring and scale to find a local value, and
        // reading it back must give the same point.
        b.Transform.Position = new Vector3(-20, 10, 0);
        Assert.Equal(-20f, b.Transform.Position.X, 3);
        Assert.Equal(10f, b.Transform.Position.Y, 3);
        // Mirroring does not show up as a negative scale.
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LossyScale);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentSize()
    {
        var parent = new GameObject("p");
        parent.Transform.SizeDelta = new Vector2(400, 300);
        var child = new GameObject("c", parent.Transform);
        child.Transform.AnchorMin = Vector2.Zero; child.Transform.AnchorMax = Vector2.One;
        child.Transform.SizeDelta = new Vector2(-20, -20);
        // With anchors at opposite corners, SizeDelta is added to the parent's size: 400 - 20 and
        // 300 - 20.
        Assert.Equal(new Vector2(380, 280), child.Transform.Size);
        var top = new GameObject("top", parent.Transform);
        top.Transform.AnchorMin = new Vector2(0.5f, 1); top.Transform.AnchorMax = new Vector2(0.5f, 1);
        top.Transform.Pivot = new Vector2(0.5f, 1);
        top.Transform.SizeDelta = new Vector2(100, 40);
        // The anchor is the middle of the parent's top edge, 300 / 2 = 150 above its centre.
        Assert.Equal(new Vector3(0, 150, 0), top.Transform.LocalPosition);
        Span<Vector2> corners = stackalloc Vector2[4];
        top.Transform.GetWorldCorners(corners);
        // Corner 0 is bottom left and corner 2 top right; with the pivot on the top edge the box
        // hangs down from 150 to 110.
        Assert.Equal(new Vector2(-50, 110), corners[0]);
        Assert.Equal(new Vector2(50, 150), corners[2]);
        Assert.True(top.Transform.ContainsWorldPoint(new Vector2(0, 130)));
        Assert.False(top.Transform.ContainsWorldPoint(new Vector2(0, 100)));
    }

    [Fact]
    public void ParentingKeepsOrDropsTheWorldPosition()
    {
        var a = new GameObject("a");
        a.Transform.AnchoredPosition = new Vector2(100, 0);
        var b = new GameObject("b");
        b.Transform.AnchoredPosition = new Vector2(30, 40);
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(30, 40, 0), b.Transform.Position);
        var c = new GameObject("c");
        c.Transform.AnchoredPosition = new Vector2(30, 40);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the local offset is kept instead, so the world position moves by the parent's: 100
        // + 30 = 130.
        Assert.Equal(new Vector3(130, 40, 0), c.Transform.Position);
        Assert.Equal("a/c", c.Transform.GetPath());
        Assert.Same(c.Transform, a.Transform.Find("c"));
        c.Transform.SetParent(null);
        Assert.Null(c.Transform.Parent);
        Assert.Same(c, GameObject.Find("/c"));
    }
}
