using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>
/// One mind of a creature, active while it is enabled: enabling runs <see cref="TransitionEnter"/>, disabling
/// <see cref="TransitionExit"/>, which also ends the behaviour's scheduled calls and sequences.
/// </summary>
public abstract class AIBehavior : Component
{
    public float runSpeed = 5f;
    public float walkSpeed = 3f;
    public float turningSpeed = 5f;
    public AITransitionBehavior[] transitionBehaviors = Array.Empty<AITransitionBehavior>();
    public bool usesSensorData;
    public ActorMovementController? movementController;

    /// <summary>Set while the behaviour is active (between its enter and its exit).</summary>
    public bool IsActive { get; private set; }

    protected override void OnEnable()
    {
        IsActive = true;
        TransitionEnter();
    }

    protected override void OnDisable()
    {
        if (!IsActive) return;
        IsActive = false;
        TransitionExit();
    }

    public virtual void TransitionEnter()
    {
        SetupMovementController();
        foreach (var t in transitionBehaviors) t?.TransitionEnter();
    }

    public virtual void TransitionExit()
    {
        CancelInvoke();
        StopAllSequences();
        foreach (var t in transitionBehaviors) t?.TransitionExit();
    }

    public void SetupMovementController()
    {
        if (movementController == null) movementController = GetComponent<ActorMovementController>();
        if (movementController == null) return;
        movementController.ResetMovement();
        if (movementController is NavMeshMovementController nav)
        {
            nav.MovementSpeed = runSpeed;
            nav.TurningSpeed = turningSpeed;
        }
    }
}
