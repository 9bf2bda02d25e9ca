/*
 * Drives the light's intensity with a sine of elapsed time; without a Light the time still
 * advances but nothing else happens.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Gallery;

/// <summary>Pulses the intensity of the light on its object.</summary>
public sealed class GalleryPulse : Component
{
    private float _time;

    public float Min { get; set; } = 0.2f;
    public float Max { get; set; } = 2.5f;
    public float Period { get; set; } = 2f;

    protected override void Update()
    {
        _time += Runtime.Clock.DeltaTime;
        if (GetComponent<Light>() is not { } light) return;
        // Maps the sine to 0..1, starting midway: the defaults begin at 1.35 and peak a quarter
        // period later. Period must not be zero.
        var s = 0.5f + 0.5f * MathF.Sin(_time / Period * MathF.PI * 2f);
        light.Intensity = Min + (Max - Min) * s;
    }
}
