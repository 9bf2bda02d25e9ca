using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

/// <summary>A solid contact as one side of it sees it: the other collider, the contact points and the closing speed.</summary>
public sealed class Collision
{
    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider of the object being told.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The rigid body the other collider moves with, or null.</summary>
    public RigidBody? RigidBody => Collider.Host as RigidBody;

    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Contact points with normals toward this side; empty on exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>Velocity of this side minus the other's, as they were when the step began.</summary>
    public Vector3 RelativeVelocity { get; }
}
