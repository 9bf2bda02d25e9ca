/*
 * Sets the brightness of the light on its own object at each update, from three summed sine waves.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Frontend;

/// <summary>Makes a point light flicker like a fire.</summary>
public sealed class LightFlicker : Component
{
    private float _time;

    public float BaseIntensity { get; set; } = 2f;
    public float Amount { get; set; } = 0.35f;
    public float Phase { get; set; }

    protected override void Update()
    {
        var light = GetComponent<Light>();
        if (light == null) return;
        _time += Runtime.Clock.DeltaTime;
        var t = _time + Phase;
        // The weights add up to 1, so n stays within -1 and 1; with the defaults the intensity
        // runs from 1.3 to 2.7.
        var n = MathF.Sin(t * 11.3f) * 0.5f + MathF.Sin(t * 23.7f + 1.3f) * 0.3f + MathF.Sin(t * 5.1f + 0.4f) * 0.2f;
        light.Intensity = BaseIntensity * (1f + Amount * n);
    }
}
