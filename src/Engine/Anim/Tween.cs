/*
 * Animates values over time by calling back with an eased progress from 0 to 1. The static
 * factories of Tweens queue a Tween in Added, and Tick moves it to Running, counts down its delay,
 * captures the start value, applies the eased progress, then loops or completes it. Both lists are
 * static, so they are shared by the whole process. Stopping a tween only clears its IsActive flag,
 * and Tick drops it from the list later, which lets callbacks start and kill tweens while Tick is
 * walking the list.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine;

public enum Ease
{
    Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack, OutBounce, OutElastic,
}

public static class Easing
{
    /// <summary>Eased progress; exactly 0 at the start and exactly 1 at the end for every ease.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negated test so that NaN also gives 0.
        if (!(t > 0)) return 0;
        if (t >= 1) return 1;
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            // Overshoots before settling: at t = 0.5 it gives 1 - 0.338 + 0.425, about 1.088.
            // Setters must therefore accept progress outside 0..1.
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.OutBounce:
                const float n1 = 7.5625f, d1 = 2.75f;
                // Four parabolas that meet at 1. The first ends at t = 1 / 2.75 with 7.5625 * t *
                // t = 1, and the later ones dip to 0.75, 0.9375 and 0.984375.
                if (t < 1 / d1) return n1 * t * t;
                if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            case Ease.OutElastic:
                if (t == 0 || t == 1) return t;
                // A sine with a period of 0.3 whose swing halves every 0.1 of progress: at t =
                // 0.15 the result is 1 + 0.354, and by t = 0.45 the excess is about 0.044.
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }
}

/// <summary>One running tween. Configure with the fluent setters right after creating it.</summary>
public sealed class Tween
{
    internal Action<float>? Apply;      // eased progress 0..1
    internal Action? Begin;            // captures the start value on the first frame
    internal Action? Complete;
    /// <summary>
    /// Delay counts down to zero before the start; Elapsed is the time within the current loop
    /// only.
    /// </summary>
    internal float Duration, Delay, Elapsed;
    internal Ease EaseKind = Ease.OutQuad;
    internal bool Unscaled, Started;
    internal int Loops = 1;
    internal bool Yoyo, Reversed;
    public object? Target { get; internal set; }
    /// <summary>The tween stops by itself when this object is destroyed.</summary>
    internal GameObject? Owner;
    public bool IsActive { get; internal set; } = true;

    public Tween SetEase(Ease ease) { EaseKind = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) ? seconds : 0; return this; }
    /// <summary>Run in real time, independent of the game time scale.</summary>
    public Tween SetUpdate(bool unscaledTime) { Unscaled = unscaledTime; return this; }
    /// <summary>Repeat count (-1 = forever); yoyo plays every other loop backwards.</summary>
    public Tween SetLoops(int loops, bool yoyo = false) { Loops = loops; Yoyo = yoyo; return this; }
    /// <summary>
    /// Actions add up and run once after the last loop. They don't run on a plain Kill or when the
    /// owner is destroyed.
    /// </summary>
    public Tween OnComplete(Action action) { Complete += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        // Cleared before the callbacks run, so a Kill from inside one of them returns at once and
        // completion can't run twice.
        IsActive = false;
        if (complete)
        {
            // A tween killed before its first frame still has to capture its start value, as Apply
            // reads it.
            if (!Started) { Started = true; Begin?.Invoke(); }
            try { Apply?.Invoke(1); } catch (Exception e) { Log.Exception(e, "tween"); }
            try { Complete?.Invoke(); } catch (Exception e) { Log.Exception(e, "tween completion"); }
        }
    }
}

/// <summary>Tweens of positions, scales, rotations, alphas and plain values, advanced once per frame.</summary>
public sealed class Tweens : IFrameSystem
{
    public int Order => 100;
    private static readonly List<Tween> Running = new(128);
    private static readonly List<Tween> Added = new(32);
    private static Tweens? _instance;

    private static void EnsureSystem()
    {
        // Also registers a new instance when App no longer holds one; without a registered system
        // nothing would advance the tweens.
        if (_instance == null || App.GetSystem<Tweens>() == null)
        {
            _instance = new Tweens();
            App.AddSystem(_instance);
        }
    }

    /// <summary>
    /// Counts tweens killed singly until Tick sweeps them out.
    /// </summary>
    public static int RunningCount => Running.Count + Added.Count;

    // exact at both ends (p == 0 gives from, p == 1 gives to), unclamped between for the overshooting eases
    private static float Lerp(float a, float b, float p) => p == 1f ? b : p == 0f ? a : a + (b - a) * p;
    private static Vector2 Lerp(Vector2 a, Vector2 b, float p) => p == 1f ? b : p == 0f ? a : a + (b - a) * p;
    private static Vector3 Lerp(Vector3 a, Vector3 b, float p) => p == 1f ? b : p == 0f ? a : a + (b - a) * p;

    private static Tween Add(object target, GameObject? owner, float duration, Action begin, Action<float> apply)
    {
        EnsureSystem();
        // A negative or non-finite duration becomes 0, which finishes a loop on the first Tick
        // after any delay.
        var t = new Tween { Target = target, Owner = owner, Duration = float.IsFinite(duration) ? MathF.Max(0, duration) : 0, Begin = begin, Apply = apply };
        Added.Add(t);
        return t;
    }

    /// <summary>Moves to a design-plane position.</summary>
    public static Tween Move(Transform tr, Vector3 to, float duration)
    {
        // Shared by both lambdas: the first fills it when the tween starts, not when it is
        // created, so a delayed tween sets off from wherever the transform is by then.
        var from = Vector3.Zero;
        return Add(tr, tr.GameObject, duration, () => from = tr.Position, p => tr.Position = Lerp(from, to, p));
    }

    public static Tween MoveLocal(Transform tr, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Add(tr, tr.GameObject, duration, () => from = tr.LocalPosition, p => tr.LocalPosition = Lerp(from, to, p));
    }

    public static Tween MoveAnchored(Transform tr, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return Add(tr, tr.GameObject, duration, () => from = tr.AnchoredPosition, p => tr.AnchoredPosition = Lerp(from, to, p));
    }

    public static Tween Scale(Transform tr, Vector3 to, float duration)
    {
        var from = Vector3.One;
        return Add(tr, tr.GameObject, duration, () => from = tr.LocalScale, p => tr.LocalScale = Lerp(from, to, p));
    }

    public static Tween Scale(Transform tr, float to, float duration) => Scale(tr, new Vector3(to, to, to), duration);

    public static Tween Rotate(Transform tr, float toZ, float duration)
    {
        var from = 0f;
        return Add(tr, tr.GameObject, duration, () => from = tr.Rotation, p => tr.Rotation = Lerp(from, toZ, p));
    }

    public static Tween Fade(Graphic g, float to, float duration)
    {
        var from = 1f;
        return Add(g, g.GameObject, duration, () => from = g.Color.A, p => g.Alpha = Lerp(from, to, p));
    }

    public static Tween Fade(CanvasGroup g, float to, float duration)
    {
        var from = 1f;
        return Add(g, g.GameObject, duration, () => from = g.Alpha, p => g.Alpha = Lerp(from, to, p));
    }

    /// <summary>Drives a value from <paramref name="from"/> to <paramref name="to"/>; bound to <paramref name="owner"/> when given.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, GameObject? owner = null)
        => Add(setter, owner, duration, () => { }, p => setter(Lerp(from, to, p)));

    /// <summary>Runs an action after a delay (a tween with nothing to animate).</summary>
    public static Tween Delay(float seconds, Action action, GameObject? owner = null)
        => Add(action, owner, seconds, () => { }, _ => { }).SetEase(Ease.Linear).OnComplete(action);

    /// <summary>Kills every tween of a target (a transform, graphic, canvas group or the object they belong to).</summary>
    public static int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var list in new[] { Running, Added })
            foreach (var t in list.ToArray())
                if (t.IsActive && (ReferenceEquals(t.Target, target) || (target is GameObject go && t.Owner == go)))
                {
                    t.Kill(complete);
                    n++;
                }
        return n;
    }

    /// <summary>
    /// Runs no completions. The flags are cleared as well as the lists so that a Tick in progress,
    /// and code still holding a tween, see it as stopped.
    /// </summary>
    public static void KillAll() { foreach (var t in Running) t.IsActive = false; foreach (var t in Added) t.IsActive = false; Running.Clear(); Added.Clear(); }

    /// <summary>Kills every tween and forgets the system (the next tween adds a new one).</summary>
    internal static void Reset() { KillAll(); _instance = null; }

    public void Tick()
    {
        // Tweens started by callbacks during this pass wait in Added and first advance on the next
        // Tick.
        if (Added.Count > 0) { Running.AddRange(Added); Added.Clear(); }
        for (var i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (!t.IsActive) continue;
            // Tested before the delay, so a delayed action bound to a destroyed owner doesn't run.
            if (t.Owner != null && t.Owner.IsDestroyed) { t.IsActive = false; continue; }
            var dt = t.Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            // Time left over from the delay goes to the animation: a delay of 0.05 and a frame of
            // 0.08 start it with dt = 0.03. The delay isn't repeated between loops.
            if (t.Delay > 0) { t.Delay -= dt; if (t.Delay > 0) continue; dt = -t.Delay; t.Delay = 0; }
            if (!t.Started)
            {
                t.Started = true;
                try { t.Begin?.Invoke(); }
                catch (Exception e) { Log.Exception(e, "tween start"); t.IsActive = false; continue; }
            }
            t.Elapsed += dt;
            var raw = t.Duration <= 0 ? 1 : Mathf.Clamp01(t.Elapsed / t.Duration);
            var eased = Easing.Evaluate(t.EaseKind, raw);
            // Backward loops mirror the value, not the time: OutQuad at a quarter gives 0.4375
            // forwards and 0.5625 backwards, so both ways start fast.
            try { t.Apply?.Invoke(t.Reversed ? 1 - eased : eased); }
            catch (Exception e) { Log.Exception(e, "tween"); t.IsActive = false; continue; }
            // The setter may have killed this tween, in which case it must neither loop nor
            // complete here.
            if (raw < 1 || !t.IsActive) continue;
            if (t.Loops < 0 || t.Loops > 1)
            {
                if (t.Loops > 1) t.Loops--;
                // keep the time past the end so that loops do not drift
                t.Elapsed = t.Duration > 0 ? Math.Min(t.Elapsed - t.Duration, t.Duration) : 0;
                if (t.Yoyo) t.Reversed = !t.Reversed;
                continue;
            }
            t.IsActive = false;
            try { t.Complete?.Invoke(); } catch (Exception e) { Log.Exception(e, "tween completion"); }
        }
        // Removing only after the walk keeps the indexes steady while callbacks run.
        Running.RemoveAll(static t => !t.IsActive);
    }
}
