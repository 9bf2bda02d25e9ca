using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

/// <summary>A collider that a character controller's move ran into.</summary>
public sealed class ControllerHit
{
    internal ControllerHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal,
        Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public CharacterController Controller { get; }
    public Collider Collider { get; }

    /// <summary>The rigid body of the collider hit, or null (static geometry, another controller).</summary>
    public RigidBody? RigidBody => Collider.Host as RigidBody;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the point, facing the controller.</summary>
    public Vector3 Normal { get; }

    /// <summary>Unit direction of the whole move that was asked for.</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>Length of the move that was asked for.</summary>
    public float MoveLength { get; }
}
