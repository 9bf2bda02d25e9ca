/*
 * Converts between quaternions, Euler angles, axis-angle pairs and directions, and steps or blends
 * rotations, holding no state. ToEuler undoes Euler as a rotation, though the angles may differ
 * from those given: (120, 0, 0) comes back as about (60, 180, 180). Zero-length directions and
 * axes get a default instead of NaN.
 */
using System.Numerics;

namespace Rotfall.Platform.Core;

/// <summary>
/// Rotation helpers with the game's conventions: x right, y up, z forward; Euler angles in degrees applied
/// z (roll) first, then x (pitch, positive looks down), then y (yaw, positive turns right).
/// </summary>
public static class RotationUtil
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathUtil.Deg2Rad, x * MathUtil.Deg2Rad, z * MathUtil.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(VectorUtil.Forward, q);
        var r = Vector3.Transform(VectorUtil.Right, q);
        var u = Vector3.Transform(VectorUtil.Up, q);
        float x, y, z;
        // The clamp keeps a rounded value such as 1.0000001 from making Asin return NaN.
        var sinX = Math.Clamp(-f.Y, -1f, 1f);
        x = MathF.Asin(sinX);
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Within about 0.26 degrees of straight up or down, roll and yaw turn about the same
            // axis, so yaw carries both: Euler(90, 30, 10) comes back as about (90, 20, 0).
            y = MathF.Atan2(-r.Z, r.X);
            z = 0f;
        }
        return new Vector3(Wrap360(x * MathUtil.Rad2Deg), Wrap360(y * MathUtil.Rad2Deg), Wrap360(z * MathUtil.Rad2Deg));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        // A tiny negative angle plus 360 can round to 360f itself; zeroing it keeps the result
        // below 360.
        if (a >= 359.9995f) a = 0f;
        return a;
    }

    /// <summary>Rotation whose forward looks along <paramref name="forward"/> with the given up hint.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up hint: pick any perpendicular axis.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? VectorUtil.Up : VectorUtil.Right, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so each row is the image of one local axis.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, VectorUtil.Up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.NormalizedOrZero();
        var b = to.NormalizedOrZero();
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite vectors have no usable cross product, so any axis perpendicular to a serves
            // for the half turn; Up steps in when a lies along Right.
            var axis = Vector3.Cross(VectorUtil.Right, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(VectorUtil.Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(c, MathF.Acos(dot));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(axis.NormalizedOrZero() == Vector3.Zero ? VectorUtil.Up : Vector3.Normalize(axis),
            degrees * MathUtil.Deg2Rad);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value. The dot is the cosine of half
        // the angle: 0.707 gives 45, doubled to 90.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * MathUtil.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        // Angle reads 0 below about 0.16 degrees, so the last bit snaps to the target. Otherwise a
        // 10 degree limit on a 40 degree gap slerps by 0.25.
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, MathUtil.Clamp01(t));
}
