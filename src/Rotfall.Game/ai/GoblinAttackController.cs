using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.AI;

/// <summary>
/// Tracks whether the scene's "Player" object stands in the goblin's trigger volume and can strike it with the
/// "attack1" clip. The battle behaviour does not call it; a scene without a "Player" object leaves it idle.
/// </summary>
public sealed class GoblinAttackController : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public SceneObject? target;
    public AudioSource? AttackSound;
    public AudioClip? attacksoundclip;
    public float attackTime;
    public float coolDown;
    public bool playerInRange;
    public Animator? animator;
    public ClipPlayer? Animation;
    public float minAttackDistance = 1.5f;
    public int allowedTargets = Physics.DefaultRaycastLayers;

    protected override void Start()
    {
        attackTime = 0f;
        coolDown = 1.6f;
        target = SceneObject.Find("Player");
        animator = GetComponent<Animator>();
        Animation = GetComponent<ClipPlayer>();
        AttackSound ??= GetComponent<AudioSource>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (target != null && other.SceneObject == target) playerInRange = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (target == null || other.SceneObject != target) return;
        playerInRange = false;
        // The clip would fight the animator over the rig; it plays only on a goblin without one.
        if (animator == null) Animation?.Play("run");
    }

    public void TryAttack()
    {
        if (target == null) return;
        if (System.Numerics.Vector3.Distance(target.Transform.Position, Transform.Position) > minAttackDistance) return;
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
        if (attacksoundclip != null) AttackSound?.PlayOneShot(attacksoundclip);
        attackTime = coolDown;
        if (animator == null) Animation?.Play("attack1");
        Log.Debug($"{victim.Name} attacked");
    }
}
