/*
 * Plays music and effects by clip name, each behind its own on/off switch. Awake loads the
 * switches and indexes the clips; the named shortcuts then pass through PlayEffectAudio or
 * PlayAudio, which test the switch, and on to PlayOn, which finds a free player. Music is stopped
 * by looking for the player that holds the named clip. The battle's hero sounds lie outside this
 * pool and are reached only through the two static hooks.
 */
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Music and effects by clip name, with the stored switches "sound" and "soundEffect" (0 = on, 1 = off).</summary>
public sealed class AudioManager : SingletonBehaviour<AudioManager>
{
    public List<AudioClip> AudioClipList = new();
    private readonly List<AudioSource> _audioSourceList = new();
    private Dictionary<string, AudioClip> _dic = new(StringComparer.Ordinal);
    private int _soundIsOn;
    private int _soundEffectIsOn;

    /// <summary>Hero attack players whose volume follows the effects switch (registered by the battle).</summary>
    public static Func<IEnumerable<AudioSource>> HeroAttackSources { get; set; } = () => Array.Empty<AudioSource>();
    /// <summary>Re-enables the battle's hero sounds after a temporary mute.</summary>
    public static Action? RestoreHeroSounds { get; set; }

    public IReadOnlyList<AudioSource> Players => _audioSourceList;

    protected override void Awake()
    {
        base.Awake();
        _soundIsOn = Services.Settings.GetInt("sound", 0);
        _soundEffectIsOn = Services.Settings.GetInt("soundEffect", 0);
        // A list filled beforehand is kept; only an empty one takes the loaded clips.
        if (AudioClipList.Count == 0) AudioClipList.AddRange(Assets.AllClips.Values);
        _dic = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // The indexer lets a later clip replace an earlier one of the same name, where Add would
        // throw.
        foreach (var c in AudioClipList) _dic[c.Name] = c;
    }

    public void PlayEffectAudio(string audioName, float volume = 1.0f, bool loop = false)
    {
        // The switch is tested only when a sound starts, so effects already playing run to their
        // end.
        if (_soundEffectIsOn == 1) return;
        PlayOn(audioName, volume, loop);
    }

    public void PlayAudio(string audioName, float volume, bool loop)
    {
        if (_soundIsOn == 1) return;
        PlayOn(audioName, volume, loop);
    }

    private void PlayOn(string audioName, float volume, bool loop)
    {
        AudioSource? player = null;
        // Reuses the first idle player, so the pool grows only to the largest number of
        // overlapping sounds: three at once need three players, and a later single sound adds
        // none.
        foreach (var p in _audioSourceList)
            if (!p.IsDestroyed && !p.IsPlaying) { player = p; break; }
        if (player == null)
        {
            player = GameObject.AddComponent<AudioSource>();
            _audioSourceList.Add(player);
        }
        // An unknown name is logged by GetClip and leaves the player with a null clip.
        player.Clip = GetClip(audioName);
        player.Volume = volume;
        player.Loop = loop;
        player.Play();
    }

    public AudioClip? GetClip(string clipName)
    {
        if (_dic.TryGetValue(clipName, out var c)) return c;
        Log.Error(string.Format("audio is not found 404 : {0}", clipName));
        return null;
    }

    public void Click() => PlayEffectAudio("click");
    public void Buy() => PlayEffectAudio("sunflower");
    public void Merge() => PlayEffectAudio("merge");
    public void Roulette() => PlayEffectAudio("turntable");
    public void Alarm() => PlayEffectAudio("alarm");
    public void Warning() => PlayEffectAudio("warning");
    public void Get() => PlayEffectAudio("get");
    public void Success() => PlayEffectAudio("success");
    public void Fail() => PlayEffectAudio("fail");
    public void LevelUp() => PlayEffectAudio("levelup");
    public void SkillBefore() => PlayEffectAudio("skill");
    public void Money() => PlayEffectAudio("money");
    public void Sell() => PlayEffectAudio("sell");

    public void PlayMain() => PlayAudio("main", 0.8f, true);
    public void PlayLogin() => PlayAudio("login", 0.8f, true);
    public void StopMain() => StopNamed("main");
    public void StopLogin() => StopNamed("login");

    private void StopNamed(string clip)
    {
        foreach (var p in _audioSourceList)
            if (!p.IsDestroyed && p.Clip?.Name == clip) { p.Stop(); return; }
    }

    public void ChangeSoundStates(bool isOn)
    {
        // Must be set before PlayMain, because PlayAudio tests this field and would still refuse
        // to start the music.
        _soundIsOn = isOn ? 0 : 1;
        if (isOn) PlayMain(); else StopMain();
        Services.Settings.SetInt("sound", _soundIsOn);
    }

    public void ChangeSoundEffectStates(bool isOn)
    {
        _soundEffectIsOn = isOn ? 0 : 1;
        Services.Settings.SetInt("soundEffect", _soundEffectIsOn);
        foreach (var s in HeroAttackSources()) s.Volume = isOn ? 1f : 0f;
    }

    /// <summary>
    /// Changes neither the switches nor the settings, so unmuting brings back only what the player
    /// had left on.
    /// </summary>
    public void ChangeSoundTemp(bool isOn)
    {
        if (!isOn)
        {
            StopMain();
            foreach (var s in HeroAttackSources()) s.Volume = 0f;
            return;
        }
        if (_soundEffectIsOn == 0) RestoreHeroSounds?.Invoke();
        if (_soundIsOn == 0) PlayMain();
    }

    /// <summary>
    /// Returns the stored form, so 0 means on; do not read it as a truth value.
    /// </summary>
    public int GetSoundInfo() => _soundIsOn;
    public int GetSoundEffectInfo() => _soundEffectIsOn;
}
