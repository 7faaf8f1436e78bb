using System.Diagnostics;
using System.Text;
using MergeLane.Engine.Rendering;
using MergeLane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MergeLane.Engine.Raylib;

/// <summary>Settings of the window host.</summary>
public sealed class RaylibHostOptions
{
    public string Title = "MergeLane";
    /// <summary>Initial window height as a share of the monitor height (the width follows the 720x1280 design).</summary>
    public float MonitorHeightShare = 0.9f;
    /// <summary>Fixed initial window size in pixels (0 = from the monitor).</summary>
    public int Width, Height;
    /// <summary>Font file; empty = fonts/game.ttf in the data folder (or a system font when that is missing).</summary>
    public string FontPath = "";
    /// <summary>Pixel size the font is rasterised at (scaled per text size).</summary>
    public int FontBaseSize = 64;
    /// <summary>Try to open the audio device (off = silent).</summary>
    public bool Audio = true;
    /// <summary>Load the data folder's atlases, clips and loaders at start when none are loaded yet.</summary>
    public bool LoadAssets = true;
    /// <summary>Raylib's own log level (warnings by default).</summary>
    public TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;
}

/// <summary>
/// The desktop window: a resizable raylib window showing the 720x1280 design canvas letterboxed, the mouse as the
/// single pointer, keyboard text for the focused input field, sprites, skeletons and texts drawn from a
/// <see cref="DrawList"/>, sound through raylib's audio device (silent when there is none).
/// <code>
/// using var host = new RaylibHost("data");
/// return HostLoop.Run(host, options, () => SceneManager.LoadSceneNow("Login"));
/// </code>
/// </summary>
public sealed class RaylibHost : IPlatformHost
{
    private readonly string _dataDir;
    private readonly RaylibHostOptions _opt;
    private readonly DrawList _list = new();
    private readonly StringBuilder _typed = new();
    private readonly Stopwatch _sw = new();
    private RaylibRenderer? _renderer;
    private RaylibFont? _font;
    private RaylibAudio? _audio;
    private bool _windowOpen, _audioOpen, _disposed;
    private readonly WindowInput _input = new();
    private readonly List<Texture2D> _textures = new();

    public RaylibHost(string dataDir, RaylibHostOptions? options = null)
    {
        _dataDir = Path.GetFullPath(string.IsNullOrEmpty(dataDir) ? "data" : dataDir);
        _opt = options ?? new RaylibHostOptions();
    }

    public string Name => "window";
    public bool IsHeadless => false;
    public bool CloseRequested => _windowOpen && RL.WindowShouldClose();

    public DrawList DrawList => _list;
    public RaylibFont? Font => _font;

    /// <summary>Texture binds in the last frame.</summary>
    public int TextureSwitches => _renderer?.TextureSwitches ?? 0;
    public int DrawCalls => _renderer?.DrawCalls ?? 0;
    public int QuadCount => _renderer?.Quads ?? 0;
    /// <summary>CPU time of the last frame's draw-list build (ms).</summary>
    public double LastBuildMs { get; private set; }
    /// <summary>CPU time of the last frame's vertex generation, upload and draw calls (ms), before the buffer swap.</summary>
    public double LastDrawMs { get; private set; }
    /// <summary>Part of <see cref="LastDrawMs"/> spent turning commands into vertices (before any GL call).</summary>
    public double LastVertexMs { get; private set; }
    /// <summary>CPU time of the buffer swap and input poll (ms).</summary>
    public double LastPresentMs { get; private set; }

    public void Start(HostOptions options)
    {
        RL.SetTraceLogLevel(_opt.RaylibLogLevel);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        RL.InitWindow((int)Transform.DesignWidth, (int)Transform.DesignHeight, _opt.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        _windowOpen = true;
        RL.SetExitKey(KeyboardKey.Null);
        FitWindowToMonitor();
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetWindowMinSize(180, 320);
        UpdateScreenSize();
        GlfwButtons.Install();

        if (_opt.LoadAssets && Assets.AllAtlases.Count == 0) AssetLoader.LoadAll(_dataDir);
        LoadTextures();

        var fontPath = ResolveFont();
        var fontClock = Stopwatch.StartNew();
        _font = new RaylibFont(fontPath, _opt.FontBaseSize);
        _font.AddCodepointsFromData(_dataDir);
        _font.Load();
        Log.Info($"font {fontPath}: {_font.GlyphCount} characters at {_font.BaseSize} px ({_font.TextureWidth}x{_font.TextureHeight}) in {fontClock.Elapsed.TotalMilliseconds:0} ms");
        TextLayout.Metrics = _font;
        _renderer = new RaylibRenderer(_font) { TextureLoader = LoadTexture };

        Input.ClipboardReader = () => RL.GetClipboardText_();
        StartAudio();
    }

    private void FitWindowToMonitor()
    {
        int w = _opt.Width, h = _opt.Height;
        if (w <= 0 || h <= 0)
        {
            var mon = RL.GetCurrentMonitor();
            var mw = RL.GetMonitorWidth(mon);
            var mh = RL.GetMonitorHeight(mon);
            if (mw <= 0 || mh <= 0) { w = (int)Transform.DesignWidth; h = (int)Transform.DesignHeight; }
            else
            {
                h = (int)MathF.Round(mh * Math.Clamp(_opt.MonitorHeightShare, 0.2f, 1f));
                w = (int)MathF.Round(h * Transform.DesignWidth / Transform.DesignHeight);
                if (w > mw * 0.95f) { w = (int)(mw * 0.95f); h = (int)MathF.Round(w * Transform.DesignHeight / Transform.DesignWidth); }
                RL.SetWindowSize(w, h);
                var pos = RL.GetMonitorPosition(mon);
                RL.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + Math.Max(0, (mh - h) / 2));
                return;
            }
        }
        RL.SetWindowSize(w, h);
    }

    private string ResolveFont()
    {
        if (!string.IsNullOrEmpty(_opt.FontPath)) return _opt.FontPath;
        var shipped = Path.Combine(_dataDir, "fonts", "game.ttf");
        if (File.Exists(shipped)) return shipped;
        foreach (var f in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf" })
            if (File.Exists(f)) { Log.Warning($"font {shipped} missing; using {f}"); return f; }
        Log.Error($"font {shipped} missing and no system font found");
        return shipped;
    }

    /// <summary>Creates the textures of atlases that have none yet (atlases added later are loaded when first drawn).</summary>
    public void LoadTextures()
    {
        foreach (var atlas in Assets.AllAtlases.Values) LoadTexture(atlas);
        _renderer?.ResetTextureCache();
    }

    private readonly HashSet<SpriteAtlas> _textureFailed = new(ReferenceEqualityComparer.Instance);

    private void LoadTexture(SpriteAtlas atlas)
    {
        if (atlas.Texture != null || _textureFailed.Contains(atlas)) return;
        if (!File.Exists(atlas.TexturePath))
        {
            Log.Error($"atlas {atlas.Name}: texture missing: {atlas.TexturePath}");
            _textureFailed.Add(atlas);
            return;
        }
        var tex = RL.LoadTexture(atlas.TexturePath);
        if (tex.Id == 0)
        {
            Log.Error($"atlas {atlas.Name}: texture could not be loaded: {atlas.TexturePath}");
            _textureFailed.Add(atlas);
            return;
        }
        if (tex.Width != atlas.Width || tex.Height != atlas.Height)
            Log.Warning($"atlas {atlas.Name}: texture is {tex.Width}x{tex.Height} but the index says {atlas.Width}x{atlas.Height}");
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        atlas.Texture = tex;
        _textures.Add(tex);
    }

    private void StartAudio()
    {
        if (!_opt.Audio) { AudioSource.Backend = new SilentAudio(); Log.Info("audio: off; running silent"); return; }
        AlsaQuiet.Install();
        RL.SetTraceLogLevel(TraceLogLevel.Error); // the missing device is reported below, once
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(_opt.RaylibLogLevel);
        if (!RL.IsAudioDeviceReady())
        {
            AudioSource.Backend = new SilentAudio();
            Log.Info("audio: no audio device available; running silent");
            return;
        }
        _audioOpen = true;
        _audio = new RaylibAudio();
        AudioSource.Backend = _audio;
    }

    private void UpdateScreenSize()
    {
        Screen.Width = Math.Max(1, RL.GetScreenWidth());
        Screen.Height = Math.Max(1, RL.GetScreenHeight());
    }

    // ------------------------------------------------------------------ frame

    public void BeginFrame()
    {
        UpdateScreenSize();
        _audio?.Update();

        // every press and release since the last frame, in order, then the pointer and the wheel
        GlfwButtons.Drain(_input);
        _input.Frame(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left), RL.GetMouseWheelMove());

        _typed.Clear();
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
            if (cp >= 32 && Rune.IsValid(cp)) _typed.Append(char.ConvertFromUtf32(cp));
        if (_typed.Length > 0) Input.TypeText(_typed.ToString());

        // raylib queues every key press (also one released within the same frame); held keys repeat
        var ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.V) { if (ctrl) Input.PressKey(Key.Paste); }
            else Input.PressKey(KeyOf(key));
        }
        foreach (var key in Repeating)
            if (RL.IsKeyPressedRepeat(key)) Input.PressKey(KeyOf(key));
    }

    private static readonly KeyboardKey[] Repeating = { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right };

    private static Key KeyOf(KeyboardKey k) => k switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Tab => Key.Tab,
        _ => Key.None,
    };

    public void EndFrame()
    {
        var r = _renderer!;
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        r.SetViewport(RL.GetScreenWidth(), RL.GetScreenHeight(), RL.GetRenderWidth(), RL.GetRenderHeight());
        _sw.Restart();
        _list.Build();
        var t1 = _sw.Elapsed.TotalMilliseconds;
        r.Build(_list);
        LastVertexMs = _sw.Elapsed.TotalMilliseconds - t1;
        r.Draw();
        var t2 = _sw.Elapsed.TotalMilliseconds;
        RL.EndDrawing();
        var t3 = _sw.Elapsed.TotalMilliseconds;
        LastBuildMs = t1; LastDrawMs = t2 - t1; LastPresentMs = t3 - t2;
        if (_font!.ReloadIfNeeded()) _list.InvalidateTextLayouts();
    }

    /// <summary>
    /// Saves the last frame's design area (without the letterbox bars) as a PNG: the frame is drawn again into the
    /// back buffer and read from there.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        if (!_windowOpen || _renderer == null) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            RL.ClearBackground(Raylib_cs.Color.Black);
            _renderer.Issue();
            var img = RL.LoadImageFromScreen();
            var (x, y, w, h) = _renderer.DesignArea;
            var k = RL.GetScreenWidth() > 0 ? img.Width / (float)RL.GetRenderWidth() : 1f;
            RL.ImageCrop(ref img, new Rectangle(x * k, y * k, w * k, h * k));
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            var ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (AudioSource.Backend == _audio) AudioSource.Backend = new SilentAudio();
        if (TextLayout.Metrics == _font) TextLayout.Metrics = TextLayout.EstimateMetrics;
        _audio?.Dispose();
        if (_audioOpen) RL.CloseAudioDevice();
        _renderer?.Dispose();
        _font?.Dispose();
        foreach (var t in _textures) RL.UnloadTexture(t);
        _textures.Clear();
        foreach (var a in Assets.AllAtlases.Values) if (a.Texture is Texture2D) a.Texture = null;
        if (_windowOpen) RL.CloseWindow();
        _windowOpen = false;
    }
}
