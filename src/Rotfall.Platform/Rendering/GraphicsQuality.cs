using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// The runtime's graphics quality presets: a named list and the current index. The renderer reads the current
/// preset every frame, so a change shows at once (multisampling only at the next start).
/// </summary>
public sealed class GraphicsQuality
{
    public const int DefaultLevel = 2;

    private readonly QualityLevel[] _levels;
    private readonly string[] _names;
    private int _current;

    public GraphicsQuality() : this(StandardLevels(), DefaultLevel) { }

    public GraphicsQuality(IReadOnlyList<QualityLevel> levels, int current)
    {
        if (levels.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        _levels = levels.ToArray();
        _names = _levels.Select(l => l.Name).ToArray();
        _current = Math.Clamp(current, 0, _levels.Length - 1);
    }

    /// <summary>Preference under which the chosen level is kept between runs.</summary>
    public const string PreferenceKey = "QualityLevel";

    /// <summary>The runtime's presets, starting at the level the player chose last time.</summary>
    public static GraphicsQuality Of(Runtime runtime) =>
        runtime.Services.Find<GraphicsQuality>() ?? runtime.Services.GetOrAdd(() => Create(runtime));

    private static GraphicsQuality Create(Runtime runtime)
    {
        var prefs = runtime.Preferences;
        var quality = new GraphicsQuality(StandardLevels(), prefs.GetInt(PreferenceKey, DefaultLevel));
        quality.Changed += level => prefs.SetInt(PreferenceKey, level);
        return quality;
    }

    /// <summary>The presets of the runtime that is stepping.</summary>
    public static GraphicsQuality Instance => Of(Runtime.Current);

    public IReadOnlyList<QualityLevel> Levels => _levels;
    public IReadOnlyList<string> Names => _names;
    public int Level => _current;
    public QualityLevel Current => _levels[_current];

    /// <summary>Raised with the new index after the level changed.</summary>
    public event Action<int>? Changed;

    /// <summary>Selects a level; an index outside the list is clamped to it.</summary>
    public void SetLevel(int index)
    {
        var i = Math.Clamp(index, 0, _levels.Length - 1);
        if (i == _current) return;
        _current = i;
        Changed?.Invoke(i);
    }

    public int IndexOf(string name) => Array.IndexOf(_names, name);

    public static QualityLevel[] StandardLevels() => new[]
    {
        new QualityLevel
        {
            Name = "Low", ShadowMapSize = 0, ShadowDistance = 0, ShadowFilterRadius = 0, FogDistanceScale = 0.4f,
            ParticleScale = 0.35f, MaxPointLights = 2, MsaaSamples = 0, Specular = false,
            DetailDistance = 12f, FoliageDistance = 90f, FarShadingDistance = 30f, RenderScale = 0.5f, TriangleBudget = 56_000,
        },
        new QualityLevel
        {
            Name = "Medium", ShadowMapSize = 1024, ShadowDistance = 35, ShadowFilterRadius = 0, FogDistanceScale = 0.8f,
            ParticleScale = 0.65f, MaxPointLights = 4, MsaaSamples = 0,
            DetailDistance = 45f, FoliageDistance = 300f, FarShadingDistance = 45f, TriangleBudget = 85_000, DepthPrepass = true,
        },
        new QualityLevel
        {
            Name = "High", ShadowMapSize = 2048, ShadowDistance = 60, ShadowFilterRadius = 1, FogDistanceScale = 1f,
            ParticleScale = 1f, MaxPointLights = 8, MsaaSamples = 4,
            DetailDistance = 80f, FoliageDistance = 400f, FarShadingDistance = 70f, TriangleBudget = 100_000,
        },
        new QualityLevel
        {
            Name = "Ultra", ShadowMapSize = 4096, ShadowDistance = 90, ShadowFilterRadius = 2, FogDistanceScale = 1.25f,
            ParticleScale = 1f, MaxPointLights = 8, MsaaSamples = 4,
            DetailDistance = 130f, FarShadingDistance = 100f, TriangleBudget = 120_000,
        },
    };
}
