namespace Rotfall.Platform.Audio;

/// <summary>
/// Software mixer: mono clips, resampled by pitch with linear interpolation, panned into interleaved stereo float
/// at the output rate. Gains glide over a few milliseconds and stopped voices fade out, so nothing clicks. The
/// audio system decides which voices it carries; a backend pulls the result with <see cref="Render"/>.
/// </summary>
public sealed class AudioMixer
{
    private const float SmoothingSeconds = 0.003f;
    private const float SilentGain = 1e-4f;

    private readonly MixerSlot[] _slots;
    private readonly float _smoothing;

    public AudioMixer(int sampleRate = 44100, int maxVoices = 24)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        MaxVoices = Math.Max(1, maxVoices);
        // room for the voices plus as many again fading out
        _slots = new MixerSlot[MaxVoices * 2];
        _smoothing = 1f - MathF.Exp(-1f / (SmoothingSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Voices carried at once (not counting those fading out).</summary>
    public int MaxVoices { get; }

    /// <summary>Voices playing now (not counting those fading out).</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var s in _slots.AsSpan())
                if (s.State == MixerSlotState.Playing) n++;
            return n;
        }
    }

    /// <summary>Starts a voice at a time into the clip; returns its slot, or -1 when every slot is busy.</summary>
    public int Start(AudioClip clip, double time, bool loop, float gainL, float gainR, float pitch)
    {
        var slot = FindFreeSlot();
        if (slot < 0) return -1;
        ref var s = ref _slots[slot];
        s.State = MixerSlotState.Playing;
        s.Data = clip.Data;
        s.Position = Math.Clamp(time * clip.SampleRate, 0, clip.SampleCount);
        s.Step = StepOf(clip.SampleRate, pitch);
        s.Loop = loop;
        s.Ended = false;
        s.TargetL = gainL;
        s.TargetR = gainR;
        // From the start the clip's own attack is kept; joined midway it fades in so the cut does not click.
        var fromStart = s.Position < 1;
        s.GainL = fromStart ? gainL : 0f;
        s.GainR = fromStart ? gainR : 0f;
        return slot;
    }

    /// <summary>New gains, pitch and loop flag for a playing slot (gains glide there over a few milliseconds).</summary>
    public void Set(int slot, AudioClip clip, float gainL, float gainR, float pitch, bool loop)
    {
        if (slot < 0 || slot >= _slots.Length) return;
        ref var s = ref _slots[slot];
        if (s.State != MixerSlotState.Playing) return;
        s.TargetL = gainL;
        s.TargetR = gainR;
        s.Step = StepOf(clip.SampleRate, pitch);
        s.Loop = loop;
    }

    /// <summary>Fades the voice out and frees its slot.</summary>
    public void Release(int slot)
    {
        if (slot < 0 || slot >= _slots.Length) return;
        ref var s = ref _slots[slot];
        if (s.State != MixerSlotState.Playing) return;
        s.State = MixerSlotState.Releasing;
        s.TargetL = s.TargetR = 0f;
    }

    /// <summary>Stops everything at once (shutdown).</summary>
    public void Clear()
    {
        Array.Clear(_slots);
    }

    /// <summary>Mixes the next frames into an interleaved stereo buffer (its length is twice the frame count).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var v = 0; v < _slots.Length; v++)
        {
            ref var s = ref _slots[v];
            if (s.State == MixerSlotState.Free) continue;
            RenderSlot(ref s, stereo, frames);
            if (s.State == MixerSlotState.Releasing && ((MathF.Abs(s.GainL) < SilentGain && MathF.Abs(s.GainR) < SilentGain) || s.Ended))
                s = default;
        }
        for (var i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private void RenderSlot(ref MixerSlot s, Span<float> stereo, int frames)
    {
        var data = s.Data;
        var len = data.Length;
        if (s.Ended || len == 0)
        {
            s.Ended = true;
            return;
        }
        var k = _smoothing;
        var pos = s.Position;
        var gl = s.GainL;
        var gr = s.GainR;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= len)
            {
                if (!s.Loop)
                {
                    s.Ended = true;
                    break;
                }
                pos %= len;
            }
            var i = (int)pos;
            var frac = (float)(pos - i);
            var a = data[i];
            var b = i + 1 < len ? data[i + 1] : s.Loop ? data[0] : 0f;
            var x = a + (b - a) * frac;
            gl += (s.TargetL - gl) * k;
            gr += (s.TargetR - gr) * k;
            stereo[2 * f] += x * gl;
            stereo[2 * f + 1] += x * gr;
            pos += s.Step;
        }
        s.Position = pos;
        s.GainL = gl;
        s.GainR = gr;
    }

    private int FindFreeSlot()
    {
        for (var i = 0; i < _slots.Length; i++)
            if (_slots[i].State == MixerSlotState.Free) return i;
        // all busy: cut the quietest voice that is already fading out
        var best = -1;
        var bestGain = float.MaxValue;
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].State != MixerSlotState.Releasing) continue;
            var g = MathF.Max(MathF.Abs(_slots[i].GainL), MathF.Abs(_slots[i].GainR));
            if (g < bestGain)
            {
                bestGain = g;
                best = i;
            }
        }
        if (best >= 0) _slots[best] = default;
        return best;
    }

    private double StepOf(int clipRate, float pitch) => Math.Max(0f, pitch) * (double)clipRate / SampleRate;
}
