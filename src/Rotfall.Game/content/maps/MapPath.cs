using System.Numerics;

namespace Rotfall.Game.Content.Maps;

/// <summary>A walkway on the ground: a polyline in (x, z) with a width and a surface colour.</summary>
public sealed record MapPath(string Name, Vector2[] Points, float Width, bool Paved = false)
{
    /// <summary>Horizontal distance from a point to the path's centre line.</summary>
    public float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < Points.Length; i++) best = MathF.Min(best, SegmentDistance(p, Points[i], Points[i + 1]));
        return best;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
