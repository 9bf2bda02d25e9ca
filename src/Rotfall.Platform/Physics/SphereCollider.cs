/*
 * Sizes a sphere for the physics engine: the volume and the built shape both go through
 * ScaledRadius, so they agree for a given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rotfall.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => ScaledRadius(Transform.LossyScale);

    private float ScaledRadius(Vector3 scale)
    {
        // Mirrored scales count by size: radius 0.5 at scale (1, -3, 2) gives 1.5. The floor turns
        // a zero radius into 0.001.
        var s = Vector3.Abs(scale);
        return MathF.Max(1e-3f, MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override float Volume(Vector3 scale)
    {
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var r = ScaledRadius(scale);
        var centre = position + Vector3.Transform(Center * scale, rotation);
        // The test is on squared length, so a centre within 1e-6 of the origin needs no offset;
        // turning a sphere changes nothing, hence the identity rotation.
        if (centre.LengthSquared() < 1e-12f) into.Add(new ColliderSphereShape(this, r));
        else into.Add(Place(new SphereShape(r), centre, Quaternion.Identity));
    }
}
