using System.Collections;

namespace MergeLane.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    internal bool _destroyed;
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool IsDestroyed => _destroyed || GameObject == null || GameObject._destroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called on the copy right after cloning, with the original; override to fix up private state.</summary>
    protected internal virtual void OnCloned(Component original) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}

/// <summary>
/// A component with a life cycle: Awake (first time its object is active), OnEnable/OnDisable, Start (before the
/// first Update), Update and LateUpdate every frame while active and enabled, OnDestroy. Coroutines and timed waits
/// started on a behaviour stop when its object is hidden or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken, _started, _onEnableCalled;
    internal readonly List<Coroutine> _coroutines = new(0);

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject == null || !GameObject.ActiveInHierarchy) return;
            if (value) RunAwakeAndEnable(); else RunDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_destroyed && GameObject != null && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>True when the subclass overrides Update or LateUpdate (used to skip idle behaviours).</summary>
    internal bool HasUpdate, HasLateUpdate;

    internal void ResetForClone()
    {
        _awoken = _started = _onEnableCalled = false;
        // the copy gets its own coroutine list
        typeof(Behaviour).GetField(nameof(_coroutines), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(this, new List<Coroutine>(0));
    }

    internal void RunAwakeAndEnable()
    {
        if (_destroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            try { Awake(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Awake on {GameObject?.Name}"); }
        }
        if (_enabled && !_onEnableCalled && GameObject != null && GameObject.ActiveInHierarchy && !_destroyed)
        {
            _onEnableCalled = true;
            try { OnEnable(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnEnable on {GameObject?.Name}"); }
        }
    }

    internal void RunDisable()
    {
        StopAllCoroutines();
        if (!_onEnableCalled) return;
        _onEnableCalled = false;
        try { OnDisable(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDisable on {GameObject?.Name}"); }
    }

    internal void RunStart()
    {
        _started = true;
        try { Start(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Start on {GameObject?.Name}"); }
    }

    internal void RunDestroy()
    {
        if (_onEnableCalled) RunDisable();
        StopAllCoroutines();
        if (_awoken)
        {
            try { OnDestroy(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDestroy on {GameObject?.Name}"); }
        }
        _destroyed = true;
    }

    /// <summary>Starts a coroutine bound to this behaviour. Yield null (next frame), a <see cref="YieldInstruction"/>,
    /// another IEnumerator or a <see cref="Coroutine"/>.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Coroutine couldn't be started because the object '{GameObject?.Name}' is inactive");
            co.Finished = true;
            return co;
        }
        _coroutines.Add(co);
        co.Step(); // runs to its first yield now, as callers expect
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null) return;
        co.Finished = true; // removed from the list after the current pass
    }

    public void StopAllCoroutines()
    {
        foreach (var c in _coroutines) c.Finished = true;
        _coroutines.Clear();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the object is hidden or destroyed first.</summary>
    public Coroutine DelayCall(float seconds, Action action) => StartCoroutine(DelayRoutine(seconds, action, false));

    /// <summary>Like <see cref="DelayCall"/> but in real time, independent of the game time scale.</summary>
    public Coroutine DelayCallRealtime(float seconds, Action action) => StartCoroutine(DelayRoutine(seconds, action, true));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds while active.</summary>
    public Coroutine Repeat(float delay, float interval, Action action) => StartCoroutine(RepeatRoutine(delay, interval, action));

    private static IEnumerator DelayRoutine(float seconds, Action action, bool realtime)
    {
        if (realtime) yield return new WaitForSecondsRealtime(seconds);
        else yield return new WaitForSeconds(seconds);
        action();
    }

    private static IEnumerator RepeatRoutine(float delay, float interval, Action action)
    {
        yield return new WaitForSeconds(delay);
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            action();
            wait.Reset();
            yield return wait;
        }
    }

    internal void TickCoroutines(bool endOfFrame)
    {
        // coroutines started during this pass have already run to their first wait
        var count = _coroutines.Count;
        for (var i = 0; i < count && i < _coroutines.Count; i++)
        {
            var co = _coroutines[i];
            if (co.Finished) continue;
            if (co.WaitsForEndOfFrame != endOfFrame) continue;
            co.Step();
            if (!IsActiveAndEnabled) return;
        }
        _coroutines.RemoveAll(static c => c.Finished);
    }
}

/// <summary>Something a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the coroutine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private float _end = float.NaN;
    public WaitForSeconds(float seconds) { _seconds = seconds; }
    public void Reset() => _end = float.NaN;
    public override bool KeepWaiting
    {
        get
        {
            if (float.IsNaN(_end)) _end = Time.time + _seconds;
            if (Time.time < _end - 1e-6f) return true;
            _end = float.NaN; // over: the same instance can be yielded again for a new wait
            return false;
        }
    }
}

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly double _seconds;
    private double _end = double.NaN;
    public WaitForSecondsRealtime(float seconds) { _seconds = seconds; }
    public void Reset() => _end = double.NaN;
    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(_end)) _end = Time.unscaledTimeAsDouble + _seconds;
            if (Time.unscaledTimeAsDouble < _end - 1e-6) return true;
            _end = double.NaN;
            return false;
        }
    }
}

/// <summary>Resumes once the current frame's updates and drawing preparation are done.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool KeepWaiting => false;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _pred;
    public WaitUntil(Func<bool> pred) { _pred = pred; }
    public override bool KeepWaiting => !_pred();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _pred;
    public WaitWhile(Func<bool> pred) { _pred = pred; }
    public override bool KeepWaiting => _pred();
}

/// <summary>A running coroutine. Yielding it from another coroutine waits until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly Behaviour _owner;
    private object? _current;
    public bool Finished { get; internal set; }
    internal bool WaitsForEndOfFrame => _current is WaitForEndOfFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine) { _owner = owner; _stack.Push(routine); }

    public override bool KeepWaiting => !Finished;

    internal void Step()
    {
        try { StepCore(); }
        catch (Exception e)
        {
            // a throwing wait condition ends the coroutine like a throwing body
            Log.Exception(e, $"coroutine on {_owner.GameObject?.Name}");
            Finished = true;
        }
    }

    private void StepCore()
    {
        if (_current is WaitForEndOfFrame) _current = null;
        if (_current is YieldInstruction y && y.KeepWaiting) return;
        _current = null;
        while (_stack.Count > 0 && !Finished)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"coroutine on {_owner.GameObject?.Name}");
                Finished = true;
                return;
            }
            if (Finished) return;
            if (!moved) { _stack.Pop(); continue; }
            var cur = top.Current;
            if (cur is IEnumerator nested) { _stack.Push(nested); continue; }
            _current = cur;
            // asking once starts a timed wait now; even a wait that is already over resumes on a later pass, so a
            // loop of zero-length waits runs once per frame instead of freezing the frame
            if (cur is YieldInstruction yi && cur is not WaitForEndOfFrame) _ = yi.KeepWaiting;
            return;
        }
        if (_stack.Count == 0) Finished = true;
    }
}
