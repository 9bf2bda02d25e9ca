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
/// Draws a render world through Raylib: the sun's shadow map (static level geometry cached, moving things added on
/// top), then per camera (in depth order) the sky or clear, opaque meshes through the quality level's lighting
/// shader variant (distant ones through the cheap far variant), billboards, transparent meshes and particles;
/// below full render scale the 3D goes to a smaller target that is scaled up under the UI. Meshes are drawn with
/// the shader bound once per pass and only per-object uniforms set per draw. World matrices go to the GPU as they
/// are (left-handed axes); the projection keeps x right and y up, so nothing is mirrored and only the triangle
/// winding is turned at upload. Runs only where a window with a GL context exists.
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private const int ShadowSlot = 10;
    private const int SweepInterval = 600;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    // A software rasteriser starts shading only when it is handed a batch of work (at the latest at the buffer
    // swap). Handing it what is drawn so far every this many triangles lets its threads shade the near scenery
    // while the main thread still submits the rest; much smaller batches cost more than they overlap.
    internal const int SoftwareFlushTriangles = 14_000;

    private readonly RenderWorld _world;
    private readonly RenderQueue _queue = new();
    private readonly List<Camera> _cameras = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly Dictionary<ShaderVariant, LitProgram> _programs = new();
    private readonly Vector4[] _pointPos = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[ShaderSources.MaxPointLights];
    private readonly Texture _particleTexture = TextureGenerator.SoftCircle(64, 0.15f, "ParticleDot");
    private readonly ShadowCache _shadowCache = new();
    private readonly List<Renderer> _movingCasters = new();
    private readonly List<(MeshBatch Cpu, GpuBatch Gpu)> _batches = new();
    private readonly List<(MeshBatch Cpu, GpuBatch Gpu)> _depthBatches = new();
    private bool[] _batchedFlags = new bool[256];
    private int _batchesUsed;
    private int _depthBatchesUsed;

    private bool _ready;
    private bool _disposed;
    private RlShader _depth;
    private int _depthMvp;
    private RlShader _sky;
    private int _skyInvViewProj, _skyViewport, _skyCamPos, _skyTop, _skyHorizon, _skyGround, _skySunDir, _skySunColor, _skySunDisc;
    private ShadowMap? _staticShadow;
    private ShadowMap? _shadow;
    private uint _shadowTexture;
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;
    private Matrix4x4 _lightViewProj;
    private bool _shadowThisFrame;
    private float _shadowRange;
    private float _shadowTexelWorld;
    private int _drawCalls;
    private int _triangles;
    private int _shadowTriangles;
    private int _pass;
    private Matrix4x4 _viewProj;
    private Material? _lastMaterial;
    private bool _lastReceive;
    private float _lastSides;
    private uint _lastTexture;
    private bool _materialValid;
    private Matrix4x4 _lastMatrix;
    private bool _matrixValid;
    private bool _flushInBatches;
    private nint _shadowFence;
    private (Camera? Camera, (MeshBatch Cpu, GpuBatch Gpu)? Near, (MeshBatch Cpu, GpuBatch Gpu)? Far) _prepared;
    private Task? _building;
    private int _sinceFlush;

    internal RaylibRenderBackend(RenderWorld world) => _world = world;

    /// <summary>Whether the window was opened multisampled (drawing to a scaled target would lose it).</summary>
    internal bool WindowMultisampled { get; set; }

    public string Name => "raylib";
    public int FramesRendered { get; private set; }
    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameTriangles { get; private set; }
    public int LastFrameShadowTriangles { get; private set; }
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Static shadow maps drawn so far (the rest of the frames reused the cached one).</summary>
    public int StaticShadowRedraws { get; private set; }

    /// <summary>The uploaded copy of a texture (uploading it now if needed), for other drawing code such as widgets.</summary>
    public Texture2D GetTexture(Texture texture) => _textures.Get(texture);

    public void Render()
    {
        if (_disposed) return;
        if (!_ready) Init();
        _drawCalls = 0;
        _sinceFlush = 0;
        _triangles = 0;
        _shadowTriangles = 0;
        SettleLeftovers();
        _batchesUsed = 0;
        _depthBatchesUsed = 0;
        SortCameras();
        if (_cameras.Count > 0)
        {
            var fullWidth = Math.Max(1, Raylib.GetRenderWidth());
            var fullHeight = Math.Max(1, Raylib.GetRenderHeight());
            var scale = WindowMultisampled ? 1f : GraphicsOptions.Of(_world.Runtime).RenderScaleFor(_world.Quality.Current);
            var scaled = scale < 0.999f;
            var width = scaled ? Math.Max(1, (int)MathF.Round(fullWidth * scale)) : fullWidth;
            var height = scaled ? Math.Max(1, (int)MathF.Round(fullHeight * scale)) : fullHeight;
            var aspect = (float)fullWidth / fullHeight;
            var main = _world.MainCamera ?? _cameras[0];
            RenderShadows(main);
            // The first camera's own work is done while the rasteriser draws the shadow map.
            PrepareCamera(_cameras[0], aspect);
            RaylibWindow.ClearIfPending();
            if (scaled)
            {
                EnsureSceneTarget(width, height);
                Raylib.BeginTextureMode(_sceneTarget);
                Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            }
            for (var i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], i == 0, width, height, aspect);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            if (scaled)
            {
                Raylib.EndTextureMode();
                // Render textures are stored bottom-up; the negative height flips the picture upright.
                Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, width, -height),
                    new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
                Rlgl.DrawRenderBatchActive();
            }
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

    private void EnsureSceneTarget(int width, int height)
    {
        if (_hasSceneTarget && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height) return;
        if (_hasSceneTarget) Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_sceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        _hasSceneTarget = true;
    }

    private void Init()
    {
        _ready = true;
        _flushInBatches = SoftwareRenderer.IsSoftware(GlDirect.RendererName());
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthMvp = Raylib.GetShaderLocation(_depth, "mvp");
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _skyInvViewProj = Raylib.GetShaderLocation(_sky, "invViewProj");
        _skyViewport = Raylib.GetShaderLocation(_sky, "viewport");
        _skyCamPos = Raylib.GetShaderLocation(_sky, "camPos");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyGround = Raylib.GetShaderLocation(_sky, "skyGround");
        _skySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _skySunDisc = Raylib.GetShaderLocation(_sky, "sunDisc");
    }

    /// <summary>The compiled program of a variant, compiled on first use.</summary>
    private LitProgram Program(ShaderVariant variant)
    {
        if (_programs.TryGetValue(variant, out var p)) return p;
        var shader = Raylib.LoadShaderFromMemory(variant.Apply(ShaderSources.LitVertex), variant.Apply(ShaderSources.LitFragment));
        if (shader.Id == Rlgl.GetShaderIdDefault())
            _world.Runtime.Log.Error($"The lighting shader ({variant}) did not compile; drawing unlit.");
        p = new LitProgram(shader, new ShaderLocations(shader));
        SetInt(shader, p.Locs.ShadowMap, ShadowSlot);
        _programs[variant] = p;
        return p;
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
            _staticShadow?.Dispose();
            _shadow = new ShadowMap(quality.ShadowMapSize);
            _staticShadow = new ShadowMap(quality.ShadowMapSize);
            _shadowCache.Invalidate();
            if (!_shadow.Valid || !_staticShadow.Valid) _world.Runtime.Log.Warning("The shadow map framebuffer is incomplete; shadows may be missing.");
        }

        var dir = sun.Transform.Forward.NormalizedOrZero();
        if (dir == Vector3.Zero) dir = -VectorUtil.Up;
        var ft = focus.Transform;
        // The area moves in whole cells of the light's view, so the cached static shadows stay valid while the
        // camera moves inside one; one cell more of radius keeps the view covered anywhere in it.
        var cell = quality.ShadowDistance * 0.125f;
        var radius = quality.ShadowDistance * 0.5f * 1.15f + cell;
        var centre = ft.Position + ft.Forward * (quality.ShadowDistance * 0.45f);
        var rot = RotationUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : VectorUtil.Up);
        var inLight = Vector3.Transform(centre, Quaternion.Conjugate(rot));
        var cellIndex = ShadowCache.CellOf(new Vector2(inLight.X, inLight.Y), cell);
        inLight.X = (cellIndex.X + 0.5f) * cell;
        inLight.Y = (cellIndex.Y + 0.5f) * cell;
        centre = Vector3.Transform(inLight, rot);
        const float backOff = 80f;
        var view = RenderMath.View(centre - dir * (radius + backOff), rot);
        _shadowRange = radius * 2f + backOff;
        var proj = RenderMath.Orthographic(radius, radius, 0.1f, _shadowRange);
        _lightViewProj = view * proj;
        _shadowTexelWorld = radius * 2f / quality.ShadowMapSize;
        var frustum = Frustum.FromViewProjection(_lightViewProj);
        var eye = ft.Position;

        if (_shadowCache.NeedsRedraw(dir, cellIndex, quality.ShadowMapSize, _world.StaticVersion))
        {
            DrawCasters(_staticShadow!, frustum, eye, dir, quality, staticOnes: true, clear: true);
            StaticShadowRedraws++;
        }

        // Moving casters go on a copy of the static map; without any in reach the static map is used as it is.
        _movingCasters.Clear();
        var renderers = _world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static && IsCaster(r, frustum, eye, quality)) _movingCasters.Add(r);
        }
        if (_movingCasters.Count == 0)
        {
            _shadowTexture = _staticShadow!.DepthTextureId;
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, _staticShadow!.Target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, _shadow.Target.Id);
            GlDirect.BlitFramebuffer(0, 0, _shadow.Size, _shadow.Size, 0, 0, _shadow.Size, _shadow.Size, DepthBufferBit);
            Rlgl.DisableFramebuffer();
            DrawCasters(_shadow, frustum, eye, dir, quality, staticOnes: false, clear: false);
            _shadowTexture = _shadow.DepthTextureId;
            // A software renderer that is asked to sample a texture still being drawn waits for everything handed
            // to it so far. A fence after this map is waited for just before the lit pass instead (by then the
            // map is long drawn, and the pre-pass need not be).
            if (_flushInBatches) _shadowFence = GlDirect.FenceOrFinish();
        }
        _shadowThisFrame = true;
    }

    private bool IsCaster(Renderer r, Frustum frustum, Vector3 eye, QualityLevel quality)
    {
        if (!r.CastShadows || r is BillboardRenderer) return false;
        var m = r.MaterialAt(0);
        if (m != null && m.Blend != MaterialBlend.Opaque) return false;
        var b = r.WorldBounds;
        if (r.Detail != RenderDetail.Always && !DetailSelection.IsDrawn(r.Detail, MathF.Sqrt(b.SqrDistance(eye)), quality)) return false;
        return frustum.Intersects(b);
    }

    private void DrawCasters(ShadowMap target, Frustum frustum, Vector3 eye, Vector3 sunDirection, QualityLevel quality, bool staticOnes, bool clear)
    {
        Raylib.BeginTextureMode(target.Target);
        if (clear && !GlDirect.ClearDepth()) Raylib.ClearBackground(new RlColor(255, 255, 255, 255));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Only depth is read back; the colour target is there for drivers that want one.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableShader(_depth.Id);
        if (staticOnes)
        {
            var renderers = _world.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.Static && IsCaster(r, frustum, eye, quality)) DrawDepth(r);
            }
        }
        else
        {
            var batch = NextBatch(_depthBatches, ref _depthBatchesUsed, positionsOnly: true);
            for (var i = 0; i < _movingCasters.Count; i++)
            {
                var r = _movingCasters[i];
                if (SourceMesh(r) is { } source && MeshBatch.CanBatch(r, source) &&
                    batch.Cpu.TryAdd(r, source, r.GetDrawMatrix(), specular: false)) continue;
                DrawDepth(r);
            }
            if (batch.Cpu.RendererCount > 0)
            {
                batch.Cpu.BuildFacingLight(sunDirection);
                _shadowTriangles += batch.Cpu.IndexCount / 3;
                batch.Gpu.Update(batch.Cpu, positionsOnly: true);
                Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(_lightViewProj));
                Rlgl.EnableVertexArray(batch.Gpu.VaoId);
                Rlgl.DrawVertexArrayElements(0, batch.Cpu.IndexCount, null);
                _drawCalls++;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    private void DrawDepth(Renderer r)
    {
        if (!TryMesh(r, out var mesh)) return;
        Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(r.GetDrawMatrix() * _lightViewProj));
        Submit(mesh);
        _shadowTriangles += mesh.TriangleCount;
        _drawCalls++;
    }

    /// <summary>The next unused batch of this frame from a pool (made on first need).</summary>
    private static (MeshBatch Cpu, GpuBatch Gpu) NextBatch(List<(MeshBatch Cpu, GpuBatch Gpu)> pool, ref int used, bool positionsOnly)
    {
        if (used == pool.Count) pool.Add((new MeshBatch(positionsOnly), new GpuBatch()));
        var b = pool[used++];
        b.Cpu.Clear();
        return b;
    }

    /// <summary>Draws a mesh with both sides, or, for a mirrored one (its triangles turned round), culling the other side.</summary>
    private static void SubmitFaced(Raylib_cs.Mesh mesh, bool mirrored, bool doubleSided)
    {
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
        Submit(mesh);
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
    }

    private static void Submit(Raylib_cs.Mesh mesh)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    // ---- cameras --------------------------------------------------------------------------------------------

    /// <summary>
    /// The processor's part of a camera pass, no GL: what it sees, and its small moving meshes gathered and being
    /// worked out on a worker thread (<see cref="_prepared"/>, <see cref="_building"/>).
    /// </summary>
    private void PrepareCamera(Camera camera, float aspect)
    {
        _queue.Build(_world, camera, aspect);
        var opaque = _queue.Opaque;
        var frame = _world.Runtime.Clock.FrameCount;
        var specular = ShaderVariant.For(_world.Quality.Current, _world.Settings.Fog).Specular;
        if (_batchedFlags.Length < opaque.Count) _batchedFlags = new bool[Math.Max(opaque.Count, _batchedFlags.Length * 2)];
        var near = GatherBatch(opaque, 0, _queue.FarShadedFrom, frame, specular);
        var far = GatherBatch(opaque, _queue.FarShadedFrom, opaque.Count, frame, specular: false);
        _building = BuildBatches(camera, near, far);
        _prepared = (camera, near, far);
    }

    /// <summary>
    /// Waits for what a frame that stopped on an exception left behind: a batch build (so no worker still writes
    /// into batches this frame reuses) and the shadow map's fence.
    /// </summary>
    private void SettleLeftovers()
    {
        if (_shadowFence != 0)
        {
            GlDirect.Wait(_shadowFence);
            _shadowFence = 0;
        }
        var left = _building;
        _building = null;
        _prepared = default;
        if (left == null || left.IsCompleted) return;
        try
        {
            left.Wait();
        }
        catch (AggregateException e)
        {
            _world.Runtime.Log.Warning($"Building the batches failed: {e.InnerException?.Message}");
        }
    }

    private void DrawCamera(Camera camera, bool first, int width, int height, float aspect)
    {
        if (!ReferenceEquals(_prepared.Camera, camera)) PrepareCamera(camera, aspect);
        var (_, nearBatch, farBatch) = _prepared;
        var built = _building;
        _prepared = default;
        switch (camera.ClearMode)
        {
            case CameraClearMode.Sky:
                if (!first) GlDirect.ClearDepth();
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
        _viewProj = _queue.View * _queue.Projection;
        _pass++;
        if (_shadowThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        var frame = _world.Runtime.Clock.FrameCount;
        var fog = _world.Settings.Fog;
        var quality = _world.Quality.Current;
        var opaque = _queue.Opaque;
        var near = ShaderVariant.For(quality, fog);
        // The batches are worked out on the worker thread while this one hands the pre-pass to the driver, and
        // drawn first, in front of the scenery behind them, where shading is dear (shadows sampled). Without either
        // they come after the near scenery, which is handed over meanwhile (measured faster at Low, slower at High).
        var batchFirst = quality.DepthPrepass || _shadowThisFrame;
        if (quality.DepthPrepass) DepthPrepass(opaque, _queue.FarShadedFrom);
        // The moving casters' map is drawn by now (see RenderShadows); waited for, the lit pass samples it freely.
        if (_shadowFence != 0)
        {
            GlDirect.Wait(_shadowFence);
            _shadowFence = 0;
        }
        DrawMeshes(opaque, 0, _queue.FarShadedFrom, Program(near), frame, nearBatch, built, batchFirst);
        DrawMeshes(opaque, _queue.FarShadedFrom, opaque.Count, Program(ShaderVariant.Far(fog)), frame, farBatch, built, batchFirst);
        if (camera.ClearMode == CameraClearMode.Sky) DrawSky(width, height);
        DrawBillboards(camera);
        if (_queue.Transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawMeshes(_queue.Transparent, 0, _queue.Transparent.Count, Program(ShaderVariant.For(quality, fog)), frame, batch: null, built: null, batchFirst: false);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(camera);
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Depth only for the first <paramref name="count"/> opaque renderers, handed to the rasteriser at once; the lit
    /// pass after it (depth test less-or-equal) then shades only the pixels that stay visible. Meshes that pass
    /// gathers into a batch are left out: their vertices are moved on the CPU and would not match to the bit.
    /// </summary>
    private void DepthPrepass(List<Renderer> list, int count)
    {
        if (count == 0) return;
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableShader(_depth.Id);
        for (var i = 0; i < count; i++)
        {
            var r = list[i];
            var source = SourceMesh(r);
            if (source == null || MeshBatch.CanBatch(r, source) || !_meshes.TryGet(source, out var mesh)) continue;
            var matrix = r.GetDrawMatrix();
            Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(matrix * _viewProj));
            SubmitFaced(mesh, matrix.GetDeterminant() < 0f, r.MaterialAt(0)?.DoubleSided ?? false);
            _drawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        if (_flushInBatches)
        {
            GlDirect.Flush();
            _sinceFlush = 0;
        }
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

    private void DrawSky(int width, int height)
    {
        var s = _world.Settings;
        var sun = _world.Sun;
        var vp = _queue.View * _queue.Projection;
        Matrix4x4.Invert(vp, out var inv);
        Rlgl.DrawRenderBatchActive();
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
        // A quad over the whole view in clip space, behind everything drawn, leaving the depth as it is.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    /// <summary>Binds a program for this pass and gives it the frame's uniforms the first time in the pass.</summary>
    private void Bind(LitProgram p)
    {
        Rlgl.EnableShader(p.Shader.Id);
        _materialValid = false;
        _matrixValid = false;
        if (p.Pass == _pass) return;
        p.Pass = _pass;
        var s = _world.Settings;
        var sun = _world.Sun;
        var sh = p.Shader;
        var locs = p.Locs;
        SetVec3(sh, locs.ViewPos, _queue.CameraPosition);
        SetVec3(sh, locs.SunDir, sun?.Transform.Forward.NormalizedOrZero() ?? -VectorUtil.Up);
        SetVec3(sh, locs.SunColor, sun == null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity);
        SetVec3(sh, locs.AmbientSky, Rgb(s.AmbientSky) * s.AmbientIntensity);
        SetVec3(sh, locs.AmbientGround, Rgb(s.AmbientGround) * s.AmbientIntensity);

        if (locs.PointCount >= 0)
        {
            var count = _queue.PointLightCount;
            for (var i = 0; i < count; i++)
            {
                var l = _queue.PointLights[i]!;
                _pointPos[i] = new Vector4(l.Transform.Position, l.Range);
                _pointColor[i] = new Vector4(Rgb(l.Color) * l.Intensity, 1f);
            }
            SetInt(sh, locs.PointCount, count);
            if (count > 0)
            {
                fixed (Vector4* pp = _pointPos) Raylib.SetShaderValueV(sh, locs.PointPos, pp, ShaderUniformDataType.Vec4, count);
                fixed (Vector4* c = _pointColor) Raylib.SetShaderValueV(sh, locs.PointColor, c, ShaderUniformDataType.Vec4, count);
            }
        }

        var shadows = _shadowThisFrame && _shadow != null;
        SetInt(sh, locs.ShadowOn, shadows ? 1 : 0);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(sh, locs.LightVp, RenderMath.ToColumnMajor(_lightViewProj));
            SetFloat(sh, locs.ShadowTexel, 1f / _shadow!.Size);
            SetFloat(sh, locs.ShadowBias, 0.04f / _shadowRange);
            SetFloat(sh, locs.ShadowNormalOffset, _shadowTexelWorld * 1.5f);
        }
        else
        {
            SetFloat(sh, locs.ShadowNormalOffset, 0f);
        }
        SetVec4(sh, locs.FogParams, new Vector4(_queue.FogStart, _queue.FogEnd, 1f, 0f));
        SetVec3(sh, locs.FogColor, Rgb(s.FogColor));
        // SetShaderValue leaves the program bound, which is what the pass wants.
        Rlgl.EnableShader(sh.Id);
    }

    // ---- meshes ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Puts the small moving meshes among <paramref name="list"/>[from, to) into the next batch of the frame and
    /// marks them in <see cref="_batchedFlags"/>; null when none joined (nothing is marked then).
    /// </summary>
    private (MeshBatch Cpu, GpuBatch Gpu)? GatherBatch(List<Renderer> list, int from, int to, int frame, bool specular)
    {
        if (from >= to) return null;
        var batch = NextBatch(_batches, ref _batchesUsed, positionsOnly: false);
        for (var i = from; i < to; i++)
        {
            var r = list[i];
            var source = SourceMesh(r);
            var taken = source != null && MeshBatch.CanBatch(r, source) && batch.Cpu.TryAdd(r, source, r.GetDrawMatrix(), specular);
            _batchedFlags[i] = taken;
            if (taken) r.LastDrawnFrame = frame;
        }
        return batch.Cpu.RendererCount > 0 ? batch : null;
    }

    /// <summary>Works out the batches' vertices on a worker thread (only the batches' own arrays are written).</summary>
    private Task? BuildBatches(Camera camera, (MeshBatch Cpu, GpuBatch Gpu)? first, (MeshBatch Cpu, GpuBatch Gpu)? second)
    {
        if (first == null && second == null) return null;
        var orthographic = camera.Orthographic;
        var forward = camera.Transform.Forward;
        var eye = _queue.CameraPosition;
        return Task.Run(() =>
        {
            Build(first?.Cpu);
            Build(second?.Cpu);
        });

        void Build(MeshBatch? batch)
        {
            if (batch == null) return;
            if (orthographic) batch.BuildFacingDirection(forward);
            else batch.BuildFacing(eye);
        }
    }

    // Small moving meshes (character parts, props) come in a batch being built by the worker thread, drawn first
    // (mostly near the camera, they save the hidden fragments of the scenery behind them) or last (the worker has
    // had the rest of the pass's submission to finish in).
    private void DrawMeshes(List<Renderer> list, int from, int to, LitProgram program, int frame, (MeshBatch Cpu, GpuBatch Gpu)? batch,
        Task? built, bool batchFirst)
    {
        if (from >= to) return;
        Bind(program);
        var blend = MaterialBlend.Opaque;
        if (batch is { } first && batchFirst)
        {
            built?.Wait();
            DrawBatch(first, program);
        }
        for (var i = from; i < to; i++)
        {
            var r = list[i];
            if (batch != null && _batchedFlags[i]) continue;
            if (!TryMesh(r, out var mesh)) continue;
            var m = r.MaterialAt(0);
            var wantBlend = m?.Blend ?? MaterialBlend.Opaque;
            if (wantBlend != blend)
            {
                if (blend != MaterialBlend.Opaque) Raylib.EndBlendMode();
                if (wantBlend != MaterialBlend.Opaque)
                    Raylib.BeginBlendMode(wantBlend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                blend = wantBlend;
                // A blend change may flush Raylib's own batch with its shader; take ours back.
                Rlgl.EnableShader(program.Shader.Id);
            }
            var matrix = r.GetDrawMatrix();
            // A negative scale mirrors the object and turns its triangles round; cull the other side for it.
            var mirrored = matrix.GetDeterminant() < 0f;
            var doubleSided = m?.DoubleSided ?? false;
            var sides = doubleSided ? (mirrored ? -1f : 1f) : 0f;
            // Neighbouring renderers often share a material; its uniforms stay set on the shader.
            if (!_materialValid || !ReferenceEquals(m, _lastMaterial) || r.ReceiveShadows != _lastReceive || sides != _lastSides)
            {
                ApplyMaterial(program, m, r.ReceiveShadows, sides);
                _lastMaterial = m;
                _lastReceive = r.ReceiveShadows;
                _lastSides = sides;
                _materialValid = true;
            }
            // Map chunks all sit at the origin: consecutive draws with the same matrix keep the uploaded ones.
            if (!_matrixValid || matrix != _lastMatrix)
            {
                var locs = program.Locs;
                Rlgl.SetUniformMatrix(locs.Mvp, Matrix4x4.Transpose(matrix * _viewProj));
                if (locs.MatModel >= 0) Rlgl.SetUniformMatrix(locs.MatModel, Matrix4x4.Transpose(matrix));
                if (locs.MatNormal >= 0)
                {
                    // The normal matrix is the inverse transpose; uploaded the way the other matrices are, that is the inverse.
                    if (!Matrix4x4.Invert(matrix, out var inverse)) inverse = Matrix4x4.Identity;
                    Rlgl.SetUniformMatrix(locs.MatNormal, inverse);
                }
                _lastMatrix = matrix;
                _matrixValid = true;
            }
            SubmitFaced(mesh, mirrored, doubleSided);
            Submitted(mesh.TriangleCount);
            r.LastDrawnFrame = frame;
            _triangles += mesh.TriangleCount;
            _drawCalls++;
        }
        if (batch is { } last && !batchFirst)
        {
            if (blend != MaterialBlend.Opaque) Raylib.EndBlendMode();
            blend = MaterialBlend.Opaque;
            Rlgl.EnableShader(program.Shader.Id);
            built?.Wait();
            DrawBatch(last, program);
        }
        Rlgl.DisableVertexArray();
        if (blend != MaterialBlend.Opaque) Raylib.EndBlendMode();
        Rlgl.DisableShader();
        _lastTexture = 0;
    }

    private void DrawBatch((MeshBatch Cpu, GpuBatch Gpu) batch, LitProgram program)
    {
        batch.Gpu.Update(batch.Cpu, positionsOnly: false);
        // The vertices are in world space and carry their material's colour.
        var locs = program.Locs;
        Rlgl.SetUniformMatrix(locs.Mvp, Matrix4x4.Transpose(_viewProj));
        if (locs.MatModel >= 0) Rlgl.SetUniformMatrix(locs.MatModel, Matrix4x4.Identity);
        if (locs.MatNormal >= 0) Rlgl.SetUniformMatrix(locs.MatNormal, Matrix4x4.Identity);
        _matrixValid = false;
        _materialValid = false;
        Rlgl.EnableVertexArray(batch.Gpu.VaoId);
        var groups = batch.Cpu.Groups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            ApplyMaterial(program, group.Material, group.ReceiveShadows, 0f, Color.White);
            Rlgl.DrawVertexArrayElements(group.FirstIndex, group.IndexCount, null);
            _drawCalls++;
        }
        // Counted as sent: the triangles facing away were left out of the batch.
        _triangles += batch.Cpu.IndexCount / 3;
        Submitted(batch.Cpu.IndexCount / 3);
    }

    /// <summary>Counts triangles drawn in a camera pass and hands them to a software rasteriser in batches.</summary>
    private void Submitted(int triangles)
    {
        if (!_flushInBatches) return;
        _sinceFlush += triangles;
        if (_sinceFlush < SoftwareFlushTriangles) return;
        _sinceFlush = 0;
        GlDirect.Flush();
    }

    private static Rendering.Mesh? SourceMesh(Renderer r) => r switch
    {
        MeshRenderer mr => mr.Mesh,
        SkinnedMeshRenderer sr => sr.SharedMesh,
        _ => null,
    };

    private bool TryMesh(Renderer r, out Raylib_cs.Mesh mesh)
    {
        var source = SourceMesh(r);
        mesh = default;
        return source != null && _meshes.TryGet(source, out mesh);
    }

    private void ApplyMaterial(LitProgram p, Material? m, bool receiveShadows, float sides, Color? colorOverride = null)
    {
        // A renderer without a material shows the usual loud magenta, so missing content is easy to spot.
        var color = colorOverride ?? m?.Color ?? Color.Magenta;
        var locs = p.Locs;
        // The program is bound for the pass: set the uniforms without Raylib binding it again for each one.
        Uniform4(locs.ColDiffuse, new Vector4(color.R, color.G, color.B, color.A));
        var texture = m?.MainTexture is { } tex ? _textures.Get(tex).Id : Rlgl.GetTextureIdDefault();
        if (texture != _lastTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _lastTexture = texture;
        }
        var e = m?.EmissionColor ?? Color.Black;
        Uniform4(locs.Emission, new Vector4(e.R, e.G, e.B, 0));
        Uniform4(locs.Surface, new Vector4(m?.Smoothness ?? 0f, m is { Unlit: true } ? 1f : 0f, receiveShadows ? 1f : 0f, sides));
        var scale = m?.TextureScale ?? Vector2.One;
        var offset = m?.TextureOffset ?? Vector2.Zero;
        Uniform4(locs.TexTransform, new Vector4(scale, offset.X, offset.Y));
    }

    private static void Uniform4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>One compiled lighting variant, its uniform locations and the pass it last got its frame uniforms in.</summary>
    private sealed class LitProgram
    {
        public LitProgram(RlShader shader, ShaderLocations locs)
        {
            Shader = shader;
            Locs = locs;
        }

        public RlShader Shader { get; }
        public ShaderLocations Locs { get; }
        public int Pass { get; set; } = -1;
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
        SettleLeftovers();
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var b in _batches) b.Gpu.Dispose();
        foreach (var b in _depthBatches) b.Gpu.Dispose();
        _shadow?.Dispose();
        _staticShadow?.Dispose();
        if (_hasSceneTarget) Raylib.UnloadRenderTexture(_sceneTarget);
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.Shader);
        _programs.Clear();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
    }
}
