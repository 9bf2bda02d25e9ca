using Rotfall.Platform.Core;
using static Rotfall.Platform.Audio.SynthTools;

namespace Rotfall.Platform.Audio;

/// <summary>
/// Turns a recipe into a clip: the recipe renders raw samples from a seeded generator, the synthesiser cleans them
/// (finite, normalised, faded, loop seam closed). Seeded by the clip name by default, so a name always gives the
/// same samples. A game registers its recipes as assets of a runtime with <see cref="Register"/>.
/// </summary>
public static class AudioSynth
{
    /// <summary>Sample rate of every synthesised clip.</summary>
    public const int SampleRate = 22050;

    public static AudioClip Render(string name, SynthRecipe recipe) => Render(name, recipe, SynthRandom.SeedOf(name));

    /// <summary>The recipe with another seed (extra variants of one sound).</summary>
    public static AudioClip Render(string name, SynthRecipe recipe, uint seed)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(recipe);
        var samples = recipe.Render(SampleRate, new SynthRandom(seed));
        return AudioClip.Wrap(name, Finish(samples, SampleRate, recipe.Loop), SampleRate, recipe.Loop);
    }

    /// <summary>Registers the recipe as the runtime's clip asset of that name; it is made on first load.</summary>
    public static void Register(Runtime runtime, string name, SynthRecipe recipe) =>
        runtime.Templates.RegisterAsset(name, () => Render(name, recipe));
}
