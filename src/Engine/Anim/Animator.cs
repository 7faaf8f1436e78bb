/*
 * Plays keyframed states on a tree of objects. Play selects a state, looks up one target object
 * per track and applies the pose at once; Update then advances the time, applies the pose again
 * and raises StateFinished when a one-shot state ends. ApplyPose reads values through Sample,
 * which interpolates, or StepIndex, which holds a key until the next one. Key times must be
 * ascending for both. Tracks belong to the controller, while time and targets belong to the
 * Animator, so animators can share one controller.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine;

/// <summary>One animated property of an object below the animated one.</summary>
public sealed class ClipTrack
{
    public string Path = "";
    /// <summary>x, y, scale, scaleX, scaleY, rotation, alpha, sprite, active.</summary>
    public string Prop = "";
    /// <summary>
    /// Ascending key times in seconds of the state; Values runs parallel to it, except on sprite
    /// tracks, which read Sprites instead.
    /// </summary>
    public float[] Times = Array.Empty<float>();
    public float[] Values = Array.Empty<float>();
    /// <summary>For "sprite" tracks: the sprite names per key.</summary>
    public string[]? Sprites;
    private Sprite?[]? _resolved;

    /// <summary>The sprite of key i, looked up once (a missing one is logged once).</summary>
    internal Sprite? SpriteAt(int i)
    {
        if (Sprites == null || i < 0 || i >= Sprites.Length) return null;
        // The first call resolves all keys and keeps them on the track. The cache is rebuilt just
        // when the number of names changes, so a name replaced in place is not noticed. An empty
        // name yields null, which clears the image.
        if (_resolved == null || _resolved.Length != Sprites.Length)
        {
            _resolved = new Sprite?[Sprites.Length];
            for (var k = 0; k < Sprites.Length; k++) _resolved[k] = Sprites[k].Length > 0 ? Assets.GetSprite(Sprites[k]) : null;
        }
        return _resolved[i];
    }
}

public sealed class AnimationState
{
    public string Name = "";
    public float Duration = 1;
    public bool Loop;
    public List<ClipTrack> Tracks = new();
}

/// <summary>Named states loaded from "anim/NAME.json".</summary>
public sealed class AnimatorController
{
    public string Name = "";
    public string Default = "";
    public Dictionary<string, AnimationState> States = new(StringComparer.Ordinal);
}

public struct AnimatorStateInfo
{
    public string Name;
    /// <summary>Time in the state divided by its length (keeps growing past 1 for a looping state).</summary>
    public float NormalizedTime;
    public float Length;
    public bool Loop;
    public bool IsName(string name) => Name == name;
}

/// <summary>Plays named states of a controller on this object and its children.</summary>
public sealed class Animator : Behaviour
{
    private AnimationState? _state;
    private Transform?[] _targets = Array.Empty<Transform?>();
    private float _time;
    private bool _finishedRaised;
    /// <summary>
    /// Assigning this field directly leaves a running state untouched; the ControllerName setter
    /// also drops the state and starts the default one.
    /// </summary>
    public AnimatorController? Controller;
    public float Speed = 1f;
    public bool UnscaledTime;
    /// <summary>Raised once when a non-looping state reaches its end.</summary>
    public event Action<string>? StateFinished;

    /// <summary>Sets the controller by name (loaded from the data folder; logs when missing).</summary>
    public string ControllerName
    {
        get => Controller?.Name ?? "";
        set
        {
            Controller = Assets.GetAnimatorController(value);
            _state = null;
            // On a disabled animator nothing starts here; OnEnable picks the default state up
            // later, since _state is null.
            if (Controller != null && IsActiveAndEnabled && Controller.Default.Length > 0 && Controller.States.ContainsKey(Controller.Default)) Play(Controller.Default);
        }
    }

    /// <summary>
    /// Without a state, or with a duration of 0 or less, the normalized time reads 1. The time is
    /// not clamped for one-shot states either: a 2 second state reads 1.5 after 3 seconds.
    /// </summary>
    public AnimatorStateInfo CurrentState => new()
    {
        Name = _state?.Name ?? "",
        NormalizedTime = _state == null || _state.Duration <= 0 ? 1 : _time / _state.Duration,
        Length = _state?.Duration ?? 0,
        Loop = _state?.Loop ?? false,
    };

    /// <summary>
    /// Starts or restarts a state at a fraction of its length: 0.5 of a 2 second state begins at 1
    /// second. An unknown name leaves the current state playing. Starting at 1 still raises
    /// StateFinished, in the next Update.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        if (Controller == null) { Log.Warning($"Animator on {GameObject.Name} has no controller"); return; }
        if (!Controller.States.TryGetValue(stateName, out var st))
        {
            Log.Warning($"Animator on {GameObject.Name}: state not found: {stateName}");
            return;
        }
        _state = st;
        ResolveTargets();
        _time = normalizedTime * st.Duration;
        _finishedRaised = false;
        // Shows the new pose right away instead of leaving the old one up until the next Update.
        ApplyPose();
    }

    protected override void OnEnable()
    {
        // A state that was already playing is kept, so disabling and enabling again resumes it
        // where it stopped.
        if (_state == null && Controller != null && Controller.Default.Length > 0) Play(Controller.Default);
    }

    protected internal override void Update()
    {
        if (_state == null)
        {
            // a controller given after the animator was enabled starts its default state on the next frame
            if (Controller == null || Controller.Default.Length == 0 || !Controller.States.ContainsKey(Controller.Default)) return;
            Play(Controller.Default);
            return;
        }
        _time += (UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * Speed;
        ApplyPose();
        if (_state != null && !_state.Loop && _time >= _state.Duration && !_finishedRaised)
        {
            // Set before the event, because a handler may call Play, which clears the flag for the
            // new state; setting it afterwards would mark that state as finished.
            _finishedRaised = true;
            try { StateFinished?.Invoke(_state.Name); } catch (Exception e) { Log.Exception(e, $"Animator.StateFinished on {GameObject.Name}"); }
        }
    }

    private void ApplyPose()
    {
        if (_state == null) return;
        // Looping time wraps, so 5 seconds into a 2 second state gives 1. One-shot time stops at
        // the duration and holds the last pose.
        var t = _state.Loop && _state.Duration > 0 ? _time % _state.Duration : MathF.Min(_time, _state.Duration);
        var tracks = _state.Tracks;
        if (_targets.Length != tracks.Count) ResolveTargets();
        for (var ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            var target = _targets[ti];
            // All paths are looked up again, as a new object may have taken the place of the
            // destroyed one. A target that was not found is null and is not searched for again
            // until the next such lookup.
            if (target != null && target.IsDestroyed) { ResolveTargets(); target = _targets[ti]; }
            if (target == null || track.Times.Length == 0) continue;
            if (track.Prop == "sprite")
            {
                var idx = StepIndex(track.Times, t);
                var img = target.GameObject.GetComponent<Image>();
                if (img != null && track.Sprites != null) img.Sprite = track.SpriteAt(idx);
                continue;
            }
            if (track.Prop == "active")
            {
                // Holds the key's value without interpolation; above 0.5 means active.
                target.GameObject.SetActive(track.Values[StepIndex(track.Times, t)] > 0.5f);
                continue;
            }
            var v = Sample(track.Times, track.Values, t);
            switch (track.Prop)
            {
                case "x": { var p = target.LocalPosition; p.X = v; target.LocalPosition = p; break; }
                case "y": { var p = target.LocalPosition; p.Y = v; target.LocalPosition = p; break; }
                case "scale": target.LocalScale = new Vector3(v, v, 1); break;
                case "scaleX": target.LocalScale = new Vector3(v, target.LocalScale.Y, 1); break;
                case "scaleY": target.LocalScale = new Vector3(target.LocalScale.X, v, 1); break;
                case "rotation": target.Rotation = v; break;
                case "alpha":
                    // A CanvasGroup takes precedence; the object's own Graphic is changed just
                    // when there is no group.
                    var cg = target.GameObject.GetComponent<CanvasGroup>();
                    if (cg != null) cg.Alpha = v;
                    else { var g = target.GameObject.GetComponent<Graphic>(); if (g != null) g.Alpha = v; }
                    break;
            }
        }
    }

    /// <summary>Looks up the objects the tracks animate (once per state, again when one has been destroyed).</summary>
    private void ResolveTargets()
    {
        var tracks = _state?.Tracks;
        var n = tracks?.Count ?? 0;
        if (_targets.Length != n) _targets = new Transform?[n];
        for (var i = 0; i < n; i++) _targets[i] = Transform.Find(tracks![i].Path);
    }

    protected internal override void OnCloned(Component original)
    {
        // the copy animates its own children
        _targets = Array.Empty<Transform?>();
        if (_state != null) ResolveTargets();
    }

    /// <summary>
    /// Index of the last key at or before t, or 0 when t lies before the first key. With times 0,
    /// 0.5, 1 and t = 0.7 the result is 1. Among keys with equal times the last one wins.
    /// </summary>
    internal static int StepIndex(float[] times, float t)
    {
        var i = 0;
        while (i + 1 < times.Length && times[i + 1] <= t) i++;
        return i;
    }

    /// <summary>
    /// Linear interpolation that holds the first value before the first key and the last value
    /// after the last one. It needs at least one key, which callers check. Times 0 and 1 with
    /// values 10 and 20 give 12.5 at t = 0.25. Two keys at the same time make a jump: exactly at
    /// that time the earlier key's value still applies.
    /// </summary>
    internal static float Sample(float[] times, float[] values, float t)
    {
        if (t <= times[0]) return values[0];
        for (var i = 0; i + 1 < times.Length; i++)
        {
            if (t > times[i + 1]) continue;
            var span = times[i + 1] - times[i];
            var k = span <= 0 ? 1 : (t - times[i]) / span;
            return values[i] + (values[i + 1] - values[i]) * k;
        }
        return values[^1];
    }
}
