/*
 * Turns a list of 2D draw commands into GPU draws in two phases. Build walks the commands in
 * order, writes four vertices per quad into a reused array and lets Use start a new batch when
 * texture, shader or clip changes. Draw then uploads the array and calls Issue, which replays the
 * batches and changes GPU state just where neighbouring batches differ. SetViewport has to run
 * before Build, because SetClip converts clip rectangles to framebuffer pixels while building.
 * Vertices, batches and their counters stay valid until the next Build, so Issue can repeat the
 * last uploaded frame without rebuilding it.
 */
using System.Runtime.InteropServices;
using MergeLane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MergeLane.Engine.Raylib;

/// <summary>
/// Draws a <see cref="DrawList"/> with one vertex buffer per frame: every quad and glyph becomes two triangles in a
/// managed array that is uploaded once, then drawn in runs that share texture, shader and clip rectangle. Vertices
/// are in the design plane; the projection maps the 720x1280 design canvas onto the letterboxed viewport.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Sequential layout with Pack = 1 gives 20 bytes: position at offset 0, texture coordinates at
    /// 8, colour at 16. CreateBuffers and Issue pass these offsets as plain numbers, so a change to
    /// the fields needs a change in both.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    /// <summary>
    /// One run of consecutive quads that share all GPU state. The scissor rectangle is in
    /// framebuffer pixels and has meaning just when Clip is true; otherwise it holds whatever the
    /// last clip left behind.
    /// </summary>
    private struct Batch
    {
        public uint Texture;
        public int Shader;
        public bool Clip;
        public int Sx, Sy, Sw, Sh;
        /// <summary>First vertex and number of quads.</summary>
        public int Start, Count;
    }

    private const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;
    /// <summary>
    /// Indices into both _shaders and _mvpLoc, so the two arrays must be filled in the same order.
    /// </summary>
    private const int ShaderNormal = 0, ShaderGray = 1;

    private Vertex[] _verts = new Vertex[4 * 4096];
    /// <summary>Quads one indexed draw can address (16-bit indices).</summary>
    private const int MaxQuadsPerDraw = 16384;
    /// <summary>
    /// Holds one fixed index pattern for 16384 quads. Their 65536 vertices are numbered 0 to 65535,
    /// exactly the range of a ushort.
    /// </summary>
    private uint _ebo;
    private int _vcount;
    private Batch[] _batches = new Batch[256];
    private int _bcount;
    private uint _vao, _vbo;
    private int _vboCapacity; // vertices
    private readonly Shader[] _shaders = new Shader[2];
    private readonly int[] _mvpLoc = new int[2];
    private uint _white;
    private RaylibFont _font;
    /// <summary>
    /// One-entry cache for TextureOf: consecutive sprites of the same atlas skip the type test and
    /// the loader call.
    /// </summary>
    private SpriteAtlas? _lastAtlas;
    private uint _lastAtlasTex;
    /// <summary>
    /// _clipDirty makes the next Use open a new batch even if texture and shader match, since a
    /// batch carries one clip state.
    /// </summary>
    private bool _clipOn, _clipDirty;
    private int _sx, _sy, _sw, _sh;
    // letterbox viewport in framebuffer pixels (origin bottom-left)
    private int _vx, _vy, _vw, _vh, _fbW, _fbH;
    private float _scale;

    /// <summary>Texture binds in the last frame (the first bind counts).</summary>
    public int TextureSwitches { get; private set; }
    public int DrawCalls { get; private set; }
    /// <summary>
    /// Counts the quads built, including those Issue skips because their clip rectangle is empty.
    /// </summary>
    public int Quads => _vcount / 4;

    /// <summary>
    /// The position attribute is fed with two floats, so z is not read from the buffer and the
    /// shader writes 0 itself.
    /// </summary>
    private const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
}";

    private const string FragmentShader = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    finalColor = texture(texture0, fragTexCoord) * fragColor;
}";

    /// <summary>
    /// Converts to grey after tinting, so the tint influences the brightness. The weights add up to
    /// 1: white stays white, while pure red becomes a grey of 0.299. Alpha passes through
    /// unchanged.
    /// </summary>
    private const string GrayShader = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(l, l, l, c.a);
}";

    /// <summary>
    /// Needs an open raylib window, because it compiles shaders and creates GPU buffers at once.
    /// </summary>
    public RaylibRenderer(RaylibFont font)
    {
        _font = font;
        _white = Rlgl.GetTextureIdDefault();
        _shaders[ShaderNormal] = LoadShader(FragmentShader, "sprite");
        _shaders[ShaderGray] = LoadShader(GrayShader, "grey");
        for (var i = 0; i < 2; i++) _mvpLoc[i] = RL.GetShaderLocation(_shaders[i], "mvp");
        CreateBuffers(_verts.Length);
    }

    /// <summary>
    /// The font is read during Build and its texture id is stored in the batches, so a font set
    /// between Build and Draw shows up from the next Build on.
    /// </summary>
    public RaylibFont Font { get => _font; set => _font = value; }

    private static Shader LoadShader(string fs, string name)
    {
        // raylib hands back its default shader when compilation fails, hence the test for that id
        // as well as for 0.
        var s = RL.LoadShaderFromMemory(VertexShader, fs);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            Log.Error($"renderer: the {name} shader failed to compile; drawing with raylib's default shader");
        return s;
    }

    private void CreateBuffers(int vertices)
    {
        // Also serves as the grow path: the old buffers are released first and their contents are
        // lost, so the caller must upload all vertices again afterwards.
        if (_vao != 0) { Native.rlUnloadVertexBuffer(_vbo); Native.rlUnloadVertexBuffer(_ebo); Native.rlUnloadVertexArray(_vao); }
        _vao = Rlgl.LoadVertexArray();
        // The vertex array must be bound before the index buffer is created, because the index
        // buffer binding is recorded in it. Issue later binds just the vertex array and gets the
        // indices with it.
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, vertices * sizeof(Vertex), true);
        {
            // two triangles per quad: 0-1-2, 0-2-3; the same indices serve every run (attributes are re-based)
            var idx = new ushort[MaxQuadsPerDraw * 6];
            for (int q = 0, v = 0; q < MaxQuadsPerDraw; q++, v += 4)
            {
                var o = q * 6;
                idx[o] = (ushort)v; idx[o + 1] = (ushort)(v + 1); idx[o + 2] = (ushort)(v + 2);
                idx[o + 3] = (ushort)v; idx[o + 4] = (ushort)(v + 2); idx[o + 5] = (ushort)(v + 3);
            }
            fixed (ushort* p = idx) _ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        }
        var stride = sizeof(Vertex);
        // Slots 0, 1 and 3 are the locations raylib binds to the names vertexPosition,
        // vertexTexCoord and vertexColor when it links a shader. The colour bytes are normalized,
        // so 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(0, 2, RlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, RlFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, RlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _vboCapacity = vertices;
    }

    /// <summary>Sets the letterboxed design area for the coming frame (window size in screen pixels).</summary>
    public void SetViewport(int screenW, int screenH, int renderW, int renderH)
    {
        _fbW = Math.Max(1, renderW); _fbH = Math.Max(1, renderH);
        var k = screenW > 0 ? renderW / (float)screenW : 1f;
        // The smaller ratio wins, so the whole design area fits and the rest becomes bars. A
        // 1600x2560 framebuffer gives ratios of about 2.22 and 2, so the scale is 2, the viewport
        // is 1440x2560 and _vx is 80.
        _scale = MathF.Min(renderW / Transform.DesignWidth, renderH / Transform.DesignHeight);
        _vw = (int)MathF.Round(Transform.DesignWidth * _scale);
        _vh = (int)MathF.Round(Transform.DesignHeight * _scale);
        _vx = (_fbW - _vw) / 2;
        _vy = (_fbH - _vh) / 2;
        _ = k;
    }

    /// <summary>The design area in window pixels (x, y from the top-left, width, height).</summary>
    public (int x, int y, int w, int h) DesignArea => (_vx, _fbH - _vy - _vh, _vw, _vh);

    // ------------------------------------------------------------------ building the vertex stream

    /// <summary>Turns the commands into vertices and draw runs (no GPU work yet).</summary>
    public void Build(DrawList list)
    {
        // Resets the counters but keeps the arrays, so their capacity carries over between frames.
        // The dirty flag makes the first Use open a batch.
        _vcount = 0; _bcount = 0;
        _clipOn = false; _clipDirty = true;
        var order = list.Order;
        for (var oi = 0; oi < order.Length; oi++)
        {
            ref readonly var c = ref list[order[oi]];
            switch (c.Kind)
            {
                case DrawKind.PushScissor:
                case DrawKind.PopScissor:
                    // There is no clip stack here: a pop is handled like a push, and each command
                    // must carry the clip state that holds after it.
                    SetClip(c.Clip, c.Bounds);
                    break;
                case DrawKind.Sprite:
                case DrawKind.Bone:
                {
                    // A sprite without an atlas samples raylib's default white texture, so it
                    // comes out as a plain rectangle in its own colour.
                    var tex = c.Atlas == null ? _white : TextureOf(c.Atlas);
                    // Order matters: Use picks the batch that Put will count into, and EnsureRoom
                    // makes the space Put writes to without further checks.
                    Use(tex, c.Gray ? ShaderGray : ShaderNormal);
                    EnsureRoom(4);
                    var col = Pack(c.Color);
                    Put(c.P0, c.T0, c.P1, c.T1, c.P2, c.T2, c.P3, c.T3, col);
                    break;
                }
                case DrawKind.Text:
                    EmitText(list, c);
                    break;
            }
        }
    }

    private uint TextureOf(SpriteAtlas atlas)
    {
        // A fallback to the white texture is cached too, so the loader is not asked again for this
        // atlas until another atlas comes between or ResetTextureCache is called.
        if (ReferenceEquals(atlas, _lastAtlas)) return _lastAtlasTex;
        _lastAtlas = atlas;
        if (atlas.Texture is not Texture2D && TextureLoader != null) TextureLoader(atlas);
        _lastAtlasTex = atlas.Texture is Texture2D t ? t.Id : _white;
        return _lastAtlasTex;
    }

    /// <summary>Called for an atlas that has no texture yet (atlases added after start).</summary>
    public Action<SpriteAtlas>? TextureLoader { get; set; }

    /// <summary>Forgets the cached texture of the last atlas (after textures were loaded or replaced).</summary>
    public void ResetTextureCache() { _lastAtlas = null; }

    private void SetClip(bool on, Rect r)
    {
        _clipDirty = true;
        _clipOn = on;
        if (!on) return;
        // design rectangle (y up) to framebuffer pixels (y up from the bottom-left)
        var x0 = _vx + (r.XMin + Transform.DesignWidth / 2) * _scale;
        var x1 = _vx + (r.XMax + Transform.DesignWidth / 2) * _scale;
        var y0 = _vy + (r.YMin + Transform.DesignHeight / 2) * _scale;
        var y1 = _vy + (r.YMax + Transform.DesignHeight / 2) * _scale;
        // Rounds outwards, floor for the low edge and ceiling for the high one, so partly covered
        // edge pixels stay visible. An inverted rectangle ends up with size 0, and Issue skips its
        // batches.
        _sx = (int)MathF.Floor(x0); _sy = (int)MathF.Floor(y0);
        _sw = Math.Max(0, (int)MathF.Ceiling(x1) - _sx); _sh = Math.Max(0, (int)MathF.Ceiling(y1) - _sy);
    }

    /// <summary>
    /// Makes the last batch fit the given state. Batches are opened here and not in SetClip, so
    /// several clip changes in a row without a draw cost nothing.
    /// </summary>
    private void Use(uint tex, int shader)
    {
        if (_bcount > 0 && !_clipDirty)
        {
            ref var last = ref _batches[_bcount - 1];
            if (last.Texture == tex && last.Shader == shader) return;
            // An empty batch is left when a text produced no glyphs. It can be relabelled, because
            // no vertex was added since it was opened and its Start still equals _vcount.
            if (last.Count == 0) { last.Texture = tex; last.Shader = shader; return; }
        }
        if (_bcount == _batches.Length) Array.Resize(ref _batches, _bcount * 2);
        _batches[_bcount++] = new Batch
        {
            Texture = tex, Shader = shader, Clip = _clipOn, Sx = _sx, Sy = _sy, Sw = _sw, Sh = _sh,
            Start = _vcount, Count = 0,
        };
        _clipDirty = false;
    }

    private void EnsureRoom(int n)
    {
        // Doubling keeps the number of copies low; the second operand covers a long text that
        // needs more than twice the current size.
        if (_vcount + n > _verts.Length) Array.Resize(ref _verts, Math.Max(_verts.Length * 2, _vcount + n));
    }

    /// <summary>
    /// Puts red in the lowest byte, so on a little-endian machine the bytes lie in memory as R, G,
    /// B, A, the order the colour attribute reads. Channels are clamped to 0..1 and rounded: 0.5
    /// becomes 128.
    /// </summary>
    private static uint Pack(Color c)
    {
        static uint B(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    /// <summary>
    /// Appends one quad to the last batch. The corners must go around the outline, because the
    /// shared indices split them into triangles 0-1-2 and 0-2-3. Writes go through a raw pointer,
    /// so room for four vertices must exist beforehand.
    /// </summary>
    private void Put(Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, uint col)
    {
        fixed (Vertex* v0 = &_verts[_vcount])
        {
            var v = v0;
            v[0] = new Vertex { X = p0.X, Y = p0.Y, U = t0.X, V = t0.Y, Rgba = col };
            v[1] = new Vertex { X = p1.X, Y = p1.Y, U = t1.X, V = t1.Y, Rgba = col };
            v[2] = new Vertex { X = p2.X, Y = p2.Y, U = t2.X, V = t2.Y, Rgba = col };
            v[3] = new Vertex { X = p3.X, Y = p3.Y, U = t3.X, V = t3.Y, Rgba = col };
        }
        _vcount += 4;
        _batches[_bcount - 1].Count++;
    }

    // glyph quads of the text being emitted: 4 corners (design plane) and the texture rectangle
    private Vector2[] _gp = new Vector2[256];
    private Vector4[] _guv = new Vector4[64];
    private int _gn;

    /// <summary>
    /// Lays out all lines once into _gp and _guv, then stamps those glyphs several times with
    /// different offsets and colours. The outline copies of the whole text go first, so no outline
    /// covers a neighbouring letter's fill.
    /// </summary>
    private void EmitText(DrawList list, in DrawCommand c)
    {
        var font = _font;
        Use(font.TextureId, ShaderNormal);
        var scale = c.FontSize / (float)font.BaseSize;
        var lineH = MergeLane.Engine.UI.TextLayout.LineHeight(c.FontSize);
        _gn = 0;
        foreach (ref readonly var l in list.Lines.Slice(c.LineStart, c.LineCount)) LayoutLine(l, c.Matrix, scale, c.FontSize, lineH);
        if (_gn == 0) return;
        if (c.Outline.A > 0f)
        {
            // copies around a circle, then the fill; thick outlines of big texts take more copies to stay round.
            // The transform is affine, so an offset copy is the glyph's corners moved by the transformed offset.
            var d = MathF.Max(1.2f, c.FontSize * 0.06f);
            var oc = Pack(c.Outline);
            var ring = d > 2.5f ? Ring16 : Ring8;
            foreach (var o in ring) PutGlyphs(Vector2.TransformNormal(o * d, c.Matrix), oc);
        }
        var fill = Pack(c.Color);
        PutGlyphs(Vector2.Zero, fill);
        // Bold is faked by a second fill shifted along the text's own x axis; at size 40 the shift
        // is 1.2 units.
        if (c.Bold) PutGlyphs(Vector2.TransformNormal(new Vector2(MathF.Max(0.6f, c.FontSize * 0.03f), 0), c.Matrix), fill);
    }

    private static readonly Vector2[] Ring8 = Ring(8), Ring16 = Ring(16);

    private static Vector2[] Ring(int n)
    {
        var r = new Vector2[n];
        for (var i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return r;
    }

    private void PutGlyphs(Vector2 delta, uint col)
    {
        EnsureRoom(_gn * 4);
        for (var g = 0; g < _gn; g++)
        {
            var uv = _guv[g];
            var k = g * 4;
            // Corners run bottom-left, top-left, top-right, bottom-right. The atlas has v growing
            // downwards, so the bottom corners take uv.W and the top ones uv.Y.
            Put(_gp[k] + delta, new Vector2(uv.X, uv.W), _gp[k + 1] + delta, new Vector2(uv.X, uv.Y),
                _gp[k + 2] + delta, new Vector2(uv.Z, uv.Y), _gp[k + 3] + delta, new Vector2(uv.Z, uv.W), col);
        }
    }

    /// <summary>
    /// Walks one line with a pen position in design units and adds a quad for each visible glyph.
    /// Dividing by GlyphScale turns atlas texels into base-size units, and multiplying by scale
    /// turns those into the requested font size.
    /// </summary>
    private void LayoutLine(in TextLine line, in Matrix3x2 m, float scale, int fontSize, float lineH)
    {
        var font = _font;
        var s = line.Text;
        var pen = line.X;
        // the em box sits in the middle of the line box
        var emTop = line.Top - (lineH - fontSize) / 2;
        float tw = font.TextureWidth, th = font.TextureHeight;
        var pad = font.Padding;
        var gs = font.GlyphScale;
        for (var i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            // A valid surrogate pair is joined into one code point and skips its second half; a
            // lone surrogate is looked up by its own value.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            if (!font.TryGet(cp, out var g))
            {
                // A missing glyph still moves the pen, so the text after it keeps its distance.
                pen += font.Advance(cp, fontSize);
                continue;
            }
            if (cp != ' ' && g.SrcW > 0)
            {
                // The quad and its texture rectangle grow by the same padding on each side, so
                // soft edges are not cut off and the glyph itself neither moves nor scales. With
                // SrcW 40, padding 2, GlyphScale 2 and scale 0.5 the width is 44 / 2 * 0.5 = 11.
                var x0 = pen + (g.OffX - pad / gs) * scale;
                var y1 = emTop - (g.OffY - pad / gs) * scale;
                var w = (g.SrcW + 2 * pad) / gs * scale;
                var h = (g.SrcH + 2 * pad) / gs * scale;
                if (_gn == _guv.Length) { Array.Resize(ref _guv, _gn * 2); Array.Resize(ref _gp, _gn * 8); }
                var k = _gn * 4;
                _gp[k] = Vector2.Transform(new Vector2(x0, y1 - h), m);
                _gp[k + 1] = Vector2.Transform(new Vector2(x0, y1), m);
                _gp[k + 2] = Vector2.Transform(new Vector2(x0 + w, y1), m);
                _gp[k + 3] = Vector2.Transform(new Vector2(x0 + w, y1 - h), m);
                _guv[_gn++] = new Vector4((g.SrcX - pad) / tw, (g.SrcY - pad) / th, (g.SrcX + g.SrcW + pad) / tw, (g.SrcY + g.SrcH + pad) / th);
            }
            pen += g.Advance * scale;
        }
    }

    // ------------------------------------------------------------------ GPU work

    /// <summary>Uploads the vertices built by <see cref="Build"/> and draws them.</summary>
    public void Draw()
    {
        Upload();
        Issue();
    }

    private void Upload()
    {
        if (_vcount == 0) return;
        // Growing replaces the vertex array and both buffers, so it has to happen before the copy
        // below and before Issue binds them.
        if (_vcount > _vboCapacity) CreateBuffers(Math.Max(_vcount, _vboCapacity * 2));
        fixed (Vertex* p = _verts) Rlgl.UpdateVertexBuffer(_vbo, p, _vcount * sizeof(Vertex), 0);
    }

    /// <summary>Issues the draw runs of the last upload again (also used to redraw the frame for a screenshot).</summary>
    public void Issue()
    {
        // Flushes what raylib has queued itself, so it lands beneath this frame and is not drawn
        // with the state set below.
        Rlgl.DrawRenderBatchActive();
        TextureSwitches = 0; DrawCalls = 0;
        if (_vcount == 0) return;
        Rlgl.Viewport(_vx, _vy, _vw, _vh);
        // Mirrored sprites have reversed winding and would vanish with culling on.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableVertexArray(_vao);
        // Design coordinates have their origin in the centre, so scaling alone is enough: x = 360
        // maps to 1 and y = -640 to -1.
        var mvp = Matrix4x4.CreateScale(2f / Transform.DesignWidth, 2f / Transform.DesignHeight, 1f);
        // These start values match no real shader or texture, so the first batch binds both. Clip
        // starts as false, which relies on the scissor test being off on entry.
        var shader = -1; uint tex = uint.MaxValue; var clip = false;
        int csx = -1, csy = -1, csw = -1, csh = -1;
        Rlgl.ActiveTextureSlot(0);
        for (var i = 0; i < _bcount; i++)
        {
            ref readonly var b = ref _batches[i];
            if (b.Count == 0) continue;
            // A clip without area hides the whole run, so no state is changed for it.
            if (b.Clip && (b.Sw == 0 || b.Sh == 0)) continue;
            if (b.Shader != shader)
            {
                shader = b.Shader;
                Rlgl.EnableShader(_shaders[shader].Id);
                Rlgl.SetUniformMatrix(_mvpLoc[shader], mvp);
            }
            if (b.Texture != tex) { tex = b.Texture; Rlgl.EnableTexture(tex); TextureSwitches++; }
            if (b.Clip != clip || (b.Clip && (b.Sx != csx || b.Sy != csy || b.Sw != csw || b.Sh != csh)))
            {
                clip = b.Clip;
                if (clip) { Rlgl.EnableScissorTest(); Rlgl.Scissor(b.Sx, b.Sy, b.Sw, b.Sh); csx = b.Sx; csy = b.Sy; csw = b.Sw; csh = b.Sh; }
                else Rlgl.DisableScissorTest();
            }
            // Setting an attribute pointer captures the vertex buffer bound at that moment, so it
            // must be bound before the calls below.
            Rlgl.EnableVertexBuffer(_vbo);
            for (var done = 0; done < b.Count; done += MaxQuadsPerDraw)
            {
                var n = Math.Min(MaxQuadsPerDraw, b.Count - done);
                // Moves the attributes to the run's first vertex, so the indices can start from 0
                // each time. A run with Start 400 and 20000 quads takes two draws: 16384 quads
                // from byte 8000, then 3616 from byte 1318720.
                var first = (b.Start + done * 4) * sizeof(Vertex);
                Rlgl.SetVertexAttribute(0, 2, RlFloat, false, sizeof(Vertex), first);
                Rlgl.SetVertexAttribute(1, 2, RlFloat, false, sizeof(Vertex), first + 8);
                Rlgl.SetVertexAttribute(3, 4, RlUnsignedByte, true, sizeof(Vertex), first + 16);
                Native.rlDrawVertexArrayElements(0, n * 6, null);
                DrawCalls++;
            }
        }
        // Unbinds everything and restores culling and the full framebuffer viewport, so later
        // raylib drawing is not confined to the letterboxed area.
        Rlgl.DisableVertexArray();
        Rlgl.DisableScissorTest();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, _fbW, _fbH);
    }

    public void Dispose()
    {
        // Clearing _vao keeps a second call from releasing the buffers again. The default shader
        // belongs to raylib and is left alone, and font and atlas textures are not released here.
        if (_vao != 0) { Native.rlUnloadVertexBuffer(_vbo); Native.rlUnloadVertexBuffer(_ebo); Native.rlUnloadVertexArray(_vao); _vao = 0; }
        foreach (var s in _shaders) if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(s);
    }
}
