/*
 * Each setter stores a request and raises PropertyChanged with the property's name; a subclass
 * that subscribes, as NavMeshMovementController does, turns it into agent calls. Writing a public
 * field directly skips that notification. Separately, each physics step compares the flattened
 * position with the previous one to get the speed, raises StartMoving at once and leaves
 * StopMoving to the delayed VerifyStopped. The two share speedVerification, which is true while
 * such a check is pending.
 */
using System.Collections;
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>
/// Turns a behaviour's requests (go there, face that way, stop) into motion. Requests arrive as property
/// changes, so different movers serve the same behaviours. Measures its own horizontal speed every physics
/// step and reports a stop only after 0.25 s without motion.
/// </summary>
public abstract class ActorMovementController : Component
{
    public const float StopCheckDelay = 0.25f;

    public Vector3 targetDirection;
    public Vector3 targetPosition;
    public bool canMove = true;
    public bool canTurn = true;
    public bool isMoving;
    public Vector3 previousPosition;
    public float speed;
    public bool speedVerification;
    public MovementState movementState;

    public event Action<string>? PropertyChanged;
    public event Action? StartMoving;
    public event Action? StopMoving;

    public Vector3 TargetPosition
    {
        get => targetPosition;
        set
        {
            targetPosition = value;
            Notify(nameof(TargetPosition));
        }
    }

    public Vector3 TargetDirection
    {
        get => targetDirection;
        set
        {
            targetDirection = value;
            Notify(nameof(TargetDirection));
        }
    }

    public bool CanMove
    {
        get => canMove;
        set
        {
            canMove = value;
            Notify(nameof(CanMove));
        }
    }

    public bool CanTurn
    {
        get => canTurn;
        set
        {
            canTurn = value;
            Notify(nameof(CanTurn));
        }
    }

    public MovementState MovementState
    {
        get => movementState;
        set
        {
            // An unchanged state raises nothing, unlike the setters above, which notify on every
            // assignment.
            if (movementState == value) return;
            movementState = value;
            Notify(nameof(MovementState));
        }
    }

    public bool IsMoving => isMoving;

    protected void Notify(string property) => PropertyChanged?.Invoke(property);

    protected override void Awake() => OnCreated();

    protected override void FixedUpdate() => OnPhysicsStep();

    protected override void OnDestroy() => OnDestroyed();

    public virtual void OnCreated() => previousPosition = Flat(Transform.Position);

    public virtual void OnPhysicsStep()
    {
        var now = Flat(Transform.Position);
        var dt = GameClock.FixedDeltaTime;
        // Moving 0.1 m in a 0.02 s step gives 5; a zero step gives 0 instead of dividing by zero.
        speed = dt > 0f ? Vector3.Distance(previousPosition, now) / dt : 0f;
        previousPosition = now;
        if (speed > 0f)
        {
            if (!isMoving)
            {
                isMoving = true;
                StartMoving?.Invoke();
            }
            // Motion came back before the check ran, so a pause shorter than the delay raises
            // neither event.
            if (speedVerification)
            {
                CancelInvoke(nameof(VerifyStopped));
                speedVerification = false;
            }
        }
        else if (!speedVerification)
        {
            // Set on the first still step, so the following ones do not schedule further checks.
            speedVerification = true;
            Invoke(nameof(VerifyStopped), StopCheckDelay);
        }
    }

    public void VerifyStopped()
    {
        speedVerification = false;
        var moving = speed > 0f;
        if (moving == isMoving) return;
        isMoving = moving;
        if (moving) StartMoving?.Invoke();
        else StopMoving?.Invoke();
    }

    public virtual void OnDestroyed() => CancelInvoke();

    public virtual void ResetMovement()
    {
        // The creature's own position as target means halt. Using the properties lets the mover
        // hear it, and CanMove undoes what LookInPlace switched off.
        TargetPosition = Transform.Position;
        CanMove = true;
        CanTurn = true;
    }

    public virtual IEnumerator? LookAround(float secondsBetweenLooks, float totalSeconds) => null;

    /// <summary>
    /// Height is dropped, so falling or rising on the spot counts as standing still.
    /// </summary>
    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
