namespace MergeLane.Engine;

/// <summary>A per-frame system run by the loop (input, tweens, animators, HTTP polling ...).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs earlier. Input uses -100, behaviours' Update is 0, tweens 100, animators 200.</summary>
    int Order { get; }
    void Tick();
}

/// <summary>
/// The frame loop. A host calls <see cref="Tick"/> once per frame with the real frame time; everything else runs
/// on that one thread: input, Start/Update of behaviours, coroutines, systems, LateUpdate, end-of-frame waits and
/// a pending scene switch.
/// </summary>
public static class App
{
    private static readonly List<Behaviour> Behaviours = new(1024);
    private static readonly List<Behaviour> Starting = new(64);
    private static readonly List<IFrameSystem> Systems = new();
    private static bool _needCompact;
    private static volatile bool _quitRequested;

    /// <summary>Frame-rate target the window host honours (the headless host ignores it).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Set by <see cref="Quit"/>; hosts end their loop when they see it.</summary>
    public static bool QuitRequested => _quitRequested;

    public static void Quit() => _quitRequested = true;

    /// <summary>
    /// The one reset of static state: clears every object, system, tween and timer, the input state and the scene
    /// builders, then raises <see cref="Reseted"/>, through which the game puts back its own statics. What stays
    /// is marked <see cref="OutlivesResetAttribute"/>. Used between tests and before each day of a run of many.
    /// </summary>
    public static void Reset()
    {
        _inTick = false;
        foreach (var root in Scene.Current.RootTransforms.ToArray()) DestroyNow(root.GameObject);
        PendingDestroy.Clear();
        _needCompact = false;
        Behaviours.Clear(); Starting.Clear(); Systems.Clear(); _systemArray = Array.Empty<IFrameSystem>(); _systemsDirty = true;
        Tweens.Reset();
        Scene.Current = new Scene();
        SceneManager.Reset();
        Time.Reset();
        Assets.SetSpriteAliases(null); // the loaded assets stay; pictures drawn as others belong to the run that chose them
        UI.EventSystem.ResetInstance();
        AddSystem(UI.EventSystem.Instance);
        _quitRequested = false;
        TargetFrameRate = 60;
        Reseted?.Invoke();
    }

    static App() { AddSystem(UI.EventSystem.Instance); }

    /// <summary>Raised at the end of <see cref="Reset"/>: the game's one reset of its statics listens here.</summary>
    [field: OutlivesReset("the game's reset listens here once for the whole process")]
    public static event Action? Reseted;

    private static IFrameSystem[] _systemArray = Array.Empty<IFrameSystem>();
    private static bool _systemsDirty;
    private static bool _inTick;

    /// <summary>Adds a per-frame system (once); systems run in <see cref="IFrameSystem.Order"/>, equal orders in the order added.</summary>
    public static void AddSystem(IFrameSystem system)
    {
        if (system == null || Systems.Contains(system)) return;
        // insertion keeps equal orders in the order they were added
        var at = Systems.Count;
        while (at > 0 && Systems[at - 1].Order > system.Order) at--;
        Systems.Insert(at, system);
        _systemsDirty = true;
    }

    public static void RemoveSystem(IFrameSystem system) { if (Systems.Remove(system)) _systemsDirty = true; }

    public static T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in Systems) if (s is T t) return t;
        return null;
    }

    internal static void Register(Component c)
    {
        if (c is not Behaviour b) return;
        var t = b.GetType();
        b.HasUpdate = Overrides(t, "Update");
        b.HasLateUpdate = Overrides(t, "LateUpdate");
        Behaviours.Add(b);
        Starting.Add(b);
    }

    [OutlivesReset("a cache computed from the code alone")]
    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static bool Overrides(Type t, string method)
    {
        if (OverrideCache.TryGetValue((t, method), out var r)) return r;
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        r = m != null && m.DeclaringType != typeof(Behaviour);
        OverrideCache[(t, method)] = r;
        return r;
    }

    /// <summary>Number of live behaviours (for diagnostics and benchmarks).</summary>
    public static int BehaviourCount => Behaviours.Count;

    /// <summary>Runs one frame: systems below order 0 (clock, input), Start of new behaviours, Update, coroutines,
    /// systems below 1000 (tweens ...), LateUpdate, the remaining systems, end-of-frame waits, destroyed objects are
    /// finished, then a pending scene switch.</summary>
    public static void Tick(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0) unscaledDeltaTime = 0;
        Time.Advance(unscaledDeltaTime);
        if (_systemsDirty) { _systemArray = Systems.ToArray(); _systemsDirty = false; }
        var systems = _systemArray;
        _inTick = true;
        try
        {
            var si = 0;
            for (; si < systems.Length && systems[si].Order < 0; si++) SafeTick(systems[si]);

            RunStarts();
            var count = Behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var b = Behaviours[i];
                if (!b.HasUpdate || !b._started || !b.IsActiveAndEnabled) continue;
                try { b.Update(); } catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Update on {b.GameObject?.Name}"); }
            }
            count = Behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var b = Behaviours[i];
                if (b._coroutines.Count > 0 && b.IsActiveAndEnabled) b.TickCoroutines(false);
            }
            for (; si < systems.Length && systems[si].Order < 1000; si++) SafeTick(systems[si]);
            count = Behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var b = Behaviours[i];
                if (!b.HasLateUpdate || !b._started || !b.IsActiveAndEnabled) continue;
                try { b.LateUpdate(); } catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.LateUpdate on {b.GameObject?.Name}"); }
            }
            for (; si < systems.Length; si++) SafeTick(systems[si]);
            // end of frame
            count = Behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var b = Behaviours[i];
                if (b._coroutines.Count > 0 && b.IsActiveAndEnabled) b.TickCoroutines(true);
            }
        }
        finally { _inTick = false; }
        FlushDestroyed();
        SceneManager.ProcessPending();
    }

    private static void SafeTick(IFrameSystem s)
    {
        try { s.Tick(); } catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    private static void RunStarts()
    {
        if (Starting.Count == 0) return;
        for (var i = 0; i < Starting.Count; i++)
        {
            var b = Starting[i];
            if (b._destroyed || b._started) continue;
            if (!b.IsActiveAndEnabled) continue;
            b.RunStart();
        }
        Starting.RemoveAll(static b => b._started || b._destroyed);
    }

    private static readonly List<GameObject> PendingDestroy = new(32);

    /// <summary>Marks an object tree destroyed and hidden now; <see cref="FlushDestroyed"/> finishes it.</summary>
    internal static void MarkDestroyed(GameObject go)
    {
        var wasActive = go.ActiveInHierarchy;
        MarkTree(go.Transform);
        if (wasActive) go.Transform.PropagateActiveChanged(false);
        PendingDestroy.Add(go);
        _needCompact = true;
    }

    private static void MarkTree(Transform t)
    {
        t.GameObject._destroyed = true;
        var ch = t._children;
        for (var i = 0; i < ch.Count; i++) MarkTree(ch[i]);
    }

    internal static void DestroyNow(GameObject go)
    {
        if (go._finalized) return;
        var t = go.Transform;
        if (!go._destroyed)
        {
            var wasActive = go.ActiveInHierarchy;
            MarkTree(t);
            if (wasActive) t.PropagateActiveChanged(false);
        }
        foreach (var child in t._children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go._components.ToArray())
        {
            if (c is Behaviour b) b.RunDestroy();
            c._destroyed = true;
        }
        go._destroyed = true;
        go._finalized = true;
        if (t.Parent != null) t.Parent._children.Remove(t);
        else Scene.Current.RemoveRoot(go);
        _needCompact = true;
    }

    internal static void DestroyComponent(Component c)
    {
        if (c is Behaviour b) b.RunDestroy();
        c._destroyed = true;
        c.GameObject._components.Remove(c);
        _needCompact = true;
    }

    internal static void FlushDestroyed()
    {
        if (!_needCompact) return;
        _needCompact = false;
        // OnDestroy may destroy more objects: they are finished in the same pass
        for (var i = 0; i < PendingDestroy.Count; i++) DestroyNow(PendingDestroy[i]);
        PendingDestroy.Clear();
        if (_inTick) { _needCompact = true; return; } // the frame's loops still walk the lists by index
        Behaviours.RemoveAll(static b => b._destroyed);
        Starting.RemoveAll(static b => b._destroyed);
    }
}
