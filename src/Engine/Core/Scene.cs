namespace MergeLane.Engine;

/// <summary>The set of root objects currently loaded.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();
    public string Name { get; internal set; } = "";

    public static Scene Current { get; internal set; } = new();

    public IEnumerable<GameObject> Roots
    {
        get { foreach (var t in RootTransforms.ToArray()) yield return t.GameObject; }
    }

    public int RootCount => RootTransforms.Count;
    public GameObject GetRoot(int i) => RootTransforms[i].GameObject;

    internal void AddRoot(GameObject go) { if (!RootTransforms.Contains(go.Transform)) RootTransforms.Add(go.Transform); }
    internal void RemoveRoot(GameObject go) => RootTransforms.Remove(go.Transform);

    /// <summary>Finds an active object by "Root/Child/..." path, or by name anywhere (pre-order) when no path matches.</summary>
    public GameObject? Find(string pathOrName)
    {
        if (string.IsNullOrEmpty(pathOrName)) return null;
        var slash = pathOrName.IndexOf('/');
        var first = slash < 0 ? pathOrName : pathOrName[..slash];
        foreach (var root in RootTransforms)
        {
            if (root.GameObject.Name != first || root.GameObject._destroyed) continue;
            var t = slash < 0 ? root : root.Find(pathOrName[(slash + 1)..]);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        if (slash < 0)
        {
            foreach (var root in RootTransforms)
            {
                var t = root.GameObject.ActiveInHierarchy ? root.FindDeep(pathOrName) : null;
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also returns hidden objects.</summary>
    public GameObject? FindIncludingInactive(string pathOrName)
    {
        var slash = pathOrName.IndexOf('/');
        var first = slash < 0 ? pathOrName : pathOrName[..slash];
        foreach (var root in RootTransforms)
        {
            if (root.GameObject.Name != first) continue;
            var t = slash < 0 ? root : root.Find(pathOrName[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        if (slash < 0)
            foreach (var root in RootTransforms)
            {
                var t = root.FindDeep(pathOrName);
                if (t != null) return t.GameObject;
            }
        // a path that starts below a root
        foreach (var root in RootTransforms)
        {
            var t = FindPathDeep(root, pathOrName);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    private static Transform? FindPathDeep(Transform t, string path)
    {
        var r = t.Find(path);
        if (r != null && r != t) return r;
        foreach (var c in t._children)
        {
            r = FindPathDeep(c, path);
            if (r != null) return r;
        }
        return null;
    }

    internal List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in RootTransforms) Collect(r, tag, list);
        return list;
    }

    private static void Collect(Transform t, string tag, List<GameObject> list)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.Tag == tag) list.Add(t.GameObject);
        foreach (var c in t._children) Collect(c, tag, list);
    }
}

/// <summary>Scenes are built by code: register a builder per name, then load by name.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static string? _pending;

    public static string ActiveSceneName => Scene.Current.Name;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action build) => Builders[name] = build;

    /// <summary>Switches scene at the end of the current frame: every root not marked to survive is destroyed.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name)) { Log.Error($"scene not registered: {name}"); return; }
        _pending = name;
    }

    /// <summary>Builds a scene immediately (used by hosts at start-up and by tests).</summary>
    public static void LoadSceneNow(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) { Log.Error($"scene not registered: {name}"); return; }
        foreach (var root in Scene.Current.Roots)
            if (!root._dontDestroyOnLoad) GameObject.Destroy(root);
        App.FlushDestroyed();
        Scene.Current.Name = name;
        build();
        SceneLoaded?.Invoke(name);
    }

    internal static void ProcessPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadSceneNow(name);
    }

    internal static void Reset() { Builders.Clear(); _pending = null; SceneLoaded = null; }
}
