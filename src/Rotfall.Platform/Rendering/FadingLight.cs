/*
 * Each update dims the light from its first-seen intensity, then destroys the object or only
 * disables the light.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>Fades the light on its object to nothing over <see cref="Duration"/>, then removes the object (flashes).</summary>
public sealed class FadingLight : Component
{
    private float _age;
    private float _startIntensity = -1f;

    public float Duration { get; set; } = 0.1f;
    public bool DestroyObject { get; set; } = true;

    protected override void Update()
    {
        var light = GetComponent<Light>();
        if (light == null) return;
        // The negative start value means not yet captured, so an intensity set before the first
        // update is the one faded.
        if (_startIntensity < 0) _startIntensity = light.Intensity;
        _age += Runtime.Clock.DeltaTime;
        var t = Duration <= 0 ? 1f : Math.Clamp(_age / Duration, 0f, 1f);
        // Squaring makes the fade fast at first: halfway through, a quarter remains.
        light.Intensity = _startIntensity * (1f - t) * (1f - t);
        if (t < 1f) return;
        if (DestroyObject) Destroy(SceneObject);
        else light.Enabled = false;
    }
}
