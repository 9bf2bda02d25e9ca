using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.AI;

/// <summary>
/// A creature's melee against the scene object named "Player": in range while that object is in the trigger volume,
/// a strike once the quarry stands within <see cref="minAttackDistance"/> ahead and the cool-down has run out.
/// Each creature says where its quarry is and how a strike looks and sounds.
/// </summary>
public abstract class CreatureMeleeController : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public SceneObject? target;
    public AudioSource? AttackSound;
    public float attackTime;
    public float coolDown;
    public bool playerInRange;
    public Animator? animator;
    public ClipPlayer? Animation;
    public float minAttackDistance = 1.5f;
    public int allowedTargets = Physics.DefaultRaycastLayers;

    /// <summary>Seconds between strikes, set at start.</summary>
    protected abstract float StartCoolDown { get; }

    /// <summary>Where the quarry stands now (null, or a gone quarry: nothing to strike).</summary>
    protected abstract Transform? Quarry { get; }

    protected virtual void OnStarted() { }

    protected abstract void OnQuarryLeft();

    /// <summary>The strike itself: its sound and clip; it also restarts the cool-down.</summary>
    protected abstract void OnStrike();

    protected override void Start()
    {
        attackTime = 0f;
        coolDown = StartCoolDown;
        target = SceneObject.Find("Player");
        animator = GetComponent<Animator>();
        Animation = GetComponent<ClipPlayer>();
        OnStarted();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (target != null && other.SceneObject == target) playerInRange = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (target == null || other.SceneObject != target) return;
        playerInRange = false;
        OnQuarryLeft();
    }

    public void TryAttack()
    {
        var quarry = Quarry;
        if (quarry is null) return;
        if (System.Numerics.Vector3.Distance(quarry.Position, Transform.Position) > minAttackDistance) return;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit, 2f * minAttackDistance, allowedTargets))
            Attack(hit.SceneObject);
    }

    public void Attack(SceneObject victim)
    {
        attackTime -= GameClock.DeltaTime;
        if (attackTime > 0f) return;
        attackTime = 0f;
        if (!playerInRange) return;
        SceneObject.Find("Player")?.SendMessage("React");
        OnStrike();
        Log.Debug($"{victim.Name} attacked");
    }
}
