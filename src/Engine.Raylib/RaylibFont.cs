using System.Text;
using MergeLane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MergeLane.Engine.Raylib;

/// <summary>One glyph of the loaded font, in pixels of the font atlas at the base size.</summary>
internal struct Glyph
{
    public float SrcX, SrcY, SrcW, SrcH;
    public float OffX, OffY, Advance;
    public bool Loaded;
}

/// <summary>
/// The game font, rasterised once at a large base size (sampled smoothly when scaled) for an explicit set of
/// codepoints: printable ASCII plus every character of the shipped texts. A string that needs a codepoint outside
/// the set adds it and the font is rebuilt before the next frame (raylib would otherwise draw the first glyph in
/// its place). Also the <see cref="IFontMetrics"/> of the text layout, so wrapping matches drawing.
/// </summary>
public sealed class RaylibFont : IFontMetrics, IDisposable
{
    private readonly string _path;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _pending = new();
    private Glyph[] _bmp = new Glyph[128];
    private readonly Dictionary<int, Glyph> _astral = new();
    private Font _font;
    private bool _loaded;

    public int BaseSize { get; }
    public uint TextureId { get; private set; }
    public int TextureWidth { get; private set; }
    public int TextureHeight { get; private set; }
    public float Padding { get; private set; }
    /// <summary>How many times the font was rebuilt for new codepoints.</summary>
    public int Reloads { get; private set; }
    public int GlyphCount => _codepoints.Count;
    public bool HasPending => _pending.Count > 0;

    public RaylibFont(string path, int baseSize = 64)
    {
        _path = path;
        BaseSize = baseSize;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
    }

    /// <summary>Adds every codepoint used in the text data files below a folder (*.txt, *.json).</summary>
    public void AddCodepointsFromData(string dataDir)
    {
        if (!Directory.Exists(dataDir)) return;
        foreach (var f in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(f);
            if (!ext.Equals(".txt", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".json", StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                var text = File.ReadAllText(f);
                AddCodepoints(text);
                if (ext.Equals(".json", StringComparison.OrdinalIgnoreCase)) AddEscapedCodepoints(text);
            }
            catch (IOException e) { Log.Warning($"font: cannot read {f} for its characters: {e.Message}"); }
        }
    }

    /// <summary>Adds the characters written as \uXXXX escapes in JSON text.</summary>
    private void AddEscapedCodepoints(string text)
    {
        for (var i = text.IndexOf("\\u", StringComparison.Ordinal); i >= 0 && i + 6 <= text.Length; i = text.IndexOf("\\u", i + 2, StringComparison.Ordinal))
        {
            if (!int.TryParse(text.AsSpan(i + 2, 4), System.Globalization.NumberStyles.HexNumber, null, out var cp)) continue;
            if (cp >= 32 && !char.IsSurrogate((char)cp) && !char.IsControl((char)cp)) _codepoints.Add(cp);
        }
    }

    public void AddCodepoints(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && !Rune.IsControl(r)) _codepoints.Add(r.Value);
    }

    public unsafe void Load()
    {
        Unload();
        var cps = _codepoints.ToArray();
        Array.Sort(cps);
        if (File.Exists(_path))
        {
            _font = RL.LoadFontEx(_path, BaseSize, cps, cps.Length);
            if (_font.GlyphCount <= 0 || _font.Texture.Id == 0)
            {
                Log.Error($"font {_path} could not be loaded; using raylib's built-in font");
                _font = RL.GetFontDefault();
            }
            else _loaded = true;
        }
        else
        {
            Log.Error($"font file missing: {_path}; using raylib's built-in font");
            _font = RL.GetFontDefault();
        }
        if (_loaded)
        {
            var tex = _font.Texture;
            RL.GenTextureMipmaps(ref tex);
            _font.Texture = tex;
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        TextureId = _font.Texture.Id;
        TextureWidth = _font.Texture.Width;
        TextureHeight = _font.Texture.Height;
        Padding = _font.GlyphPadding;
        Array.Clear(_bmp);
        _astral.Clear();
        var scale = _loaded ? 1f : BaseSize / (float)Math.Max(1, _font.BaseSize);
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var gi = _font.Glyphs[i];
            var rec = _font.Recs[i];
            var g = new Glyph
            {
                SrcX = rec.X, SrcY = rec.Y, SrcW = rec.Width, SrcH = rec.Height,
                OffX = gi.OffsetX * scale, OffY = gi.OffsetY * scale,
                Advance = (gi.AdvanceX != 0 ? gi.AdvanceX : rec.Width) * scale,
                Loaded = true,
            };
            Set(gi.Value, g);
        }
        if (!_loaded) Padding *= scale;
        // the built-in font is tiny: glyph pixels are scaled up to the base size
        GlyphScale = scale;
    }

    /// <summary>Source pixels per base-size unit (1 for a real font, less for the small built-in one).</summary>
    internal float GlyphScale { get; private set; } = 1f;

    private void Set(int cp, in Glyph g)
    {
        if (cp < 0) return;
        if (cp < 0x10000)
        {
            if (cp >= _bmp.Length) Array.Resize(ref _bmp, Math.Min(0x10000, Math.Max(cp + 1, _bmp.Length * 2)));
            _bmp[cp] = g;
        }
        else _astral[cp] = g;
    }

    internal bool TryGet(int cp, out Glyph g)
    {
        if (cp < _bmp.Length && cp >= 0) { g = _bmp[cp]; if (g.Loaded) return true; }
        else if (cp >= 0x10000 && _astral.TryGetValue(cp, out g)) return true;
        g = default;
        if (cp >= 32 && !_codepoints.Contains(cp)) _pending.Add(cp);
        return false;
    }

    /// <summary>Rebuilds the font when strings asked for codepoints it lacks; true when it did.</summary>
    public bool ReloadIfNeeded()
    {
        if (_pending.Count == 0) return false;
        foreach (var cp in _pending) _codepoints.Add(cp);
        var added = _pending.Count;
        _pending.Clear();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Load();
        Reloads++;
        Log.Info($"font: added {added} new characters (now {_codepoints.Count}) in {sw.Elapsed.TotalMilliseconds:0} ms");
        return true;
    }

    public float Advance(int codepoint, int fontSize)
    {
        if (TryGet(codepoint, out var g)) return g.Advance * fontSize / BaseSize;
        if (char.IsSurrogate((char)codepoint)) return codepoint >= 0xDC00 ? 0 : fontSize;
        return codepoint < 0x2E80 ? (codepoint == ' ' ? 0.3f : 0.55f) * fontSize : fontSize;
    }

    private void Unload()
    {
        if (_loaded) RL.UnloadFont(_font);
        _loaded = false;
        _font = default;
    }

    public void Dispose() => Unload();
}
