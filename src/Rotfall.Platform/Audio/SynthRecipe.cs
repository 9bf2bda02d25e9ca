namespace Rotfall.Platform.Audio;

/// <summary>One generator of the synthesiser: whether it makes a loop, and the function that renders it.</summary>
public sealed record SynthRecipe(bool Loop, Func<int, SynthRandom, float[]> Render);
