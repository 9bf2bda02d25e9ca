using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.AI;

/// <summary>The stock melee of a creature with one quarry (the scene object named "Player").</summary>
public sealed class AttackController : Component, ITriggerEnterHandler, ITriggerExitHandler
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

    /// <summary>Attacks made (tests read it).</summary>
    public int Attacks { get; private set; }

    protected override void Start()
    {
        attackTime = 0f;
        coolDown = 2f;
        target = SceneObject.Find("Player");
        animator = GetComponent<Animator>();
        Animation = GetComponent<ClipPlayer>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (target != null && other.SceneObject == target) playerInRange = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (target == null || other.SceneObject != target) return;
        playerInRange = false;
        Animation?.Play("orcwalk");
    }

    public void TryAttack()
    {
        var quarry = Player.Instance;
        if (quarry == null) return;
        if (System.Numerics.Vector3.Distance(quarry.Transform.Position, Transform.Position) > minAttackDistance) return;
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
        AttackSound?.Play();
        attackTime = coolDown;
        Animation?.Play("orcattack");
        Attacks++;
        Log.Debug($"{victim.Name} attacked");
    }
}
