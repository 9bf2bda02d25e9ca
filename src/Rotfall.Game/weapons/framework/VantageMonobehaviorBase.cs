using System.Globalization;
using System.Numerics;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Weapons.Framework;

/// <summary>
/// The base of the launcher, ammunition and damage components: lifecycle callbacks as overridable hooks,
/// the usual sibling components cached on first use, and a debug log that can be switched off.
/// Overrides call the base hook first.
/// </summary>
public abstract class VantageMonobehaviorBase : Component, ICollisionEnterHandler
{
    public bool _showDebug = true;
    public Transform? _cachedTransform;
    public Renderer? _cachedRenderer;
    public RigidBody? _cachedRigidbody;
    public Animator? _cachedAnimator;
    public AudioSource? _cachedAudioSource;

    public virtual Transform CachedTransform
    {
        get => _cachedTransform ??= Transform;
        set => _cachedTransform = value;
    }

    // A missing component is looked up again next time, so one added later is found.
    public virtual Renderer? CachedRenderer
    {
        get => _cachedRenderer != null ? _cachedRenderer : _cachedRenderer = GetComponent<Renderer>();
        set => _cachedRenderer = value;
    }

    public virtual RigidBody? CachedRigidbody
    {
        get => _cachedRigidbody != null ? _cachedRigidbody : _cachedRigidbody = GetComponent<RigidBody>();
        set => _cachedRigidbody = value;
    }

    public virtual Animator? CachedAnimator
    {
        get => _cachedAnimator != null ? _cachedAnimator : _cachedAnimator = GetComponent<Animator>();
        set => _cachedAnimator = value;
    }

    public virtual AudioSource? CachedAudioSource
    {
        get => _cachedAudioSource != null ? _cachedAudioSource : _cachedAudioSource = GetComponent<AudioSource>();
        set => _cachedAudioSource = value;
    }

    public virtual void DebugLog(string message)
    {
        if (_showDebug) Log.Debug(message);
    }

    public virtual void DebugLog(Vector2 value) => DebugLog(value.ToString("", CultureInfo.InvariantCulture));

    public virtual void DebugLog(float value) => DebugLog(value.ToString(CultureInfo.InvariantCulture));

    public virtual void DebugLog(int value) => DebugLog(value.ToString(CultureInfo.InvariantCulture));

    public virtual void OnStart() { }
    public virtual void OnAwake() { }
    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }

    /// <summary>Never called by the base; subclasses that want a late step call it themselves.</summary>
    public virtual void OnLateUpdate() { }

    public virtual void OnEnabled() { }
    public virtual void OnDisabled() { }
    public virtual void OnCollision(Collision col) { }

    protected sealed override void Awake() => OnAwake();
    protected sealed override void Start() => OnStart();
    protected sealed override void Update() => OnUpdate();
    protected sealed override void FixedUpdate() => OnFixedUpdate();
    protected sealed override void OnEnable() => OnEnabled();
    protected sealed override void OnDisable() => OnDisabled();

    public void OnCollisionEnter(Collision collision) => OnCollision(collision);
}
