using MergeLane.Engine;

namespace MergeLane.Engine.Raylib;

/// <summary>
/// The window's sound backend when there is no audio device (or sound is switched off): voices "play" for their
/// clip's length and are forgotten once over, so a long silent session does not keep every sound it ever started.
/// </summary>
public sealed class SilentVoices : IAudioBackend
{
    private const int SweepAbove = 256;
    private readonly Dictionary<int, (double end, bool loop)> _voices = new();
    private readonly List<int> _over = new();
    private int _next;

    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_voices.Count >= SweepAbove) Sweep();
        var id = ++_next;
        _voices[id] = (Time.unscaledTimeAsDouble + Math.Max(clip.Length, 0.05f), loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || Time.unscaledTimeAsDouble < v.end);

    public void SetVolume(int voice, float volume) { }

    private void Sweep()
    {
        var now = Time.unscaledTimeAsDouble;
        _over.Clear();
        foreach (var (id, v) in _voices)
            if (!v.loop && now >= v.end) _over.Add(id);
        foreach (var id in _over) _voices.Remove(id);
    }
}
