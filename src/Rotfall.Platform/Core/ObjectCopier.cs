/*
 * Clones an object tree in two phases inside one build, so no copy wakes half finished. CopyTree
 * first creates every object and shallow component copy and records each pair in a CopyMap. Remap
 * then walks the fields of the copies and uses MapValue to swap references into the old tree for
 * their counterparts. OnCopied runs last, once all fields are remapped.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Rotfall.Platform.Core;

/// <summary>
/// Copies a scene object tree with its components. Fields that point into the copied tree are pointed at the
/// copy; lists and arrays are copied so the two objects never share them; helper objects a component owns
/// (<see cref="ICopiedWithOwner"/>) are copied with it, their fields remapped the same way; other references
/// (meshes, materials, clips) are shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// MemberwiseClone is protected, so it is bound through reflection as a delegate that takes the
    /// object to clone as its argument.
    /// </summary>
    private static readonly Func<object, object> ShallowClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    // What the copy maps: objects and components of the tree, and the helpers copied so far (a helper two
    // components of the tree share stays shared between their copies, never with the original).
    private sealed class CopyMap
    {
        public readonly Dictionary<SceneObject, SceneObject> Objects = new();
        public readonly Dictionary<Component, Component> Components = new();
        /// <summary>
        /// Compared by reference, so two distinct helpers that happen to be equal are not merged
        /// into one copy.
        /// </summary>
        public readonly Dictionary<object, object> Helpers = new(ReferenceEqualityComparer.Instance);
    }

    public static SceneObject Copy(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var rt = original.Runtime;
        var map = new CopyMap();
        rt.Lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = CopyTree(original, parent, map);
            root.Name = original.Name + "(Clone)";
            if (parent == null)
            {
                // CopyTree copied the local pose, which means something else without the old
                // parent, so the world pose is restored. An original at local x 1 under an
                // unrotated, unscaled parent at x 10 gives a copy at x 11.
                root.Transform.Position = position ?? original.Transform.Position;
                root.Transform.Rotation = rotation ?? original.Transform.Rotation;
            }
            else
            {
                // Under a given parent the copied local pose stands unless the caller passes a
                // position or rotation.
                if (position.HasValue) root.Transform.Position = position.Value;
                if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            }
            // Starts only when the whole tree is copied, so a field can point at an object that
            // was created later than its holder.
            foreach (var dst in map.Components.Values.ToArray()) Remap(dst, map);
            foreach (var (src, dst) in map.Components) dst.OnCopied(src);
        }
        finally
        {
            // In a finally block because a build left open by an exception would keep all later
            // objects from waking.
            rt.Lifecycle.EndBuild();
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, CopyMap map)
    {
        var dst = new SceneObject(src.Runtime, src.Name) { Tag = src.Tag, Layer = src.Layer };
        map.Objects[src] = dst;
        if (parent != null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // At this point the copy still holds the original's references, including its lists
            // and arrays; Remap separates them.
            var copy = c.ShallowCopy();
            map.Components[c] = copy;
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.SceneObject, dst.Transform, map);
        return dst;
    }

    private static void Remap(object target, CopyMap map)
    {
        foreach (var f in Fields(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object? MapValue(object value, CopyMap map)
    {
        switch (value)
        {
            case SceneObject o:
                // An object outside the copied tree is not in the map, so the copy keeps pointing
                // at the same one. Transforms and components follow the same rule.
                return map.Objects.TryGetValue(o, out var mo) ? mo : o;
            case Transform t:
                return map.Objects.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case Component comp:
                return map.Components.TryGetValue(comp, out var mc) ? mc : comp;
            case ICopiedWithOwner helper:
            {
                if (map.Helpers.TryGetValue(helper, out var known)) return known;
                var copy = ShallowClone(helper);
                // Recorded before its fields are remapped, so helpers that refer to each other in
                // a circle find the existing copy instead of recursing forever.
                map.Helpers[helper] = copy;
                Remap(copy, map);
                return copy;
            }
            case Array arr:
            {
                // Elements are mapped one by one, so an array of components in the tree becomes an
                // array of their copies, and nested arrays or lists are copied too.
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item) copy.SetValue(MapValue(item, map), i);
                return copy;
            }
            // Matches List<T> itself only; a class derived from it, like other collection types,
            // falls to the default case and stays shared.
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item == null ? null : MapValue(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        // Stops before Component, so fields declared there are not remapped. Private fields of
        // base classes are found by reading each level. Readonly fields are left out only when
        // they are value types, since a readonly reference may still point into the old tree.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || !f.FieldType.IsValueType));
        return list.ToArray();
    });
}
