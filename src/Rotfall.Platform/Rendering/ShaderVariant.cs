using System.Globalization;
using System.Text;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// One compiled form of the lighting shader. Features a quality level does without are left out of the source
/// (a software rasteriser still pays for code switched off by a uniform), so each combination is its own program.
/// </summary>
public readonly record struct ShaderVariant(int PointLights, int ShadowFilterRadius, bool Shadows, bool Specular, bool Fog)
{
    public const int MaxPointLights = RenderQueue.MaxPointLights;

    /// <summary>The variant for geometry near the camera at <paramref name="quality"/>.</summary>
    public static ShaderVariant For(QualityLevel quality, bool fog) => new(
        Math.Clamp(quality.MaxPointLights, 0, MaxPointLights),
        quality.ShadowsEnabled ? Math.Clamp(quality.ShadowFilterRadius, 0, 2) : 0,
        quality.ShadowsEnabled,
        quality.Specular,
        fog);

    /// <summary>The cheap path for distant geometry: ambient and sun, fog, nothing else.</summary>
    public static ShaderVariant Far(bool fog) => new(0, 0, false, false, fog);

    /// <summary>Preprocessor lines that go right after the shader's #version line.</summary>
    public string Defines()
    {
        var b = new StringBuilder();
        b.Append("#define POINT_LIGHTS ").Append(PointLights.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("#define SHADOW_FILTER ").Append(ShadowFilterRadius.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Shadows) b.Append("#define SHADOWS 1\n");
        if (Specular) b.Append("#define SPECULAR 1\n");
        if (Fog) b.Append("#define FOG 1\n");
        return b.ToString();
    }

    /// <summary>The source with this variant's lines inserted after its first line (the #version line).</summary>
    public string Apply(string source)
    {
        var end = source.IndexOf('\n');
        if (end < 0) throw new ArgumentException("A shader source starts with its #version line.", nameof(source));
        return source[..(end + 1)] + Defines() + source[(end + 1)..];
    }
}
