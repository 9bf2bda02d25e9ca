using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// A light source. Directional lights shine along the object's forward axis; point lights fade out to zero at
/// <see cref="Range"/>. A disabled component gives no light.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Whether this light may cast the scene's shadow (only the sun, a directional light, does).</summary>
    public bool Shadows { get; set; } = true;

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
