/*
 * Gives the screens their shared services and small behaviours: a toast line, an input mask,
 * sprite lookup with grey-out, sound, and components that size, restart or swap one object. The
 * first four are singletons that hold their own state, while Extension forwards to AtlasManager or
 * sets visibility and scale. A sound must first pass its stored switch and then takes an idle
 * player from a shared pool. The audit components act once, on their first enable, so the audit
 * flag has to be settled before their objects become active.
 */
using System.Collections;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>The single toast line: rises and fades.</summary>
public sealed class TipsView : SingletonBehaviour<TipsView>
{
    public Text? TipsText;
    public Image? Bg;
    /// <summary>
    /// Seconds of the rise and fade only; the half-second hold before it comes on top, so a toast
    /// lasts about 1.7 seconds by default.
    /// </summary>
    public float ShowTime = 1.2f;
    private Vector3 _localPosition;
    private bool _showing;
    private float _distance = 120f;
    private Coroutine? _routine;

    public bool Showing => _showing;
    public string CurrentText => TipsText?.Value ?? "";

    /// <summary>
    /// Without a position the toast starts at the origin in whatever colour the label has now; with
    /// a position but no colour it is black. With no Instance the call is dropped.
    /// </summary>
    public static void Show(string tips) => Instance?.ShowInternal(tips, Vector3.Zero, Instance.TipsText?.Color ?? Color.White);
    public static void Show(string tips, Vector3 localPosition) => Instance?.ShowInternal(tips, localPosition, Color.Black);
    public static void Show(string tips, Vector3 localPosition, Color color) => Instance?.ShowInternal(tips, localPosition, color);

    public static void ShowByKey(string key, params object[] pars) => Show(LocalizationManager.GetStringFormat(key, pars));

    /// <summary>
    /// Starts a toast, replacing one that is still running, so there is never a queue: the newest
    /// text wins.
    /// </summary>
    private void ShowInternal(string tips, Vector3 localPosition, Color color)
    {
        if (TipsText == null || Bg == null) return;
        if (_showing)
        {
            Bg.GameObject.SetActive(false);
            TipsText.GameObject.SetActive(false);
            StopCoroutine(_routine);
            _routine = null;
            // The plain Show reads its colour from the label, which may be half faded by the
            // interrupted run; full alpha keeps the new toast from starting out pale.
            color.A = 1;
        }
        TipsText.Value = tips ?? "";
        _localPosition = localPosition;
        TipsText.Color = color;
        GameObject.SetActive(true);
        _routine = StartCoroutine(Routine());
    }

    /// <summary>
    /// Holds the toast still, then moves label and background up together while both fade. Halfway
    /// through the default 1.2 seconds, t is 0.5, so they stand 60 units above the start at alpha
    /// 0.5.
    /// </summary>
    private IEnumerator Routine()
    {
        var text = TipsText!; var bg = Bg!;
        _showing = true;
        text.Transform.LocalPosition = _localPosition;
        bg.Transform.LocalPosition = _localPosition;
        text.GameObject.SetActive(true);
        bg.GameObject.SetActive(true);
        // An interrupted run never reaches its clean-up and leaves the background partly
        // transparent, so its colour is reset at every start.
        bg.Color = Color.White;
        yield return new WaitForSeconds(0.5f);
        var start = Time.time;
        var textColor = text.Color; var bgColor = bg.Color;
        while (Time.time - start < ShowTime)
        {
            var t = (Time.time - start) / ShowTime;
            var y = _localPosition.Y + t * _distance;
            text.Transform.LocalPosition = new Vector3(_localPosition.X, y, _localPosition.Z);
            bg.Transform.LocalPosition = new Vector3(_localPosition.X, y, _localPosition.Z);
            text.Color = textColor.WithAlpha(1 - t);
            bg.Color = bgColor.WithAlpha(1 - t);
            yield return null;
        }
        // The label's colour is reused by the next plain Show, so the alpha lost in the fade is
        // given back here.
        text.Color = textColor.WithAlpha(1);
        text.GameObject.SetActive(false);
        bg.GameObject.SetActive(false);
        text.Transform.LocalPosition = Vector3.Zero;
        bg.Transform.LocalPosition = Vector3.Zero;
        _showing = false;
        _routine = null;
    }
}

/// <summary>A full-screen input blocker.</summary>
public sealed class Mask : SingletonBehaviour<Mask>
{
    public Image? MaskImage;
    public bool IsShown => MaskImage != null && MaskImage.GameObject.ActiveSelf;
    /// <summary>
    /// The move to the last place is repeated on every call, so siblings added since the previous
    /// one are covered too.
    /// </summary>
    public void ShowMask() { if (MaskImage != null) { MaskImage.GameObject.SetActive(true); MaskImage.Transform.SetAsLastSibling(); } }
    public void HideMask() { if (MaskImage != null) MaskImage.GameObject.SetActive(false); }
}

/// <summary>Sprites by name from the three atlases, and grey-out.</summary>
public sealed class AtlasManager : SingletonBehaviour<AtlasManager>
{
    public string Atlas_UI = "ui";
    public string Atlas_Role = "role";
    public string Atlas_Audit = "audit";

    /// <summary>From the UI atlas (falls back to any atlas, since generated sprites may sit in the effects atlas).</summary>
    public Sprite? GetSprite(string spriteName) => Lookup(Atlas_UI, spriteName);
    public Sprite? GetRoleSprite(string spriteName) => Lookup(Atlas_Role, spriteName);
    public Sprite? GetBgSprite(string spriteName) => Lookup(Atlas_Audit, spriteName);

    /// <summary>
    /// Tries the named atlas first and then any atlas. The name is resolved once, before both
    /// attempts, so a replaced sprite name holds for either; an empty name gives null without a
    /// search.
    /// </summary>
    private static Sprite? Lookup(string atlas, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        name = Assets.ResolveSpriteName(name);
        var a = Assets.GetAtlas(atlas);
        var s = a?.GetSprite(name);
        return s ?? Assets.GetSprite(name);
    }

    public static void SetImageGray(Image? image) { if (image != null) image.Gray = true; }
    public static void SetImageNormal(Image? image) { if (image != null) image.Gray = false; }

    /// <summary>
    /// Greys every graphic below the object, inactive ones included, so parts that are shown later
    /// already match. A null object is ignored.
    /// </summary>
    public static void SetObjectInChildGray(GameObject? obj, bool isGray)
    {
        if (obj == null) return;
        foreach (var g in obj.GetComponentsInChildren<Graphic>(true)) g.Gray = isGray;
        var img = obj.GetComponent<Image>();
        if (isGray) SetImageGray(img); else SetImageNormal(img);
    }

    /// <summary>
    /// Keeps the look and the behaviour in step: the button stops reacting and its whole subtree
    /// turns grey, or both are undone. Setting Interactable directly would leave the colours
    /// behind.
    /// </summary>
    public static void SetButtonEnable(Button? button, bool enable)
    {
        if (button == null) return;
        button.Interactable = enable;
        foreach (var g in button.GameObject.GetComponentsInChildren<Graphic>(true)) g.Gray = !enable;
        var img = button.GetComponent<Image>();
        if (enable) SetImageNormal(img); else SetImageGray(img);
    }
}

/// <summary>Music and effects by clip name, with the stored switches "sound" and "soundEffect" (0 = on, 1 = off).</summary>
public sealed class AudioManager : SingletonBehaviour<AudioManager>
{
    public List<AudioClip> AudioClipList = new();
    /// <summary>
    /// Pool of players on this object. It grows only when none is idle, so its size follows the
    /// largest number of sounds played at once.
    /// </summary>
    private readonly List<AudioSource> _audioSourceList = new();
    private Dictionary<string, AudioClip> _dic = new(StringComparer.Ordinal);
    /// <summary>
    /// Inverted flags, stored as they are: 0 means on and 1 means off, so a missing setting, read
    /// as 0, leaves sound on.
    /// </summary>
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
        // A list filled beforehand is kept; only an empty one is loaded with all known clips. If
        // two clips share a name, the later one wins in the dictionary.
        if (AudioClipList.Count == 0) AudioClipList.AddRange(Assets.AllClips.Values);
        _dic = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var c in AudioClipList) _dic[c.Name] = c;
    }

    public void PlayEffectAudio(string audioName, float volume = 1.0f, bool loop = false)
    {
        if (_soundEffectIsOn == 1) return;
        PlayOn(audioName, volume, loop);
    }

    public void PlayAudio(string audioName, float volume, bool loop)
    {
        if (_soundIsOn == 1) return;
        PlayOn(audioName, volume, loop);
    }

    /// <summary>
    /// Plays on the first live, idle player, or on a new one if all are busy. A looping sound holds
    /// its player until it is stopped. Volume and loop are set anew each time, because a reused
    /// player still carries the values of its last sound.
    /// </summary>
    private void PlayOn(string audioName, float volume, bool loop)
    {
        AudioSource? player = null;
        foreach (var p in _audioSourceList)
            if (!p.IsDestroyed && !p.IsPlaying) { player = p; break; }
        if (player == null)
        {
            player = GameObject.AddComponent<AudioSource>();
            _audioSourceList.Add(player);
        }
        player.Clip = GetClip(audioName);
        player.Volume = volume;
        player.Loop = loop;
        player.Play();
    }

    /// <summary>
    /// An unknown name is logged and gives null, which PlayOn then assigns as the player's clip.
    /// </summary>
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

    /// <summary>
    /// Goes through the music switch, so the call does nothing while music is off; callers need not
    /// check it.
    /// </summary>
    public void PlayMain() => PlayAudio("main", 0.8f, true);
    public void PlayLogin() => PlayAudio("login", 0.8f, true);
    public void StopMain() => StopNamed("main");
    public void StopLogin() => StopNamed("login");

    /// <summary>
    /// Stops only the first live player whose clip has this name, then returns.
    /// </summary>
    private void StopNamed(string clip)
    {
        foreach (var p in _audioSourceList)
            if (!p.IsDestroyed && p.Clip?.Name == clip) { p.Stop(); return; }
    }

    /// <summary>
    /// The flag must change before the music starts, because PlayAudio reads it: with the old value
    /// 1 still in place, PlayMain would return at once.
    /// </summary>
    public void ChangeSoundStates(bool isOn)
    {
        _soundIsOn = isOn ? 0 : 1;
        if (isOn) PlayMain(); else StopMain();
        Services.Settings.SetInt("sound", _soundIsOn);
    }

    /// <summary>
    /// Pooled effects check the flag when they start, but the hero players belong to the battle and
    /// are not in the pool, so their volume is set directly.
    /// </summary>
    public void ChangeSoundEffectStates(bool isOn)
    {
        _soundEffectIsOn = isOn ? 0 : 1;
        Services.Settings.SetInt("soundEffect", _soundEffectIsOn);
        foreach (var s in HeroAttackSources()) s.Volume = isOn ? 1f : 0f;
    }

    /// <summary>
    /// Mutes and restores without touching the flags or the stored settings. On restore those flags
    /// decide what returns, so a player who switched music off does not get it back.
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

    public int GetSoundInfo() => _soundIsOn;
    public int GetSoundEffectInfo() => _soundEffectIsOn;
}

/// <summary>Small static helpers used by every screen.</summary>
public static class Extension
{
    public static void Show(GameObject? obj) => obj?.SetActive(true);
    public static void Show(Component? c) => c?.GameObject.SetActive(true);
    public static void Hide(GameObject? obj) => obj?.SetActive(false);
    public static void Hide(Component? c) => c?.GameObject.SetActive(false);
    public static void SetEnable(Button? btn, bool enable) => AtlasManager.SetButtonEnable(btn, enable);
    public static void SetGary(Image? img) => AtlasManager.SetImageGray(img);
    public static void SetNormal(Image? img) => AtlasManager.SetImageNormal(img);
    public static void SetChildrensGary(GameObject? go, bool isGary) => AtlasManager.SetObjectInChildGray(go, isGary);
    public static void SetScale(Transform trans, float x, float y, float z) => trans.LocalScale = new Vector3(x, y, z);
    public static void SetScale(Transform trans, float total) => trans.LocalScale = new Vector3(total, total, total);
}

/// <summary>Keeps its height at half the parent's plus <see cref="ExtraHeight"/>.</summary>
public sealed class UIResize : Behaviour
{
    public float ExtraHeight;
    /// <summary>
    /// Runs each frame to follow changes of the parent: a parent height of 1280 with ExtraHeight 40
    /// gives 680.
    /// </summary>
    protected override void Update()
    {
        if (Transform.Parent == null) return;
        Transform.SetSizeWithCurrentAnchors(false, Transform.Parent.Height / 2 + ExtraHeight);
    }
}

/// <summary>The life bar over an enemy.</summary>
public sealed class TopBar : Behaviour
{
    public Transform? LifeBar;
    public float Max = 80;
    public float Min = 0;

    /// <summary>
    /// Takes a fraction of full life, not hit points, and clamps it to 0..1. With the default
    /// limits 0.25 gives a width of 20, and anything below zero gives Min.
    /// </summary>
    public void SetLife(float life)
    {
        if (LifeBar == null) return;
        life = Mathf.Clamp01(life);
        LifeBar.SetSizeWithCurrentAnchors(true, Min + (Max - Min) * life);
    }
}

/// <summary>Restarts the skeleton of its object from the set-up pose.</summary>
public sealed class SkeletonPlay : Behaviour
{
    private SkeletonAnimation? _graphic;
    private SkeletonAnimation? Graphic => _graphic ??= GetComponent<SkeletonAnimation>();

    /// <summary>
    /// Uses the component's own starting animation if it names one, else the default of the
    /// skeleton data; the loop flag comes from the same source as the name. If both names are
    /// empty, the skeleton stays in its set-up pose.
    /// </summary>
    public void Play()
    {
        var g = Graphic;
        if (g?.Data == null) return;
        g.SetToSetupPose();
        g.ClearTracks();
        var anim = g.StartingAnimation.Length > 0 ? g.StartingAnimation : g.Data.DefaultAnimation;
        var loop = g.StartingAnimation.Length > 0 ? g.StartingLoop : g.Data.DefaultLoop;
        if (anim.Length > 0) g.SetAnimation(0, anim, loop);
    }

    /// <summary>
    /// Plays the given animation with no fallback to a default. Pose and tracks are reset first, so
    /// nothing of the previous animation carries over.
    /// </summary>
    public void Play(string animationName, bool loop)
    {
        var g = Graphic;
        if (g?.Data == null) return;
        g.SetToSetupPose();
        g.ClearTracks();
        g.SetAnimation(0, animationName, loop);
    }
}

/// <summary>
/// Selects the atlas AuditSprite searches first: Bg the audit atlas, Normal the UI atlas.
/// </summary>
public enum EAuditSpriteType { Normal = 0, Bg = 1 }

/// <summary>Shown outside audit mode, hidden in it (applied once, when first shown).</summary>
public sealed class AuditHide : Behaviour
{
    private bool _done;
    protected override void OnEnable()
    {
        if (_done) return;
        // Marked done before anything else, so code that activates the object later shows it even
        // in audit mode.
        _done = true;
        if (SDKManager.Instance?.InAudit == true) GameObject.SetActive(false);
    }
}

/// <summary>Diamond icon in audit mode, red pocket otherwise.</summary>
public sealed class AuditImage : Behaviour
{
    private bool _done;
    protected override void OnEnable()
    {
        if (_done) return;
        _done = true;
        var img = GetComponent<Image>();
        if (img == null) return;
        var audit = SDKManager.Instance?.InAudit == true;
        // If no sprite is found, or there is no AtlasManager yet, the image keeps the picture it
        // has.
        img.Sprite = AtlasManager.Instance?.GetSprite(audit ? "ui_icon1_zuanshi" : "ui_icon_hongbao") ?? img.Sprite;
    }
}

/// <summary>Swaps sprite, visibility, place or parent of an object in audit mode.</summary>
public sealed class AuditSprite : Behaviour
{
    public string SpriteName = "";
    public EAuditSpriteType SpriteType;
    public bool Hide;
    public bool NormalHide;
    public GameObject? MoveTo;
    public GameObject? ChangeParent;
    private bool _done;

    protected override void OnEnable()
    {
        if (_done) return;
        _done = true;
        // A missing SDKManager counts as normal mode. There only NormalHide has an effect; the
        // other settings are for audit mode.
        if (SDKManager.Instance?.InAudit != true)
        {
            if (NormalHide) GameObject.SetActive(false);
            return;
        }
        var img = GetComponent<Image>();
        if (img != null && SpriteName.Length > 0)
        {
            var am = AtlasManager.Instance;
            var s = SpriteType == EAuditSpriteType.Bg ? am?.GetBgSprite(SpriteName) : am?.GetSprite(SpriteName);
            // The new sprite may have other proportions, so the image takes its native size; if
            // the sprite is not found, both picture and size stay.
            if (s != null) { img.Sprite = s; img.SetNativeSize(); }
        }
        // Hiding ends the work, so MoveTo and ChangeParent matter only for an object that stays
        // visible.
        if (Hide) { GameObject.SetActive(false); return; }
        if (MoveTo != null) Transform.Position = MoveTo.Transform.Position;
        // Comes after the move and keeps the world position, so an object with both settings stays
        // at MoveTo under its new parent.
        if (ChangeParent != null) Transform.SetParent(ChangeParent.Transform, true);
    }
}
