/*
 * Two states alternate, told apart by inPursuit, and each polls the sensors for its own way out:
 * CheckSeen ends a patrol, CheckLost ends a pursuit. BeginPatrol and BeginPursuit each cancel the
 * other's poll before starting their own. Entering the behaviour waits one second, then Resume
 * picks the state.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.AI;

/// <summary>Patrols until a sensor fires, then chases the <see cref="Player"/> marker until none has fired for a while.</summary>
public sealed class EnemyPatrolBehavior : PatrolBehavior
{
    public Sensor[] sensors = Array.Empty<Sensor>();
    public bool inPursuit;

    protected override void Start() => sensors = GetComponentsInChildren<Sensor>(true);

    public override void TransitionEnter()
    {
        SetupMovementController();
        foreach (var t in transitionBehaviors) t?.TransitionEnter();
        Invoke(nameof(Resume), 1f);
    }

    public override void TransitionExit()
    {
        base.TransitionExit();
        // The mover keeps its last destination after the behaviour ends, so the creature's own
        // position is set to halt it.
        if (movementController != null) movementController.TargetPosition = Transform.Position;
    }

    public void Resume()
    {
        // The flag outlives a disable, so a creature switched off during a chase takes it up
        // again.
        if (inPursuit)
        {
            inPursuit = false;
            BeginPursuit();
        }
        else BeginPatrol();
    }

    public void BeginPatrol()
    {
        inPursuit = false;
        if (movementController != null) movementController.MovementState = MovementState.Walking;
        SetTargetToClosestNode();
        CancelInvoke(nameof(CheckLost));
        InvokeRepeating(nameof(CheckSeen), 3f, 0.5f);
    }

    public void BeginPursuit()
    {
        inPursuit = true;
        var quarry = Player.Instance;
        if (movementController != null)
        {
            if (quarry != null) movementController.TargetPosition = quarry.Transform.Position;
            movementController.MovementState = MovementState.Running;
        }
        CancelInvoke(nameof(CheckSeen));
        // A chase lasts at least 8 s: the sensors are read at 8, 10, 12 s and so on, and the first
        // reading with none triggered ends it.
        InvokeRepeating(nameof(CheckLost), 8f, 2f);
    }

    public void CheckSeen()
    {
        if (AnyTriggered()) BeginPursuit();
    }

    public void CheckLost()
    {
        if (!AnyTriggered()) BeginPatrol();
    }

    /// <summary>
    /// With no sensors this is false, so a patrol goes on and a pursuit ends at its first check.
    /// </summary>
    private bool AnyTriggered()
    {
        foreach (var s in sensors)
            if (s != null && s.IsTriggered) return true;
        return false;
    }

    protected override void Update()
    {
        // No marker in the scene: nothing to chase.
        if (inPursuit && movementController != null && Player.Instance is { } quarry)
            movementController.TargetPosition = quarry.Transform.Position;
    }

    public override void OnTriggerEnter(Collider other)
    {
        // During a pursuit the patrol's trigger handling is held back.
        if (!inPursuit) base.OnTriggerEnter(other);
    }
}
