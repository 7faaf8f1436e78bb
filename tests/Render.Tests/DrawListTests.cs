/*
 * Checks what DrawList.Build makes of a scene: which objects give commands, in what order, and
 * with which corners, texture coordinates, colours and clips. A test creates objects with Obj and
 * Img, sets their components, calls List.Build and reads the result, which replaces that of the
 * build before. List[i] gives the commands in scene order, while List.Order holds indices into
 * them in drawing order, which batching may change. The origin is the canvas centre with y up, so
 * a default 100x100 object spans -50 to 50, whereas v in the texture grows downwards.
 */
using MergeLane.Engine;
using MergeLane.Engine.Rendering;
using MergeLane.Engine.UI;

namespace MergeLane.Render.Tests;

/// <summary>
/// Covers the walk through the hierarchy: order, visibility, inherited alpha, clipping and culling.
/// Most expectations are object names, so a change in how the tree is walked shows up here first.
/// </summary>
public class DrawOrderTests : SceneTest
{
    [Fact]
    public void Roots_then_children_in_sibling_order()
    {
        // Batching is turned off below so that Order shows the plain walk: a parent, then its
        // children with their whole subtrees, then the next root. Moving A2 to first sibling must
        // swap it with A1 and leave A and B where they are.
        var a = Img("A", "a").GameObject;
        Img("A1", "a", a, 0, 0, 10, 10);
        var a2 = Img("A2", "b", a, 0, 0, 10, 10);
        Img("B", "c", null, 100, 0);
        List.Batching = false;
        List.Build();
        Assert.Equal(new[] { "A", "A1", "A2", "B" }, DrawnNames());

        a2.Transform.SetAsFirstSibling();
        List.Build();
        Assert.Equal(new[] { "A", "A2", "A1", "B" }, DrawnNames());
    }

    [Fact]
    public void Hidden_objects_and_their_children_are_skipped_disabled_graphics_only_themselves()
    {
        // Root carries no graphic and so gives no command. Deactivating Hidden takes UnderHidden
        // with it, whereas Enabled = false on Off removes that one image and lets its child
        // through. Destroy must take effect before the next Build, without a frame in between.
        var root = Obj("Root");
        var hidden = Img("Hidden", "a", root);
        Img("UnderHidden", "a", hidden.GameObject);
        var off = Img("Off", "a", root);
        off.Enabled = false;
        Img("UnderOff", "a", off.GameObject);
        var destroyed = Img("Destroyed", "a", root);
        hidden.GameObject.SetActive(false);
        GameObject.Destroy(destroyed.GameObject);
        List.Build();
        Assert.Equal(new[] { "UnderOff" }, DrawnNames());
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.8f, 0.2f)]
    [InlineData(1f, 0.25f, 1f, 0.25f)]
    [InlineData(0f, 1f, 1f, -1f)] // fully transparent group: nothing is drawn
    public void Canvas_group_alpha_multiplies_down(float outer, float inner, float own, float expected)
    {
        // The alphas of both groups and of the image's own colour are multiplied: 0.5 * 0.5 * 0.8
        // = 0.2. The outer group sits on the parent of the inner one, so the product has to be
        // carried down the tree.
        var g1 = Obj("G1");
        g1.AddComponent<CanvasGroup>().Alpha = outer;
        var g2 = Obj("G2", g1);
        g2.AddComponent<CanvasGroup>().Alpha = inner;
        var img = Img("Img", "a", g2);
        img.Color = new Color(1, 1, 1, own);
        List.Build();
        // A negative expected value is a marker for "no command at all", not an alpha.
        if (expected < 0) { Assert.Equal(0, List.Count); return; }
        Assert.Equal(expected, List[List.Order[0]].Color.A, 4);
    }

    [Fact]
    public void Mask_clips_children_with_push_and_pop_and_culls_what_lies_outside()
    {
        // The mask spans -50 to 50. Inside covers 0 to 20 and stays; Outside covers 290 to 310,
        // which is still on the canvas, so it is the mask that culls it. After is a root and must
        // come behind the pop, outside the clip.
        var mask = Img("Mask", "a", null, 0, 0, 100, 100);
        mask.GameObject.AddComponent<RectMask>();
        Img("Inside", "a", mask.GameObject, 10, 10, 20, 20);
        Img("Outside", "a", mask.GameObject, 300, 300, 20, 20);
        Img("After", "a", null, 0, 0, 10, 10);
        List.Build();
        Assert.Equal(new[] { "Mask", "<mask>", "Inside", "</mask>", "After" }, DrawnNames());
        var push = List[List.Order[1]];
        Assert.Equal(new Rect(-50, -50, 100, 100), push.Bounds);
        // Clip on a scissor command tells whether a clip holds from there on. The push turns it
        // on; the pop has no outer mask to return to and turns it off.
        Assert.True(push.Clip);
        Assert.False(List[List.Order[3]].Clip);
    }

    [Fact]
    public void Nested_masks_intersect_and_restore_the_outer_clip()
    {
        // Outer spans -50 to 50 and Inner 20 to 60, so the clip for Deep is the overlap, 20 to 50
        // on both axes, or Rect(20, 20, 30, 30).
        var outer = Obj("Outer", null, 0, 0, 100, 100);
        outer.AddComponent<RectMask>();
        var inner = Obj("Inner", outer, 40, 40, 40, 40);
        inner.AddComponent<RectMask>();
        Img("Deep", "a", inner, 0, 0, 20, 20);
        Img("Shallow", "a", outer, 0, 0, 10, 10);
        List.Build();
        Assert.Equal(new[] { "<mask>", "<mask>", "Deep", "</mask>", "Shallow", "</mask>" }, DrawnNames());
        Assert.Equal(new Rect(20, 20, 30, 30), List[List.Order[1]].Bounds);
        // The pop of an inner mask keeps Clip true and carries the outer rectangle, so a renderer
        // can set its scissor from this one command without keeping a stack. Shallow, drawn after
        // it, depends on that.
        var popInner = List[List.Order[3]];
        Assert.True(popInner.Clip);
        Assert.Equal(new Rect(-50, -50, 100, 100), popInner.Bounds);
    }

    [Fact]
    public void Mask_without_its_graphic_still_clips()
    {
        // ShowMaskGraphic removes the mask's own picture but not its push and pop, so the child is
        // still clipped.
        var mask = Img("Mask", "a");
        mask.GameObject.AddComponent<RectMask>().ShowMaskGraphic = false;
        Img("Child", "a", mask.GameObject, 0, 0, 10, 10);
        List.Build();
        Assert.Equal(new[] { "<mask>", "Child", "</mask>" }, DrawnNames());
    }

    [Fact]
    public void Image_without_sprite_is_a_plain_colour_quad_and_off_canvas_ones_are_culled()
    {
        // With an empty sprite name, Img sets no sprite. Such an image has no atlas, so KeyOf
        // gives it the shared WhiteKey, and Assert.Same requires that very object.
        var dim = Img("Dim", "", null, 0, 0, 720, 1280);
        dim.Color = new Color(0, 0, 0, 0.5f);
        Img("FarAway", "a", null, 2000, 0);
        List.Build();
        Assert.Equal(new[] { "Dim" }, DrawnNames());
        Assert.Null(List[0].Atlas);
        Assert.Same(DrawList.WhiteKey, DrawList.KeyOf(List[0]));
    }

    [Fact]
    public void Steady_scene_builds_without_allocating()
    {
        // The scene mixes a sliced image, a mask, two atlases and text, so an allocation on any of
        // these paths shows in the count.
        var root = Img("Root", "panel", null, 0, 0, 300, 300);
        root.Type = ImageType.Sliced;
        root.GameObject.AddComponent<RectMask>();
        for (var i = 0; i < 20; i++)
        {
            Img("I" + i, i % 2 == 0 ? "a" : "c", root.GameObject, i * 5 - 50, 0, 30, 30);
            var t = Obj("T" + i, root.GameObject, 0, i * 5 - 50, 100, 30).AddComponent<Text>();
            t.Value = "label " + i;
        }
        // These builds let buffers grow and text be laid out before the measurement. The third
        // build runs on an unchanged scene and must allocate nothing at all on this thread, so a
        // single temporary array, closure or boxed value in Build fails the test.
        List.Build(); List.Build();
        var before = GC.GetAllocatedBytesForCurrentThread();
        List.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Checks corners and texture coordinates of image commands. P0 is the local bottom-left corner,
/// followed by top-left, top-right and bottom-right, and T0 to T3 belong to the same corners, so P0
/// and P2 are enough to fix an upright quad.
/// </summary>
public class GeometryTests : SceneTest
{
    /// <summary>
    /// Shoelace formula over the four corners. For a 100x100 quad around the origin each of the
    /// four terms is -5000, the sum is -20000 and the result 10000. The absolute value makes the
    /// winding irrelevant, and a quad with two equal corners counts as a triangle.
    /// </summary>
    private static float Area(in DrawCommand c)
    {
        Span<Vector2> p = stackalloc Vector2[4] { c.P0, c.P1, c.P2, c.P3 };
        var a = 0f;
        for (var i = 0; i < 4; i++) { var j = (i + 1) % 4; a += p[i].X * p[j].Y - p[j].X * p[i].Y; }
        return MathF.Abs(a) / 2;
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. Sprite "a"
    /// takes u 0 to 0.5 and v 0 to 0.5 of its atlas, so a quarter from the right keeps x 25 to 50
    /// and u 0.375 to 0.5. Cutting the rectangle alone would squeeze the picture instead of
    /// revealing it.
    /// </summary>
    [Theory]
    // method, origin, amount, expected P0 (bottom-left), P2 (top-right), T0, T2
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50, -50, -25, 50, 0, 0.5f, 0.125f, 0)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25, -50, 50, 50, 0.375f, 0.5f, 0.5f, 0)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, -50, -50, 50, -25, 0, 0.5f, 0.5f, 0.375f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, -50, 25, 50, 50, 0, 0.125f, 0.5f, 0)]
    public void Linear_fills_cut_rectangle_and_texture_alike(FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var img = Img("Bar", "a");
        img.Type = ImageType.Filled; img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = amount;
        List.Build();
        Assert.Equal(1, List.Count);
        var c = List[0];
        Near(new Vector2(x0, y0), c.P0); Near(new Vector2(x1, y1), c.P2);
        Near(new Vector2(u0, v0), c.T0); Near(new Vector2(u1, v1), c.T2);
    }

    /// <summary>
    /// The sweep starts at the bottom. A sign of -1 or 1 demands that no corner lies on the other
    /// side of the centre on that axis, and 0 leaves the axis unchecked, as for three quarters,
    /// which reach into both halves.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, 2500f, -1, -1)]   // from the bottom, clockwise: the lower-left quarter
    [InlineData(0.25f, false, 2500f, 1, -1)]   // counter-clockwise: the lower-right quarter
    [InlineData(0.5f, true, 5000f, -1, 0)]     // the left half
    [InlineData(0.75f, true, 7500f, 0, 0)]
    public void Radial_fill_covers_the_swept_share_of_the_rectangle(float amount, bool clockwise, float area, int signX, int signY)
    {
        var img = Img("Clock", "c");
        img.Type = ImageType.Filled; img.FillMethod = FillMethod.Radial360; img.FillAmount = amount; img.FillClockwise = clockwise;
        List.Build();
        var total = 0f;
        // A radial fill may consist of several quads, so their areas are added up: a quarter of
        // 100x100 must give 2500. The area alone would accept a wrong quarter, hence the sign
        // check on each corner.
        foreach (var c in List.Commands)
        {
            total += Area(c);
            foreach (var p in new[] { c.P0, c.P1, c.P2, c.P3 })
            {
                if (signX != 0) Assert.True(p.X * signX >= -1e-3f, $"x {p.X}");
                if (signY != 0) Assert.True(p.Y * signY >= -1e-3f, $"y {p.Y}");
            }
        }
        Assert.Equal(area, total, 1);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial360)]
    public void Empty_fill_draws_nothing_and_full_fill_one_quad(FillMethod method)
    {
        // Both ends of the range are special: amount 0 must give no command rather than a quad
        // without area, and amount 1 a single full quad, even for the radial method.
        var img = Img("F", "a");
        img.Type = ImageType.Filled; img.FillMethod = method; img.FillAmount = 0;
        List.Build();
        Assert.Equal(0, List.Count);
        img.FillAmount = 1;
        List.Build();
        Assert.Equal(1, List.Count);
        Near(new Vector2(-50, -50), List[0].P0); Near(new Vector2(50, 50), List[0].P2);
    }

    [Fact]
    public void Sliced_image_keeps_borders_and_stretches_the_middle()
    {
        // The sprite has borders of 10 on all sides, which keep their size while the 200x100
        // rectangle stretches the rest. That makes a 3 by 3 grid starting at the bottom-left, with
        // the middle at index 4.
        var img = Img("Panel", "panel", null, 0, 0, 200, 100);
        img.Type = ImageType.Sliced;
        List.Build();
        Assert.Equal(9, List.Count);
        var corner = List[0]; // bottom-left
        Near(new Vector2(-100, -50), corner.P0); Near(new Vector2(-90, -40), corner.P2);
        // "panel" lies at pixels 0 to 60 by 50 to 100 of a 200x100 atlas. Its bottom-left is
        // therefore (0, 100/100), and 10 pixels further in it is (10/200, 90/100) = (0.05, 0.9).
        Near(new Vector2(0, 1f), corner.T0); Near(new Vector2(0.05f, 0.9f), corner.T2);
        var middle = List[4];
        Near(new Vector2(-90, -40), middle.P0); Near(new Vector2(90, 40), middle.P2);
    }

    [Fact]
    public void Sliced_image_smaller_than_its_borders_squeezes_them()
    {
        // Two borders of 10 need 20 units but only 10 are there, so each shrinks to 5 and they
        // meet at the centre. The edges and the middle then have no size and must be left out.
        var img = Img("Tiny", "panel", null, 0, 0, 10, 10);
        img.Type = ImageType.Sliced;
        List.Build();
        Assert.Equal(4, List.Count); // only the corners are left
        Near(new Vector2(-5, -5), List[0].P0); Near(new Vector2(0, 0), List[0].P2);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var img = Img("Icon", "a"); // sprite 100x50 in a 100x100 rectangle
        // A 2:1 sprite in a square box is limited by the width: it becomes 100x50 and is centred,
        // leaving 25 units free above and below.
        img.PreserveAspect = true;
        List.Build();
        Near(new Vector2(-50, -25), List[0].P0); Near(new Vector2(50, 25), List[0].P2);
    }

    [Fact]
    public void Mirrored_object_swaps_its_corners()
    {
        var img = Img("Hero", "a", null, 100, 0);
        // Half a turn around y negates local x, so the corner at -50 lands at 100 + 50 = 150.
        // Corners keep their index and texture coordinate, which is what mirrors the picture;
        // sorting them by position would undo it.
        img.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        List.Build();
        var c = List[0];
        Near(new Vector2(150, -50), c.P0); // local bottom-left lands on the right
        Near(new Vector2(50, -50), c.P3);
        Near(new Vector2(0, 0.5f), c.T0);  // with the left edge of the texture
    }

    /// <summary>
    /// Rotation in degrees, scale in x, scale in y, and whether the middle object is mirrored. The
    /// first row is the plain case, so a failure there points at anchors or pivots rather than
    /// rotation or scale.
    /// </summary>
    public static TheoryData<float, float, float, bool> Transforms => new()
    {
        { 0f, 1f, 1f, false },
        { 30f, 1f, 1f, false },
        { 0f, 2f, 0.5f, false },
        { 45f, 1.5f, 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Corners_match_the_transform_world_corners(float rotation, float sx, float sy, bool mirror)
    {
        // The chain combines an off-centre pivot, stretched anchors, a corner anchor, rotation on
        // two levels, scale and mirroring, because mistakes in the order of these steps cancel out
        // in simpler scenes. GetWorldCorners is the reference, compared corner by corner.
        var panel = Obj("Panel", null, 40, -30, 400, 300);
        panel.Transform.Pivot = new Vector2(0, 1);
        panel.Transform.Rotation = rotation / 2;
        var stretch = Obj("Stretch", panel, 5, 5, -20, -20);
        stretch.Transform.AnchorMin = Vector2.Zero; stretch.Transform.AnchorMax = Vector2.One;
        var img = Img("Leaf", "a", stretch, 30, -10, 80, 60);
        img.Transform.AnchorMin = img.Transform.AnchorMax = new Vector2(1, 0);
        img.Transform.Pivot = new Vector2(0.25f, 0.75f);
        img.Transform.Rotation = rotation;
        img.Transform.LocalScale = new Vector3(sx, sy, 1);
        if (mirror) stretch.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // Without culling the command exists wherever the leaf ends up. It is List[0] because the
        // two parents have no graphic.
        List.Cull = false;
        List.Build();
        Span<Vector2> w = stackalloc Vector2[4];
        img.Transform.GetWorldCorners(w);
        var c = List[0];
        Near(w[0], c.P0); Near(w[1], c.P1); Near(w[2], c.P2); Near(w[3], c.P3);
    }
}

/// <summary>
/// Checks text commands, whose lines lie in the shared List.Lines buffer and are found through
/// LineStart and LineCount. At size 20 a character is 10 units wide, so a default label holds ten
/// in a row.
/// </summary>
public class TextCommandTests : SceneTest
{
    private Text Label(string value, TextAnchor align, float w = 100, float h = 100, int size = 20)
    {
        var t = Obj("Label", null, 0, 0, w, h).AddComponent<Text>();
        t.Value = value; t.Alignment = align; t.FontSize = size;
        return t;
    }

    [Fact]
    public void Wraps_with_the_layout_and_places_lines_upper_left()
    {
        // "aaaa bbbb" takes 90 of the 100 units, and with " cccc" it would need 140, so the break
        // falls there and the space at it is dropped. X is a line's left edge and Top its upper
        // edge.
        Label("aaaa bbbb cccc", TextAnchor.UpperLeft);
        List.Build();
        var c = List[0];
        Assert.Equal(DrawKind.Text, c.Kind);
        var lines = List.Lines.Slice(c.LineStart, c.LineCount).ToArray();
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, lines.Select(l => l.Text));
        Assert.Equal(-50, lines[0].X); Assert.Equal(50, lines[0].Top);
        Assert.Equal(50 - TextLayout.LineHeight(20), lines[1].Top);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, -20f, 25f - 25f)]
    [InlineData(TextAnchor.LowerRight, 10f, -50f + 25f)]
    public void Aligns_each_line_and_the_block(TextAnchor align, float secondLineX, float secondLineTop)
    {
        Label("aaaa bbbb cccc", align);
        List.Build();
        var second = List.Lines[1];
        Assert.Equal(secondLineX, second.X, 3);
        Assert.Equal(secondLineTop, second.Top, 3);
    }

    [Fact]
    public void Shrinks_to_fit_down_to_the_minimum_size()
    {
        // Twelve characters take 6 units per point of size: 17 would need 102 and 16 needs 96, so
        // 16 is the largest size that fits 100. The minimum of 10 is a floor that is not reached
        // here.
        var t = Label("aaaaaaaaaaaa", TextAnchor.MiddleCenter, 100, 30);
        t.Wrap = false; t.MinFontSize = 10;
        List.Build();
        Assert.Equal(16, List[0].FontSize);
        Assert.Single(List.Lines.ToArray());
    }

    [Fact]
    public void Grey_text_and_outline_fade_with_their_group()
    {
        // Pure red turns into its luminance share, 0.299, in all channels. The group's alpha must
        // reach the outline as well, or a fading label would leave its outline behind.
        var t = Label("x", TextAnchor.MiddleCenter);
        t.Color = new Color(1, 0, 0, 1); t.OutlineColor = new Color(0, 0, 1, 1); t.Gray = true;
        t.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        List.Build();
        var c = List[0];
        Assert.Equal(0.299f, c.Color.R, 3); Assert.Equal(c.Color.R, c.Color.G, 3);
        Assert.Equal(0.5f, c.Color.A, 3); Assert.Equal(0.5f, c.Outline.A, 3);
    }

    [Fact]
    public void Changed_text_is_laid_out_again()
    {
        var t = Label("aaaa", TextAnchor.UpperLeft);
        List.Build();
        Assert.Equal("aaaa", List.Lines[0].Text);
        // The new text has no space to break at, so the word itself is split. One line here would
        // mean that the layout of the old text was reused.
        t.Value = "bbbbbbbbbbbb"; // 120 wide: two lines
        List.Build();
        Assert.Equal(2, List[0].LineCount);
    }
}

/// <summary>
/// Checks bone commands: position, rotation and alpha of a bone build on those of its parent.
/// </summary>
public class SkeletonCommandTests : SceneTest
{
    private SkeletonAnimation Figure(bool flip)
    {
        // The root bone has no sprite but still passes its alpha on. The path contains the flip
        // flag, so the two cases register their data under different names.
        var data = new SkeletonData { Name = "fig", Atlas = "t" };
        data.Bones.Add(new BoneData { Name = "root", Alpha = 0.5f });
        data.Bones.Add(new BoneData { Name = "body", Parent = "root", Y = 40, Sprite = "c" });
        data.Bones.Add(new BoneData { Name = "arm", Parent = "body", X = 10, Rotation = 90, Sprite = "a", Alpha = 0.5f });
        Assets.AddSkeleton("test/fig" + flip, data);
        var sk = Obj("Fig", null, 0, 0).AddComponent<SkeletonAnimation>();
        sk.DataPath = "test/fig" + flip;
        sk.FlipX = flip;
        sk.Initialize();
        return sk;
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, -10f)]
    public void Bones_compose_down_the_tree(bool flip, float armX)
    {
        Figure(flip);
        List.Batching = false;
        List.Build();
        // Two commands for three bones, as the root has nothing to draw. The midpoint of P0 and P2
        // is the centre of a quad under any rotation, so it can be compared with the bone's
        // position.
        Assert.Equal(2, List.Count);
        var body = List[0]; var arm = List[1];
        Assert.Equal(DrawKind.Bone, body.Kind);
        Near(new Vector2(0, 40), (body.P0 + body.P2) / 2);
        // The arm sits 10 to the side of the body at (0, 40). Flipping negates that offset and
        // leaves the height alone.
        Near(new Vector2(armX, 40), (arm.P0 + arm.P2) / 2);
        // the 100x50 arm sprite turned by 90 degrees stands upright
        Assert.Equal(50, arm.Bounds.Width, 3); Assert.Equal(100, arm.Bounds.Height, 3);
        // The body sets no alpha of its own and shows the root's 0.5; the arm multiplies in its
        // own 0.5 and gets 0.25.
        Assert.Equal(0.5f, body.Color.A, 3);
        Assert.Equal(0.25f, arm.Color.A, 3);
    }
}

/// <summary>
/// Checks that Build may reorder commands to join those with equal keys, but only where the picture
/// stays the same.
/// </summary>
public class BatchingTests : SceneTest
{
    [Fact]
    public void Same_texture_joins_across_a_batch_it_does_not_overlap()
    {
        // A and C share atlas "t", B uses "u". C spans -125 to -75 and B 175 to 225, so C can be
        // drawn before B and join A: two batches instead of three.
        Img("A", "a", null, -200, 0, 50, 50);
        Img("B", "c", null, 200, 0, 50, 50);
        Img("C", "b", null, -100, 0, 50, 50);
        List.Build();
        Assert.Equal(new[] { "A", "C", "B" }, DrawnNames());
        Assert.Equal(2, List.BatchCount);
    }

    [Fact]
    public void Overlapping_commands_keep_their_order()
    {
        // Here C spans -15 to 35 and B -25 to 25. Moving C in front of B would put it underneath,
        // so it has to stay and costs a third batch.
        Img("A", "a", null, -200, 0, 50, 50);
        Img("B", "c", null, 0, 0, 50, 50);
        Img("C", "b", null, 10, 10, 50, 50);
        List.Build();
        Assert.Equal(new[] { "A", "B", "C" }, DrawnNames());
        Assert.Equal(3, List.BatchCount);
    }

    [Fact]
    public void Grey_images_batch_apart_from_coloured_ones()
    {
        // All three use the same sprite, but Gray is part of the key. C does not touch G and may
        // pass it to join A.
        Img("A", "a", null, -200, 0, 50, 50);
        Img("G", "a", null, 0, 0, 50, 50).Gray = true;
        Img("C", "a", null, 200, 0, 50, 50);
        List.Build();
        Assert.Equal(new[] { "A", "C", "G" }, DrawnNames());
        Assert.Equal(2, List.BatchCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Reordering_never_changes_the_picture(int seed)
    {
        // Fixed seeds make a failing scene repeatable. Some images are rotated, so that overlap
        // also has to hold for bounds that enclose a turned quad.
        var rng = new Random(seed);
        var sprites = new[] { "a", "b", "c" };
        var root = Obj("Root", null, 0, 0, 720, 1280);
        for (var i = 0; i < 300; i++)
        {
            var img = Img("I" + i, sprites[rng.Next(3)], root, rng.Next(-360, 360), rng.Next(-640, 640), rng.Next(10, 120), rng.Next(10, 120));
            if (i % 17 == 0) img.Transform.Rotation = rng.Next(0, 90);
            if (i % 50 == 49)
            {
                var t = Obj("T" + i, root, rng.Next(-300, 300), rng.Next(-600, 600), 200, 60).AddComponent<Text>();
                t.Value = "text " + i;
            }
        }
        List.Build();
        var order = List.Order.ToArray();
        // Order must be a permutation: no command lost and none drawn twice. Below, pos is its
        // inverse and gives a command's place in the drawing order.
        Assert.Equal(Enumerable.Range(0, List.Count), order.OrderBy(x => x));
        var pos = new int[order.Length];
        for (var k = 0; k < order.Length; k++) pos[order[k]] = k;
        for (var i = 0; i < List.Count; i++)
            for (var j = i + 1; j < List.Count; j++)
            {
                var a = List[i].Bounds; var b = List[j].Bounds;
                // Strict comparisons, so rectangles that merely share an edge may change places.
                // For an overlapping pair with different keys the earlier command must still be
                // drawn first.
                var overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                if (overlap && DrawList.KeyOf(List[i]) != DrawList.KeyOf(List[j]))
                    Assert.True(pos[i] < pos[j], $"command {i} must stay under {j}");
            }
        // Leaving the order untouched would pass the check above, so this also demands that
        // joining really happens: fewer than half as many batches as commands.
        Assert.True(List.BatchCount < List.Count / 2, $"{List.BatchCount} batches for {List.Count} commands");
    }
}
