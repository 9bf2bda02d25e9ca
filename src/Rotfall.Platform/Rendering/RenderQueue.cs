using System.Numerics;
using System.Runtime.InteropServices;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// What one camera draws this frame: visible renderers split into opaque, transparent (far to near) and
/// billboards, visible particle systems, and the point lights that light them. Built without allocating once the
/// lists have grown, and usable headless (the backend draws it; tests and benchmarks inspect it).
/// </summary>
public sealed class RenderQueue
{
    public const int MaxPointLights = 8;

    private readonly DistanceComparer _farFirst = new();
    private NearKey[] _nearKeys = new NearKey[256];
    private readonly Comparison<Renderer> _farFirstComparison;
    private readonly float[] _lightScore = new float[MaxPointLights];
    private readonly List<Renderer> _farShaded = new();

    public RenderQueue() => _farFirstComparison = _farFirst.Compare;

    /// <summary>Opaque renderers: the ones lit in full first, then from <see cref="FarShadedFrom"/> the cheaply shaded ones.</summary>
    public List<Renderer> Opaque { get; } = new();

    /// <summary>Index in <see cref="Opaque"/> where renderers drawn with the far shading start.</summary>
    public int FarShadedFrom { get; private set; }

    /// <summary>Triangles of the meshes in <see cref="Opaque"/> and <see cref="Transparent"/>.</summary>
    public int Triangles { get; private set; }
    public List<Renderer> Transparent { get; } = new();
    public List<BillboardRenderer> Billboards { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public Light?[] PointLights { get; } = new Light?[MaxPointLights];
    public int PointLightCount { get; private set; }

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Frustum Frustum { get; private set; }
    public Vector3 CameraPosition { get; private set; }

    /// <summary>Distance beyond which nothing is drawn (fog hides it); infinity without fog.</summary>
    public float DrawDistance { get; private set; }

    public float FogStart { get; private set; }
    public float FogEnd { get; private set; }

    /// <param name="fullDetail">Draw the near version of all scenery at any distance (reference views, benchmarks).</param>
    public void Build(RenderWorld world, Camera camera, float aspect, bool fullDetail = false)
    {
        Opaque.Clear();
        _farShaded.Clear();
        Triangles = 0;
        Transparent.Clear();
        Billboards.Clear();
        Particles.Clear();
        var quality = world.Quality.Current;
        var settings = world.Settings;
        var t = camera.Transform;
        CameraPosition = t.Position;
        View = RenderMath.View(CameraPosition, t.Rotation);
        Projection = camera.ProjectionFor(aspect);
        var vp = View * Projection;
        Frustum = Frustum.FromViewProjection(vp);
        FogStart = settings.FogStart * quality.FogDistanceScale;
        FogEnd = MathF.Max(FogStart + 0.01f, settings.FogEnd * quality.FogDistanceScale);
        DrawDistance = settings.Fog ? FogEnd : float.PositiveInfinity;
        var maxSqr = DrawDistance * DrawDistance;
        var frustum = Frustum;

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!camera.IsLayerVisible(r.SceneObject.Layer)) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            var sqr = b.SqrDistance(CameraPosition);
            if (sqr > maxSqr) continue;
            var distance = MathF.Sqrt(sqr);
            if (fullDetail ? r.Detail is RenderDetail.Far or RenderDetail.FarFoliage : !DetailSelection.IsDrawn(r.Detail, distance, quality)) continue;
            if (r is BillboardRenderer bb)
            {
                Billboards.Add(bb);
                continue;
            }
            Triangles += TrianglesOf(r);
            var m = r.MaterialAt(0);
            if (m != null && m.Blend != MaterialBlend.Opaque) Transparent.Add(r);
            else if (!fullDetail && DetailSelection.UsesFarShading(r.Detail, distance, quality)) _farShaded.Add(r);
            else Opaque.Add(r);
        }
        FarShadedFrom = Opaque.Count;
        Opaque.AddRange(_farShaded);
        // Near to far, so the depth test rejects hidden fragments before they are shaded.
        SortNearFirst(0, FarShadedFrom);
        SortNearFirst(FarShadedFrom, Opaque.Count - FarShadedFrom);
        if (Transparent.Count > 1)
        {
            _farFirst.From = CameraPosition;
            Transparent.Sort(_farFirstComparison);
        }

        var systems = world.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.ParticleCount == 0 || !camera.IsLayerVisible(p.SceneObject.Layer)) continue;
            Particles.Add(p);
        }

        SelectLights(world, Math.Min(MaxPointLights, quality.MaxPointLights));
    }

    private static int TrianglesOf(Renderer r) => r switch
    {
        MeshRenderer { Mesh: { } m } => m.TriangleCount,
        SkinnedMeshRenderer { SharedMesh: { } m } => m.TriangleCount,
        _ => 0,
    };

    // The nearest point lights whose reach comes closest to the camera, best first.
    private void SelectLights(RenderWorld world, int max)
    {
        PointLightCount = 0;
        Array.Clear(PointLights);
        if (max <= 0) return;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || l.Intensity <= 0 || l.Range <= 0) continue;
            var pos = l.Transform.Position;
            var score = MathF.Max(0f, Vector3.Distance(pos, CameraPosition) - l.Range);
            if (score > DrawDistance) continue;
            if (!Frustum.Intersects(new Bounds(pos, new Vector3(l.Range)))) continue;
            var slot = PointLightCount;
            if (slot == max)
            {
                if (score >= _lightScore[max - 1]) continue;
                slot = max - 1;
            }
            else PointLightCount++;
            while (slot > 0 && _lightScore[slot - 1] > score)
            {
                _lightScore[slot] = _lightScore[slot - 1];
                PointLights[slot] = PointLights[slot - 1];
                slot--;
            }
            _lightScore[slot] = score;
            PointLights[slot] = l;
        }
    }

    // Each distance worked out once and the renderers sorted along with their keys (a comparer would work out
    // both distances at every comparison, some ten times per renderer).
    private void SortNearFirst(int start, int count)
    {
        if (count < 2) return;
        if (_nearKeys.Length < count) _nearKeys = new NearKey[Math.Max(count, _nearKeys.Length * 2)];
        var items = CollectionsMarshal.AsSpan(Opaque).Slice(start, count);
        var keys = _nearKeys.AsSpan(0, count);
        for (var i = 0; i < items.Length; i++) keys[i] = new NearKey(items[i].WorldBounds.SqrDistance(CameraPosition), items[i].WorldIndex);
        keys.Sort(items);
    }

    private readonly record struct NearKey(float SqrDistance, int WorldIndex) : IComparable<NearKey>
    {
        public int CompareTo(NearKey other)
        {
            var c = SqrDistance.CompareTo(other.SqrDistance);
            // Ties (the camera inside both) keep a fixed order so frames do not flicker between equal choices.
            return c != 0 ? c : WorldIndex.CompareTo(other.WorldIndex);
        }
    }

    private sealed class DistanceComparer : IComparer<Renderer>
    {
        public Vector3 From;

        public int Compare(Renderer? a, Renderer? b)
        {
            var da = Vector3.DistanceSquared(a!.WorldBounds.Center, From);
            var db = Vector3.DistanceSquared(b!.WorldBounds.Center, From);
            return db.CompareTo(da);
        }
    }
}
