using System.Collections;

namespace Rotfall.Platform.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. Lifecycle: Awake on creation (first activation of the object),
/// OnEnable when enabled, Start before the first Update, Update per frame, LateUpdate after the frame, FixedUpdate
/// per physics step, OnDisable when disabled, OnDestroy on destruction. Disabling or destroying ends its sequences.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableNotified;
    internal bool InFrameLists;
    internal bool PendingStart;
    internal List<Sequence>? RunningSequences;

    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public string Name => SceneObject.Name;

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null && !IsDestroyed) Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is { ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Called on a copy made by instantiating an existing object, after references were remapped.</summary>
    protected internal virtual void OnCopied(Component original) { }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy.Awoken = copy.Started = copy.EnableNotified = copy.InFrameLists = copy.PendingStart = false;
        copy.RunningSequences = null;
        copy.IsDestroyed = false;
        return copy;
    }

    // ---- timed sequences -------------------------------------------------------------------------------

    /// <summary>Starts a timed sequence; it runs up to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine, null);

    /// <summary>Starts the method of this component with that name (returning IEnumerator) as a sequence.</summary>
    public Sequence StartSequence(string methodName, object? argument = null)
    {
        var routine = MethodLookup.InvokeForSequence(this, methodName, argument);
        if (routine == null)
        {
            Runtime.Log.Warning($"{GetType().Name} on '{Name}' has no sequence method '{methodName}'.");
            return Sequence.Finished;
        }
        return Runtime.Sequences.Start(this, routine, methodName);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this) sequence.Stop();
    }

    /// <summary>Stops every running sequence of this component that was started by that method name.</summary>
    public void StopSequence(string methodName)
    {
        if (RunningSequences == null) return;
        foreach (var s in RunningSequences.ToArray())
            if (s.Name == methodName) s.Stop();
    }

    public void StopAllSequences()
    {
        if (RunningSequences == null) return;
        foreach (var s in RunningSequences.ToArray()) s.Stop();
    }

    // ---- delayed invocation by method name ----------------------------------------------------------------

    public void Invoke(string methodName, float delay) => Runtime.Invokes.Schedule(this, methodName, delay, 0f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.Invokes.Schedule(this, methodName, delay, MathF.Max(repeatRate, 0.0001f));

    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => Runtime.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Runtime.Invokes.IsInvoking(this, methodName);

    // ---- shortcuts to the object --------------------------------------------------------------------------

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    public static void Destroy(Component? component, float delay = 0f) => SceneObject.Destroy(component, delay);

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{Name} ({GetType().Name})";

    // A destroyed component compares equal to null, so stale references read as missing.
    public static bool operator ==(Component? a, Component? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
