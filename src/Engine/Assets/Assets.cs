namespace MergeLane.Engine;

/// <summary>A named region of an atlas texture.</summary>
public sealed class Sprite
{
    public string Name = "";
    public SpriteAtlas Atlas = null!;
    /// <summary>Pixel rectangle in the atlas texture (y down from the top-left).</summary>
    public int X, Y, Width, Height;
    /// <summary>9-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public override string ToString() => Name;
}

/// <summary>A texture atlas and its sprites, loaded from "art/NAME.json" + "art/NAME.png" in the data folder.</summary>
public sealed class SpriteAtlas
{
    public string Name = "";
    /// <summary>Full path of the atlas texture (PNG).</summary>
    public string TexturePath = "";
    public int Width, Height;
    /// <summary>Host-side texture handle (set by the window host).</summary>
    public object? Texture;
    public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    public Sprite? GetSprite(string name) => Sprites.TryGetValue(name, out var s) ? s : null;
}

/// <summary>A sound clip by name (the host loads the samples).</summary>
public sealed class AudioClip
{
    public string Name = "";
    public string Path = "";
    public float Length;
    /// <summary>Host-side sound handle.</summary>
    public object? Handle;
    public override string ToString() => Name;
}

/// <summary>Loaded atlases, clips, animation clips and skeletons, looked up by name.</summary>
public static partial class Assets
{
    [OutlivesReset("loaded assets stay for the process (hosts load them once)")]
    private static readonly Dictionary<string, SpriteAtlas> Atlases = new(StringComparer.Ordinal);
    [OutlivesReset("loaded assets stay for the process (hosts load them once)")]
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    // missing sprites are reported once each, not every frame they are asked for
    [OutlivesReset("a missing asset is reported once per process")]
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, SpriteAtlas> AllAtlases => Atlases;
    public static IReadOnlyDictionary<string, AudioClip> AllClips => Clips;

    // sprite names drawn as another sprite (the review mode's neutral pictures for money pictures)
    private static Dictionary<string, string> _aliases = new(StringComparer.Ordinal);

    public static void AddAtlas(SpriteAtlas atlas) { Atlases[atlas.Name] = atlas; Reported.Clear(); }

    /// <summary>From now on a lookup of a key of <paramref name="map"/> gives the sprite its value names; none clears.</summary>
    public static void SetSpriteAliases(IReadOnlyDictionary<string, string>? map) =>
        _aliases = map == null ? new(StringComparer.Ordinal) : new Dictionary<string, string>(map, StringComparer.Ordinal);

    /// <summary>The sprite name a lookup of <paramref name="name"/> really uses.</summary>
    public static string ResolveSpriteName(string name) => _aliases.TryGetValue(name, out var to) && to.Length > 0 ? to : name;
    public static SpriteAtlas? GetAtlas(string name) => Atlases.TryGetValue(name, out var a) ? a : null;

    /// <summary>A sprite from any atlas; none (with a log line) for an empty or unknown name.</summary>
    public static Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) { Log.Warning("sprite name is empty"); return null; }
        name = ResolveSpriteName(name);
        foreach (var a in Atlases.Values)
            if (a.Sprites.TryGetValue(name, out var s)) return s;
        if (Reported.Add(name)) Log.Warning($"sprite not found: {name}");
        return null;
    }

    /// <summary>A sprite from one atlas; none (with a log line) for an empty or unknown name.</summary>
    public static Sprite? GetSprite(string atlas, string? name)
    {
        if (string.IsNullOrEmpty(name)) { Log.Warning($"sprite name is empty (atlas {atlas})"); return null; }
        name = ResolveSpriteName(name);
        var s = GetAtlas(atlas)?.GetSprite(name);
        if (s == null && Reported.Add(atlas + "/" + name)) Log.Warning($"sprite not found: {atlas}/{name}");
        return s;
    }

    public static void AddClip(AudioClip clip) => Clips[clip.Name] = clip;
    /// <summary>A sound clip by name; none (reported once per name) when it is not loaded.</summary>
    public static AudioClip? GetClip(string name)
    {
        if (Clips.TryGetValue(name ?? "", out var c)) return c;
        if (Reported.Add("clip:" + name)) Log.Warning($"sound clip not found: {name}");
        return null;
    }

    internal static void ResetAll() { Atlases.Clear(); Clips.Clear(); Reported.Clear(); _aliases.Clear(); }
}

/// <summary>Plays sound on the host's audio device (the headless host only tracks play state).</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its id.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
}

/// <summary>A sound player created at run time: clip, loop, volume, play, stop, is-playing.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice = -1;
    private float _volume = 1f;
    public AudioClip? Clip;
    public bool Loop;
    public bool Mute;

    [field: OutlivesReset("host wiring: the audio device")]
    public static IAudioBackend Backend { get; set; } = new SilentAudio();

    public float Volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); if (_voice >= 0) Backend.SetVolume(_voice, Mute ? 0 : _volume); }
    }

    public bool IsPlaying => _voice >= 0 && Backend.IsPlaying(_voice);

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Backend.Play(Clip, Mute ? 0 : _volume, Loop);
    }

    public void Stop()
    {
        if (_voice >= 0) Backend.Stop(_voice);
        _voice = -1;
    }

    /// <summary>Plays a clip once beside the current one (not tracked by <see cref="IsPlaying"/> or <see cref="Stop"/>).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Mute) return;
        try { Backend.Play(clip, Mathf.Clamp01(_volume * volumeScale), false); }
        catch (Exception e) { Log.Warning($"sound {clip.Name} could not be played: {e.Message}"); }
    }

    /// <summary>A hidden or disabled player goes quiet.</summary>
    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component original) { _voice = -1; }
}

/// <summary>Audio backend without a device: voices "play" for the clip's length in real time.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<int, (double end, bool loop)> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;

    /// <summary>Voices held (finished ones are forgotten once there are many, so long runs do not grow).</summary>
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_voices.Count >= 256) ForgetFinished();
        var id = ++_next;
        _voices[id] = (Time.unscaledTimeAsDouble + Math.Max(clip.Length, 0.05f), loop);
        return id;
    }
    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || Time.unscaledTimeAsDouble < v.end);
    public void SetVolume(int voice, float volume) { }

    private void ForgetFinished()
    {
        var now = Time.unscaledTimeAsDouble;
        _finished.Clear();
        foreach (var (id, v) in _voices)
            if (!v.loop && now >= v.end) _finished.Add(id);
        foreach (var id in _finished) _voices.Remove(id);
    }
}

public static partial class Assets
{
    [OutlivesReset("loaded assets stay for the process (hosts load them once)")]
    private static readonly Dictionary<string, AnimatorController?> Controllers = new(StringComparer.Ordinal);
    [OutlivesReset("loaded assets stay for the process (hosts load them once)")]
    private static readonly Dictionary<string, SkeletonData?> Skeletons = new(StringComparer.Ordinal);

    /// <summary>Loads data files on demand (set by the asset loader; returns none and logs when missing).</summary>
    [field: OutlivesReset("host wiring: where animation files are read")]
    public static Func<string, AnimatorController?> ControllerLoader { get; set; } = _ => null;
    [field: OutlivesReset("host wiring: where skeleton files are read")]
    public static Func<string, SkeletonData?> SkeletonLoader { get; set; } = _ => null;

    public static AnimatorController? GetAnimatorController(string name)
    {
        if (!Controllers.TryGetValue(name, out var c)) Controllers[name] = c = ControllerLoader(name);
        if (c == null) Log.Warning($"animation controller not found: {name}");
        return c;
    }

    /// <summary>Skeleton data by resource path, e.g. "hero/12/12_SkeletonData".</summary>
    public static SkeletonData? GetSkeleton(string path)
    {
        if (!Skeletons.TryGetValue(path, out var s))
        {
            s = SkeletonLoader(path);
            s?.Link();
            Skeletons[path] = s;
        }
        if (s == null) Log.Warning($"skeleton data not found: {path}");
        return s;
    }

    public static void AddSkeleton(string path, SkeletonData data) { data.Link(); Skeletons[path] = data; }
    public static void AddAnimatorController(AnimatorController c) => Controllers[c.Name] = c;
}
