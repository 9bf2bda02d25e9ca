/*
 * Synthesizes the car radio's music and registers it under a name. Register hands over a recipe,
 * and RadioLoop fills the sample buffer from it, one chord per bar.
 */
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using static Rotfall.Platform.Audio.SynthTools;

namespace Rotfall.Game.Content.Vehicles;

/// <summary>The car radio's loop: a little four-chord tune with a beat, made in code like every other sound.</summary>
public static class VehicleSounds
{
    public const string Radio = "car_radio";

    public static void Register(Runtime runtime) => AudioSynth.Register(runtime, Radio, new SynthRecipe(true, RadioLoop));

    private static float[] RadioLoop(int sr, SynthRandom _)
    {
        const float bar = 1f;
        float[][] chords = { new[] { 220f, 277.2f, 329.6f }, new[] { 196f, 246.9f, 293.7f }, new[] { 174.6f, 220f, 261.6f }, new[] { 196f, 246.9f, 311.1f } };
        // Four chords of one second give a four-second buffer, or 176400 samples at a rate of
        // 44100.
        var b = Seconds(sr, bar * chords.Length);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)sr;
            // The clamp keeps rounding at the very end from indexing past the last chord.
            var chord = chords[Math.Min(chords.Length - 1, (int)(t / bar))];
            var beat = t % 0.25f;
            var v = 0f;
            foreach (var f in chord) v += MathF.Sin(2f * MathF.PI * f * t) * 0.22f;
            v *= 0.55f + 0.45f * Decay(beat, 0.12f);
            // The bass is the chord's first note an octave down (220 Hz becomes 110 Hz), struck
            // twice a second.
            v += MathF.Sin(2f * MathF.PI * (chord[0] / 2f) * t) * 0.3f * Decay(t % 0.5f, 0.18f);
            b[i] = v;
        }
        return Finish(b, sr, true, 0.5f);
    }
}
