using System.Numerics;
using Jitter2.Dynamics;
using Rotfall.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rotfall.Platform.Physics;

/// <summary>The private static body of a collider with no rigid body or controller above it (level geometry).</summary>
internal sealed class StaticHost : IShapeHost
{
    private readonly Collider _collider;
    private int _poseVersion = -1;
    private Vector3 _scale;

    public StaticHost(Collider collider) => _collider = collider;

    public JBody? Body { get; private set; }
    public SceneObject HostObject => _collider.SceneObject;
    public Vector3 HostPosition => _collider.Transform.Position;
    public Quaternion HostRotation => _collider.Transform.Rotation;
    public Vector3 BodyOrigin => Vector3.Zero;
    public List<Collider> Colliders { get; } = new(1);
    public bool IsStatic => true;
    public bool IsDynamic => false;
    public bool HostDirty { get; set; }

    public void RebuildShapes(PhysicsWorld world)
    {
        if (Body == null)
        {
            Body = world.Engine.CreateRigidBody();
            Body.MotionType = MotionType.Static;
            Body.Tag = this;
        }
        world.ReplaceShapes(this, Body);
        SyncPose(force: true);
    }

    /// <summary>Follows its object when level code moves it; rebuilds when its scale changes.</summary>
    public void SyncPose(bool force = false)
    {
        if (Body == null) return;
        var t = _collider.Transform;
        if (!force && t.Version == _poseVersion) return;
        _poseVersion = t.Version;
        var scale = t.LossyScale;
        if (!force && scale != _scale)
        {
            _scale = scale;
            _collider.World?.MarkDirty(_collider);
            return;
        }
        _scale = scale;
        var p = t.Position.ToJ();
        var q = t.Rotation.ToJ();
        if (Body.Position != p) Body.Position = p;
        if (Body.Orientation != q) Body.Orientation = q;
    }

    public void Destroy(PhysicsWorld world)
    {
        if (Body == null) return;
        world.RemoveBody(Body);
        Body = null;
        _poseVersion = -1;
    }
}
