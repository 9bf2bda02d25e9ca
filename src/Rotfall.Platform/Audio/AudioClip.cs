namespace Rotfall.Platform.Audio;

/// <summary>
/// A named piece of mono sound held as float PCM in [-1, 1]. Clips are made in code (the synthesiser or
/// <see cref="Create"/>/<see cref="FromPcm16"/>) and never change afterwards, so one clip is shared by every
/// source that plays it.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 192000;

    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate, bool loopable)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Loopable = loopable;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Always 1: every clip is mono; stereo placement comes from the source.</summary>
    public int Channels => 1;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>Made to repeat without an audible seam (engine and rotor loops).</summary>
    public bool Loopable { get; }

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The sample array itself, for the mixer (never written).</summary>
    internal float[] Data => _samples;

    /// <summary>Makes a clip from float samples (copied); NaN and infinities become 0, values are clamped to [-1, 1].</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate, bool loopable = false)
    {
        CheckRate(sampleRate);
        var data = new float[samples.Length];
        for (var i = 0; i < data.Length; i++)
        {
            var s = samples[i];
            data[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name ?? "", data, sampleRate, loopable);
    }

    /// <summary>Makes a clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate, bool loopable = false)
    {
        CheckRate(sampleRate);
        var data = new float[samples.Length];
        for (var i = 0; i < data.Length; i++) data[i] = samples[i] / 32768f;
        return new AudioClip(name ?? "", data, sampleRate, loopable);
    }

    /// <summary>Takes ownership of an array the synthesiser already cleaned (finite, within [-1, 1]).</summary>
    internal static AudioClip Wrap(string name, float[] samples, int sampleRate, bool loopable) =>
        new(name, samples, sampleRate, loopable);

    /// <summary>The samples as signed 16-bit PCM.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        CopyPcm16(pcm);
        return pcm;
    }

    public void CopyPcm16(Span<short> destination)
    {
        var n = Math.Min(destination.Length, _samples.Length);
        for (var i = 0; i < n; i++) destination[i] = (short)Math.Clamp(MathF.Round(_samples[i] * 32767f), -32768f, 32767f);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz)";

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rates are {MinSampleRate}..{MaxSampleRate} Hz.");
    }
}
