/*
 * Copies an object tree in two passes that share one map from source parts to their copies.
 * CopyTree first builds all game objects, transforms and live components and records each pair;
 * only then does CopyFields fill in the data, so a reference to a part that comes later in the
 * tree already finds its copy. CopyValue decides per value whether to re-point, duplicate or share
 * it, and calls back into CopyFields for nested records. The build runs between Runtime.Suspend
 * and Runtime.Resume, and the new root is handed to Resume only when it succeeded.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Umbrix.Engine;

/// <summary>
/// Instantiate: a deep copy of an object tree. The data fields of every component (public or
/// [SerializeField], not [NonSerialized]) are copied; references that point inside the copied
/// tree are re-pointed to the copy, references outside it are kept; lists, arrays and
/// [Serializable] records are copied, assets (meshes, materials, clips) are shared.
/// Nothing in the copy wakes until the whole tree is built and wired.
/// </summary>
internal static class Cloner
{
    sealed class Map
    {
        /// <summary>
        /// Holds game objects, transforms and components alike. Whatever is missing here counts as
        /// outside the tree, so CopyValue keeps the old reference.
        /// </summary>
        public readonly Dictionary<EngineObject, EngineObject> objects = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// Given a component, this copies its whole game object with all children and returns the
    /// matching component of the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        // CopyTree skips destroyed components, so without this check the lookup at the end would
        // find no entry for one.
        if (original.isDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.");
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}."),
        };

        var map = new Map();
        Runtime.Suspend();
        GameObject copy;
        try
        {
            copy = CopyTree(source, map);
            // Transforms are left out because CopyTree has already set their pose and parent.
            foreach (var (from, to) in map.objects)
                if (from is Component fc && fc is not Transform) CopyFields(fc, to, map);

            copy.name = source.name + "(Clone)";
            // The overloaded operator also treats a destroyed parent as null, so the copy then
            // becomes a root of the active scene.
            if (parent != null)
            {
                copy.transform.SetParent(parent, worldSpace);
            }
            else
            {
                copy.sceneRef = Runtime.ActiveScene;
                Runtime.ActiveScene.AddRoot(copy);
                // The local pose copied so far was relative to the source's parent, so a root
                // needs the world pose. A source at local (1,0,0) under an unrotated, unscaled
                // parent at (10,0,0) gives a copy at (11,0,0).
                copy.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
            }
            // Set after parenting, so that SetParent can no longer shift the requested pose.
            if (position.HasValue) copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        }
        catch
        {
            // Ends the suspension on failure too, but with an empty list, so the half-built copy
            // is not handed over.
            Runtime.Resume([]);
            throw;
        }
        Runtime.Resume([copy]);
        // The cast holds because each copy is made with the runtime type of its source.
        return (T)map.objects[original];
    }

    static GameObject CopyTree(GameObject src, Map map)
    {
        var go = new GameObject(src.name, (Scene?)null)
        {
            activeSelfFlag = src.activeSelfFlag,
            isStatic = src.isStatic,
        };
        go.tag = src.tag;
        go.layer = src.layer;
        map.objects[src] = go;
        // The transform already exists with the new object, so it is mapped here and passed over
        // in the component loop.
        map.objects[src.transform] = go.transform;
        go.transform.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        go.transform.localScale = src.transform.localScale;

        foreach (var c in src.components)
        {
            if (c is Transform || c.isDestroyed) continue;
            // Needs a parameterless constructor, which may be non-public; a type without one
            // throws and the whole copy is abandoned.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.owner = go;
            go.components.Add(nc);
            map.objects[c] = nc;
            // DataFields stops below Behaviour, so the field pass would not carry this over.
            if (c is Behaviour b) ((Behaviour)nc).enabled = b.enabled;
        }
        for (int i = 0; i < src.transform.childCount; i++)
        {
            var child = CopyTree(src.transform.GetChild(i).gameObject, map);
            // False keeps the local pose that the recursive call has just set.
            child.transform.SetParent(go.transform, false);
        }
        return go;
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = [];

    /// <summary>The data fields of a component or record type, base types included.</summary>
    public static FieldInfo[] DataFields(Type type)
    {
        // The returned array is the cached one itself, so callers must not change it.
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Stopping at the engine's base classes keeps ids, owner and destroy flags from being
            // copied. DeclaredOnly makes each level list its own fields, which also reaches
            // private fields of base types without duplicates.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(MonoBehaviour) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || (f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializeField>() == null) continue;
                    // A copied delegate would make the clone call the subscribers of its source.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }

    static void CopyFields(object from, object to, Map map)
    {
        foreach (var f in DataFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    static object? CopyValue(object? value, Map map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject o: return map.objects.TryGetValue(o, out var mapped) ? mapped : o;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return value;
        // Matches List<T> itself only; a type derived from it falls through to the checks below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        // EventList is such a record: its calls are duplicated with their targets re-pointed,
        // while its [NonSerialized] listeners are not taken over.
        if (IsRecord(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true) ?? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, copy, map);
            return copy;
        }
        return value; // an asset or a runtime object: shared
    }

    /// <summary>A plain data record of the game (marked [Serializable], not a framework type).</summary>
    static bool IsRecord(Type t)
        => (t.Attributes & TypeAttributes.Serializable) != 0 && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}
