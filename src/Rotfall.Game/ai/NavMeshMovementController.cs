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
                if (agent.Destination != targetPosition && agent.SetDestination(targetPosition)) PathRequests++;
                break;
            case nameof(CanMove):
                agent.UpdatePosition = canMove;
                break;
            case nameof(CanTurn):
                agent.UpdateRotation = canTurn;
                break;
        }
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
