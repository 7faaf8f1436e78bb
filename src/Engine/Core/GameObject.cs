namespace MergeLane.Engine;

/// <summary>
/// A node of the scene tree. Every object carries a rectangle transform (the whole game is laid out in the
/// 720x1280 design plane, origin at the centre, y up) and any number of components.
/// </summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> _components = new(4);
    internal bool _destroyed;   // Destroy was called (or an ancestor was destroyed)
    internal bool _finalized;   // OnDestroy has run and the object has left the tree
    internal bool _dontDestroyOnLoad;

    public string Name;
    public string Tag = "Untagged";
    public int Layer;
    public Transform Transform { get; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        _components.Add(Transform);
        if (parent != null) Transform.SetParent(parent, false);
        else Scene.Current.AddRoot(this);
    }

    /// <summary>The scene-wide name of this object ("a/b/c" path is available via <see cref="Transform.GetPath"/>).</summary>
    public override string ToString() => Name;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject;
                if (!g._activeSelf || g._destroyed) return false;
            }
            return true;
        }
    }

    public bool IsDestroyed => _destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Transform.PropagateActiveChanged(nowActive);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
        App.Register(c);
        if (ActiveInHierarchy && c is Behaviour b) b.RunAwakeAndEnable();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components.ToArray())
            if (c is T t && !c._destroyed) yield return t;
    }

    /// <summary>The components in the order they were added (the transform first).</summary>
    public ReadOnlyView<Component> Components => new(_components);

    /// <summary>First component of type T on this object or a descendant (pre-order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var r = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        foreach (var c in go._components)
            if (c is T t && !c._destroyed) list.Add(t);
        for (var i = 0; i < go.Transform.ChildCount; i++)
            Collect(go.Transform.GetChild(i).GameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Marks a root object to survive scene changes.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Transform.Root.GameObject;
        root._dontDestroyOnLoad = true;
    }

    public bool SurvivesSceneChange => Transform.Root.GameObject._dontDestroyOnLoad;

    /// <summary>
    /// Destroys the object and its children: they count as destroyed and hidden at once (OnDisable runs, their
    /// coroutines stop, Find no longer sees them), and are removed from their parent with OnDestroy at the end of
    /// the frame, so a loop over a parent's children may destroy them one by one.
    /// </summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go._destroyed) return;
        App.MarkDestroyed(go);
    }

    /// <summary>Destroys at once (OnDestroy runs now and the object leaves its parent now).</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go._finalized) return;
        App.DestroyNow(go);
    }

    /// <summary>Removes a component from its object.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c._destroyed) return;
        if (c is Transform) { Destroy(c.GameObject); return; }
        App.DestroyComponent(c);
    }

    /// <summary>
    /// Clones a template and all its children. The clone's name is the template's followed by "(Clone)";
    /// references between components inside the template point to the matching copies in the clone.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var go = Cloner.Clone(template.GameObject, parent, false);
        var idx = template.GameObject._components.IndexOf(template);
        return (T)go._components[idx];
    }

    /// <summary>Finds an active object by path from a root ("Canvas/MainPage/BuyBtn") or by name among all objects.</summary>
    public static GameObject? Find(string pathOrName) => Scene.Current.Find(pathOrName);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Scene.Current.FindWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scene.Current.Roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
