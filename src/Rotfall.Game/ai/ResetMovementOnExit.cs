namespace Rotfall.Game.AI;

/// <summary>Stops the mover where it stands when the behaviour it is attached to becomes inactive.</summary>
public sealed class ResetMovementOnExit : AITransitionBehavior
{
    private ActorMovementController? _mover;

    protected override void Awake() => _mover = GetComponent<ActorMovementController>();

    public override void TransitionExit() => _mover?.ResetMovement();
}
