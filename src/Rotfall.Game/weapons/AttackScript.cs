using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;

namespace Rotfall.Game.Weapons;

/// <summary>
/// A creature's melee: every 1.5 s it strikes the battle behaviour's target when that stands within 1.5 m in
/// front, holding the creature in place while it strikes. Only the master runs it (the mode switches it off
/// elsewhere), so each strike is sent once.
/// </summary>
public sealed class AttackScript : Component
{
    public const float Reach = 1.5f;
    public const float StrikeDamage = 10f;
    public const float SoundInterval = 2.6f;

    public SceneObject? target;
    public float attackTime;
    public float coolDown;
    public Animator? animator;
    public AudioSource? audio;
    public AudioClip? attacksound;
    public float timeStamp;

    private IMeleeTargetSource? _battle;
    private RigidBody? _body;

    /// <summary>Strikes that sent damage (tests and the status file read it).</summary>
    public int Strikes { get; private set; }

    protected override void Start()
    {
        coolDown = 1.5f;
        // Spawners release goblins on the same 1.5 s beat as the strikes, so a horde would strike in one frame
        // (150 damage at once); each creature's first attempt comes at a random point of its first cool-down.
        attackTime = Rand.Range(0f, coolDown);
        animator = GetComponent<Animator>();
        audio = GetComponent<AudioSource>();
        _battle = GetComponent<IMeleeTargetSource>();
        _body = GetComponent<RigidBody>();
    }

    protected override void Update()
    {
        var current = _battle?.Target;
        if (current != null)
        {
            target = current.SceneObject;
            if (Vector3.Distance(target.Transform.Position, Transform.Position) > Reach)
            {
                animator?.SetBool("attack", false);
                if (_body != null) _body.Constraints = BodyConstraints.None;
            }
        }
        if (attackTime > 0f) attackTime -= GameClock.DeltaTime;
        if (attackTime <= 0f)
        {
            attackTime = 0f;
            Attack();
            attackTime = coolDown;
        }
    }

    private void Attack()
    {
        var current = _battle?.Target;
        if (current == null) return;
        target = current.SceneObject;
        var to = target.Transform.Position - Transform.Position;
        var distance = to.Length();
        var facing = distance > 1e-5f ? Vector3.Dot(to / distance, Transform.Forward) : 0f;
        if (distance > Reach || facing <= 0f) return;

        animator?.SetBool("attack", true);
        PlayStrikeSound();
        if (target.Tag == Tags.Player)
        {
            target.GetComponent<NetworkView>()?.RPC("TakeDamage", RpcTarget.All, StrikeDamage, PlayerManager.CreatureAttacker, SceneObject.Name);
            Strikes++;
        }
        if (_body != null) _body.Constraints = BodyConstraints.FreezeAll;
    }

    private void PlayStrikeSound()
    {
        if (GameClock.Time < timeStamp) return;
        if (attacksound != null) audio?.PlayOneShot(attacksound);
        timeStamp = GameClock.Time + SoundInterval;
    }
}
