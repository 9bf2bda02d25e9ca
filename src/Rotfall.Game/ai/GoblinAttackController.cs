using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>
/// Tracks whether the scene's "Player" object stands in the goblin's trigger volume and can strike it with the
/// "attack1" clip. The battle behaviour does not call it; a scene without a "Player" object leaves it idle.
/// </summary>
public sealed class GoblinAttackController : CreatureMeleeController
{
    public AudioClip? attacksoundclip;

    protected override float StartCoolDown => 1.6f;

    protected override Transform? Quarry => target == null ? null : target.Transform;

    protected override void OnStarted() => AttackSound ??= GetComponent<AudioSource>();

    // The clip would fight the animator over the rig; it plays only on a goblin without one.
    protected override void OnQuarryLeft()
    {
        if (animator == null) Animation?.Play("run");
    }

    protected override void OnStrike()
    {
        if (attacksoundclip != null) AttackSound?.PlayOneShot(attacksoundclip);
        attackTime = coolDown;
        if (animator == null) Animation?.Play("attack1");
    }
}
