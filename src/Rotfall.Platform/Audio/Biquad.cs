/*
 * Filters audio one sample at a time. The static factories build a ready filter through the
 * matching Set method; each of those gets the shared cosine and alpha from Prepare and hands raw
 * coefficients to Set. Process then runs the samples through, carrying two delay values between
 * calls. As a mutable struct, a copy filters on with its own history, so pass it by ref to keep
 * one running state.
 */
namespace Rotfall.Platform.Audio;

/// <summary>Second-order filter (the usual cookbook low-pass, high-pass and band-pass), transposed direct form II.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// Delay values; no setter resets them, so retuning mid-signal carries on from the current
    /// history.
    /// </summary>
    private float _z1, _z2;

    public static Biquad LowPass(int sampleRate, float frequency, float q = 0.707f)
    {
        var f = new Biquad();
        f.SetLowPass(sampleRate, frequency, q);
        return f;
    }

    public static Biquad HighPass(int sampleRate, float frequency, float q = 0.707f)
    {
        var f = new Biquad();
        f.SetHighPass(sampleRate, frequency, q);
        return f;
    }

    public static Biquad BandPass(int sampleRate, float frequency, float q)
    {
        var f = new Biquad();
        f.SetBandPass(sampleRate, frequency, q);
        return f;
    }

    public void SetLowPass(int sampleRate, float frequency, float q = 0.707f)
    {
        var (cos, alpha) = Prepare(sampleRate, frequency, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(int sampleRate, float frequency, float q = 0.707f)
    {
        var (cos, alpha) = Prepare(sampleRate, frequency, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public void SetBandPass(int sampleRate, float frequency, float q)
    {
        var (cos, alpha) = Prepare(sampleRate, frequency, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        var y = _b0 * x + _z1;
        // Still needs the old _z2, so this must run before the next line.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    private static (float Cos, float Alpha) Prepare(int sampleRate, float frequency, float q)
    {
        // Keeps w0 strictly between 0 and pi, so the sine and alpha stay positive; at 48000 Hz the
        // ceiling is 21600 Hz.
        var f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        var w0 = 2f * MathF.PI * f / sampleRate;
        return (MathF.Cos(w0), MathF.Sin(w0) / (2f * MathF.Max(q, 0.05f)));
    }

    /// <summary>
    /// Divides by a0 so Process needs no division; a0 is 1 + alpha, hence above 1.
    /// </summary>
    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
