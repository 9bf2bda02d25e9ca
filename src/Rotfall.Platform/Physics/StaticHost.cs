using System.Numerics;
using Jitter2.Dynamics;
using Rotfall.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rotfall.Platform.Physics;

/// <summary>
/// The private static body of a collider with no rigid body or controller above it (level geometry). It sleeps
/// from the moment it is made, so its shapes sit in the broad phase as inactive proxies: a map's worth of terrain
/// triangles and buildings costs nothing per step until level code moves one of them.
/// </summary>
internal sealed class StaticHost : IShapeHost
{
    private readonly Collider _collider;
    private readonly Transform _transform;
    private int _poseVersion = -1;
    private Vector3 _scale;

    public StaticHost(Collider collider)
    {
        _collider = collider;
        _transform = collider.Transform;
    }

    public JBody? Body { get; private set; }
    public SceneObject HostObject => _collider.SceneObject;
    public Vector3 HostPosition => _transform.Position;
    public Quaternion HostRotation => _transform.Rotation;
    public Vector3 BodyOrigin => Vector3.Zero;
    public List<Collider> Colliders { get; } = new(1);
    public bool IsStatic => true;
    public bool IsDynamic => false;
    public bool HostDirty { get; set; }

    /// <summary>In the world's list of static hosts (polled for transform changes).</summary>
    internal bool Listed;

    public void RebuildShapes(PhysicsWorld world)
    {
        if (Body == null)
        {
            Body = world.Engine.CreateRigidBody();
            Body.Tag = this;
            Body.MotionType = MotionType.Static;
        }
        else
        {
            foreach (var c in Colliders) world.RemoveShapes(c);
        }
        // Placed while it has no shapes (moving a body re-files every one of its shapes in the broad phase) and put
        // to sleep before they are added, so they join as inactive proxies.
        Place();
        if (Body.IsActive) world.Engine.ForceSleepIsland(Body.Island);
        world.ReplaceShapes(this, Body);
        world.WakeSleepersAround(this);
    }

    /// <summary>Follows its object when level code moves it; rebuilds when its scale changes.</summary>
    public void SyncPose()
    {
        if (Body == null || _transform.Version == _poseVersion) return;
        var scale = _transform.LossyScale;
        if (scale != _scale)
        {
            _poseVersion = _transform.Version;
            _collider.World?.MarkDirty(_collider);
            return;
        }
        if (Place()) _collider.World?.WakeSleepersAround(this);
    }

    /// <summary>Puts the body at its object's pose; true if it moved.</summary>
    private bool Place()
    {
        var body = Body!;
        _poseVersion = _transform.Version;
        _scale = _transform.LossyScale;
        var p = _transform.Position.ToJ();
        var q = _transform.Rotation.ToJ();
        var turned = body.Orientation != q;
        if (body.Position == p && !turned) return false;
        // One move, so the shapes are re-filed once: the orientation goes in directly, the position setter moves.
        if (turned) body.Data.Orientation = q;
        if (body.Position != p) body.Position = p;
        else body.Orientation = q;
        return true;
    }

    public void Destroy(PhysicsWorld world)
    {
        if (Body == null) return;
        world.RemoveBody(Body);
        Body = null;
        _poseVersion = -1;
    }
}
