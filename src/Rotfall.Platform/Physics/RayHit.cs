using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Physics;

/// <summary>What a ray, sphere cast or line cast hit.</summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>Where the cast touched the collider, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal of the collider at the point, facing the caster.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the cast the hit is.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The rigid body the collider moves with, or null.</summary>
    public RigidBody? RigidBody => Collider.Host as RigidBody;

    /// <summary>The collider's own transform (the object whose tag and components the hit is about).</summary>
    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    public override string ToString() => $"hit {SceneObject.Name} at {Point} ({Distance:0.###})";
}
