using System.Collections;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Level.Lights;

/// <summary>
/// Drives a light's intensity, on this device only: a pulse between two levels, or a steady fade, with an
/// optional blackout at start, a reversal of the fade, a hold, and a switch from pulsing to a final fade, each
/// stage timed by the settings below.
/// </summary>
public sealed class Lighting : Component
{
    public float lighting = 1f;
    public Light? lightPower;
    public bool flashFlg;
    public float flashTimer = 0.3f;
    public bool lightKeepFlg;
    public float revOnTime;
    public float keepOnTime;
    public float keepTime;
    public bool flashingFlg;
    public float minLight;
    public float maxLight = 1f;
    public bool lightOffFlg;
    public float flashingOff;
    public float flashingOffPower;
    public float flashingOffIntensity = 1f;

    protected override void Start()
    {
        lightPower = GetComponent<Light>();
        StartSequence(Blackout());
        StartSequence(Reversal());
        StartSequence(Hold());
        StartSequence(EndOfPulsing());
    }

    private IEnumerator Blackout()
    {
        if (!flashFlg || lightPower == null) yield break;
        lightPower.Enabled = false;
        yield return Wait.Seconds(flashTimer);
        if (lightPower != null) lightPower.Enabled = true;
    }

    private IEnumerator Reversal()
    {
        if (revOnTime <= 0f) yield break;
        yield return Wait.Seconds(revOnTime);
        lighting = -lighting;
    }

    private IEnumerator Hold()
    {
        if (keepOnTime <= 0f) yield break;
        yield return Wait.Seconds(keepOnTime);
        lightKeepFlg = true;
    }

    private IEnumerator EndOfPulsing()
    {
        if (flashingOff <= 0f) yield break;
        yield return Wait.Seconds(flashingOff);
        flashingFlg = false;
        if (flashingOffPower > 0f)
        {
            if (lightPower != null) lightPower.Intensity = flashingOffIntensity;
            lighting = flashingOffPower;
        }
    }

    protected override void Update()
    {
        var light = lightPower;
        if (light == null) return;
        var dt = GameClock.DeltaTime;
        var intensity = light.Intensity;
        if (flashingFlg)
        {
            if (lightOffFlg)
            {
                intensity -= lighting * dt;
                // Never below zero, so a lower bound under zero turns there instead of never.
                if (intensity <= MathF.Max(minLight, 0f)) lightOffFlg = false;
            }
            else
            {
                intensity += lighting * dt;
                if (intensity > maxLight) lightOffFlg = true;
            }
        }
        else if (intensity > 0f && light.Enabled && !lightKeepFlg)
        {
            intensity -= lighting * dt;
        }

        if (lightKeepFlg && keepTime > 0f)
        {
            keepTime -= dt;
            if (keepTime <= 0f) lightKeepFlg = false;
        }
        // A fade or a pulse with a bound below zero would otherwise leave a negative light.
        light.Intensity = float.IsFinite(intensity) ? MathF.Max(0f, intensity) : 0f;
    }
}
