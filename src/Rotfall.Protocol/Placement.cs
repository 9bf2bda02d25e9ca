using System.Numerics;

namespace Rotfall.Protocol;

/// <summary>
/// Where a networked object may be put: finite coordinates within any map's reach and a rotation
/// that can be normalised. One NaN reaching physics takes every client down, so both ends check.
/// </summary>
public static class Placement
{
    /// <summary>No map comes near this; beyond it single-precision physics loses all accuracy anyway.</summary>
    public const float MaxCoordinate = 1_000_000f;

    public static bool IsValidPosition(Vector3 p) => IsCoordinate(p.X) && IsCoordinate(p.Y) && IsCoordinate(p.Z);

    public static bool IsValidRotation(Quaternion q)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
        {
            return false;
        }

        double lengthSquared = ((double)q.X * q.X) + ((double)q.Y * q.Y) + ((double)q.Z * q.Z) + ((double)q.W * q.W);
        return lengthSquared > 1e-6;
    }

    private static bool IsCoordinate(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;
}
