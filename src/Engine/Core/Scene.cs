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

    /// <summary>
    /// Finds an active object: a path of names from a root ("Canvas/ui_main/BuyBtn"; a leading '/' allows only that),
    /// else the same path starting below any object, else (for a plain name) the first active object of that name,
    /// depth-first in drawing order. Hidden objects and their children are never returned.
    /// </summary>
    public GameObject? Find(string pathOrName) => FindCore(pathOrName, activeOnly: true);

    /// <summary>Like <see cref="Find"/> but also returns hidden objects (never destroyed ones).</summary>
    public GameObject? FindIncludingInactive(string pathOrName) => FindCore(pathOrName, activeOnly: false);

    private GameObject? FindCore(string pathOrName, bool activeOnly)
    {
        if (string.IsNullOrEmpty(pathOrName)) return null;
        var rooted = pathOrName[0] == '/';
        var path = rooted ? pathOrName.TrimStart('/') : pathOrName;
        if (path.Length == 0) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // anchored at a root
        foreach (var root in RootTransforms)
        {
            var t = Match(root, parts, 0, activeOnly);
            if (t != null) return t.GameObject;
        }
        if (rooted) return null;
        // starting anywhere below
        foreach (var root in RootTransforms)
        {
            var t = SearchBelow(root, parts, activeOnly);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    private static bool Usable(Transform t, bool activeOnly)
        => !t.GameObject._destroyed && (!activeOnly || t.GameObject.ActiveSelf);

    /// <summary>Matches parts[i..] with t as parts[i]; every object on the way must be usable.</summary>
    private static Transform? Match(Transform t, string[] parts, int i, bool activeOnly)
    {
        if (!Usable(t, activeOnly) || t.GameObject.Name != parts[i]) return null;
        if (i == parts.Length - 1) return t;
        var ch = t._children;
        for (var k = 0; k < ch.Count; k++)
        {
            var r = Match(ch[k], parts, i + 1, activeOnly);
            if (r != null) return r;
        }
        return null;
    }

    private static Transform? SearchBelow(Transform t, string[] parts, bool activeOnly)
    {
        if (!Usable(t, activeOnly)) return null;
        var ch = t._children;
        for (var k = 0; k < ch.Count; k++)
        {
            var r = Match(ch[k], parts, 0, activeOnly) ?? SearchBelow(ch[k], parts, activeOnly);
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
