/*
 * Checks that AudioSynth turns a recipe into a clean, repeatable clip and that registered recipes
 * load by name. Rough supplies bad samples plus random noise: the first test renders it directly,
 * and the second registers it with two runtimes and loads it through several entry points.
 */
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Tests.Audio;

public class AudioSynthTests
{
    // A raw recipe that overshoots full scale and leaves a non-finite sample, as a careless generator might.
    private static readonly SynthRecipe Rough = new(false, (sr, r) =>
    {
        var b = new float[sr / 10];
        for (var i = 0; i < b.Length; i++) b[i] = MathF.Sin(i * 0.3f) * 4f + r.Range(-0.1f, 0.1f);
        b[7] = float.NaN;
        return b;
    });

    /// <summary>
    /// The noise makes the seed visible: the same name gives identical samples, while an explicit
    /// seed of 12345 gives different ones.
    /// </summary>
    [Fact]
    public void Rendering_cleans_the_samples_and_is_seeded_by_the_name()
    {
        var a = AudioSynth.Render("rough", Rough);
        Assert.Equal("rough", a.Name);
        Assert.Equal(AudioSynth.SampleRate, a.SampleRate);
        Assert.All(a.Samples.ToArray(), s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        Assert.True(a.Samples.SequenceEqual(AudioSynth.Render("rough", Rough).Samples));
        Assert.False(a.Samples.SequenceEqual(AudioSynth.Render("rough", Rough, 12345).Samples));
    }

    /// <summary>
    /// Clips are cached per runtime. Inside Enter, the static calls return the same instance, while
    /// the second runtime renders its own with equal samples. An unknown name gives null.
    /// </summary>
    [Fact]
    public void Runtimes_load_registered_clips_by_name_once_each()
    {
        using var a = new AudioTestRig();
        using var b = new AudioTestRig();
        AudioSynth.Register(a.Runtime, "rough", Rough);
        AudioSynth.Register(b.Runtime, "rough", Rough);

        var first = a.Runtime.Templates.LoadAsset<AudioClip>("rough");
        Assert.NotNull(first);
        Assert.Same(first, a.Runtime.Templates.LoadAsset<AudioClip>("rough"));
        using (a.Runtime.Enter())
        {
            Assert.Same(first, Templates.LoadAsset<AudioClip>("rough"));
            Assert.Same(first, Sounds.Clip("rough"));
        }
        var other = b.Audio.Clip("rough")!;
        Assert.NotSame(first, other);
        Assert.True(first.Samples.SequenceEqual(other.Samples));
        Assert.Null(a.Audio.Clip("no such sound"));
    }
}
