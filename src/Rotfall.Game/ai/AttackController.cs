using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>The stock melee of a creature with one quarry (the scene object named "Player").</summary>
public sealed class AttackController : CreatureMeleeController
{
    /// <summary>Attacks made (tests read it).</summary>
    public int Attacks { get; private set; }

    protected override float StartCoolDown => 2f;

    protected override Transform? Quarry
    {
        get
        {
            var quarry = Player.Instance;
            return quarry == null ? null : quarry.Transform;
        }
    }

    protected override void OnQuarryLeft() => Animation?.Play("orcwalk");

    protected override void OnStrike()
    {
        AttackSound?.Play();
        attackTime = coolDown;
        Animation?.Play("orcattack");
        Attacks++;
    }
}
