namespace MergeLane.Engine;

/// <summary>
/// Placement of an object in its parent's rectangle: anchors, pivot, size, anchored position, scale and rotation.
/// Units are design pixels; y grows up; a parentless object sits in the 720x1280 design canvas centred on 0,0.
/// A rotation of 180 degrees about the vertical axis (LocalEulerAngles.Y == 180) mirrors the object horizontally.
/// </summary>
public sealed class Transform : Component
{
    public const float DesignWidth = 720f;
    public const float DesignHeight = 1280f;

    private Transform? _parent;
    internal readonly List<Transform> _children = new(0);

    private Vector2 _anchoredPosition;
    private float _z;
    public Vector3 LocalScale = Vector3.One;
    public Vector3 LocalEulerAngles;
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);

    internal Transform(GameObject go) { GameObject = go; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public ReadOnlyView<Transform> Children => new(_children);

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    /// <summary>Size of the parent's rectangle (the design canvas for a root).</summary>
    public Vector2 ParentSize => _parent?.Size ?? new Vector2(DesignWidth, DesignHeight);
    private Vector2 ParentPivot => _parent?.Pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>Actual size of this rectangle.</summary>
    public Vector2 Size
    {
        get => SizeDelta + (AnchorMax - AnchorMin) * ParentSize;
        set => SizeDelta = value - (AnchorMax - AnchorMin) * ParentSize;
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in local coordinates (the pivot is the origin).</summary>
    public Rect Rect
    {
        get { var s = Size; return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y); }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var ps = ParentSize;
            var parentMin = -ParentPivot * ps;
            var a = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
            return parentMin + a * ps;
        }
    }

    internal float LocalZ { get => _z; set => _z = value; }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>Position of the pivot relative to the parent's pivot.</summary>
    public Vector3 LocalPosition
    {
        get { var p = AnchorReference + _anchoredPosition; return new Vector3(p.X, p.Y, _z); }
        set { _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference; _z = value.Z; }
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var s = Size;
        if (horizontal) s.X = size; else s.Y = size;
        Size = s;
    }

    /// <summary>Local rotation about z in degrees (2D rotation).</summary>
    public float Rotation
    {
        get => LocalEulerAngles.Z;
        set => LocalEulerAngles = new Vector3(LocalEulerAngles.X, LocalEulerAngles.Y, value);
    }

    /// <summary>True when turned 180 degrees about the vertical axis (drawn mirrored).</summary>
    public bool Mirrored => MathF.Abs(((LocalEulerAngles.Y % 360) + 360) % 360 - 180) < 0.5f;

    /// <summary>Matrix from this object's local space to its parent's local space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var lp = AnchorReference + _anchoredPosition;
            var sx = LocalScale.X * (LocalEulerAngles.Y != 0 && Mirrored ? -1 : 1);
            var rot = LocalEulerAngles.Z;
            if (rot == 0f) return new Matrix3x2(sx, 0, 0, LocalScale.Y, lp.X, lp.Y);
            return Matrix3x2.CreateScale(sx, LocalScale.Y) * Matrix3x2.CreateRotation(rot * Mathf.Deg2Rad) *
                   Matrix3x2.CreateTranslation(lp.X, lp.Y);
        }
    }

    /// <summary>Matrix from this object's local space to the design plane.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var t = _parent; t != null; t = t._parent) m *= t.LocalMatrix;
            return m;
        }
    }

    /// <summary>Position of the pivot in the design plane.</summary>
    public Vector3 Position
    {
        get { var p = Vector2.Transform(Vector2.Zero, WorldMatrix); return new Vector3(p.X, p.Y, _z); }
        set
        {
            var target = new Vector2(value.X, value.Y);
            if (_parent != null && Matrix3x2.Invert(_parent.WorldMatrix, out var inv)) target = Vector2.Transform(target, inv);
            LocalPosition = new Vector3(target.X, target.Y, value.Z);
        }
    }

    /// <summary>Product of the scales up to the root.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var t = _parent; t != null; t = t._parent) s *= t.LocalScale;
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
        => Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : world;

    /// <summary>The four corners in the design plane: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect; var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>True when a design-plane point lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
        => Matrix3x2.Invert(WorldMatrix, out var inv) && Rect.Contains(Vector2.Transform(world, inv)); // a flattened (scale 0) rectangle contains nothing

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under its own descendant");
        var wasActive = GameObject.ActiveInHierarchy;
        var world = Position;
        if (_parent != null) _parent._children.Remove(this);
        else Scene.Current.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene.Current.AddRoot(GameObject);
        if (worldPositionStays) Position = world;
        var nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) PropagateActiveChanged(nowActive);
    }

    private List<Transform> Siblings => _parent?._children ?? Scene.Current.RootTransforms;

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var s = Siblings;
        s.Remove(this);
        s.Insert(Math.Clamp(index, 0, s.Count), this);
    }

    /// <summary>Drawn first (under its siblings).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Drawn last (over its siblings).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names separated by '/', e.g. "Panel/BuyBtn".</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (c.GameObject.Name == part && !c.GameObject._destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search for a descendant by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name && !c.GameObject._destroyed) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public string GetPath()
    {
        var parts = new Stack<string>();
        for (var t = this; t != null; t = t._parent) parts.Push(t.GameObject.Name);
        return string.Join('/', parts);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in _children.ToArray()) c.SetParent(null);
    }

    internal void PropagateActiveChanged(bool nowActive)
    {
        var go = GameObject;
        foreach (var c in go._components.ToArray())
        {
            if (c is not Behaviour b || c._destroyed) continue;
            if (nowActive) b.RunAwakeAndEnable();
            else b.RunDisable();
        }
        foreach (var child in _children.ToArray())
            if (child.GameObject.ActiveSelf) child.PropagateActiveChanged(nowActive);
    }
}
