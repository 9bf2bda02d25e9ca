using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Maps;

/// <summary>Building blocks made of boxes: walls with openings, ramps, railings, fences.</summary>
public static class MapKit
{
    /// <summary>Yaw in degrees that turns local +z towards the horizontal direction (dx, dz).</summary>
    public static float YawOf(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    /// <summary>
    /// A straight wall from <paramref name="from"/> to <paramref name="to"/> (group space x, z) standing on
    /// <paramref name="baseY"/>, cut into pieces around its openings.
    /// </summary>
    public static void Wall(MapBuilder b, string name, Vector2 from, Vector2 to, float baseY, float height, float thickness,
        Color color, params Opening[] openings)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return;
        var dir = d / length;
        var rot = RotationUtil.Euler(0, YawOf(dir), 0);
        void Piece(float a0, float a1, float y0, float y1, bool glass = false)
        {
            if (a1 - a0 < 0.01f || y1 - y0 < 0.01f) return;
            var mid = from + dir * ((a0 + a1) * 0.5f);
            var pos = new Vector3(mid.X, baseY + (y0 + y1) * 0.5f, mid.Y);
            if (glass)
                b.Box(name + "Glass", pos, new Vector3(0.08f, y1 - y0, a1 - a0), MapSurface.Glass, new Color(0.75f, 0.9f, 1f), true, rot);
            else
                b.Box(name, pos, new Vector3(thickness, y1 - y0, a1 - a0), MapSurface.Solid, color, true, rot);
        }
        var sorted = openings.OrderBy(o => o.At).ToArray();
        var cursor = 0f;
        foreach (var o in sorted)
        {
            var a0 = Math.Clamp(o.At - o.Width * 0.5f, 0f, length);
            var a1 = Math.Clamp(o.At + o.Width * 0.5f, 0f, length);
            Piece(cursor, a0, 0, height);
            Piece(a0, a1, 0, o.Bottom);
            Piece(a0, a1, MathF.Min(o.Top, height), height);
            if (o.Glass) Piece(a0, a1, o.Bottom, MathF.Min(o.Top, height), glass: true);
            else if (o.Bottom <= 0.01f)
            {
                // A door frame so openings read from a distance.
                var frame = Darken(color, 0.55f);
                var mid = from + dir * ((a0 + a1) * 0.5f);
                b.Box(name + "Frame", new Vector3(mid.X, baseY + MathF.Min(o.Top, height) - 0.08f, mid.Y),
                    new Vector3(thickness + 0.06f, 0.16f, a1 - a0 + 0.2f), MapSurface.Solid, frame, false, rot);
            }
            cursor = MathF.Max(cursor, a1);
        }
        Piece(cursor, length, 0, height);
    }

    /// <summary>A walkable slab whose top surface runs along the centre line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Ramp(MapBuilder b, string name, Vector3 from, Vector3 to, float width, float thickness, Color color,
        MapSurface surface = MapSurface.Solid)
    {
        var d = to - from;
        var length = d.Length();
        var horizontal = new Vector2(d.X, d.Z);
        var pitch = -MathF.Asin(d.Y / length) * 180f / MathF.PI;
        var rot = RotationUtil.Euler(pitch, YawOf(horizontal), 0);
        var up = Vector3.Transform(VectorUtil.Up, rot);
        b.Box(name, (from + to) * 0.5f - up * (thickness * 0.5f), new Vector3(width, thickness, length), surface, color, true, rot);
    }

    /// <summary>A hand rail from <paramref name="from"/> to <paramref name="to"/> (points on the walking surface).</summary>
    public static void Railing(MapBuilder b, string name, Vector3 from, Vector3 to, Color color, float height = 1.1f,
        bool solid = true)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.05f) return;
        var rot = AlongSegment(d, length);
        var posts = Math.Max(1, (int)MathF.Ceiling(length / 2.2f));
        for (var i = 0; i <= posts; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)posts);
            b.Box(name, p + new Vector3(0, height * 0.5f, 0), new Vector3(0.1f, height, 0.1f), MapSurface.Solid, color, false);
        }
        b.Box(name, (from + to) * 0.5f + new Vector3(0, height, 0), new Vector3(0.12f, 0.08f, length + 0.1f), MapSurface.Solid,
            color, false, rot);
        b.Box(name, (from + to) * 0.5f + new Vector3(0, height * 0.5f, 0), new Vector3(0.06f, 0.06f, length), MapSurface.Solid,
            color, false, rot);
        if (solid)
            b.ColliderBox(name, (from + to) * 0.5f + new Vector3(0, height * 0.5f + 0.1f, 0),
                new Vector3(0.2f, height + 0.2f, length), rot);
    }

    /// <summary>
    /// A post-and-rail fence along ground points (world x, z), following the ground; gaps are given as the indices
    /// of segments left open.
    /// </summary>
    public static void Fence(MapBuilder b, TerrainGrid grid, string name, Vector2[] points, float height, Color post,
        Color rail, int rails = 3, float spacing = 3f, params int[] openSegments)
    {
        for (var s = 0; s + 1 < points.Length; s++)
        {
            if (openSegments.Contains(s)) continue;
            var a = points[s];
            var c = points[s + 1];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, c) / spacing));
            Vector3 prev = default;
            for (var i = 0; i <= n; i++)
            {
                var p = Vector2.Lerp(a, c, i / (float)n);
                var g = new Vector3(p.X, grid.HeightAt(p.X, p.Y), p.Y);
                b.Box(name + "Post", g + new Vector3(0, height * 0.5f - 0.2f, 0), new Vector3(0.22f, height + 0.4f, 0.22f),
                    MapSurface.Solid, post, false);
                if (i > 0)
                {
                    for (var r = 0; r < rails; r++)
                    {
                        var y = height * (0.3f + 0.65f * r / Math.Max(1, rails - 1));
                        RailBetween(b, name + "Rail", prev + new Vector3(0, y, 0), g + new Vector3(0, y, 0), rail, 0.1f, 0.16f);
                    }
                    // One blocker per span, tall enough that the fence cannot be stepped over.
                    var mid = (prev + g) * 0.5f;
                    var d = g - prev;
                    var rot = RotationUtil.Euler(0, YawOf(new Vector2(d.X, d.Z)), 0);
                    b.ColliderBox(name, mid + new Vector3(0, height * 0.5f + 0.3f, 0),
                        new Vector3(0.25f, height + 1.2f, new Vector2(d.X, d.Z).Length()), rot);
                }
                prev = g;
            }
        }
    }

    /// <summary>A thin beam between two points (rails, wires, branches), visual only.</summary>
    public static void RailBetween(MapBuilder b, string name, Vector3 from, Vector3 to, Color color, float thickness,
        float depth, MapSurface surface = MapSurface.Solid)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return;
        b.Box(name, (from + to) * 0.5f, new Vector3(thickness, depth, length), surface, color, false,
            AlongSegment(d, length));
    }

    /// <summary>Turns a box's length (z) along <paramref name="d"/>; a vertical segment keeps yaw 0.</summary>
    private static Quaternion AlongSegment(Vector3 d, float length)
    {
        var horizontal = new Vector2(d.X, d.Z);
        var yaw = horizontal.LengthSquared() > 1e-6f ? YawOf(horizontal) : 0f;
        var pitch = -MathF.Asin(Math.Clamp(d.Y / length, -1f, 1f)) * 180f / MathF.PI;
        return RotationUtil.Euler(pitch, yaw, 0);
    }

    public static Color Darken(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public static Color Vary(Color c, MapRandom rng, float amount)
    {
        var k = 1f + rng.Range(-amount, amount);
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
    }
}
