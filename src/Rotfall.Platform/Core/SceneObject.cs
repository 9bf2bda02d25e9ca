using System.Numerics;

namespace Rotfall.Platform.Core;

/// <summary>
/// A named object in a scene: tag, layer, active flag, a transform with parent and children, and components.
/// Created objects belong to the runtime that is current at the time.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;

    public SceneObject(string name = "SceneObject") : this(Runtime.Current, name) { }

    public SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name ?? "";
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        runtime.AddRoot(this);
        runtime.Lifecycle.ObjectCreated(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }

    /// <summary>Layer 0..31; ray casts, cameras and collision rules filter on it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Survives scene loads (only meaningful on root objects).</summary>
    public bool Persistent { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Runtime.Lifecycle.RefreshActivation(this);
    }

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        Runtime.ParentChanged(this);
        if (wasActiveInHierarchy != ComputeActiveInHierarchy()) Runtime.Lifecycle.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    // ---- components ---------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (so builders can set its fields first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentLink(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
                list.AddRange(t.SceneObject.GetComponents<T>());
        return list.ToArray();
    }

    /// <summary>Calls the method of that name on every component of this object that has one; no receiver is fine.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (IsDestroyed) return;
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed) MethodLookup.SendTo(c, methodName, argument);
    }

    // ---- finding ------------------------------------------------------------------------------------------

    /// <summary>The first active object with that name (or path "A/B").</summary>
    public static SceneObject? Find(string name) => Runtime.Current.FindByName(name);

    public static SceneObject? FindWithTag(string tag) => Runtime.Current.FindByTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => Runtime.Current.FindAllByTag(tag);

    /// <summary>How many active objects carry the tag (no array built).</summary>
    public static int CountWithTag(string tag) => Runtime.Current.CountByTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectsOfType<T>(includeInactive);

    // ---- creating and destroying -------------------------------------------------------------------------

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Runtime.Lifecycle.ScheduleDestroy(obj, null, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component is null || component.IsDestroyed) return;
        component.Runtime.Lifecycle.ScheduleDestroy(null, component, delay);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Runtime.Lifecycle.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.Runtime.Lifecycle.DestroyComponentNow(component);
    }

    /// <summary>Copies an existing object and its children; the copy is named after it with "(Clone)".</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null,
        Transform? parent = null) =>
        ObjectCopier.Copy(original, position, rotation, parent);

    /// <summary>Builds a template; the object is named template + "(Clone)". Nothing when the template is missing.</summary>
    public static SceneObject? Instantiate(Template? template, Vector3? position = null, Quaternion? rotation = null,
        Transform? parent = null) =>
        template?.Instantiate(position ?? Vector3.Zero, rotation ?? Quaternion.Identity, parent);

    public override string ToString() => Name;

    // A destroyed object compares equal to null, so stale references read as missing.
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
