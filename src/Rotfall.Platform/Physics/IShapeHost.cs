using System.Numerics;
using Rotfall.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rotfall.Platform.Physics;

/// <summary>
/// Whatever owns a physics-engine body that colliders' shapes hang on: a rigid body, a character controller, or
/// the private static body of a collider that has neither.
/// </summary>
internal interface IShapeHost
{
    JBody? Body { get; }

    /// <summary>The object whose components hear about the contacts of every collider on this host.</summary>
    SceneObject HostObject { get; }

    /// <summary>World pose of the host frame (before the centre-of-mass shift).</summary>
    Vector3 HostPosition { get; }

    Quaternion HostRotation { get; }

    /// <summary>Where the engine body's origin sits in the host frame (the centre of mass for rigid bodies).</summary>
    Vector3 BodyOrigin { get; }

    /// <summary>Colliders whose shapes are on this host, in id order.</summary>
    List<Collider> Colliders { get; }

    /// <summary>Never moved by the simulation (static level geometry).</summary>
    bool IsStatic { get; }

    /// <summary>Moved by the simulation, pushed by contacts.</summary>
    bool IsDynamic { get; }

    /// <summary>Shapes or mass need rebuilding at the next flush.</summary>
    bool HostDirty { get; set; }

    /// <summary>Rebuilds every hosted collider's shapes and the body's mass properties.</summary>
    void RebuildShapes(PhysicsWorld world);
}
