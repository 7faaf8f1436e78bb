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
    private static bool _quitRequested;

    /// <summary>Frame-rate target the window host honours (the headless host ignores it).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Set by <see cref="Quit"/>; hosts end their loop when they see it.</summary>
    public static bool QuitRequested => _quitRequested;

    public static void Quit() => _quitRequested = true;

    /// <summary>Clears every object, system and timer (between tests).</summary>
    public static void Reset()
    {
        foreach (var root in Scene.Current.Roots) GameObject.Destroy(root);
        Behaviours.Clear(); Starting.Clear(); Systems.Clear();
        Scene.Current = new Scene();
        SceneManager.Reset();
        Time.Reset();
        _quitRequested = false;
        Reseted?.Invoke();
    }

    /// <summary>Raised by <see cref="Reset"/> so that static services can clear their state.</summary>
    public static event Action? Reseted;

    public static void AddSystem(IFrameSystem system)
    {
        if (Systems.Contains(system)) return;
        Systems.Add(system);
        Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void RemoveSystem(IFrameSystem system) => Systems.Remove(system);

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

    /// <summary>Runs one frame.</summary>
    public static void Tick(float unscaledDeltaTime)
    {
        Time.Advance(unscaledDeltaTime);
        var si = 0;
        for (; si < Systems.Count && Systems[si].Order < 0; si++) SafeTick(Systems[si]);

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
        for (; si < Systems.Count && Systems[si].Order < 1000; si++) SafeTick(Systems[si]);
        count = Behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = Behaviours[i];
            if (!b.HasLateUpdate || !b._started || !b.IsActiveAndEnabled) continue;
            try { b.LateUpdate(); } catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.LateUpdate on {b.GameObject?.Name}"); }
        }
        for (; si < Systems.Count; si++) SafeTick(Systems[si]);
        // end of frame
        count = Behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = Behaviours[i];
            if (b._coroutines.Count > 0 && b.IsActiveAndEnabled) b.TickCoroutines(true);
        }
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

    internal static void DestroyNow(GameObject go)
    {
        var t = go.Transform;
        foreach (var child in t._children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go._components.ToArray())
        {
            if (c is Behaviour b) b.RunDestroy();
            c._destroyed = true;
        }
        go._destroyed = true;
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
        Behaviours.RemoveAll(static b => b._destroyed);
        Starting.RemoveAll(static b => b._destroyed);
    }
}
