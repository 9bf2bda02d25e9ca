using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Rotfall.Platform.Core;

/// <summary>
/// Copies a scene object tree with its components. Fields that point into the copied tree are pointed at the
/// copy; lists and arrays are copied so the two objects never share them; other references (meshes, materials,
/// clips) are shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var rt = original.Runtime;
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        rt.Lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = CopyTree(original, parent, objects, components);
            root.Name = original.Name + "(Clone)";
            if (parent == null)
            {
                root.Transform.Position = position ?? original.Transform.Position;
                root.Transform.Rotation = rotation ?? original.Transform.Rotation;
            }
            else
            {
                if (position.HasValue) root.Transform.Position = position.Value;
                if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            }
            foreach (var (src, dst) in components) Remap(dst, objects, components);
            foreach (var (src, dst) in components) dst.OnCopied(src);
        }
        finally
        {
            rt.Lifecycle.EndBuild();
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        var dst = new SceneObject(src.Runtime, src.Name) { Tag = src.Tag, Layer = src.Layer };
        objects[src] = dst;
        if (parent != null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            components[c] = copy;
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.SceneObject, dst.Transform, objects, components);
        return dst;
    }

    private static void Remap(Component c, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var mapped = MapValue(value, f.FieldType, objects, components);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    private static object? MapValue(object value, Type declared, Dictionary<SceneObject, SceneObject> objects,
        Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case SceneObject o:
                return objects.TryGetValue(o, out var mo) ? mo : o;
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case Component comp:
                return components.TryGetValue(comp, out var mc) ? mc : comp;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item) copy.SetValue(MapValue(item, item.GetType(), objects, components), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item == null ? null : MapValue(item, item.GetType(), objects, components));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || !f.FieldType.IsValueType));
        return list.ToArray();
    });
}
