/*
 * Turns a scene into a flat list of draw commands for a host renderer. A build clears the previous
 * frame, walks the transforms depth first while passing matrix, size, pivot and alpha down, and
 * lets each graphic append quads or a text block. Commands outside the canvas or current mask are
 * taken back as soon as they are added. Once the walk is complete, an ordering pass fills an index
 * list, leaving the commands themselves in scene order. Masks become push and pop commands, and
 * the ordering pass does not move anything across them. Buffers and cached text layouts survive
 * between builds.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Rendering;

/// <summary>
/// The first three kinds are drawable; the two scissor kinds change state instead, so they have no
/// texture key and split the list into segments that are ordered separately.
/// </summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad of an <see cref="Image"/> (one of several for 9-slice and radial fills).</summary>
    Sprite,
    /// <summary>The sprite of one skeleton bone.</summary>
    Bone,
    /// <summary>A text block: lines already wrapped and placed in the text's local plane.</summary>
    Text,
    /// <summary>A mask starts: clip to <see cref="DrawCommand.Bounds"/> from here on.</summary>
    PushScissor,
    /// <summary>A mask ends: clip back to <see cref="DrawCommand.Bounds"/> (or nothing when <see cref="DrawCommand.Clip"/> is false).</summary>
    PopScissor,
}

/// <summary>One line of a text command, in the text object's local plane (y up).</summary>
public struct TextLine
{
    public string Text;
    /// <summary>Left edge and top of the line box.</summary>
    public float X, Top;
    /// <summary>
    /// Measured at the font size the layout settled on, without the padding that the command's
    /// bounds add for the outline.
    /// </summary>
    public float Width;
}

/// <summary>
/// One drawing command in the design plane (origin at the centre, y up). Quads carry their four corners
/// (bottom-left, top-left, top-right, bottom-right before any mirroring) with matching texture coordinates
/// (0..1, v down like the atlas image). A triangle is a quad whose last two corners coincide.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Texture of a quad; none = plain colour (drawn with a white texel).</summary>
    public SpriteAtlas? Atlas;
    public Sprite? Sprite;
    /// <summary>
    /// Part of the batch identity together with the texture, because a grey and a coloured quad
    /// cannot share a batch. Text commands leave it false, as their colours are already turned grey
    /// when recorded.
    /// </summary>
    public bool Gray;
    /// <summary>
    /// Its alpha already includes the canvas groups above the object and, for bones, the alpha of
    /// the parent bones, so a host must not multiply those in again.
    /// </summary>
    public Color Color;
    /// <summary>
    /// Already transformed to the design plane, unlike text lines, which stay local and need the
    /// command's matrix.
    /// </summary>
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    /// <summary>Axis-aligned bounds in the design plane; for scissor commands the clip rectangle.</summary>
    public Rect Bounds;
    /// <summary>For scissor commands: false when no clipping is in force after the command.</summary>
    public bool Clip;
    // text
    public Matrix3x2 Matrix;
    /// <summary>
    /// A range in the list's shared line buffer, not in a buffer of this command: lines LineStart
    /// up to, but not including, LineStart + LineCount.
    /// </summary>
    public int LineStart, LineCount;
    /// <summary>
    /// The size actually used after shrinking to fit, which can be smaller than the size set on the
    /// text object.
    /// </summary>
    public int FontSize;
    public Color Outline;
    public bool Bold;
    /// <summary>The graphic this came from.</summary>
    public Graphic? Source;
}

/// <summary>
/// Walks the scene in drawing order (roots, then children in sibling order; hidden objects and their children are
/// skipped; canvas-group alpha multiplies down; a <see cref="RectMask"/> clips its children) and records a flat list
/// of commands. The list and its buffers are reused from frame to frame, so a steady scene builds without
/// allocating. <see cref="Order"/> gives a drawing order that groups commands of the same texture where nothing
/// in between overlaps them, so a host can draw with few texture switches and the same picture.
/// </summary>
public sealed class DrawList
{
    /// <summary>Key of text commands for batching (they all use the font texture).</summary>
    public static readonly object FontKey = new();
    /// <summary>Key of plain-colour quads.</summary>
    public static readonly object WhiteKey = new();

    private DrawCommand[] _cmds = new DrawCommand[1024];
    private int _count;
    /// <summary>
    /// Shared by the text commands of a build, each of which owns one contiguous range of it.
    /// </summary>
    private TextLine[] _lines = new TextLine[256];
    private int _lineCount;
    private int[] _order = new int[1024];
    private int _orderCount;
    /// <summary>
    /// Scratch for one skeleton at a time: world matrix and accumulated alpha by bone index,
    /// overwritten by the next skeleton.
    /// </summary>
    private Matrix3x2[] _boneWorld = new Matrix3x2[64];
    private float[] _boneAlpha = new float[64];
    /// <summary>
    /// Clip rectangles to return to when a mask ends. An entry whose X is NaN stands for "no clip
    /// was in force", which saves a second stack of flags.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    private bool _clipOn;
    private Rect _clip;
    /// <summary>
    /// Counts builds, not time. Layout entries are stamped with it so that unused ones can be
    /// recognised by age.
    /// </summary>
    private int _frame;

    /// <summary>Reorder by texture (default on). Off keeps the plain scene order in <see cref="Order"/>.</summary>
    public bool Batching { get; set; } = true;

    /// <summary>Skip commands wholly outside the design canvas and the current mask.</summary>
    public bool Cull { get; set; } = true;

    public int Count => _count;
    /// <summary>
    /// A view of the live buffer, in scene order. The next build overwrites it, so a host must
    /// finish with it, or copy it, before then.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => new(_cmds, 0, _count);
    public ref readonly DrawCommand this[int index] => ref _cmds[index];
    public ReadOnlySpan<TextLine> Lines => new(_lines, 0, _lineCount);
    /// <summary>Command indices in drawing order (after <see cref="Build"/>).</summary>
    public ReadOnlySpan<int> Order => new(_order, 0, _orderCount);
    /// <summary>Runs of consecutive drawable commands (in <see cref="Order"/>) that share a texture key.</summary>
    public int BatchCount { get; private set; }

    /// <summary>
    /// Resets the counts but keeps the arrays, the cached text layouts and the build counter, so
    /// the next build can reuse them.
    /// </summary>
    public void Clear()
    {
        // drop references so destroyed objects can be collected
        Array.Clear(_cmds, 0, _count);
        Array.Clear(_lines, 0, _lineCount);
        _count = 0; _lineCount = 0; _orderCount = 0; BatchCount = 0;
        _clips.Clear(); _clipOn = false;
    }

    /// <summary>Records the current scene.</summary>
    public void Build() => Build(Scene.Current);

    public void Build(Scene scene)
    {
        Clear();
        _frame++;
        var roots = scene.RootTransforms;
        // Roots are laid out as if their parent were the design canvas with a centred pivot, which
        // is what puts the origin of the plane in the middle.
        var design = new Vector2(Transform.DesignWidth, Transform.DesignHeight);
        var half = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], Matrix3x2.Identity, design, half, 1f);
        // Must wait until the walk is over: both orderings index into the finished command list
        // and size their arrays from it.
        if (Batching) SortByTexture(); else PlainOrder();
        // Runs on each 512th build, so the scan over the cached texts costs nothing on the builds
        // between.
        if ((_frame & 511) == 0) PruneTextCache();
    }

    // ------------------------------------------------------------------ scene walk

    private void Visit(Transform t, in Matrix3x2 parentWorld, Vector2 parentSize, Vector2 parentPivot, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go._components;
        RectMask? mask = null;
        // A separate pass ahead of drawing, so that a canvas group or mask affects this object's
        // graphics wherever it sits in the component list. Alphas of several groups multiply; of
        // several enabled masks the last one counts.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup cg) { if (cg.Enabled && !cg.IsDestroyed) alpha *= cg.Alpha; }
            else if (c is RectMask m && m.Enabled && !m.IsDestroyed) mask = m;
        }
        // Alpha multiplies down the tree, so nothing below this object could become visible again
        // and the whole branch is skipped.
        if (alpha <= 0f) return;

        // local matrix, as Transform.LocalMatrix, with the parent's size passed down instead of looked up
        var size = t.SizeDelta + (t.AnchorMax - t.AnchorMin) * parentSize;
        // The anchor point measured from the parent's pivot, which is the origin of the parent's
        // local space. With a parent 400 wide, both pivots 0.5 and anchors from 0 to 1, this gives
        // -200 + 0.5 * 400 = 0, the parent's centre.
        var anchorRef = -parentPivot * parentSize + (t.AnchorMin + (t.AnchorMax - t.AnchorMin) * t.Pivot) * parentSize;
        var lp = anchorRef + t.AnchoredPosition;
        var sx = t.LocalScale.X * (t.LocalEulerAngles.Y != 0f && t.Mirrored ? -1f : 1f);
        var rot = t.LocalEulerAngles.Z;
        Matrix3x2 local;
        // The same matrix as the branch below gives for a zero angle, without the trigonometry and
        // the two multiplications.
        if (rot == 0f) local = new Matrix3x2(sx, 0, 0, t.LocalScale.Y, lp.X, lp.Y);
        else local = Matrix3x2.CreateScale(sx, t.LocalScale.Y) * Matrix3x2.CreateRotation(rot * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(lp);
        var world = local * parentWorld;
        // Local space has its origin at the pivot, so the rectangle starts at minus the pivot's
        // share of the size: width 100 with pivot 0.25 runs from -25 to 75.
        var rect = new Rect(-t.Pivot.X * size.X, -t.Pivot.Y * size.Y, size.X, size.Y);

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            switch (g)
            {
                case Image img:
                    // A hidden mask graphic suppresses the images on the mask's own object; texts
                    // and skeletons there are still drawn, and the children are still clipped.
                    if (mask != null && !mask.ShowMaskGraphic) break;
                    EmitImage(img, world, rect, alpha);
                    break;
                case Text txt: EmitText(txt, world, rect, alpha); break;
                case SkeletonAnimation sk: EmitSkeleton(sk, world, alpha); break;
            }
        }

        var pushed = false;
        // Comes after this object's own graphics, so a mask clips its children but not itself.
        // Masks are axis-aligned: a rotated one clips to the box around its corners.
        if (mask != null)
        {
            var r = Aabb(world, rect);
            // Nested masks can only narrow the area, so the recorded rectangle is already the
            // complete clip and a host need not combine it with the outer ones.
            if (_clipOn) r = Intersect(r, _clip);
            // Leaving before anything is pushed keeps the stack and the push and pop commands
            // paired.
            if (r.Width <= 0 || r.Height <= 0) return; // nothing of the children can show
            _clips.Push(_clipOn ? _clip : new Rect(float.NaN, 0, 0, 0));
            _clip = r; _clipOn = true; pushed = true;
            ref var c = ref Add(DrawKind.PushScissor);
            c.Bounds = r; c.Clip = true;
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world, size, t.Pivot, alpha);
        if (pushed)
        {
            var prev = _clips.Pop();
            // Only the NaN marker pushed above turns clipping off; any other entry is the outer
            // mask's rectangle and comes back into force for the following siblings.
            _clipOn = !float.IsNaN(prev.X);
            _clip = prev;
            ref var c = ref Add(DrawKind.PopScissor);
            c.Bounds = _clipOn ? prev : default; c.Clip = _clipOn;
        }
    }

    /// <summary>
    /// Appends a zeroed command and returns a reference into the array. Fill it in before adding
    /// another, since growing the array would leave the reference pointing at the old copy.
    /// Resetting the slot matters because it may hold data of a command that was culled.
    /// </summary>
    private ref DrawCommand Add(DrawKind kind)
    {
        if (_count == _cmds.Length) Array.Resize(ref _cmds, _cmds.Length * 2);
        ref var c = ref _cmds[_count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    // ------------------------------------------------------------------ images

    private void EmitImage(Image img, in Matrix3x2 m, Rect r, float alpha)
    {
        var color = img.Color;
        color.A *= alpha;
        if (color.A <= 0f || r.Width == 0 || r.Height == 0) return;
        var sp = img.Sprite;
        if (sp == null)
        {
            // With no atlas the quad falls under the plain-colour key, and its texture coordinates
            // span the whole white texel.
            Quad(DrawKind.Sprite, img, null, color, m, r.XMin, r.YMin, r.XMax, r.YMax, 0, 1, 1, 0);
            return;
        }
        var atlas = sp.Atlas;
        // An atlas that reports no size is treated as 1 by 1, which avoids dividing by zero.
        float aw = atlas.Width > 0 ? atlas.Width : 1, ah = atlas.Height > 0 ? atlas.Height : 1;
        // Pixel rows count downwards in the atlas, so the bottom edge of the sprite has the larger
        // v.
        float u0 = sp.X / aw, u1 = (sp.X + sp.Width) / aw, vT = sp.Y / ah, vB = (sp.Y + sp.Height) / ah;
        var type = img.Type;
        if (type == ImageType.Sliced || type == ImageType.Tiled)
        {
            // Slicing needs a border. Without one, both sliced and tiled images go on as a simple
            // stretched quad, to which aspect preservation can then apply.
            if (sp.Border != Vector4.Zero) { Sliced(img, sp, color, m, r, u0, vB, u1, vT, aw, ah); return; }
            type = ImageType.Simple;
        }
        if (img.PreserveAspect && sp.Height > 0)
        {
            // Shrinks the longer side and shares the spare room out by the pivot. A square sprite
            // in a 200 by 100 rectangle gets width 100, and with pivot 0.5 moves right by 50, so
            // it stays centred.
            var sa = sp.Width / (float)sp.Height;
            var pv = img.Transform.Pivot;
            if (r.Width / r.Height > sa) { var nw = r.Height * sa; r.X += (r.Width - nw) * pv.X; r.Width = nw; }
            else { var nh = r.Width / sa; r.Y += (r.Height - nh) * pv.Y; r.Height = nh; }
        }
        if (type != ImageType.Filled)
        {
            Quad(DrawKind.Sprite, img, atlas, color, m, r.XMin, r.YMin, r.XMax, r.YMax, u0, vB, u1, vT);
            return;
        }
        // Partial fills cut the rectangle and the texture by the same fraction, so the picture is
        // uncovered rather than squeezed. At 0.25 from the right, a 200 wide image keeps its last
        // 50 units and the last quarter of its u range.
        var a = Mathf.Clamp01(img.FillAmount);
        if (a <= 0f) return;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                if (img.FillOrigin == 1)
                    Quad(DrawKind.Sprite, img, atlas, color, m, r.XMax - r.Width * a, r.YMin, r.XMax, r.YMax, u1 - (u1 - u0) * a, vB, u1, vT);
                else
                    Quad(DrawKind.Sprite, img, atlas, color, m, r.XMin, r.YMin, r.XMin + r.Width * a, r.YMax, u0, vB, u0 + (u1 - u0) * a, vT);
                break;
            case FillMethod.Vertical:
                // Origin 1 fills from the top down, so the lower edge moves, and its v starts at
                // the part 1 - a of the way up the sprite.
                if (img.FillOrigin == 1)
                    Quad(DrawKind.Sprite, img, atlas, color, m, r.XMin, r.YMax - r.Height * a, r.XMax, r.YMax, u0, vB + (vT - vB) * (1 - a), u1, vT);
                else
                    Quad(DrawKind.Sprite, img, atlas, color, m, r.XMin, r.YMin, r.XMax, r.YMin + r.Height * a, u0, vB, u1, vB + (vT - vB) * a);
                break;
            default:
                // A full radial fill is the whole rectangle, so one quad replaces the fan of
                // triangles.
                if (a >= 1f) Quad(DrawKind.Sprite, img, atlas, color, m, r.XMin, r.YMin, r.XMax, r.YMax, u0, vB, u1, vT);
                else Radial(img, atlas, color, m, r, a, u0, vB, u1, vT);
                break;
        }
    }

    private void Sliced(Image img, Sprite sp, Color color, in Matrix3x2 m, Rect r, float u0, float vB, float u1, float vT, float aw, float ah)
    {
        // border: left, bottom, right, top (pixels = design units); squeezed when the rectangle is smaller
        float l = sp.Border.X, b = sp.Border.Y, rr = sp.Border.Z, t = sp.Border.W;
        // Scales both borders by one factor so that they just meet. Borders of 20 and 20 in a
        // width of 30 give 30 / 40 = 0.75, so each is drawn 15 wide and the middle column has no
        // width left. The texture cuts below stay unscaled, so the full border art is shown, only
        // smaller.
        float sxk = l + rr > r.Width && l + rr > 0 ? r.Width / (l + rr) : 1f;
        float syk = b + t > r.Height && b + t > 0 ? r.Height / (b + t) : 1f;
        Span<float> xs = stackalloc float[4] { r.XMin, r.XMin + l * sxk, r.XMax - rr * sxk, r.XMax };
        Span<float> ys = stackalloc float[4] { r.YMin, r.YMin + b * syk, r.YMax - t * syk, r.YMax };
        Span<float> us = stackalloc float[4] { u0, u0 + l / aw, u1 - rr / aw, u1 };
        // Runs from bottom to top like the y cuts, hence with falling v values.
        Span<float> vs = stackalloc float[4] { vB, vB - b / ah, vT + t / ah, vT };
        for (var yi = 0; yi < 3; yi++)
        {
            // Rows and columns without extent, such as a zero border or a squeezed-out middle,
            // produce no quad.
            if (ys[yi + 1] - ys[yi] <= 0f) continue;
            for (var xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0f) continue;
                Quad(DrawKind.Sprite, img, sp.Atlas, color, m, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi], us[xi + 1], vs[yi + 1]);
            }
        }
    }

    /// <summary>
    /// Builds a fan of triangles around the centre. Starting at the top, clockwise, with amount
    /// 0.25 on a square, the sweep is 90 degrees: the top right corner lies at 45 and is kept, the
    /// others lie at 135, 225 and 315 and are dropped. The rim is then top middle, corner, right
    /// middle, which makes two triangles.
    /// </summary>
    private void Radial(Image img, SpriteAtlas atlas, Color color, in Matrix3x2 m, Rect r, float amount, float u0, float vB, float u1, float vT)
    {
        var cx = r.X + r.Width / 2; var cy = r.Y + r.Height / 2;
        var hw = r.Width / 2; var hh = r.Height / 2;
        // Degrees run counter-clockwise from the right with y up, so the origins are right, top
        // and left for 1, 2 and 3, and bottom otherwise.
        var start = img.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        var sweep = 360f * amount;
        var dir = img.FillClockwise ? -1f : 1f;
        // boundary points in sweep order: the start ray, the corners inside the sweep, the end ray
        Span<float> ds = stackalloc float[6];
        Span<Vector2> ps = stackalloc Vector2[6];
        var n = 0;
        ps[n] = RayToRect(start, hw, hh); ds[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[4] { new(hw, hh), new(-hw, hh), new(-hw, -hh), new(hw, -hh) };
        foreach (var c in corners)
        {
            var ang = MathF.Atan2(c.Y, c.X) * Mathf.Rad2Deg;
            // Angle from the start ray in the direction of the sweep. The second remainder brings
            // negative results into 0 up to 360, so -45 becomes 315.
            var d = ((dir * (ang - start)) % 360f + 360f) % 360f;
            if (d <= 0f || d >= sweep) continue;
            var k = n++;
            // Insertion sort by swept angle. It stops at index 1, so the start ray stays first.
            while (k > 1 && ds[k - 1] > d) { ds[k] = ds[k - 1]; ps[k] = ps[k - 1]; k--; }
            ds[k] = d; ps[k] = c;
        }
        ps[n] = RayToRect(start + dir * sweep, hw, hh); ds[n++] = sweep;
        float UvU(float x) => u0 + (u1 - u0) * ((x + hw) / r.Width);
        float UvV(float y) => vB + (vT - vB) * ((y + hh) / r.Height);
        var center = new Vector2(cx, cy);
        var tc = new Vector2(UvU(0), UvV(0));
        for (var i = 0; i + 1 < n; i++)
        {
            var a = ps[i]; var b = ps[i + 1];
            ref var q = ref Add(DrawKind.Sprite);
            q.Source = img; q.Atlas = atlas; q.Sprite = img.Sprite; q.Gray = img.Gray; q.Color = color;
            q.P0 = Vector2.Transform(center, m);
            q.P1 = Vector2.Transform(new Vector2(cx + a.X, cy + a.Y), m);
            q.P2 = Vector2.Transform(new Vector2(cx + b.X, cy + b.Y), m);
            q.P3 = q.P2;
            q.T0 = tc; q.T1 = new Vector2(UvU(a.X), UvV(a.Y)); q.T2 = new Vector2(UvU(b.X), UvV(b.Y)); q.T3 = q.T2;
            q.Bounds = Bounds4(q.P0, q.P1, q.P2, q.P3);
            if (Culled(q.Bounds)) _count--;
        }
    }

    /// <summary>
    /// Stretches the unit direction until it meets the nearer side. For 45 degrees with half sizes
    /// 100 and 50 the factors are about 141.4 and 70.7; the smaller gives the point (50, 50) on the
    /// top edge. A direction almost parallel to a side gets infinity for it, so the other side
    /// decides.
    /// </summary>
    private static Vector2 RayToRect(float degrees, float hw, float hh)
    {
        var rad = degrees * Mathf.Deg2Rad;
        var dx = MathF.Cos(rad); var dy = MathF.Sin(rad);
        var tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.PositiveInfinity;
        var ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    /// <summary>A local rectangle (x0,y0 bottom-left .. x1,y1 top-right) with its texture rectangle.</summary>
    private void Quad(DrawKind kind, Graphic src, SpriteAtlas? atlas, Color color, in Matrix3x2 m,
        float x0, float y0, float x1, float y1, float u0, float vB, float u1, float vT)
    {
        ref var q = ref Add(kind);
        q.Source = src; q.Atlas = atlas; q.Sprite = (src as Image)?.Sprite; q.Gray = src.Gray; q.Color = color;
        q.P0 = Vector2.Transform(new Vector2(x0, y0), m);
        q.P1 = Vector2.Transform(new Vector2(x0, y1), m);
        q.P2 = Vector2.Transform(new Vector2(x1, y1), m);
        q.P3 = Vector2.Transform(new Vector2(x1, y0), m);
        q.T0 = new Vector2(u0, vB); q.T1 = new Vector2(u0, vT); q.T2 = new Vector2(u1, vT); q.T3 = new Vector2(u1, vB);
        q.Bounds = Bounds4(q.P0, q.P1, q.P2, q.P3);
        // Takes back the command just added by stepping the count down. This works only while it
        // is still the last one, so no other command may be added in between.
        if (Culled(q.Bounds)) _count--;
    }

    // ------------------------------------------------------------------ skeletons

    private void EmitSkeleton(SkeletonAnimation sk, in Matrix3x2 world, float alpha)
    {
        var data = sk.Data;
        var pose = sk.Pose;
        if (data == null || pose.Length == 0) return;
        var baseAlpha = sk.Color.A * alpha;
        if (baseAlpha <= 0f) return;
        // Replaced without copying, since each skeleton writes a bone's entry before any child
        // reads it. Doubling the need leaves room for larger skeletons later.
        if (_boneWorld.Length < pose.Length) { _boneWorld = new Matrix3x2[pose.Length * 2]; _boneAlpha = new float[pose.Length * 2]; }
        // The flip is applied in the skeleton's own space, before its world matrix, so it mirrors
        // around the skeleton's origin.
        var root = sk.FlipX ? Matrix3x2.CreateScale(-1, 1) * world : world;
        for (var i = 0; i < pose.Length; i++)
        {
            ref readonly var p = ref pose[i];
            Matrix3x2 local;
            if (p.Rotation == 0f) local = new Matrix3x2(p.ScaleX, 0, 0, p.ScaleY, p.X, p.Y);
            else local = Matrix3x2.CreateScale(p.ScaleX, p.ScaleY) * Matrix3x2.CreateRotation(p.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(p.X, p.Y);
            // Parents have to come before their children in the pose, because one forward pass
            // resolves them. A bone whose parent index is negative, its own or a later one hangs
            // from the root instead.
            var parentOk = p.Parent >= 0 && p.Parent < i;
            _boneWorld[i] = local * (parentOk ? _boneWorld[p.Parent] : root);
            _boneAlpha[i] = p.Alpha * (parentOk ? _boneAlpha[p.Parent] : baseAlpha);
            var sp = p.Sprite;
            // Skips only the drawing. Matrix and alpha are already stored, because child bones may
            // still need them.
            if (sp == null || _boneAlpha[i] <= 0f) continue;
            var atlas = sp.Atlas;
            float aw = atlas.Width > 0 ? atlas.Width : 1, ah = atlas.Height > 0 ? atlas.Height : 1;
            var x0 = -sp.Pivot.X * sp.Width; var y0 = -sp.Pivot.Y * sp.Height;
            var color = sk.Color; color.A = _boneAlpha[i];
            ref readonly var bw = ref _boneWorld[i];
            ref var q = ref Add(DrawKind.Bone);
            q.Source = sk; q.Atlas = atlas; q.Sprite = sp; q.Gray = sk.Gray; q.Color = color;
            q.P0 = Vector2.Transform(new Vector2(x0, y0), bw);
            q.P1 = Vector2.Transform(new Vector2(x0, y0 + sp.Height), bw);
            q.P2 = Vector2.Transform(new Vector2(x0 + sp.Width, y0 + sp.Height), bw);
            q.P3 = Vector2.Transform(new Vector2(x0 + sp.Width, y0), bw);
            float u0 = sp.X / aw, u1 = (sp.X + sp.Width) / aw, vT = sp.Y / ah, vB = (sp.Y + sp.Height) / ah;
            q.T0 = new Vector2(u0, vB); q.T1 = new Vector2(u0, vT); q.T2 = new Vector2(u1, vT); q.T3 = new Vector2(u1, vB);
            q.Bounds = Bounds4(q.P0, q.P1, q.P2, q.P3);
            if (Culled(q.Bounds)) _count--;
        }
    }

    // ------------------------------------------------------------------ texts

    private sealed class LayoutEntry
    {
        public string Value = "";
        /// <summary>
        /// The first two are inputs that the cache compares; UsedSize is a result, the size at
        /// which the lines were finally wrapped.
        /// </summary>
        public int FontSize, MinFontSize, UsedSize;
        public float MaxWidth, Height, Spacing;
        public List<string> Lines = new();
        /// <summary>
        /// May be longer than the line list, since it is reused when a text gets shorter; only the
        /// first Lines.Count entries are valid.
        /// </summary>
        public float[] Widths = Array.Empty<float>();
        public int Frame;
    }

    /// <summary>
    /// Keyed by object identity, so two text objects with equal content keep separate layouts for
    /// their own sizes.
    /// </summary>
    private readonly Dictionary<Text, LayoutEntry> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = new();

    /// <summary>Forgets the wrapped lines of every text (call after the font metrics changed).</summary>
    public void InvalidateTextLayouts() => _layouts.Clear();

    /// <summary>
    /// Returns the wrapped lines from the cache unless an input changed. The string is compared by
    /// reference, which is cheap each frame; a new string with equal characters merely causes
    /// another wrap.
    /// </summary>
    private LayoutEntry Layout(Text txt, Rect r)
    {
        var maxW = txt.Wrap ? r.Width : float.PositiveInfinity;
        // The size of -1 differs from any normal font size, so a new entry fails the comparison
        // below and gets its lines computed.
        if (!_layouts.TryGetValue(txt, out var e)) { e = new LayoutEntry(); _layouts[txt] = e; e.FontSize = -1; }
        e.Frame = _frame;
        if (ReferenceEquals(e.Value, txt.Value) && e.FontSize == txt.FontSize && e.MaxWidth.Equals(maxW) &&
            e.Height.Equals(r.Height) && e.Spacing.Equals(txt.LineSpacing) && e.MinFontSize == txt.MinFontSize) return e;
        e.Value = txt.Value; e.FontSize = txt.FontSize; e.MaxWidth = maxW; e.Height = r.Height; e.Spacing = txt.LineSpacing; e.MinFontSize = txt.MinFontSize;
        var size = Math.Max(1, txt.FontSize);
        // Shrinks the font one step at a time and wraps again at each size, as smaller letters
        // change the line breaks. With size 30 and minimum 20 it tries 30, 29 and so on, and
        // accepts 20 without testing it. A minimum of zero or less turns shrinking off. The 0.01
        // tolerance absorbs rounding.
        while (true)
        {
            e.Lines = TextLayout.WrapLines(txt.Value, size, maxW);
            if (txt.MinFontSize <= 0 || size <= txt.MinFontSize) break;
            var fits = e.Lines.Count * TextLayout.LineHeight(size, txt.LineSpacing) <= r.Height + 0.01f;
            if (fits)
                foreach (var l in e.Lines)
                    if (TextLayout.LineWidth(l, size) > r.Width + 0.01f) { fits = false; break; }
            if (fits) break;
            size--;
        }
        e.UsedSize = size;
        if (e.Widths.Length < e.Lines.Count) e.Widths = new float[e.Lines.Count];
        for (var i = 0; i < e.Lines.Count; i++) e.Widths[i] = TextLayout.LineWidth(e.Lines[i], size);
        return e;
    }

    /// <summary>
    /// Drops layouts not used for more than 256 builds, which also releases the text objects held
    /// as keys. At build 512 an entry last used at 200 goes (312), while one last used at 300 stays
    /// (212) until the next pass.
    /// </summary>
    private void PruneTextCache()
    {
        _stale.Clear();
        foreach (var kv in _layouts) if (_frame - kv.Value.Frame > 256) _stale.Add(kv.Key);
        foreach (var k in _stale) _layouts.Remove(k);
        _stale.Clear();
    }

    private void EmitText(Text txt, in Matrix3x2 m, Rect r, float alpha)
    {
        if (string.IsNullOrEmpty(txt.Value)) return;
        var color = txt.Color;
        color.A *= alpha;
        if (color.A <= 0f) return;
        var outline = txt.OutlineColor;
        outline.A *= alpha;
        // Text is made grey through its colours here rather than by the command's flag, so grey
        // and coloured texts can share a batch.
        if (txt.Gray) { color = Grey(color); outline = Grey(outline); }
        var lay = Layout(txt, r);
        var size = lay.UsedSize;
        var lineH = TextLayout.LineHeight(size, txt.LineSpacing);
        var total = lay.Lines.Count * lineH;
        var align = (int)txt.Alignment;
        // The alignment value encodes a 3 by 3 grid, row first: 5 gives row 1 and column 2, which
        // is middle right.
        var row = align / 3; var col = align % 3;
        // Upper edge of the first line, with y up. In a rectangle from -50 to 50 and 40 units of
        // lines, this is 50 for the top row, 20 for the middle and -10 for the bottom.
        var top = row switch { 0 => r.YMax, 1 => r.Y + r.Height / 2 + total / 2, _ => r.YMin + total };
        if (_lineCount + lay.Lines.Count > _lines.Length) Array.Resize(ref _lines, Math.Max(_lines.Length * 2, _lineCount + lay.Lines.Count));
        float minX = float.MaxValue, maxX = float.MinValue;
        var start = _lineCount;
        for (var i = 0; i < lay.Lines.Count; i++)
        {
            var w = lay.Widths[i];
            var x = col switch { 0 => r.XMin, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
            _lines[_lineCount++] = new TextLine { Text = lay.Lines[i], X = x, Top = top - i * lineH, Width = w };
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x + w);
        }
        // Extra room for the outline beyond the line boxes: 4 units at size 50, and the floor of 2
        // at size 20. Culling and batching both rely on these bounds, so drawing outside them
        // could be cut off or come out in the wrong order.
        var pad = outline.A > 0 ? MathF.Max(2f, size * 0.08f) : 1f;
        ref var c = ref Add(DrawKind.Text);
        c.Source = txt; c.Color = color; c.Outline = outline; c.Bold = txt.Bold; c.FontSize = size; c.Matrix = m;
        c.LineStart = start; c.LineCount = lay.Lines.Count;
        var lx0 = minX - pad; var lx1 = maxX + pad; var ly0 = top - total - pad; var ly1 = top + pad;
        c.Bounds = Bounds4(Vector2.Transform(new Vector2(lx0, ly0), m), Vector2.Transform(new Vector2(lx0, ly1), m),
            Vector2.Transform(new Vector2(lx1, ly1), m), Vector2.Transform(new Vector2(lx1, ly0), m));
        // The lines go back together with the command, so the shared line buffer keeps no lines
        // that belong to nothing.
        if (Culled(c.Bounds)) { _count--; _lineCount = start; }
    }

    /// <summary>
    /// The weights add up to 1, so white stays white and existing greys keep their brightness;
    /// alpha is passed through.
    /// </summary>
    private static Color Grey(Color c)
    {
        var l = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Color(l, l, l, c.A);
    }

    // ------------------------------------------------------------------ geometry helpers

    private static Rect Bounds4(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Transforms all four corners, since after a rotation any of them can be the outermost.
    /// </summary>
    private static Rect Aabb(in Matrix3x2 m, Rect r)
        => Bounds4(Vector2.Transform(new Vector2(r.XMin, r.YMin), m), Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m));

    /// <summary>
    /// Rectangles that do not meet give zero width or height rather than a negative size: 0 to 10
    /// against 20 to 30 yields width 0, which the scene walk takes as nothing visible.
    /// </summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin); var x1 = MathF.Min(a.XMax, b.XMax);
        var y0 = MathF.Max(a.YMin, b.YMin); var y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Strict comparisons, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(in Rect a, in Rect b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private const float HalfW = Transform.DesignWidth / 2, HalfH = Transform.DesignHeight / 2;

    /// <summary>
    /// Tests the box, not the exact shape, so a rotated quad may be kept although it shows nothing.
    /// Scissor commands are not put through this test, which keeps them in pairs.
    /// </summary>
    private bool Culled(in Rect b)
    {
        if (!Cull) return false;
        if (b.XMax < -HalfW || b.XMin > HalfW || b.YMax < -HalfH || b.YMin > HalfH) return true;
        return _clipOn && !Overlaps(b, _clip);
    }

    // ------------------------------------------------------------------ ordering

    private int[] _next = new int[1024];
    /// <summary>
    /// Parallel arrays indexed by batch number, valid within one segment. Each batch is a linked
    /// list of command indices: first and last mark its ends, and _next holds the link from one
    /// command to the following one.
    /// </summary>
    private object?[] _bKey = new object?[256];
    private bool[] _bGray = new bool[256];
    private int[] _bFirst = new int[256], _bLast = new int[256];

    /// <summary>Texture key of a drawable command (what a host binds to draw it).</summary>
    public static object KeyOf(in DrawCommand c) => c.Kind == DrawKind.Text ? FontKey : (object?)c.Atlas ?? WhiteKey;

    private void PlainOrder()
    {
        if (_order.Length < _count) _order = new int[_cmds.Length];
        object? last = null; var lastGray = false; var batches = 0;
        for (var i = 0; i < _count; i++)
        {
            _order[i] = i;
            ref readonly var c = ref _cmds[i];
            // A clip change ends the running batch even if the texture stays the same, so quads of
            // one atlas before, inside and after a mask count as three batches.
            if (c.Kind is DrawKind.PushScissor or DrawKind.PopScissor) { last = null; continue; }
            var k = KeyOf(c);
            if (k != last || c.Gray != lastGray) { batches++; last = k; lastGray = c.Gray; }
        }
        _orderCount = _count;
        BatchCount = batches;
    }

    private void SortByTexture()
    {
        if (_order.Length < _count) _order = new int[_cmds.Length];
        if (_next.Length < _count) _next = new int[_cmds.Length];
        _orderCount = 0;
        BatchCount = 0;
        var segStart = 0;
        for (var i = 0; i <= _count; i++)
        {
            // The extra round at i == _count closes the last segment; testing it first also avoids
            // reading past the recorded commands.
            var barrier = i == _count || _cmds[i].Kind is DrawKind.PushScissor or DrawKind.PopScissor;
            if (!barrier) continue;
            SortSegment(segStart, i);
            // The scissor command goes between the two sorted segments, at the same place in the
            // order as in the scene.
            if (i < _count) _order[_orderCount++] = i;
            segStart = i + 1;
        }
    }

    // Coarse occupancy grid over the design canvas: for each cell the highest batch that draws there.
    private const int CellSize = 32;
    /// <summary>
    /// The additional column and row take in the far edge of the canvas and any remainder smaller
    /// than a cell.
    /// </summary>
    private const int GridW = (int)(Transform.DesignWidth / CellSize) + 1, GridH = (int)(Transform.DesignHeight / CellSize) + 1;
    private readonly int[] _top = new int[GridW * GridH];
    private object?[] _keys = new object?[16];
    private List<int>[] _keyBatches = new List<int>[32];
    private int _keyCount;

    /// <summary>
    /// Finds the slot of a key by identity, or assigns the next free one; the third key in grey
    /// gets 2 * 2 + 1 = 5. Slots stay assigned across segments and builds, and the batch array must
    /// stay twice as long as the key array.
    /// </summary>
    private int KeySlot(object key, bool gray)
    {
        // grey variants get their own slot: slot = 2 * key index + grey
        for (var k = 0; k < _keyCount; k++) if (ReferenceEquals(_keys[k], key)) return k * 2 + (gray ? 1 : 0);
        if (_keyCount == _keys.Length)
        {
            Array.Resize(ref _keys, _keyCount * 2);
            Array.Resize(ref _keyBatches, _keyCount * 4);
        }
        _keys[_keyCount] = key;
        return _keyCount++ * 2 + (gray ? 1 : 0);
    }

    /// <summary>
    /// Shifts the centred coordinates to start at 0 and returns inclusive cell indices. Parts
    /// beyond the canvas are clamped into the border cells, which can report an overlap that is not
    /// there but cannot miss one.
    /// </summary>
    private void CellRange(in Rect b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)((b.XMin + HalfW) / CellSize), 0, GridW - 1);
        x1 = Math.Clamp((int)((b.XMax + HalfW) / CellSize), 0, GridW - 1);
        y0 = Math.Clamp((int)((b.YMin + HalfH) / CellSize), 0, GridH - 1);
        y1 = Math.Clamp((int)((b.YMax + HalfH) / CellSize), 0, GridH - 1);
    }

    /// <summary>
    /// Groups the commands of one clip segment: a command joins the earliest batch of its texture that comes after
    /// every batch holding something under it (so the picture stays the same), otherwise starts a new batch.
    /// </summary>
    private void SortSegment(int from, int to)
    {
        // Take an atlas quad, a text over it and a second quad of the same atlas. If the second
        // quad lies in free cells, it joins batch 0 and the order is 0, 2, 1 in two batches. If it
        // touches the text's cells, the batch below is 1, so it opens batch 2 and the scene order
        // stays.
        if (from >= to) return;
        Array.Fill(_top, -1);
        // Batch numbers restart with each segment, so old lists must be emptied; clearing keeps
        // their storage for reuse.
        for (var k = 0; k < _keyBatches.Length; k++) _keyBatches[k]?.Clear();
        var nb = 0;
        for (var i = from; i < to; i++)
        {
            ref readonly var c = ref _cmds[i];
            var slot = KeySlot(KeyOf(c), c.Gray);
            _next[i] = -1;
            CellRange(c.Bounds, out var x0, out var y0, out var x1, out var y1);
            // Highest batch already present in the cells this command touches, or -1 for none.
            // Sharing a cell counts as overlapping, so neighbours that do not really touch may
            // cost a batch but cannot spoil the picture.
            var below = -1;
            for (var y = y0; y <= y1; y++)
            {
                var row = y * GridW;
                for (var x = x0; x <= x1; x++) if (_top[row + x] > below) below = _top[row + x];
            }
            var list = _keyBatches[slot] ??= new List<int>(16);
            var target = -1;
            // earliest batch of this texture at or above "below" (the list is ascending)
            var lo = 0; var hi = list.Count;
            // Binary search for the first entry not less than the batch below. Equality is
            // allowed: within one batch commands keep their scene order, so this one is still
            // drawn on top.
            while (lo < hi) { var mid = (lo + hi) >> 1; if (list[mid] < below) lo = mid + 1; else hi = mid; }
            if (lo < list.Count) target = list[lo];
            if (target < 0)
            {
                if (nb == _bKey.Length)
                {
                    Array.Resize(ref _bKey, nb * 2); Array.Resize(ref _bGray, nb * 2);
                    Array.Resize(ref _bFirst, nb * 2); Array.Resize(ref _bLast, nb * 2);
                }
                // A new batch gets the highest number so far, so appending it keeps the list
                // ascending, as the search requires.
                target = nb++;
                _bKey[target] = KeyOf(c); _bGray[target] = c.Gray; _bFirst[target] = i; _bLast[target] = i;
                list.Add(target);
            }
            else
            {
                // Appending at the tail preserves scene order inside the batch, on which
                // overlapping quads of one texture depend.
                _next[_bLast[target]] = i;
                _bLast[target] = i;
            }
            for (var y = y0; y <= y1; y++)
            {
                var row = y * GridW;
                for (var x = x0; x <= x1; x++) if (_top[row + x] < target) _top[row + x] = target;
            }
        }
        // consecutive batches with the same key (possible after a barrier-free run) count once
        object? lastKey = null; var lastGray = false;
        // Writes the batches out in ascending number, following each chain to its -1 end. Clearing
        // the key afterwards drops the reference to the atlas.
        for (var b = 0; b < nb; b++)
        {
            if (_bKey[b] != lastKey || _bGray[b] != lastGray) BatchCount++;
            lastKey = _bKey[b]; lastGray = _bGray[b];
            for (var i = _bFirst[b]; i >= 0; i = _next[i]) _order[_orderCount++] = i;
            _bKey[b] = null;
        }
    }
}
