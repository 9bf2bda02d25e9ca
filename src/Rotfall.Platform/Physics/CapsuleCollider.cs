/*
 * Keeps a capsule's radius, height and axis, and turns them into a volume and one engine shape.
 * Volume and BuildShapes both take their dimensions from Scaled, so mass and collision agree on
 * the size. A setter that changes a value calls GeometryChanged; setting an equal value does
 * nothing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rotfall.Platform.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (end to end) and <see cref="Radius"/> along <see cref="Direction"/>;
/// a height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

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

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            GeometryChanged();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            if (_direction == value) return;
            _direction = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Returns the world radius and the length of the straight part without its caps. At scale 1
    /// the defaults give 0.5 and 2 - 2 * 0.5 = 1; at scale (2, 1, 1) the radius becomes 1 and the
    /// cylinder 0, a sphere.
    /// </summary>
    private (float Radius, float Cylinder) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var (along, a, b) = _direction switch
        {
            CapsuleAxis.X => (s.X, s.Y, s.Z),
            CapsuleAxis.Z => (s.Z, s.X, s.Y),
            _ => (s.Y, s.X, s.Z),
        };
        // The cross-section must stay round, so the larger of the two sideways scales wins.
        var r = MathF.Max(1e-3f, MathF.Abs(_radius) * MathF.Max(a, b));
        var cylinder = MathF.Max(0f, MathF.Abs(_height) * along - 2f * r);
        return (r, cylinder);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, c) = Scaled(scale);
        // The two caps together make one full sphere, added to the cylinder.
        return MathF.PI * r * r * c + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var (r, cylinder) = Scaled(scale);
        var centre = position + Vector3.Transform(Center * scale, rotation);
        // The engine's capsule runs along its local y axis.
        var axis = _direction switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The axis turn applies first, then the object's rotation, so an X or Z capsule on an
        // unturned object fails the identity test and gets wrapped.
        var rot = rotation * axis;
        if (centre.LengthSquared() < 1e-12f && IsIdentity(rot)) into.Add(new ColliderCapsuleShape(this, r, cylinder));
        else into.Add(Place(new CapsuleShape(r, cylinder), centre, rot));
    }
}
