namespace Rotfall.Platform.Audio;

/// <summary>Building blocks of the synthesiser: envelopes, thumps, noise bursts, clicks, circular filtering, finishing.</summary>
public static class SynthTools
{
    private const int CoefficientStride = 16;

    public static float[] Seconds(int sampleRate, float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];

    /// <summary>exp(-t/tau) from t = 0, nothing before.</summary>
    public static float Decay(float t, float tau) => t < 0 ? 0f : MathF.Exp(-t / tau);

    /// <summary>Exponential glide from one value to another over a duration (both positive).</summary>
    public static float Sweep(float from, float to, float t, float duration)
    {
        var x = Math.Clamp(t / MathF.Max(duration, 1e-6f), 0f, 1f);
        return from * MathF.Pow(to / from, x);
    }

    /// <summary>Half-sine bump over [0, 1].</summary>
    public static float Bump(float x) => x is <= 0 or >= 1 ? 0f : MathF.Sin(MathF.PI * x);

    /// <summary>A sine whose pitch falls from fStart towards fEnd while it decays: kick drums, body of a shot, feet.</summary>
    public static void AddThump(float[] b, int sr, float start, float fStart, float fEnd, float pitchTau, float tau, float amp)
    {
        var i0 = Math.Max(0, (int)(start * sr));
        var n = Math.Min(b.Length, i0 + (int)(tau * 9.5f * sr) + 1);
        var phase = 0f;
        for (var i = i0; i < n; i++)
        {
            var t = (i - i0) / (float)sr;
            var f = fEnd + (fStart - fEnd) * MathF.Exp(-t / pitchTau);
            phase += 2f * MathF.PI * f / sr;
            var attack = 1f - MathF.Exp(-t / 0.0008f);
            b[i] += MathF.Sin(phase) * MathF.Exp(-t / tau) * attack * amp;
        }
    }

    /// <summary>A decaying burst of filtered noise whose filter frequency glides from fStart to fEnd.</summary>
    public static void AddNoise(float[] b, int sr, SynthRandom rng, float start, float tau, float amp, NoiseShape shape,
        float fStart, float fEnd, float q = 0.707f, float attack = 0.0008f, float sweepTime = -1f)
    {
        var i0 = Math.Max(0, (int)(start * sr));
        var n = Math.Min(b.Length, i0 + (int)(tau * 9.5f * sr) + 1);
        if (sweepTime <= 0) sweepTime = tau * 3f;
        var filter = new Biquad();
        for (var i = i0; i < n; i++)
        {
            var t = (i - i0) / (float)sr;
            if ((i - i0) % CoefficientStride == 0) SetFilter(ref filter, shape, sr, Sweep(fStart, fEnd, t, sweepTime), q);
            var env = MathF.Exp(-t / tau) * (1f - MathF.Exp(-t / attack));
            b[i] += filter.Process(rng.Bipolar()) * env * amp;
        }
    }

    /// <summary>A swell of band-passed noise shaped by a half sine: slides, swishes, scrapes.</summary>
    public static void AddSwell(float[] b, int sr, SynthRandom rng, float start, float duration, float fStart, float fEnd,
        float q, float amp)
    {
        var i0 = Math.Max(0, (int)(start * sr));
        var n = Math.Min(b.Length, i0 + (int)(duration * sr));
        var filter = new Biquad();
        for (var i = i0; i < n; i++)
        {
            var x = (i - i0) / (duration * sr);
            if ((i - i0) % CoefficientStride == 0) filter.SetBandPass(sr, Sweep(fStart, fEnd, x, 1f), q);
            var env = Bump(x);
            b[i] += filter.Process(rng.Bipolar()) * env * env * amp;
        }
    }

    /// <summary>A metallic click: a very short band-passed tick and a short ring below it.</summary>
    public static void AddClick(float[] b, int sr, SynthRandom rng, float start, float frequency, float tau, float amp)
    {
        AddNoise(b, sr, rng, start, tau, amp * 2.2f, NoiseShape.BandPass, frequency, frequency, 2.5f, 0.0002f);
        var i0 = Math.Max(0, (int)(start * sr));
        var n = Math.Min(b.Length, i0 + (int)(tau * 30f * sr) + 1);
        var ring = frequency * 0.63f;
        for (var i = i0; i < n; i++)
        {
            var t = (i - i0) / (float)sr;
            b[i] += MathF.Sin(2f * MathF.PI * ring * t) * MathF.Exp(-t / (tau * 3f)) * amp * 0.35f;
        }
    }

    /// <summary>tanh saturation that keeps full scale at full scale; gives shots and blasts their weight.</summary>
    public static void SoftClip(float[] b, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * drive) * norm;
    }

    /// <summary>Filters a periodic signal so the result is periodic too: one pass to settle the filter, one to keep.</summary>
    public static void CircularFilter(float[] signal, ref Biquad filter)
    {
        for (var i = 0; i < signal.Length; i++) filter.Process(signal[i]);
        for (var i = 0; i < signal.Length; i++) signal[i] = filter.Process(signal[i]);
    }

    public static float[] Noise(int count, SynthRandom rng)
    {
        var n = new float[count];
        for (var i = 0; i < count; i++) n[i] = rng.Bipolar();
        return n;
    }

    /// <summary>
    /// Makes the buffer a clean clip: finite samples; loops lose their DC offset, one-shots get a short fade at both
    /// ends (no click when they start or stop); then the peak is scaled to <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] b, int sr, bool loop, float peak = 0.9f)
    {
        for (var i = 0; i < b.Length; i++)
            if (!float.IsFinite(b[i])) b[i] = 0f;
        if (loop)
        {
            double sum = 0;
            foreach (var s in b) sum += s;
            var mean = (float)(sum / b.Length);
            for (var i = 0; i < b.Length; i++) b[i] -= mean;
        }
        else
        {
            var fadeIn = Math.Min(b.Length / 4, (int)(0.0005f * sr));
            for (var i = 0; i < fadeIn; i++) b[i] *= (i + 1f) / (fadeIn + 1f);
            var fadeOut = Math.Min(b.Length / 4, (int)(0.008f * sr));
            for (var i = 0; i < fadeOut; i++) b[b.Length - 1 - i] *= i / (float)fadeOut;
        }
        var max = 0f;
        foreach (var s in b) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-9f)
        {
            var scale = peak / max;
            for (var i = 0; i < b.Length; i++) b[i] = Math.Clamp(b[i] * scale, -1f, 1f);
        }
        return b;
    }

    private static void SetFilter(ref Biquad f, NoiseShape shape, int sr, float frequency, float q)
    {
        switch (shape)
        {
            case NoiseShape.LowPass: f.SetLowPass(sr, frequency, q); break;
            case NoiseShape.HighPass: f.SetHighPass(sr, frequency, q); break;
            default: f.SetBandPass(sr, frequency, q); break;
        }
    }
}
