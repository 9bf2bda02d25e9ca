using System.Collections;
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.AI;

/// <summary>A mover that walks its creature over the navigation grid with the agent on the same object.</summary>
public sealed class NavMeshMovementController : ActorMovementController
{
    public const float LookRayLength = 5f;

    public NavAgent? navAgent;
    public Vector3 curMove;
    public float movementSpeed = 10f;
    public float turningSpeed = 2f;

    /// <summary>
    /// A new destination within this share of the way from the current one asks no new path (0: every change does).
    /// A far target that moves a little does not need a new path yet; a near one does.
    /// </summary>
    public float repathShare;

    /// <summary>...and never re-plans for less than this many metres (with a share above 0).</summary>
    public float repathMinimum = 0.4f;

    public event Action? StartLookInPlace;
    public event Action? StopLookInPlace;

    /// <summary>Path requests sent to the agent (tests read it).</summary>
    public int PathRequests { get; private set; }

    public float MovementSpeed
    {
        get => movementSpeed;
        set
        {
            movementSpeed = value;
            Notify(nameof(MovementSpeed));
        }
    }

    /// <summary>Radians per second.</summary>
    public float TurningSpeed
    {
        get => turningSpeed;
        set
        {
            turningSpeed = value;
            Notify(nameof(TurningSpeed));
        }
    }

    public override void OnCreated()
    {
        base.OnCreated();
        navAgent = GetComponent<NavAgent>();
        PropertyChanged += OnPropertyChanged;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        PropertyChanged -= OnPropertyChanged;
    }

    private bool AgentUsable => navAgent != null && navAgent.Enabled;

    private void OnPropertyChanged(string property)
    {
        if (!AgentUsable) return;
        var agent = navAgent!;
        switch (property)
        {
            case nameof(MovementSpeed):
                agent.Speed = movementSpeed;
                break;
            case nameof(TurningSpeed):
                agent.AngularSpeed = turningSpeed * 180f / MathF.PI;
                break;
            case nameof(TargetPosition):
                if (!SceneObject.ActiveInHierarchy || !VectorUtil.IsFinite(targetPosition)) return;
                if (agent.Destination == targetPosition || !NeedsPath(agent)) return;
                if (agent.SetDestination(targetPosition)) PathRequests++;
                break;
            case nameof(CanMove):
                agent.UpdatePosition = canMove;
                break;
            case nameof(CanTurn):
                agent.UpdateRotation = canTurn;
                break;
        }
    }

    private bool NeedsPath(NavAgent agent)
    {
        if (repathShare <= 0f || !agent.HasPath) return true;
        var moved = Vector3.Distance(agent.Destination, targetPosition);
        var away = Vector3.Distance(Transform.Position, targetPosition);
        // A halt (the target is where the creature stands) is always taken at once.
        return away < 0.05f || moved > MathF.Max(repathMinimum, repathShare * away);
    }

    public override void ResetMovement()
    {
        if (AgentUsable && SceneObject.ActiveInHierarchy)
        {
            var here = Transform.Position;
            navAgent!.Warp(here);
            // The warp snaps to the grid's floor; keep the creature exactly where it stood.
            Transform.Position = here;
        }
        base.ResetMovement();
    }

    public void LookInPlace(Vector3 direction)
    {
        if (!AgentUsable) return;
        CanMove = false;
        CanTurn = true;
        navAgent!.SetDestination(direction);
    }

    public override IEnumerator? LookAround(float secondsBetweenLooks, float totalSeconds) => Looking(secondsBetweenLooks, totalSeconds);

    private IEnumerator Looking(float secondsBetweenLooks, float totalSeconds)
    {
        StartLookInPlace?.Invoke();
        var end = GameClock.Time + MathF.Floor(totalSeconds);
        var right = true;
        do
        {
            var side = right ? Transform.Right : -Transform.Right;
            var other = -side;
            if (Open(side)) LookInPlace(Transform.Position + side);
            else if (Open(other)) LookInPlace(Transform.Position + other);
            yield return Wait.Seconds(secondsBetweenLooks);
            right = !right;
        } while (GameClock.Time < end);
        StopLookInPlace?.Invoke();
        ResetMovement();
    }

    private bool Open(Vector3 direction) => !Physics.Raycast(Transform.Position, direction, LookRayLength);
}
