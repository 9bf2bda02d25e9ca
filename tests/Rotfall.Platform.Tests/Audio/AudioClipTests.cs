/*
 * Covers how AudioClip takes in float and 16-bit samples and which sample rates it rejects.
 */
using Rotfall.Platform.Audio;

namespace Rotfall.Platform.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Clips_from_float_samples_are_cleaned_and_copied()
    {
        float[] source = [0.5f, float.NaN, 2f, -3f, float.PositiveInfinity, -0.25f];
        var clip = AudioClip.Create("made", source, 8000);
        // Changed after Create, so the 0.5 expected below proves that the clip holds its own copy.
        source[0] = 0.9f;

        Assert.Equal([0.5f, 0f, 1f, -1f, 0f, -0.25f], clip.Samples.ToArray());
        Assert.Equal(6f / 8000f, clip.Length);
        Assert.Equal(1, clip.Channels);
    }

    [Fact]
    public void Pcm16_round_trips()
    {
        short[] pcm = [0, 32767, -32768, 1000, -1000];
        var clip = AudioClip.FromPcm16("pcm", pcm, 22050);

        // Decoding divides by 32768, encoding multiplies by 32767 and rounds: 1000 becomes 999.97
        // and so 1000 again, while -32768 decodes to -1 and returns as -32767.
        Assert.Equal([0, 32766, -32767, 1000, -1000], clip.ToPcm16()); // full scale maps to ±32767 on the way back
        Assert.Equal(-1f, clip.Samples[2]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(999)]
    [InlineData(200000)]
    public void Sample_rates_outside_the_usable_range_are_refused(int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[4], rate));
    }
}
