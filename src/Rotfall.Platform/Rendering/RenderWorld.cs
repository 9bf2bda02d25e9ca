using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// The drawable contents of one runtime: enabled cameras, renderers, lights and particle systems (each registers
/// itself while enabled), plus the scene's sky, fog and ambient settings. Headless runtimes have one too; only
/// nothing draws it.
/// </summary>
public sealed class RenderWorld
{
    public const string MainCameraTag = "MainCamera";

    internal readonly List<Camera> Cameras = new();
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();

    private RenderWorld(Runtime runtime)
    {
        Runtime = runtime;
        Settings = new RenderSettings();
        // A scene load brings its own sky and fog; the defaults come back just before it builds.
        runtime.Hooks.EndOfFrame.Add(() =>
        {
            if (runtime.Scenes.PendingLoad != null) Settings.Reset();
        }, order: 1000);
    }

    public static RenderWorld Of(Runtime runtime) =>
        runtime.Services.Find<RenderWorld>() ?? runtime.Services.GetOrAdd(() => new RenderWorld(runtime));

    public Runtime Runtime { get; }
    public RenderSettings Settings { get; }
    public GraphicsQuality Quality => GraphicsQuality.Of(Runtime);

    /// <summary>The backend drawing this world (headless until the windowed host installs its own with <see cref="RenderSystem.Install"/>).</summary>
    public IRenderBackend Backend { get; internal set; } = new HeadlessRenderBackend();

    /// <summary>The camera tagged "MainCamera" among the enabled ones, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < Cameras.Count; i++)
                if (Cameras[i].SceneObject.CompareTag(MainCameraTag)) return Cameras[i];
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    public IReadOnlyList<Camera> EnabledCameras => Cameras;
    public IReadOnlyList<Renderer> EnabledRenderers => Renderers;
    public IReadOnlyList<Light> EnabledLights => Lights;
    public IReadOnlyList<ParticleSystem> ActiveParticleSystems => ParticleSystems;

    /// <summary>The light that casts shadows: the settings' sun if enabled, else the brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            if (Settings.Sun is { } s && s.IsActiveAndEnabled && s.Type == LightType.Directional) return s;
            Light? best = null;
            for (var i = 0; i < Lights.Count; i++)
            {
                var l = Lights[i];
                if (l.Type != LightType.Directional) continue;
                if (best == null || l.Intensity > best.Intensity) best = l;
            }
            return best;
        }
    }

    private uint _effectSeed = 0x2545F491u;

    /// <summary>Seeds for effect randomness, kept apart from the game's random source.</summary>
    internal uint NextEffectSeed()
    {
        _effectSeed = _effectSeed * 1664525u + 1013904223u;
        return _effectSeed | 1u;
    }

    /// <summary>Changes whenever a static renderer is enabled, disabled or made (non-)static: cached shadows are stale then.</summary>
    public int StaticVersion { get; internal set; }

    internal void Add(Camera c)
    {
        if (!Cameras.Contains(c)) Cameras.Add(c);
    }

    internal void Remove(Camera c) => Cameras.Remove(c);

    internal void Add(Renderer r)
    {
        if (r.WorldIndex >= 0 && r.WorldIndex < Renderers.Count && ReferenceEquals(Renderers[r.WorldIndex], r)) return;
        r.WorldIndex = Renderers.Count;
        Renderers.Add(r);
        if (r.Static) StaticVersion++;
    }

    internal void Remove(Renderer r)
    {
        var i = r.WorldIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], r)) return;
        var last = Renderers.Count - 1;
        if (i != last)
        {
            Renderers[i] = Renderers[last];
            Renderers[i].WorldIndex = i;
        }
        Renderers.RemoveAt(last);
        r.WorldIndex = -1;
        if (r.Static) StaticVersion++;
    }

    internal void Add(Light l)
    {
        if (!Lights.Contains(l)) Lights.Add(l);
    }

    internal void Remove(Light l) => Lights.Remove(l);

    internal void Add(ParticleSystem p)
    {
        if (!ParticleSystems.Contains(p)) ParticleSystems.Add(p);
    }

    internal void Remove(ParticleSystem p) => ParticleSystems.Remove(p);
}
