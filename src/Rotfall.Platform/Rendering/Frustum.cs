/*
 * Extracts planes whose positive side faces into the view, then tests points and boxes by the sign
 * of their plane values. The planes are not normalised, so those values are not distances.
 */
using System.Numerics;

namespace Rotfall.Platform.Rendering;

/// <summary>The six planes of a view volume, taken from a view-projection matrix (row-vector convention).</summary>
public struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the point's dot product with one matrix
        // column. Inside means -w <= x <= w, which gives c4 + c1 and c4 - c1; depth uses the same
        // -w to w range.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = c4 + c1, _right = c4 - c1, _bottom = c4 + c2, _top = c4 - c2, _near = c4 + c3, _far = c4 - c3,
        };
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public readonly bool Contains(Vector3 p) =>
        Dot(_left, p) >= 0 && Dot(_right, p) >= 0 && Dot(_bottom, p) >= 0 && Dot(_top, p) >= 0 && Dot(_near, p) >= 0 &&
        Dot(_far, p) >= 0;

    private static float Dot(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static bool Inside(Vector4 plane, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        // The furthest the box extends along the plane's normal. For the plane x + 1 >= 0, centre
        // x -1.5 and half-size 1 give -0.5 + 1 = 0.5, so the straddling box passes.
        var reach = MathF.Abs(plane.X) * e.X + MathF.Abs(plane.Y) * e.Y + MathF.Abs(plane.Z) * e.Z;
        return Dot(plane, c) + reach >= 0;
    }
}
