/*
 * Copies an object tree in passes, so that references between its members lead to the copies and
 * not back to the template. CopyTree first builds the hidden objects with shallow component
 * copies, recording each original and its copy in a shared identity map and each component pair in
 * a list. FixFields then uses the map to redirect fields and collection items, which works only
 * once the whole tree is in it. After that come the OnCloned hooks, registration with App and
 * finally activation.
 */
using System.Collections;
using System.Reflection;

namespace MergeLane.Engine;

/// <summary>Deep copy of an object tree with reference fix-up inside the copied tree.</summary>
internal static class Cloner
{
    [OutlivesReset("a cache computed from the code alone")]
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays)
    {
        // Keys compare by identity, so a type that overrides Equals cannot make two distinct
        // originals share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CopyTree(template, parent, map, pairs, true);
        // CopyTransform has copied the local values, which under a different parent can land
        // elsewhere; this puts the root back at the template's world position.
        if (worldPositionStays) root.Transform.Position = template.Transform.Position;

        foreach (var (src, dst) in pairs) FixFields(dst, map);
        foreach (var (src, dst) in pairs)
        {
            // Runs after the fields of every pair are fixed, so an override sees a fully linked
            // copy. A throwing hook is logged and the remaining copies still get theirs.
            try { dst.OnCloned(src); } catch (Exception e) { Log.Exception(e, $"clone of {src.GetType().Name}"); }
        }
        // Queues Start for behaviours; an inactive copy waits in that queue until it becomes
        // active.
        foreach (var (_, dst) in pairs) App.Register(dst);
        if (root.ActiveInHierarchy) root.Transform.PropagateActiveChanged(true);
        return root;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var go = new GameObject(isRoot ? src.Name + "(Clone)" : src.Name, null);
        // build hidden so that nothing wakes up before the copy is complete
        var wasActive = src.ActiveSelf;
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        CopyTransform(src.Transform, go.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src._components)
        {
            // The new object already has its own Transform, mapped above. Components left out here
            // get no map entry.
            if (c is Transform || c._destroyed) continue;
            // A memberwise copy runs no constructor and still shares its collections and handlers
            // with the original until FixFields replaces them.
            var copy = c.ShallowCopy();
            copy.GameObject = go;
            copy._destroyed = false;
            // Without this the copy would count as already awoken and started, and would share the
            // original's coroutine list, which FixFields doesn't reach.
            if (copy is Behaviour b) b.ResetForClone();
            go._components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform._children)
        {
            // A destroyed child stays in its parent's list until the flush, so it has to be
            // skipped here.
            if (child.GameObject._destroyed) continue;
            CopyTree(child.GameObject, go.Transform, map, pairs, false);
        }
        // restore the flag without waking anything; activation of the whole copy happens at the end
        go.SetActiveSilently(wasActive);
        return go;
    }

    private static void CopyTransform(Transform s, Transform d)
    {
        d.AnchorMin = s.AnchorMin; d.AnchorMax = s.AnchorMax; d.Pivot = s.Pivot; d.SizeDelta = s.SizeDelta;
        d.AnchoredPosition = s.AnchoredPosition; d.LocalScale = s.LocalScale; d.LocalEulerAngles = s.LocalEulerAngles;
        d.LocalZ = s.LocalZ;
    }

    /// <summary>Reference-typed instance fields of a component type below <see cref="Behaviour"/> (readonly ones included).</summary>
    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection doesn't return a base class's private fields, so each level is read
            // separately. Stopping at Behaviour and Component keeps FixFields away from engine
            // state such as the owning GameObject.
            for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string))
                        list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Points references into the copied tree at the copies, gives the copy its own collections (with the same
    /// fix-up for their items), drops event handlers (plain delegates and UI events start empty on a copy).
    /// </summary>
    private static void FixFields(Component dst, Dictionary<object, object> map)
    {
        foreach (var fi in Fields(dst.GetType()))
        {
            var v = fi.GetValue(dst);
            if (v == null) continue;
            // The map is checked first, so a reference into the tree is redirected whatever its
            // type.
            if (map.TryGetValue(v, out var mapped)) { fi.SetValue(dst, mapped); continue; }
            // handlers, running coroutines and tweens belong to the original
            if (v is Delegate or Coroutine or Tween or System.Collections.IEnumerator) { fi.SetValue(dst, null); continue; }
            var vt = v.GetType();
            if (vt.IsGenericType && (vt.GetGenericTypeDefinition() == typeof(UI.UIEvent<>)) || vt == typeof(UI.UIEvent))
            {
                fi.SetValue(dst, Activator.CreateInstance(vt));
                continue;
            }
            if (v is Array arr)
            {
                var copy = (Array)arr.Clone();
                // Clone already copied the elements; the boxing loop runs only where an element
                // could be a mapped object, so an int[] skips it.
                if (ElementHoldsSceneRefs(vt.GetElementType()))
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Map(copy.GetValue(i), map), i);
                fi.SetValue(dst, copy);
                continue;
            }
            // Other objects, such as an instance of a plain non-generic class, stay shared between
            // original and copy.
            if (!vt.IsGenericType) continue;
            var def = vt.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)v;
                var copy = (IList)Activator.CreateInstance(vt, src.Count)!;
                foreach (var item in src) copy.Add(Map(item, map));
                fi.SetValue(dst, copy);
            }
            else if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)v;
                // Keeps the key comparer, so lookups that ignore case, for example, still do so in
                // the copy.
                var cmp = vt.GetProperty("Comparer")!.GetValue(v);
                var copy = (IDictionary)Activator.CreateInstance(vt, cmp)!;
                foreach (DictionaryEntry e in src) copy[Map(e.Key, map)!] = Map(e.Value, map);
                fi.SetValue(dst, copy);
            }
            else if (def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(Stack<>))
            {
                var items = new List<object?>();
                foreach (var item in (IEnumerable)v) items.Add(Map(item, map));
                // A stack enumerates from the top: pushes of 1, 2, 3 read back as 3, 2, 1.
                // Reversing gives 1, 2, 3, so pushing them again leaves 3 on top.
                if (def == typeof(Stack<>)) items.Reverse();
                var copy = Activator.CreateInstance(vt)!;
                var add = vt.GetMethod(def == typeof(HashSet<>) ? "Add" : def == typeof(Queue<>) ? "Enqueue" : "Push")!;
                foreach (var item in items) add.Invoke(copy, new[] { item });
                fi.SetValue(dst, copy);
            }
        }
    }

    /// <summary>
    /// An object[] counts too, because its items may be components or GameObjects.
    /// </summary>
    private static bool ElementHoldsSceneRefs(Type? el)
        => el != null && (typeof(Component).IsAssignableFrom(el) || el == typeof(GameObject) || el == typeof(object));

    private static bool ListHoldsSceneRefs(Type listType)
    {
        var el = listType.IsArray ? listType.GetElementType() : listType.GetGenericArguments().FirstOrDefault();
        return el != null && (typeof(Component).IsAssignableFrom(el) || el == typeof(GameObject));
    }

    /// <summary>
    /// Null, plain values and references outside the copied tree come back unchanged.
    /// </summary>
    private static object? Map(object? v, Dictionary<object, object> map) => v != null && map.TryGetValue(v, out var m) ? m : v;
}
