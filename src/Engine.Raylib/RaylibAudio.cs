/*
 * Hands out integer voice ids through which callers stop, query or adjust a playing sound. Play
 * loads or reuses the clip's sound, starts an alias and stores it under a new id; Stop, or Update
 * once a one-shot has ended, removes and unloads it. The audio device must be open from the first
 * Play until Dispose has run.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MergeLane.Engine.Raylib;

/// <summary>
/// Sound on raylib's audio device. Each clip is loaded once; every voice plays an alias of it so the same clip can
/// overlap itself. Looping voices are restarted when they end (see <see cref="Update"/>).
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clips that failed to load, kept so that later plays neither retry the disk nor log again.
    /// </summary>
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound alias, bool loop)> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;

    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Ids start at 1 and keep counting up, so a stale id does not reach a newer voice.
        var id = ++_next;
        if (!TryGetSound(clip, out var sound)) return id; // unknown voice: reports not playing
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        _voices[id] = (alias, loop);
        return id;
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        if (_failed.Contains(clip)) return false;
        if (string.IsNullOrEmpty(clip.Path) || !File.Exists(clip.Path))
        {
            Log.Error($"sound file missing for clip {clip.Name}: {clip.Path}");
            _failed.Add(clip);
            return false;
        }
        sound = RL.LoadSound(clip.Path);
        if (sound.FrameCount == 0)
        {
            Log.Error($"sound could not be loaded: {clip.Path}");
            _failed.Add(clip);
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    public void Stop(int voice)
    {
        // Removing the entry first makes a repeated or unknown id a no-op, so each alias is
        // unloaded once.
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.alias);
        RL.UnloadSoundAlias(v.alias);
    }

    /// <summary>
    /// A loop counts as playing even between its end and the restart in Update.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || RL.IsSoundPlaying(v.alias));

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.alias, volume);
    }

    /// <summary>Restarts ended loops and frees ended voices (once per frame).</summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.alias)) continue;
            if (v.loop) RL.PlaySound(v.alias);
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }

    public void Dispose()
    {
        // Aliases share the sample data of their source sound, so they are unloaded before it.
        foreach (var v in _voices.Values) { RL.StopSound(v.alias); RL.UnloadSoundAlias(v.alias); }
        _voices.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
    }
}
