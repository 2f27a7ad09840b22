/*
 * Deep-copies a game object with its components and descendants, then makes references inside the
 * copy point at the copy. Instantiate first lets CopyTree build the tree and fill a map from each
 * source object to its counterpart, and only then has RemapFields rewrite fields through Remap,
 * because a field may refer to something copied later. Anything absent from the map, such as an
 * object outside the tree, stays shared with the source. The OnCloned hooks run after the rewrite,
 * and the active-state notice comes last. The reflected field lists are cached per type for all
 * copies.
 */
using System.Collections;
using System.Reflection;

namespace Tolva.Engine;

/// <summary>A field value that makes its own copy for a copied object (for example a listener list,
/// which must not be shared between an original and its copies).</summary>
internal interface ICopyRemapped
{
    /// <summary>
    /// The result is stored in the copy's field. The remap function returns an object's counterpart
    /// in the copied tree, or an engine object itself when it lies outside that tree.
    /// </summary>
    object CopyRemapped(Func<object, object> remap);
}

/// <summary>Copies object trees: every component's fields as they are now, with references into the
/// copied tree pointed at the copy. Lists and arrays are copied; other references are shared.</summary>
internal static class Cloner
{
    /// <summary>
    /// A component as the argument copies its whole object and descendants; the map then yields
    /// that same component's copy as the result.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
    {
        var rt = Runtime.Current;
        GameObject srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("only objects and components can be copied"),
        };
        if (srcRoot.destroyed) throw new InvalidOperationException($"cannot copy destroyed {srcRoot}");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // Paired with Resume in the finally block, so a copy that throws does not leave the
        // lifecycle suspended.
        rt.Lifecycle.Suspend();
        GameObject copy;
        try
        {
            copy = CopyTree(srcRoot, null, map, parent?.GameObject.isTemplate ?? false);
            foreach (var pair in map)
                if (pair.Value is Component cc) RemapFields(cc, map);
            // Hooks must wait until fields are remapped: AudioSource clears its one-shot list
            // here, and before the remap that list would still be the source's own.
            foreach (var pair in map)
                if (pair.Value is Component cc && pair.Key is Component oc) cc.CallOnCloned(oc);
            if (parent != null) copy.Transform.SetParent(parent, false);
        }
        finally
        {
            rt.Lifecycle.Resume(Array.Empty<GameObject>());
        }
        rt.Lifecycle.HierarchyActiveChanged(copy, copy.ActiveInHierarchy);
        return (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Transform? newParent, Dictionary<EngineObject, EngineObject> map, bool template)
    {
        var go = new GameObject(src.Name, src.Transform is RectTransform, template)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        go.activeSelf = src.activeSelf;
        // Replace the fresh transform with a copy of the source's local values.
        var t = (Transform)src.Transform.CloneShallow();
        // The shallow copy still holds the source's parent, child list and owner. Without a new
        // list, adding children below would alter the source's tree.
        t.parent = null;
        t.ForgetWorldValues();
        t.children = new List<Transform>();
        t.gameObjectRef = go;
        t.transformRef = t;
        go.components[0] = t;
        go.Transform = t;
        map[src] = go;
        map[src.Transform] = t;
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so a reference to it keeps pointing at the
            // source's component.
            if (c is Transform || c.destroyed) continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            go.AttachComponent(cc);
        }
        if (newParent != null)
        {
            // The new object may be listed as a scene root, which a child must not be. The top
            // object has no parent here; Instantiate attaches it later.
            if (!template) go.scene?.roots.Remove(go);
            t.parent = newParent;
            t.ForgetWorldValues();
            newParent.children.Add(t);
            go.scene = newParent.GameObject.scene;
        }
        foreach (var ch in src.Transform.children)
            if (!ch.GameObject.destroyed) CopyTree(ch.GameObject, t, map, template);
        // Its switch and parent were set directly.
        Hierarchy.Changed();
        return go;
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection omits a base class's private fields, so each level is read separately.
            // Stopping at Component and Transform keeps their own links, already set by CopyTree,
            // out of the remap.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            // Plain value types such as int or a non-generic struct are skipped, so a reference
            // inside such a struct is not remapped.
            f = list.Where(fi => !fi.FieldType.IsValueType || fi.FieldType.IsGenericType).ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    static void RemapFields(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            // Readonly reference fields are still written, which gives a readonly list its own
            // copy.
            if (f.IsInitOnly && f.FieldType.IsValueType) continue;
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = Remap(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Works by the value's runtime type and recurses through arrays and lists, so a list of lists
    /// is copied at both levels. Two fields sharing one list end up with separate copies.
    /// </summary>
    static object Remap(object v, Dictionary<EngineObject, EngineObject> map)
    {
        if (v is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : v;
        if (v is ICopyRemapped own) return own.CopyRemapped(o => Remap(o, map));
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null) copy.SetValue(Remap(e, map), i);
            }
            return copy;
        }
        var type = v.GetType();
        // Strings, and non-generic classes even when derived from a list, are shared.
        if (!type.IsGenericType) return v;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in (IList)v) list.Add(e == null ? null : Remap(e, map));
            return list;
        }
        // Other collections get a copy of their own too, or every copy would share one (their
        // elements are not remapped).
        if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>) || def == typeof(Queue<>)
            || def == typeof(System.Collections.Concurrent.ConcurrentQueue<>) || def == typeof(SortedDictionary<,>))
            return CopyWithComparer(v, type);
        // A stack enumerates from the top, but its constructor pushes in order. Pushed 1, 2, 3, it
        // reads 3, 2, 1; reversing restores 1, 2, 3, so 3 is on top again.
        if (def == typeof(Stack<>))
            return Activator.CreateInstance(type, ((IEnumerable)v).Cast<object?>().Reverse().ToArray().CastTo(type.GetGenericArguments()[0]))!;
        return v;
    }

    /// <summary>
    /// Keeps the comparer, since a dictionary keyed by reference would otherwise fall back to
    /// default equality. Queues have no comparer and use the one-argument constructor.
    /// </summary>
    static object CopyWithComparer(object v, Type type)
    {
        var comparer = type.GetProperty("Comparer")?.GetValue(v);
        if (comparer != null)
        {
            foreach (var ctor in type.GetConstructors())
            {
                var ps = ctor.GetParameters();
                if (ps.Length == 2 && ps[0].ParameterType.IsInstanceOfType(v) && ps[1].ParameterType.IsInstanceOfType(comparer))
                    return ctor.Invoke(new[] { v, comparer });
            }
        }
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType != typeof(int) && ps[0].ParameterType.IsInstanceOfType(v))
                return ctor.Invoke(new[] { v });
        }
        return v;
    }

    /// <summary>
    /// The stack constructor needs a sequence of the exact element type, which an object array is
    /// not for, say, int.
    /// </summary>
    static Array CastTo(this object?[] items, Type elementType)
    {
        var arr = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
        return arr;
    }
}
