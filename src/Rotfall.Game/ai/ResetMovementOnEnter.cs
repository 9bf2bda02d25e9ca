namespace Rotfall.Game.AI;

/// <summary>Stops the mover where it stands when the behaviour it is attached to becomes active.</summary>
public sealed class ResetMovementOnEnter : AITransitionBehavior
{
    private ActorMovementController? _mover;

    protected override void Awake() => _mover = GetComponent<ActorMovementController>();

    public override void TransitionEnter() => _mover?.ResetMovement();
}
