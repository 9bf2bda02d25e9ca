using System.Numerics;
using Raylib_cs;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;
using Color = Rotfall.Platform.Core.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Material = Rotfall.Platform.Rendering.Material;

namespace Rotfall.Platform.Backends;

/// <summary>
/// Draws a render world through Raylib: the sun's shadow map, then per camera (in depth order) the sky or clear,
/// opaque meshes through the one lighting shader, billboards, transparent meshes and particles. World matrices go
/// to the GPU as they are (left-handed axes); the projection keeps x right and y up, so nothing is mirrored and
/// only the triangle winding is turned at upload. Runs only where a window with a GL context exists.
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private const int ShadowSlot = 10;
    private const int SweepInterval = 600;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RenderWorld _world;
    private readonly RenderQueue _queue = new();
    private readonly List<Camera> _cameras = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly Vector4[] _pointPos = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[ShaderSources.MaxPointLights];
    private readonly Texture _particleTexture = TextureGenerator.SoftCircle(64, 0.15f, "ParticleDot");

    private bool _ready;
    private bool _disposed;
    private RlShader _lit;
    private RlShader _depth;
    private RlShader _sky;
    private ShaderLocations _locs;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private int _skyInvViewProj, _skyViewport, _skyCamPos, _skyTop, _skyHorizon, _skyGround, _skySunDir, _skySunColor, _skySunDisc;
    private ShadowMap? _shadow;
    private Matrix4x4 _lightViewProj;
    private bool _shadowThisFrame;
    private float _shadowRange;
    private float _shadowTexelWorld;
    private int _drawCalls;
    private int _triangles;
    private int _shadowTriangles;
    private Material? _lastMaterial;
    private bool _lastReceive;
    private float _lastSides;
    private bool _materialValid;

    internal RaylibRenderBackend(RenderWorld world) => _world = world;

    public string Name => "raylib";
    public int FramesRendered { get; private set; }
    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameTriangles { get; private set; }
    public int LastFrameShadowTriangles { get; private set; }
    public int UploadedMeshes => _meshes.Count;

    /// <summary>The uploaded copy of a texture (uploading it now if needed), for other drawing code such as widgets.</summary>
    public Texture2D GetTexture(Texture texture) => _textures.Get(texture);

    public void Render()
    {
        if (_disposed) return;
        if (!_ready) Init();
        _drawCalls = 0;
        _triangles = 0;
        _shadowTriangles = 0;
        SortCameras();
        if (_cameras.Count > 0)
        {
            var width = Math.Max(1, Raylib.GetRenderWidth());
            var height = Math.Max(1, Raylib.GetRenderHeight());
            var aspect = (float)width / height;
            var main = _world.MainCamera ?? _cameras[0];
            RenderShadows(main);
            for (var i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], i == 0, width, height, aspect);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        FramesRendered++;
        LastFrameDrawCalls = _drawCalls;
        LastFrameTriangles = _triangles;
        LastFrameShadowTriangles = _shadowTriangles;
        if (FramesRendered % SweepInterval == 0)
        {
            _meshes.Sweep();
            _textures.Sweep();
        }
    }

    private void Init()
    {
        _ready = true;
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (_lit.Id == Rlgl.GetShaderIdDefault()) _world.Runtime.Log.Error("The lighting shader did not compile; drawing unlit.");
        _locs = new ShaderLocations(_lit);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        var sky = System.Text.Encoding.UTF8.GetBytes(ShaderSources.SkyFragment + "\0");
        fixed (byte* fs = sky) _sky = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        _skyInvViewProj = Raylib.GetShaderLocation(_sky, "invViewProj");
        _skyViewport = Raylib.GetShaderLocation(_sky, "viewport");
        _skyCamPos = Raylib.GetShaderLocation(_sky, "camPos");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyGround = Raylib.GetShaderLocation(_sky, "skyGround");
        _skySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _skySunDisc = Raylib.GetShaderLocation(_sky, "sunDisc");
        SetInt(_lit, _locs.ShadowMap, ShadowSlot);
    }

    private void SortCameras()
    {
        _cameras.Clear();
        var all = _world.Cameras;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            var j = _cameras.Count;
            _cameras.Add(c);
            while (j > 0 && _cameras[j - 1].Depth > c.Depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = c;
        }
    }

    // ---- shadows --------------------------------------------------------------------------------------------

    private void RenderShadows(Camera focus)
    {
        _shadowThisFrame = false;
        var quality = _world.Quality.Current;
        var sun = _world.Sun;
        if (!quality.ShadowsEnabled || sun == null || !sun.Shadows || sun.Intensity <= 0f) return;
        if (_shadow == null || _shadow.Size != quality.ShadowMapSize)
        {
            _shadow?.Dispose();
            _shadow = new ShadowMap(quality.ShadowMapSize);
            if (!_shadow.Valid) _world.Runtime.Log.Warning("The shadow map framebuffer is incomplete; shadows may be missing.");
        }

        var dir = sun.Transform.Forward.NormalizedOrZero();
        if (dir == Vector3.Zero) dir = -VectorUtil.Up;
        var ft = focus.Transform;
        var radius = quality.ShadowDistance * 0.5f * 1.15f;
        var centre = ft.Position + ft.Forward * (quality.ShadowDistance * 0.45f);
        var rot = RotationUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : VectorUtil.Up);
        // Move the centre in whole texels of the light's view so the shadow edges do not crawl as the camera moves.
        var texel = radius * 2f / quality.ShadowMapSize;
        var inLight = Vector3.Transform(centre, Quaternion.Conjugate(rot));
        inLight.X = MathF.Floor(inLight.X / texel) * texel;
        inLight.Y = MathF.Floor(inLight.Y / texel) * texel;
        centre = Vector3.Transform(inLight, rot);
        const float backOff = 80f;
        var view = RenderMath.View(centre - dir * (radius + backOff), rot);
        _shadowRange = radius * 2f + backOff;
        var proj = RenderMath.Orthographic(radius, radius, 0.1f, _shadowRange);
        _lightViewProj = view * proj;
        _shadowTexelWorld = texel;
        var frustum = Frustum.FromViewProjection(_lightViewProj);

        Raylib.BeginTextureMode(_shadow.Target);
        Raylib.ClearBackground(new RlColor(255, 255, 255, 255));
        LoadMatrices(view, proj);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var renderers = _world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r is BillboardRenderer) continue;
            var m = r.MaterialAt(0);
            if (m != null && m.Blend != MaterialBlend.Opaque) continue;
            if (!frustum.Intersects(r.WorldBounds)) continue;
            if (!TryMesh(r, out var mesh)) continue;
            Raylib.DrawMesh(mesh, _depthMaterial, RenderMath.ToColumnMajor(r.GetDrawMatrix()));
            _shadowTriangles += mesh.TriangleCount;
            _drawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        _shadowThisFrame = true;
    }

    // ---- cameras --------------------------------------------------------------------------------------------

    private void DrawCamera(Camera camera, bool first, int width, int height, float aspect)
    {
        _queue.Build(_world, camera, aspect);
        switch (camera.ClearMode)
        {
            case CameraClearMode.Sky:
                if (!first) GlDirect.ClearDepth();
                DrawSky(camera, width, height);
                break;
            case CameraClearMode.SolidColor:
                Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                break;
            case CameraClearMode.DepthOnly:
                if (!first) GlDirect.ClearDepth();
                break;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        LoadMatrices(_queue.View, _queue.Projection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetFrameUniforms();
        _materialValid = false;

        var frame = _world.Runtime.Clock.FrameCount;
        DrawMeshes(_queue.Opaque, frame);
        DrawBillboards(camera);
        if (_queue.Transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawMeshes(_queue.Transparent, frame);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(camera);
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    private static void LoadMatrices(Matrix4x4 view, Matrix4x4 proj)
    {
        // rlMultMatrixf takes OpenGL column-major floats, which is exactly System.Numerics' row-major memory.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
    }

    private void DrawSky(Camera camera, int width, int height)
    {
        var s = _world.Settings;
        var sun = _world.Sun;
        var vp = _queue.View * _queue.Projection;
        Matrix4x4.Invert(vp, out var inv);
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValueMatrix(_sky, _skyInvViewProj, RenderMath.ToColumnMajor(inv));
        SetVec4(_sky, _skyViewport, new Vector4(0, 0, width, height));
        SetVec3(_sky, _skyCamPos, _queue.CameraPosition);
        SetVec3(_sky, _skyTop, Rgb(s.SkyTop));
        SetVec3(_sky, _skyHorizon, Rgb(s.SkyHorizon));
        SetVec3(_sky, _skyGround, Rgb(s.SkyGround));
        SetVec3(_sky, _skySunDir, sun?.Transform.Forward ?? -VectorUtil.Up);
        SetVec3(_sky, _skySunColor, sun == null ? Vector3.Zero : Rgb(sun.Color) * MathF.Min(sun.Intensity, 2f));
        SetFloat(_sky, _skySunDisc, s.SunDisc && sun != null ? 1f : 0f);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new RlColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        _ = camera;
    }

    private void SetFrameUniforms()
    {
        var s = _world.Settings;
        var q = _world.Quality.Current;
        var sun = _world.Sun;
        SetVec3(_lit, _locs.ViewPos, _queue.CameraPosition);
        SetVec3(_lit, _locs.SunDir, sun?.Transform.Forward.NormalizedOrZero() ?? -VectorUtil.Up);
        SetVec3(_lit, _locs.SunColor, sun == null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity);
        SetVec3(_lit, _locs.AmbientSky, Rgb(s.AmbientSky) * s.AmbientIntensity);
        SetVec3(_lit, _locs.AmbientGround, Rgb(s.AmbientGround) * s.AmbientIntensity);

        var count = _queue.PointLightCount;
        for (var i = 0; i < count; i++)
        {
            var l = _queue.PointLights[i]!;
            _pointPos[i] = new Vector4(l.Transform.Position, l.Range);
            _pointColor[i] = new Vector4(Rgb(l.Color) * l.Intensity, 1f);
        }
        SetInt(_lit, _locs.PointCount, count);
        if (count > 0)
        {
            fixed (Vector4* p = _pointPos) Raylib.SetShaderValueV(_lit, _locs.PointPos, p, ShaderUniformDataType.Vec4, count);
            fixed (Vector4* c = _pointColor) Raylib.SetShaderValueV(_lit, _locs.PointColor, c, ShaderUniformDataType.Vec4, count);
        }

        var shadows = _shadowThisFrame && _shadow != null;
        SetInt(_lit, _locs.ShadowOn, shadows ? 1 : 0);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(_lit, _locs.LightVp, RenderMath.ToColumnMajor(_lightViewProj));
            SetFloat(_lit, _locs.ShadowTexel, 1f / _shadow!.Size);
            SetInt(_lit, _locs.ShadowFilter, q.ShadowFilterRadius);
            SetFloat(_lit, _locs.ShadowBias, 0.04f / _shadowRange);
            SetFloat(_lit, _locs.ShadowNormalOffset, _shadowTexelWorld * 1.5f);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadow.DepthTextureId);
            Rlgl.ActiveTextureSlot(0);
        }
        else
        {
            SetFloat(_lit, _locs.ShadowNormalOffset, 0f);
        }
        SetVec4(_lit, _locs.FogParams, new Vector4(_queue.FogStart, _queue.FogEnd, s.Fog ? 1f : 0f, 0f));
        SetVec3(_lit, _locs.FogColor, Rgb(s.FogColor));
    }

    // ---- meshes ---------------------------------------------------------------------------------------------

    private void DrawMeshes(List<Renderer> list, int frame)
    {
        var blend = MaterialBlend.Opaque;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!TryMesh(r, out var mesh)) continue;
            var m = r.MaterialAt(0);
            var wantBlend = m?.Blend ?? MaterialBlend.Opaque;
            if (wantBlend != blend)
            {
                if (blend != MaterialBlend.Opaque) Raylib.EndBlendMode();
                if (wantBlend != MaterialBlend.Opaque)
                    Raylib.BeginBlendMode(wantBlend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                blend = wantBlend;
            }
            var matrix = r.GetDrawMatrix();
            // A negative scale mirrors the object and turns its triangles round; cull the other side for it.
            var mirrored = matrix.GetDeterminant() < 0f;
            var doubleSided = m?.DoubleSided ?? false;
            var sides = doubleSided ? (mirrored ? -1f : 1f) : 0f;
            // Neighbouring renderers often share a material; its uniforms stay set on the shader.
            if (!_materialValid || !ReferenceEquals(m, _lastMaterial) || r.ReceiveShadows != _lastReceive || sides != _lastSides)
            {
                ApplyMaterial(m, r.ReceiveShadows, sides);
                _lastMaterial = m;
                _lastReceive = r.ReceiveShadows;
                _lastSides = sides;
                _materialValid = true;
            }
            if (doubleSided) Rlgl.DisableBackfaceCulling();
            else if (mirrored) Rlgl.SetCullFace(CullFront);
            Raylib.DrawMesh(mesh, _litMaterial, RenderMath.ToColumnMajor(matrix));
            if (doubleSided) Rlgl.EnableBackfaceCulling();
            else if (mirrored) Rlgl.SetCullFace(CullBack);
            r.LastDrawnFrame = frame;
            _triangles += mesh.TriangleCount;
            _drawCalls++;
        }
        if (blend != MaterialBlend.Opaque) Raylib.EndBlendMode();
    }

    private bool TryMesh(Renderer r, out Raylib_cs.Mesh mesh)
    {
        var source = r switch
        {
            MeshRenderer mr => mr.Mesh,
            SkinnedMeshRenderer sr => sr.SharedMesh,
            _ => null,
        };
        mesh = default;
        return source != null && _meshes.TryGet(source, out mesh);
    }

    private void ApplyMaterial(Material? m, bool receiveShadows, float sides)
    {
        // A renderer without a material shows the usual loud magenta, so missing content is easy to spot.
        var color = m?.Color ?? Color.Magenta;
        var map = _litMaterial.Maps;
        map[0].Color = ToRl(color);
        map[0].Texture = m?.MainTexture is { } tex ? _textures.Get(tex) : DefaultTexture();
        var e = m?.EmissionColor ?? Color.Black;
        SetVec4(_lit, _locs.Emission, new Vector4(e.R, e.G, e.B, 0));
        SetVec4(_lit, _locs.Surface, new Vector4(m?.Smoothness ?? 0f, m is { Unlit: true } ? 1f : 0f, receiveShadows ? 1f : 0f, sides));
        var scale = m?.TextureScale ?? Vector2.One;
        var offset = m?.TextureOffset ?? Vector2.Zero;
        SetVec4(_lit, _locs.TexTransform, new Vector4(scale, offset.X, offset.Y));
    }

    private static Texture2D DefaultTexture() =>
        new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    // ---- billboards and particles ---------------------------------------------------------------------------

    private void DrawBillboards(Camera camera)
    {
        var list = _queue.Billboards;
        if (list.Count == 0) return;
        var ct = camera.Transform;
        var camRight = ct.Right;
        var camUp = ct.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var m = b.MaterialAt(0);
            var pos = b.Transform.Position;
            var scale = b.Transform.LossyScale;
            var half = new Vector2(b.Size.X * scale.X, b.Size.Y * scale.Y) * 0.5f;
            Vector3 right, up;
            if (b.Mode == BillboardMode.Upright)
            {
                right = new Vector3(camRight.X, 0, camRight.Z).NormalizedOrZero();
                if (right == Vector3.Zero) right = Vector3.UnitX;
                up = VectorUtil.Up;
            }
            else
            {
                right = camRight;
                up = camUp;
            }
            var tex = m?.MainTexture is { } t ? _textures.Get(t).Id : Rlgl.GetTextureIdDefault();
            var c = ToRl(m?.Color ?? Color.Magenta);
            Rlgl.SetTexture(tex);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(pos, right * half.X, up * half.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
            b.LastDrawnFrame = _world.Runtime.Clock.FrameCount;
            _drawCalls++;
        }
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Camera camera)
    {
        var systems = _queue.Particles;
        if (systems.Count == 0) return;
        var ct = camera.Transform;
        var camRight = ct.Right;
        var camUp = ct.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var defaultTex = _textures.Get(_particleTexture).Id;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            Raylib.BeginBlendMode(ps.Blend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(ps.Texture is { } t ? _textures.Get(t).Id : defaultTex);
            Rlgl.Begin((int)DrawMode.Quads);
            var particles = ps.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var half = ps.SizeOf(p) * 0.5f;
                if (half <= 0) continue;
                var c = ToRl(ps.ColorOf(p));
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                var r = (camRight * cos + camUp * sin) * half;
                var u = (camUp * cos - camRight * sin) * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(ps.WorldPosition(p), r, u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            _drawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 1);
        V(c - r - u);
        Rlgl.TexCoord2f(1, 1);
        V(c + r - u);
        Rlgl.TexCoord2f(1, 0);
        V(c + r + u);
        Rlgl.TexCoord2f(0, 0);
        V(c - r + u);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    // ---- helpers --------------------------------------------------------------------------------------------

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static void SetInt(RlShader s, int loc, int v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int);
    }

    private static void SetFloat(RlShader s, int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
    }

    private static void SetVec3(RlShader s, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    private static void SetVec4(RlShader s, int loc, Vector4 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready || !Raylib.IsWindowReady()) return;
        _meshes.Dispose();
        _textures.Dispose();
        _shadow?.Dispose();
        // The materials only own their map arrays; shaders are unloaded on their own.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
    }
}
