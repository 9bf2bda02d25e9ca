/*
 * Keeps a box size and turns it, with the object's scale, into a volume and one engine shape; a
 * changed size goes through GeometryChanged so the world can rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rotfall.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled and turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            GeometryChanged();
        }
    }

    internal override float Volume(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // Abs folds mirrored scales, and each side is kept to at least 1e-3, so size (1, 0, 1)
        // still gives a solid 0.001 thick.
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        var centre = position + Vector3.Transform(Center * scale, rotation);
        if (centre.LengthSquared() < 1e-12f && IsIdentity(rotation)) into.Add(new ColliderBoxShape(this, size.ToJ()));
        else into.Add(Place(new BoxShape(size.ToJ()), centre, rotation));
    }
}
