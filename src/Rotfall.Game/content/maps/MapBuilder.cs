using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Maps;

/// <summary>
/// Lays out a map from primitives. Everything drawn is merged per surface into meshes per ground chunk, so the
/// whole park costs a few dozen draws while culling still works per chunk; every solid piece gets its own named
/// collider object under the current group, so ray hits and the navigation grid see the real shapes.
/// Positions, sizes and rotations given to the drawing methods are local to the current <see cref="Group"/>.
/// Foliage and small solid pieces come in two versions per chunk: the full one near the camera and a far one with
/// fewer segments and without the tiniest bits, which the renderer swaps in past the quality level's detail distance.
/// </summary>
public sealed class MapBuilder
{
    public const float ChunkSize = 48f;

    /// <summary>
    /// The layer of the level's solid geometry: the one presence zones without a filter count (like props and
    /// cars), so a zone under a vehicle's skids or at its exit sees the ground and the buildings as well.
    /// </summary>
    public const int LevelGeometryLayer = Rotfall.Game.Level.IsInsideObject.ObjectLayer;

    /// <summary>Solid pieces whose largest side is under this get a near and a far version.</summary>
    public const float SmallPiece = 3f;

    /// <summary>Round poles thinner than this (tree trunks, lamp posts) get a far version whatever their height.</summary>
    public const float SlenderPole = 1.5f;

    /// <summary>Pieces whose largest side is under this are left out of the far version.</summary>
    public const float TinyPiece = 0.6f;

    /// <summary>Foliage pieces under this are left out of the far version (thin fronds and fern leaves).</summary>
    public const float TinyLeaf = 1.2f;

    private const int MaxBatchVertices = 60000;
    private const float UvTile = 2.5f;

    private readonly Runtime _runtime;
    private readonly MapPalette _palette;
    private readonly Vector2 _chunkOrigin;
    private readonly Dictionary<BatchKey, MeshBuilder> _batches = new();
    private readonly List<(BatchKey Key, Mesh Mesh)> _full = new();
    private readonly List<(string Name, MapSurface Surface, Mesh Mesh, bool Shadows, RenderDetail Detail)> _ownMeshes = new();
    private readonly Stack<Frame> _frames = new();
    private RenderDetail _only = RenderDetail.Always;
    private SceneObject? _lights;

    public MapBuilder(Runtime runtime, SceneObject root, MapPalette palette, Vector2 chunkOrigin)
    {
        _runtime = runtime;
        _palette = palette;
        _chunkOrigin = chunkOrigin;
        Root = root;
        _frames.Push(new Frame(root, Matrix4x4.Identity));
    }

    public Runtime Runtime => _runtime;
    public SceneObject Root { get; }
    public MapShapes Shapes { get; } = new();
    public MapPalette Palette => _palette;

    /// <summary>The object that colliders and empties made now are parented to.</summary>
    public SceneObject Current => _frames.Peek().Object;

    public int PrimitiveCount { get; private set; }
    public int ColliderCount { get; private set; }
    public int TriangleCount { get; private set; }

    private Matrix4x4 World => _frames.Peek().World;

    // ---- hierarchy ----------------------------------------------------------------------------------------

    /// <summary>A named child of the current group turned by <paramref name="yaw"/> degrees; dispose to leave it.</summary>
    public GroupScope Group(string name, Vector3 position, float yaw = 0f)
    {
        var obj = Empty(name, position, RotationUtil.Euler(0, yaw, 0));
        _frames.Push(new Frame(obj, obj.Transform.LocalToWorldMatrix));
        return new GroupScope(this);
    }

    public readonly struct GroupScope : IDisposable
    {
        private readonly MapBuilder _builder;
        internal GroupScope(MapBuilder builder) => _builder = builder;
        public void Dispose() => _builder._frames.Pop();
    }

    /// <summary>
    /// Until disposed, pieces go into one version only: the near one (detail a far version replaces) or the far one
    /// (a simpler stand-in for it). Outside such a scope each piece decides by its size and surface.
    /// </summary>
    public VersionScope OnlyIn(RenderDetail detail)
    {
        var previous = _only;
        _only = detail;
        return new VersionScope(this, previous);
    }

    public readonly struct VersionScope : IDisposable
    {
        private readonly MapBuilder _builder;
        private readonly RenderDetail _previous;
        internal VersionScope(MapBuilder builder, RenderDetail previous)
        {
            _builder = builder;
            _previous = previous;
        }

        public void Dispose() => _builder._only = _previous;
    }

    /// <summary>An empty object under <paramref name="parent"/> (the current group when null), placed locally.</summary>
    public SceneObject Empty(string name, Vector3 localPosition, Quaternion? localRotation = null, SceneObject? parent = null)
    {
        var obj = new SceneObject(_runtime, name);
        obj.Transform.SetParent((parent ?? Current).Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return obj;
    }

    /// <summary>World position of a point given in the current group's space.</summary>
    public Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, World);

    // ---- solids -------------------------------------------------------------------------------------------

    /// <summary>A box centred at <paramref name="position"/>; with a collider it is solid level geometry.</summary>
    public void Box(string name, Vector3 position, Vector3 size, MapSurface surface, Color color, bool collider = true,
        Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(position) * World;
        if (_only != RenderDetail.Always || HasVersions(surface, size))
        {
            if (_only != RenderDetail.Far) EmitBox(BatchFor(surface, m.Translation, RenderDetail.Near), m, size, color);
            if (_only == RenderDetail.Far || (_only == RenderDetail.Always && InFarVersion(surface, size)))
            {
                var far = BatchFor(surface, m.Translation, RenderDetail.Far);
                // A leaf is drawn from both sides, so from afar its middle sheet is enough.
                if (surface == MapSurface.Foliage && IsSheet(size)) EmitSheet(far, m, size, color);
                else EmitBox(far, m, size, color, farAway: true);
            }
        }
        else if (IsVersioned(surface))
        {
            EmitBox(BatchFor(surface, m.Translation, RenderDetail.Near), m, size, color);
            EmitBox(BatchFor(surface, m.Translation, RenderDetail.Far), m, size, color);
        }
        else EmitBox(BatchFor(surface, m.Translation, RenderDetail.Always), m, size, color);
        PrimitiveCount++;
        TriangleCount += 12;
        if (collider) ColliderBox(name, position, size, rot);
    }

    /// <summary>An upright cylinder centred at <paramref name="position"/> (a capsule collider when solid).</summary>
    public void Cylinder(string name, Vector3 position, float diameter, float height, MapSurface surface, Color color,
        bool collider = true, Quaternion? rotation = null, int segments = 10)
    {
        var rot = rotation ?? Quaternion.Identity;
        Stamp(Shapes.Cylinder(segments), Shapes.Cylinder(FarSegments(segments)), new Vector3(diameter, height, diameter), rot,
            position, surface, color, slender: diameter < SlenderPole);
        if (!collider) return;
        // Tall round things get a capsule; squat ones (basins, drums) a box that nearly fills them.
        if (height >= diameter * 1.5f)
            ColliderObject(name, position, rot).AddComponent(new CapsuleCollider { Radius = diameter * 0.5f, Height = height });
        else ColliderBox(name, position, new Vector3(diameter * 0.85f, height, diameter * 0.85f), rot);
    }

    /// <summary>An ellipsoid of <paramref name="size"/> centred at <paramref name="position"/> (never solid).</summary>
    public void Sphere(Vector3 position, Vector3 size, MapSurface surface, Color color, Quaternion? rotation = null,
        int segments = 8) =>
        Stamp(Shapes.Sphere(segments), Shapes.FarSphere(segments), size, rotation ?? Quaternion.Identity, position,
            surface, color);

    /// <summary>A cone standing on <paramref name="basePosition"/> (never solid).</summary>
    public void Cone(Vector3 basePosition, float diameter, float height, MapSurface surface, Color color,
        Quaternion? rotation = null, int segments = 8) =>
        Stamp(Shapes.Cone(segments), Shapes.Cone(FarSegments(segments)), new Vector3(diameter, height, diameter),
            rotation ?? Quaternion.Identity, basePosition, surface, color);

    /// <summary>An invisible solid box (blockers, simplified shapes of round things).</summary>
    public BoxCollider ColliderBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var obj = ColliderObject(name, position, rotation ?? Quaternion.Identity);
        return obj.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>A ready mesh drawn by its own renderer at the origin (terrain chunks, water sheets).</summary>
    public SceneObject OwnMesh(string name, MapSurface surface, Mesh mesh, bool castShadows = true,
        RenderDetail detail = RenderDetail.Always)
    {
        _ownMeshes.Add((name, surface, mesh, castShadows, detail));
        if (detail is not (RenderDetail.Far or RenderDetail.FarFoliage)) TriangleCount += mesh.TriangleCount;
        return Root;
    }

    /// <summary>A point light under the map's "Lights" group.</summary>
    public Light PointLight(string name, Vector3 worldPosition, Color color, float intensity, float range)
    {
        _lights ??= Empty("Lights", Vector3.Zero, parent: Root);
        var obj = Empty(name, worldPosition, parent: _lights);
        return obj.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = intensity, Range = range, Shadows = false });
    }

    private SceneObject ColliderObject(string name, Vector3 position, Quaternion rotation)
    {
        ColliderCount++;
        var obj = Empty(name, position, rotation);
        obj.Layer = LevelGeometryLayer;
        return obj;
    }

    /// <summary>Any unit mesh scaled by <paramref name="size"/>, turned and placed in the current group.</summary>
    public void Shape(Mesh unit, Vector3 position, Vector3 size, MapSurface surface, Color color, Quaternion? rotation = null) =>
        Stamp(unit, unit, size, rotation ?? Quaternion.Identity, position, surface, color);

    private void Stamp(Mesh unit, Mesh far, Vector3 size, Quaternion rotation, Vector3 position, MapSurface surface, Color color,
        bool slender = false)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * World;
        if (_only == RenderDetail.Near) BatchFor(surface, m.Translation, RenderDetail.Near).AddMesh(unit, m, color);
        else if (_only == RenderDetail.Far) BatchFor(surface, m.Translation, RenderDetail.Far).AddMesh(far, m, color);
        else if (HasVersions(surface, size) || (slender && surface is MapSurface.Solid or MapSurface.Shiny))
        {
            BatchFor(surface, m.Translation, RenderDetail.Near).AddMesh(unit, m, color);
            if (InFarVersion(surface, size)) BatchFor(surface, m.Translation, RenderDetail.Far).AddMesh(far, m, color);
        }
        else if (IsVersioned(surface))
        {
            BatchFor(surface, m.Translation, RenderDetail.Near).AddMesh(unit, m, color);
            BatchFor(surface, m.Translation, RenderDetail.Far).AddMesh(unit, m, color);
        }
        else BatchFor(surface, m.Translation, RenderDetail.Always).AddMesh(unit, m, color);
        PrimitiveCount++;
        TriangleCount += unit.TriangleCount;
    }

    private static readonly (Vector3 N, Vector3 U)[] Faces =
    {
        (Vector3.UnitX, VectorUtil.Up), (-Vector3.UnitX, VectorUtil.Up),
        (Vector3.UnitZ, VectorUtil.Up), (-Vector3.UnitZ, VectorUtil.Up),
        (VectorUtil.Up, Vector3.UnitZ), (-VectorUtil.Up, -Vector3.UnitZ),
    };

    private static void EmitBox(MeshBuilder b, Matrix4x4 m, Vector3 size, Color color, bool farAway = false)
    {
        // The ends of a long rail or trunk segment are too small to see from afar.
        var a = Vector3.Abs(size);
        var skipEnds = farAway && a.Z > 3f * MathF.Max(a.X, a.Y);
        foreach (var (n, u) in Faces)
        {
            if (skipEnds && n.Z != 0f) continue;
            // Same corner order as the platform's own boxes, with texture repeats scaled to the face's size so
            // long walls keep their grain.
            var r = Vector3.Cross(u, -n);
            var c = n * 0.5f;
            var rr = r * 0.5f;
            var uu = u * 0.5f;
            var normal = Vector3.Normalize(Vector3.TransformNormal(n, m));
            var uv = new Vector2(MathF.Max(0.2f, MathF.Abs(Vector3.Dot(size, r)) / UvTile),
                MathF.Max(0.2f, MathF.Abs(Vector3.Dot(size, u)) / UvTile));
            b.AddQuad(Vector3.Transform(c - rr - uu, m), Vector3.Transform(c - rr + uu, m),
                Vector3.Transform(c + rr + uu, m), Vector3.Transform(c + rr - uu, m), normal, color, uv);
        }
    }

    /// <summary>
    /// Surfaces whose chunks come as a near and a far version. Their big pieces go into both, so a chunk is one draw
    /// at any distance instead of an always-drawn part plus a version.
    /// </summary>
    public static bool IsVersioned(MapSurface surface) => surface is MapSurface.Solid or MapSurface.Shiny or MapSurface.Foliage;

    /// <summary>Whether a piece gets a near and a far version: all foliage, and solid pieces smaller than <see cref="SmallPiece"/>.</summary>
    public static bool HasVersions(MapSurface surface, Vector3 size) =>
        surface == MapSurface.Foliage || (surface is MapSurface.Solid or MapSurface.Shiny && Largest(size) < SmallPiece);

    /// <summary>Whether a piece with versions is in the far one (the tiniest are left out).</summary>
    public static bool InFarVersion(MapSurface surface, Vector3 size) =>
        Largest(size) >= (surface == MapSurface.Foliage ? TinyLeaf : TinyPiece);

    /// <summary>Segments of a round piece's far version: about half, never fewer than four.</summary>
    public static int FarSegments(int segments) => Math.Max(4, (segments + 1) / 2);

    private static float Largest(Vector3 size) => MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));

    private static bool IsSheet(Vector3 size)
    {
        var a = Vector3.Abs(size);
        return MathF.Min(a.X, MathF.Min(a.Y, a.Z)) < Largest(size) * 0.15f;
    }

    // The box's middle section across its two largest sides, as one quad.
    private static void EmitSheet(MeshBuilder b, Matrix4x4 m, Vector3 size, Color color)
    {
        var a = Vector3.Abs(size);
        var n = a.X <= a.Y && a.X <= a.Z ? Vector3.UnitX : a.Y <= a.Z ? VectorUtil.Up : Vector3.UnitZ;
        var u = n == VectorUtil.Up ? Vector3.UnitZ : VectorUtil.Up;
        var r = Vector3.Cross(u, -n) * 0.5f;
        var uu = u * 0.5f;
        var normal = Vector3.Normalize(Vector3.TransformNormal(n, m));
        b.AddQuad(Vector3.Transform(-r - uu, m), Vector3.Transform(-r + uu, m), Vector3.Transform(r + uu, m),
            Vector3.Transform(r - uu, m), normal, color, Vector2.One);
    }

    private MeshBuilder BatchFor(MapSurface surface, Vector3 worldCentre, RenderDetail detail)
    {
        // Far foliage may stop short of the draw distance; far solid chunks hold whole buildings and may not.
        if (detail == RenderDetail.Far && surface == MapSurface.Foliage) detail = RenderDetail.FarFoliage;
        var key = new BatchKey(surface, (int)MathF.Floor((worldCentre.X - _chunkOrigin.X) / ChunkSize),
            (int)MathF.Floor((worldCentre.Z - _chunkOrigin.Y) / ChunkSize), detail);
        if (_batches.TryGetValue(key, out var b))
        {
            if (b.VertexCount < MaxBatchVertices) return b;
            _full.Add((key, b.ToMesh(BatchName(key))));
        }
        b = new MeshBuilder();
        _batches[key] = b;
        return b;
    }

    private static string BatchName(BatchKey key) => key.Detail switch
    {
        RenderDetail.Near => $"{key.Surface}_{key.X}_{key.Z}_Near",
        RenderDetail.Far or RenderDetail.FarFoliage => $"{key.Surface}_{key.X}_{key.Z}_Far",
        _ => $"{key.Surface}_{key.X}_{key.Z}",
    };

    private readonly record struct BatchKey(MapSurface Surface, int X, int Z, RenderDetail Detail);

    // ---- output -------------------------------------------------------------------------------------------

    /// <summary>Turns the collected geometry into renderer objects under a "Geometry" child of the root.</summary>
    public void Finish()
    {
        var geometry = Empty("Geometry", Vector3.Zero, parent: Root);
        foreach (var (name, surface, mesh, shadows, detail) in _ownMeshes) AddRenderer(geometry, name, surface, mesh, shadows, detail);
        var all = new List<(BatchKey Key, Mesh Mesh)>(_full);
        foreach (var (key, b) in _batches)
            if (b.VertexCount > 0) all.Add((key, b.ToMesh(BatchName(key))));
        // Stable order: object order must match on every client (network view ids are handed out by it).
        all.Sort((a, b) =>
        {
            var c = a.Key.Surface.CompareTo(b.Key.Surface);
            if (c == 0) c = a.Key.Z.CompareTo(b.Key.Z);
            if (c == 0) c = a.Key.X.CompareTo(b.Key.X);
            if (c == 0) c = a.Key.Detail.CompareTo(b.Key.Detail);
            return c;
        });
        foreach (var (key, mesh) in all)
        {
            var shadows = key.Surface is not (MapSurface.Water or MapSurface.Glass or MapSurface.Glow);
            AddRenderer(geometry, BatchName(key), key.Surface, mesh, shadows, key.Detail);
        }
        _batches.Clear();
        _full.Clear();
        _ownMeshes.Clear();
    }

    private void AddRenderer(SceneObject parent, string name, MapSurface surface, Mesh mesh, bool shadows, RenderDetail detail)
    {
        var obj = Empty(name, Vector3.Zero, parent: parent);
        // Level geometry never moves, so its shadows can be cached.
        var r = obj.AddComponent(new MeshRenderer { Mesh = mesh, Detail = detail, Static = true });
        r.SharedMaterial = _palette[surface];
        r.CastShadows = shadows;
    }

    private readonly record struct Frame(SceneObject Object, Matrix4x4 World);
}
