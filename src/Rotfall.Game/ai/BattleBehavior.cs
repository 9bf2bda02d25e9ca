/*
 * While enabled, a repeating Check gives the mover its destination, and Update turns the body and
 * attempts the strike each frame. Both do nothing without a quarry; leaving the behaviour cancels
 * the repeating call through the base exit.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>Closes on the <see cref="Player"/> marker, faces it and lets the attack controller strike.</summary>
public sealed class BattleBehavior : AIBehavior
{
    public const float CheckInterval = 0.15f;

    public float desiredAttackDistance = 4f;
    public AttackController? attackController;

    protected override void Awake() => attackController = GetComponent<AttackController>();

    public override void TransitionEnter()
    {
        base.TransitionEnter();
        if (movementController == null) return;
        movementController.MovementState = MovementState.Walking;
        InvokeRepeating(nameof(Check), 0f, CheckInterval);
    }

    public void Check()
    {
        var quarry = Player.Instance;
        if (quarry == null || movementController == null) return;
        // With the default 4, a quarry 5 m away becomes the destination; at 3 m the creature's own
        // position does, which halts it.
        movementController.TargetPosition = Vector3.Distance(quarry.Transform.Position, Transform.Position) > desiredAttackDistance
            ? quarry.Transform.Position
            : Transform.Position;
    }

    protected override void Update()
    {
        var quarry = Player.Instance;
        if (quarry == null) return;
        var to = quarry.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = RotationUtil.LookRotation(Vector3.Normalize(to), VectorUtil.Up);
        // The cool-down falls only inside Attack, by one frame's time per call, so the attempt is
        // made each frame.
        attackController?.TryAttack();
    }
}
