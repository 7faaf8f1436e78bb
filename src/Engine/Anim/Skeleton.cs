/*
 * Holds bone animation data and plays it on a pose array with one entry per bone. Link turns bone
 * names into indices and must run before the data is given to a SkeletonAnimation, whose set-up
 * pose copies the parent indices. SetAnimation and AddAnimation fill numbered tracks with entries
 * that form a queue through Next. Update advances each track's entry, raises its events, writes
 * its keyed values into Pose and moves on to the queued entry when its turn comes. Handlers may
 * change the tracks, so Update checks after each one that its entry is still in place.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine;

public sealed class BoneData
{
    public string Name = "";
    public string Parent = "";
    public float X, Y, Rotation, ScaleX = 1, ScaleY = 1, Alpha = 1;
    public string Sprite = "";
    /// <summary>
    /// Filled by Link; -1 marks a root, and also a bone whose parent name was not found.
    /// </summary>
    internal int ParentIndex = -1;
}

public sealed class SkeletonTimeline
{
    public string Bone = "";
    public string Prop = "";
    public float[] Times = Array.Empty<float>();
    public float[] Values = Array.Empty<float>();
    public string[]? Sprites;
    /// <summary>
    /// Stays -1 when no bone has that name; Apply skips such a timeline.
    /// </summary>
    internal int BoneIndex = -1;
    private Sprite?[]? _resolved;

    /// <summary>The sprite of key i, looked up once.</summary>
    internal Sprite? SpriteAt(int i)
    {
        if (Sprites == null || i < 0 || i >= Sprites.Length) return null;
        // Resolved for all keys at the first call and kept while the number of names stays the
        // same.
        if (_resolved == null || _resolved.Length != Sprites.Length)
        {
            _resolved = new Sprite?[Sprites.Length];
            for (var k = 0; k < Sprites.Length; k++) _resolved[k] = Sprites[k].Length > 0 ? Assets.GetSprite(Sprites[k]) : null;
        }
        return _resolved[i];
    }
}

public sealed class SkeletonAnimationData
{
    public string Name = "";
    public float Duration = 1;
    public bool Loop = true;
    public List<SkeletonTimeline> Timelines = new();
    /// <summary>
    /// Needs no particular order, because Update tests each event against the time step.
    /// </summary>
    public List<(float time, string name)> Events = new();
}

/// <summary>Skeleton data loaded from "hero/N/N_SkeletonData.json" (our own small format).</summary>
public sealed class SkeletonData
{
    public string Name = "";
    public string Atlas = "role";
    public List<BoneData> Bones = new();
    public Dictionary<string, SkeletonAnimationData> Animations = new(StringComparer.Ordinal);
    public string DefaultAnimation = "";
    public bool DefaultLoop = true;

    public SkeletonAnimationData? FindAnimation(string name) => Animations.TryGetValue(name, out var a) ? a : null;

    /// <summary>
    /// Call it again after adding, removing or reordering bones, since both kinds of index are
    /// positions in Bones. If two bones share a name, the first one is used.
    /// </summary>
    internal void Link()
    {
        for (var i = 0; i < Bones.Count; i++)
            Bones[i].ParentIndex = string.IsNullOrEmpty(Bones[i].Parent) ? -1 : Bones.FindIndex(b => b.Name == Bones[i].Parent);
        foreach (var a in Animations.Values)
            foreach (var tl in a.Timelines)
                tl.BoneIndex = Bones.FindIndex(b => b.Name == tl.Bone);
    }
}

/// <summary>Current pose of one bone (local values; the host composes them down the bone tree).</summary>
public struct BonePose
{
    public float X, Y, Rotation, ScaleX, ScaleY, Alpha;
    public Sprite? Sprite;
    public int Parent;
}

/// <summary>What plays on one track.</summary>
public sealed class TrackEntry
{
    public int Track;
    public SkeletonAnimationData Animation = null!;
    public bool Loop;
    /// <summary>
    /// Keeps growing past the end and across loops; Apply wraps or clamps it for sampling, and
    /// Update compares loop counts from it.
    /// </summary>
    public float Time;
    /// <summary>
    /// Seconds to wait after the end of the preceding entry; it has no effect on an entry started
    /// directly.
    /// </summary>
    public float Delay;
    public TrackEntry? Next;
    public string Name => Animation.Name;
    public bool IsComplete => !Loop && Time >= Animation.Duration;
    internal bool CompleteRaised;
    /// <summary>
    /// Copies the queue behind the entry as well, so the copy can advance without touching the
    /// original's entries. The animation data stays shared.
    /// </summary>
    internal TrackEntry Copy() { var c = (TrackEntry)MemberwiseClone(); c.Next = Next?.Copy(); return c; }
}

/// <summary>
/// Plays a skeleton's animations. Raises <see cref="Complete"/> when an animation reaches its end (every loop
/// for a looping one) and <see cref="Event"/> for keyed events.
/// </summary>
public sealed class SkeletonAnimation : Graphic
{
    private readonly List<TrackEntry?> _tracks = new();
    private SkeletonData? _data;
    public BonePose[] Pose = Array.Empty<BonePose>();
    public float TimeScale = 1f;
    public bool FlipX;
    /// <summary>Resource path of the skeleton data (e.g. "hero/12/12_SkeletonData").</summary>
    public string DataPath = "";
    /// <summary>Animation started by <see cref="Initialize"/> (defaults to the data's own default).</summary>
    public string StartingAnimation = "";
    public bool StartingLoop = true;

    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, string>? Event;

    public SkeletonAnimation() { RaycastTarget = false; }

    public SkeletonData? Data
    {
        get => _data;
        // Pose must be resized before the set-up pose is written, as that fills one element per
        // bone. Tracks are not cleared here; Initialize does that.
        set { _data = value; Pose = new BonePose[value?.Bones.Count ?? 0]; SetToSetupPose(); }
    }

    /// <summary>Loads <see cref="DataPath"/> (if not loaded), resets to the set-up pose and starts the default animation on track 0.</summary>
    public void Initialize(bool overwrite = false)
    {
        if ((_data == null || overwrite) && DataPath.Length > 0) Data = Assets.GetSkeleton(DataPath);
        if (_data == null) return;
        ClearTracks();
        SetToSetupPose();
        var anim = StartingAnimation.Length > 0 ? StartingAnimation : _data.DefaultAnimation;
        // StartingLoop counts just together with StartingAnimation; the data's default animation
        // brings its own loop setting.
        var loop = StartingAnimation.Length > 0 ? StartingLoop : _data.DefaultLoop;
        if (anim.Length > 0) SetAnimation(0, anim, loop);
    }

    /// <summary>
    /// Apply overwrites just the properties an animation has keys for, so this is what brings the
    /// others back to their base values.
    /// </summary>
    public void SetToSetupPose()
    {
        if (_data == null) return;
        for (var i = 0; i < _data.Bones.Count; i++)
        {
            var b = _data.Bones[i];
            Pose[i] = new BonePose
            {
                X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY, Alpha = b.Alpha,
                Sprite = b.Sprite.Length > 0 ? Assets.GetSprite(b.Sprite) : null, Parent = b.ParentIndex,
            };
        }
    }

    /// <summary>
    /// Stops playback without raising Complete; the pose stays as last applied.
    /// </summary>
    public void ClearTracks() => _tracks.Clear();

    public TrackEntry? GetCurrent(int track) => track < _tracks.Count ? _tracks[track] : null;

    /// <summary>
    /// Replaces the track's entry and drops its queue without raising Complete for it. There is no
    /// blending: the values at time 0 are applied at once, and properties the new animation does
    /// not key keep their current values. An unknown name returns null and leaves the track as it
    /// was.
    /// </summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var a = _data?.FindAnimation(name);
        if (a == null) { Log.Warning($"skeleton {_data?.Name}: animation not found: {name}"); return null; }
        while (_tracks.Count <= track) _tracks.Add(null);
        var e = new TrackEntry { Track = track, Animation = a, Loop = loop };
        _tracks[track] = e;
        Apply(e);
        return e;
    }

    /// <summary>Queues an animation after the current one on the track.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0)
    {
        var cur = GetCurrent(track);
        // On an empty track the animation starts immediately and the delay is ignored.
        if (cur == null) return SetAnimation(track, name, loop);
        var a = _data?.FindAnimation(name);
        if (a == null) { Log.Warning($"skeleton {_data?.Name}: animation not found: {name}"); return null; }
        var last = cur; while (last.Next != null) last = last.Next;
        last.Next = new TrackEntry { Track = track, Animation = a, Loop = loop, Delay = delay };
        return last.Next;
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime * TimeScale;
        // Tracks are applied in ascending order, so where two of them key the same property the
        // higher one wins.
        for (var i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e == null) continue;
            var before = e.Time;
            e.Time += dt;
            var dur = e.Animation.Duration;
            var events = e.Animation.Events;
            for (var k = 0; k < events.Count; k++)
            {
                var (time, name) = events[k];
                bool fire;
                if (e.Loop && dur > 0)
                {
                    var t0 = before % dur; var t1 = e.Time % dur;
                    var wrapped = (int)(e.Time / dur) > (int)(before / dur);
                    // The step covers times after t0 up to and including t1, so an event does not
                    // fire twice. On a wrap the range is split: with duration 1, going from 0.9 to
                    // 1.1 fires events at 0.95 and 0.05 but not at 0.5. The last term catches an
                    // event at time 0 on the first step, which the open lower end would miss.
                    fire = wrapped ? (time > t0 || time <= t1) : (t0 < time && time <= t1) || (before == 0 && time == 0);
                }
                else fire = (before < time && time <= e.Time) || (before == 0 && time == 0 && e.Time > 0);
                if (fire)
                {
                    try { Event?.Invoke(e, name); } catch (Exception ex) { Log.Exception(ex, $"skeleton event {name}"); }
                    // The handler may have replaced or cleared the entry; its remaining events
                    // then no longer apply.
                    if (_tracks.Count <= i || _tracks[i] != e) break;
                }
            }
            // Skips the rest for a replaced entry, so its old pose does not overwrite the new
            // animation's.
            if (_tracks.Count <= i || _tracks[i] != e) continue;
            bool completed;
            // A loop completes when the whole number of durations passed goes up, at most once per
            // update. A one-shot entry completes once, guarded by CompleteRaised, because its time
            // goes on growing.
            if (e.Loop) completed = dur > 0 && (int)(e.Time / dur) > (int)(before / dur);
            else completed = !e.CompleteRaised && e.Time >= dur;
            if (!e.Loop && completed) e.CompleteRaised = true;
            // The pose is written before Complete is raised, so handlers see the final pose and an
            // animation they start is applied on top of it.
            Apply(e);
            if (completed)
            {
                try { Complete?.Invoke(e); } catch (Exception ex) { Log.Exception(ex, $"skeleton complete {e.Name}"); }
            }
            // A one-shot entry can hand over in any update after its end, a looping one just in an
            // update where a loop finishes.
            if (_tracks.Count > i && _tracks[i] == e && e.Next != null && (e.IsComplete || (e.Loop && completed)))
            {
                var next = e.Next;
                // The delay counts from the first end. With duration 1 and delay 0.5 a one-shot
                // hands over at 1.5, but a looping entry at about 2, its next loop end. The new
                // entry starts at 0, so any overshoot is dropped.
                if (e.Time - dur >= next.Delay) { _tracks[i] = next; next.Time = 0; Apply(next); }
            }
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // the copy plays on its own: own entries, own pose
        for (var i = 0; i < _tracks.Count; i++) _tracks[i] = _tracks[i]?.Copy();
        // The poses are structs, so the clone separates all values; just the sprites they refer to
        // are shared.
        Pose = (BonePose[])Pose.Clone();
    }

    private void Apply(TrackEntry e)
    {
        var a = e.Animation;
        // Looping time wraps and one-shot time is clamped, so a finished animation holds its last
        // values.
        var t = e.Loop && a.Duration > 0 ? e.Time % a.Duration : MathF.Min(e.Time, a.Duration);
        foreach (var tl in a.Timelines)
        {
            if (tl.BoneIndex < 0 || tl.BoneIndex >= Pose.Length || tl.Times.Length == 0) continue;
            ref var p = ref Pose[tl.BoneIndex];
            if (tl.Prop == "sprite")
            {
                if (tl.Sprites != null) p.Sprite = tl.SpriteAt(Animator.StepIndex(tl.Times, t));
                continue;
            }
            var v = Animator.Sample(tl.Times, tl.Values, t);
            // Property names outside this list are ignored without a message; that includes the
            // combined "scale" that Animator accepts.
            switch (tl.Prop)
            {
                case "x": p.X = v; break;
                case "y": p.Y = v; break;
                case "rotation": p.Rotation = v; break;
                case "scaleX": p.ScaleX = v; break;
                case "scaleY": p.ScaleY = v; break;
                case "alpha": p.Alpha = v; break;
            }
        }
    }
}
