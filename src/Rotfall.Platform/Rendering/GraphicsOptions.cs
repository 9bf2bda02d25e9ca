using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Graphics settings beside the quality level, kept in the preferences: multisampling (its own setting, off by
/// default on a software renderer) and the 3D render scale. Multisampling is fixed when the window opens, so the
/// GL renderer seen on the last run decides it on this one; a first run opens without it.
/// </summary>
public sealed class GraphicsOptions
{
    public const string MultisamplingKey = "Multisampling";
    public const string RenderScaleKey = "RenderScale";
    public const string RendererKey = "GlRenderer";
    public const float MinRenderScale = 0.5f;
    public const float MaxRenderScale = 1f;

    private readonly PreferenceStore? _prefs;
    private MultisampleMode _multisampling;
    private float _renderScale;

    public GraphicsOptions() { }

    private GraphicsOptions(PreferenceStore prefs)
    {
        _prefs = prefs;
        var m = prefs.GetInt(MultisamplingKey, (int)MultisampleMode.Auto);
        _multisampling = Enum.IsDefined(typeof(MultisampleMode), m) ? (MultisampleMode)m : MultisampleMode.Auto;
        _renderScale = ValidScale(prefs.GetFloat(RenderScaleKey, 0f));
        var r = prefs.GetString(RendererKey, "");
        LastRenderer = r.Length == 0 ? null : r;
    }

    public static GraphicsOptions Of(Runtime runtime) =>
        runtime.Services.Find<GraphicsOptions>() ?? runtime.Services.GetOrAdd(() => new GraphicsOptions(runtime.Preferences));

    public MultisampleMode Multisampling
    {
        get => _multisampling;
        set
        {
            _multisampling = Enum.IsDefined(value) ? value : MultisampleMode.Auto;
            _prefs?.SetInt(MultisamplingKey, (int)_multisampling);
        }
    }

    /// <summary>The player's render scale (0.5–1.0), or 0 for the quality level's own.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set
        {
            _renderScale = ValidScale(value);
            _prefs?.SetFloat(RenderScaleKey, _renderScale);
        }
    }

    /// <summary>The GL renderer string seen when the window last opened (null before the first window).</summary>
    public string? LastRenderer { get; private set; }

    /// <summary>Remembers the renderer of the window just opened; an unusable string is ignored.</summary>
    public void NoteRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return;
        var r = renderer.Trim();
        if (r.Length > 200) r = r[..200];
        LastRenderer = r;
        _prefs?.SetString(RendererKey, r);
    }

    /// <summary>Whether the window should open multisampled at <paramref name="quality"/>.</summary>
    public bool WantsMultisampling(QualityLevel quality) => _multisampling switch
    {
        MultisampleMode.On => true,
        MultisampleMode.Off => false,
        _ => quality.MsaaSamples > 0 && LastRenderer != null && !SoftwareRenderer.IsSoftware(LastRenderer),
    };

    /// <summary>The scale the 3D view is drawn at: the player's when set, else the quality level's.</summary>
    public float RenderScaleFor(QualityLevel quality) =>
        _renderScale > 0f ? _renderScale : Math.Clamp(quality.RenderScale, MinRenderScale, MaxRenderScale);

    // 0 means "the quality level's"; anything else is clamped into range, and nonsense falls back to 0.
    private static float ValidScale(float v) =>
        !float.IsFinite(v) || v <= 0f ? 0f : Math.Clamp(v, MinRenderScale, MaxRenderScale);
}
