/*
 * Maps clip names to recipes that fill a buffer of samples, which AudioSynth renders into clips. A
 * typical recipe allocates its buffer with Seconds, adds layers at given start times in seconds,
 * and often ends with SoftClip to round off the summed peaks. Random figures come from the one
 * SynthRandom passed in, so the order of the calls that take it is part of the sound: swapping two
 * noise layers changes the samples for the same seed.
 */
using System.Collections.Frozen;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using static Rotfall.Platform.Audio.SynthTools;

namespace Rotfall.Game.Content.Audio;

/// <summary>
/// The game's sounds, made in code. Each clip name has a recipe and a seed derived from the name, so the same
/// name always gives the same samples. All clips together take a few tens of milliseconds to make.
/// Names: see <see cref="ClipNames"/>.
/// </summary>
public static class SoundRecipes
{
    /// <summary>
    /// The flag is true for the loops and false for the one-shot sounds. Names are compared
    /// ordinally, so "Gunshot" does not find "gunshot".
    /// </summary>
    private static readonly FrozenDictionary<string, SynthRecipe> Recipes = new Dictionary<string, SynthRecipe>
    {
        [ClipNames.Gunshot] = new(false, Gunshot),
        [ClipNames.Shotgun] = new(false, ShotgunBlast),
        [ClipNames.Sniper] = new(false, SniperShot),
        [ClipNames.Explosion] = new(false, Explosion),
        [ClipNames.Knife] = new(false, KnifeSwish),
        [ClipNames.KnifeHit] = new(false, KnifeHit),
        [ClipNames.EmptyClick] = new(false, EmptyClick),
        [ClipNames.Reload] = new(false, Reload),
        [ClipNames.ReloadClick] = new(false, ReloadClick),
        [ClipNames.ShotgunShell] = new(false, ShotgunShell),
        [ClipNames.ShotgunPump] = new(false, ShotgunPump),
        [ClipNames.Draw] = new(false, Draw),
        [ClipNames.Footstep1] = new(false, (sr, r) => Footstep(sr, r, 0)),
        [ClipNames.Footstep2] = new(false, (sr, r) => Footstep(sr, r, 1)),
        [ClipNames.Footstep3] = new(false, (sr, r) => Footstep(sr, r, 2)),
        [ClipNames.Footstep4] = new(false, (sr, r) => Footstep(sr, r, 3)),
        [ClipNames.Jump] = new(false, Jump),
        [ClipNames.Land] = new(false, Land),
        [ClipNames.ZombieGroan] = new(false, (sr, r) => Voice(sr, r, 1.5f, 82f, 0.85f, 0.25f, 450f, 0.2f, 0.45f)),
        [ClipNames.ZombieAttack] = new(false, (sr, r) => Voice(sr, r, 0.7f, 140f, 0.65f, 0.6f, 650f, 0.03f, 0.3f)),
        [ClipNames.Hurt] = new(false, (sr, r) => Voice(sr, r, 0.35f, 165f, 0.75f, 0.25f, 700f, 0.015f, 0.15f)),
        [ClipNames.Death] = new(false, (sr, r) => Voice(sr, r, 0.95f, 150f, 0.45f, 0.3f, 600f, 0.02f, 0.5f)),
        // Goblins: small, high and nasal voices, so a horde does not sound like the players' zombies.
        [ClipNames.GoblinHurt] = new(false, (sr, r) => Voice(sr, r, 0.3f, 320f, 0.8f, 0.35f, 1400f, 0.01f, 0.12f)),
        [ClipNames.GoblinDeath] = new(false, (sr, r) => Voice(sr, r, 0.9f, 260f, 0.4f, 0.45f, 1100f, 0.02f, 0.5f)),
        [ClipNames.GoblinStrike] = new(false, (sr, r) => Voice(sr, r, 0.4f, 380f, 0.9f, 0.7f, 1600f, 0.01f, 0.2f)),
        [ClipNames.CountdownBeep] = new(false, (sr, _) => Beep(sr, 880f, 0.2f, 0.09f)),
        [ClipNames.CountdownFinal] = new(false, (sr, _) => Beep(sr, 1320f, 0.6f, 0.25f)),
        [ClipNames.Pickup] = new(false, Pickup),
        [ClipNames.UiClick] = new(false, UiClick),
        [ClipNames.HumansWin] = new(false, HumansWin),
        [ClipNames.ZombiesWin] = new(false, ZombiesWin),
        [ClipNames.Shutter] = new(false, Shutter),
        [ClipNames.RotorLoop] = new(true, RotorLoop),
        [ClipNames.EngineLoop] = new(true, EngineLoop),
        [ClipNames.FlameLoop] = new(true, FlameLoop),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// Must stay below Recipes: static fields are initialised in textual order, and above it
    /// Recipes would still be null.
    /// </summary>
    private static readonly string[] NameList = Recipes.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every clip name the synthesiser knows, sorted.</summary>
    public static IReadOnlyList<string> Names => NameList;

    /// <summary>
    /// The null test comes first because a dictionary look-up throws on a null key.
    /// </summary>
    public static bool Has(string name) => name != null && Recipes.ContainsKey(name);

    /// <summary>Makes every clip an asset of the runtime, loaded by name.</summary>
    public static void Register(Runtime runtime)
    {
        foreach (var (name, recipe) in Recipes) AudioSynth.Register(runtime, name, recipe);
    }

    /// <summary>The clip of that name, seeded by the name; null for an unknown name.</summary>
    public static AudioClip? Generate(string name) => name == null ? null : Generate(name, SynthRandom.SeedOf(name));

    /// <summary>The recipe of that name with another seed (extra variants of one sound).</summary>
    public static AudioClip? Generate(string name, uint seed) =>
        name != null && Recipes.TryGetValue(name, out var recipe) ? AudioSynth.Render(name, recipe, seed) : null;

    // ---- firearms -------------------------------------------------------------------------------------------

    private static float[] Gunshot(int sr, SynthRandom r)
    {
        // Four layers: a very short high-passed crack, a low-passed body, a quieter tail starting
        // 4 ms later, and a low thump for weight. They add up to more than full scale, which is
        // why the clipper comes last.
        var b = Seconds(sr, 0.5f);
        AddNoise(b, sr, r, 0f, 0.0025f, 0.9f, NoiseShape.HighPass, 3000f, 3000f);
        AddNoise(b, sr, r, 0f, 0.05f, 1f, NoiseShape.LowPass, 7000f, 700f, 0.8f, 0.0005f, 0.25f);
        AddNoise(b, sr, r, 0.004f, 0.16f, 0.25f, NoiseShape.LowPass, 1800f, 400f, 0.7f, 0.01f);
        AddThump(b, sr, 0f, 150f, 55f, 0.03f, 0.07f, 0.9f);
        SoftClip(b, 1.6f);
        return b;
    }

    private static float[] ShotgunBlast(int sr, SynthRandom r)
    {
        // Built like the gunshot, but with lower filter figures, a deeper thump, a longer buffer
        // and a harder clip.
        var b = Seconds(sr, 0.8f);
        AddNoise(b, sr, r, 0f, 0.004f, 0.9f, NoiseShape.HighPass, 2500f, 2500f);
        AddNoise(b, sr, r, 0f, 0.09f, 1f, NoiseShape.LowPass, 5000f, 400f, 0.8f, 0.0008f, 0.4f);
        AddNoise(b, sr, r, 0.01f, 0.3f, 0.35f, NoiseShape.LowPass, 1200f, 250f, 0.7f, 0.02f);
        AddThump(b, sr, 0f, 120f, 40f, 0.05f, 0.12f, 1.1f);
        SoftClip(b, 2f);
        return b;
    }

    private static float[] SniperShot(int sr, SynthRandom r)
    {
        var b = Seconds(sr, 1.4f);
        AddNoise(b, sr, r, 0f, 0.01f, 1.2f, NoiseShape.HighPass, 1500f, 1500f);
        AddNoise(b, sr, r, 0f, 0.06f, 0.9f, NoiseShape.LowPass, 3000f, 600f, 0.8f);
        AddNoise(b, sr, r, 0.01f, 0.35f, 0.25f, NoiseShape.LowPass, 600f, 250f, 0.7f, 0.03f);
        AddThump(b, sr, 0f, 180f, 60f, 0.02f, 0.05f, 0.8f);
        // two reflections off distant walls, each darker than the last
        AddEcho(b, sr, 0.13f, 0.45f, 1800f);
        // This echo also repeats the first one, because AddEcho reads the buffer as it stands: a
        // faint third reflection arrives at 0.13 + 0.29 = 0.42 s with a gain of 0.45 * 0.3 =
        // 0.135. Swapping the two calls would change how they are filtered.
        AddEcho(b, sr, 0.29f, 0.3f, 1000f);
        SoftClip(b, 1.5f);
        return b;
    }

    /// <summary>
    /// Adds one delayed, quieter and low-passed copy of the buffer to itself. Whatever would land
    /// past the end is dropped, so the buffer must be long enough for the echo.
    /// </summary>
    private static void AddEcho(float[] b, int sr, float delay, float gain, float cutoff)
    {
        var d = (int)(delay * sr);
        var lp = Biquad.LowPass(sr, cutoff);
        // Reading from a copy keeps it to a single echo; in place, the loop would later read
        // samples it had already written and repeat them every d samples.
        var dry = (float[])b.Clone();
        for (var i = 0; i + d < b.Length; i++) b[i + d] += lp.Process(dry[i]) * gain;
    }

    private static float[] Explosion(int sr, SynthRandom r)
    {
        var b = Seconds(sr, 2.4f);
        var lp = new Biquad();
        var crackle = Biquad.BandPass(sr, 2500f, 1.5f);
        var dc = Biquad.HighPass(sr, 25f);
        var brown = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)sr;
            // The cutoff sinks as the blast ages. Retuning every 16 samples saves work, and index
            // 0 is included, so the filter is set before its first use.
            if (i % 16 == 0) lp.SetLowPass(sr, Sweep(1400f, 140f, t, 1.1f), 0.9f);
            // A leaky sum of noise, which favours low rumble. The leak stops it from drifting
            // away: a steady input of 1 would settle at 0.12 / 0.006 = 20.
            brown = brown * 0.994f + r.Bipolar() * 0.12f;
            // A rise of about 6 ms times two decays, a fast one and a slow one, whose weights add
            // up to 1. At 0.5 s the level is about 0.8 * 0.37 + 0.2 * 0.66 = 0.43.
            var env = (1f - MathF.Exp(-t / 0.006f)) * (0.8f * MathF.Exp(-t / 0.5f) + 0.2f * MathF.Exp(-t / 1.2f));
            var s = lp.Process(brown) * env * 3f;
            // Debris crackle: sparse random impulses ring the band-pass filter. The chance per
            // sample starts at 0.004, about 176 a second at 44100 Hz, and thins out with time.
            var impulse = r.Next() < 0.004f * MathF.Exp(-t / 0.45f) ? r.Bipolar() * 3f : 0f;
            s += crackle.Process(impulse) * Decay(t, 0.6f);
            // The high-pass removes the slow offset of the summed noise, which would otherwise
            // push the wave to one side of the clipper.
            b[i] = dc.Process(s);
        }
        AddThump(b, sr, 0f, 70f, 28f, 0.1f, 0.35f, 1f);
        SoftClip(b, 1.6f);
        return b;
    }

    // ---- knife ----------------------------------------------------------------------------------------------

    private static float[] KnifeSwish(int sr, SynthRandom r)
    {
        var b = Seconds(sr, 0.32f);
        var bp = new Biquad();
        var air = Biquad.HighPass(sr, 4000f);
        for (var i = 0; i < b.Length; i++)
        {
            // Progress through the buffer from 0 to 1, not seconds, so the swish keeps its shape
            // if the length is changed.
            var x = i / (float)b.Length;
            // The band's centre follows the swing: 700 Hz where Bump gives 0 and 3500 Hz where it
            // gives 1.
            if (i % 16 == 0) bp.SetBandPass(sr, 700f + 2800f * MathF.Pow(Bump(x), 1.5f), 1.8f);
            var env = Bump(x);
            env *= env;
            // One draw feeds both filters, so the faint high air moves together with the main
            // band.
            var n = r.Bipolar();
            b[i] = bp.Process(n) * env + air.Process(n) * env * 0.15f;
        }
        return b;
    }

    private static float[] KnifeHit(int sr, SynthRandom r)
    {
        // A dull thump and low noise start together, and a band-passed layer follows 5 ms later.
        var b = Seconds(sr, 0.3f);
        AddThump(b, sr, 0f, 180f, 90f, 0.02f, 0.05f, 1f);
        AddNoise(b, sr, r, 0f, 0.035f, 0.7f, NoiseShape.LowPass, 1800f, 900f);
        AddNoise(b, sr, r, 0.005f, 0.08f, 0.4f, NoiseShape.BandPass, 650f, 450f, 3f);
        return b;
    }

    // ---- weapon handling ------------------------------------------------------------------------------------

    private static float[] EmptyClick(int sr, SynthRandom r)
    {
        // The second click, 12 ms later and at about a third of the level, sounds like a rebound
        // of the first.
        var b = Seconds(sr, 0.09f);
        AddClick(b, sr, r, 0f, 3500f, 0.003f, 1f);
        AddClick(b, sr, r, 0.012f, 2400f, 0.002f, 0.35f);
        return b;
    }

    private static float[] Reload(int sr, SynthRandom r)
    {
        // A timeline of handling noises; the fourth argument of the clicks and swells and the
        // third of the thumps is the start in seconds. Moving a step means moving its companions
        // too.
        var b = Seconds(sr, 1.2f);
        AddClick(b, sr, r, 0.04f, 2800f, 0.004f, 0.7f); // magazine release
        AddSwell(b, sr, r, 0.12f, 0.26f, 1400f, 1900f, 1.2f, 0.3f); // magazine out
        AddThump(b, sr, 0.5f, 200f, 150f, 0.02f, 0.02f, 0.6f); // new magazine seated
        // Starts with the thump above, so the two are heard as one impact with both weight and
        // snap.
        AddClick(b, sr, r, 0.5f, 1800f, 0.006f, 1f);
        AddClick(b, sr, r, 0.82f, 3200f, 0.004f, 0.9f); // bolt back
        AddSwell(b, sr, r, 0.84f, 0.1f, 2200f, 2600f, 1.5f, 0.25f);
        AddClick(b, sr, r, 0.95f, 2400f, 0.005f, 1f); // bolt home
        return b;
    }

    private static float[] ReloadClick(int sr, SynthRandom r)
    {
        // Click and thump share their start and merge into one short knock.
        var b = Seconds(sr, 0.12f);
        AddClick(b, sr, r, 0f, 2600f, 0.005f, 1f);
        AddThump(b, sr, 0f, 260f, 180f, 0.01f, 0.015f, 0.4f);
        return b;
    }

    private static float[] ShotgunShell(int sr, SynthRandom r)
    {
        // A click with a thump under it, then a weaker, lower click 60 ms later as the shell
        // settles.
        var b = Seconds(sr, 0.3f);
        AddClick(b, sr, r, 0.02f, 2200f, 0.005f, 0.7f);
        AddThump(b, sr, 0.02f, 240f, 200f, 0.02f, 0.02f, 0.5f);
        AddClick(b, sr, r, 0.08f, 1500f, 0.004f, 0.4f);
        return b;
    }

    private static float[] ShotgunPump(int sr, SynthRandom r)
    {
        // Two strokes, each a swell between clicks: the first fills the gap before the click at
        // 0.2 s and the second the gap before 0.34 s. Their filter figures mirror each other, 1100
        // to 1400 and back.
        var b = Seconds(sr, 0.5f);
        AddClick(b, sr, r, 0f, 1800f, 0.005f, 0.8f);
        AddSwell(b, sr, r, 0.02f, 0.13f, 1100f, 1400f, 1.2f, 0.35f);
        AddClick(b, sr, r, 0.2f, 2600f, 0.006f, 1f);
        AddSwell(b, sr, r, 0.22f, 0.1f, 1400f, 1100f, 1.2f, 0.3f);
        AddClick(b, sr, r, 0.34f, 2000f, 0.006f, 0.9f);
        return b;
    }

    private static float[] Draw(int sr, SynthRandom r)
    {
        // The rising swell is over by 0.27 s, just before the click at 0.3 s closes the movement.
        var b = Seconds(sr, 0.4f);
        AddSwell(b, sr, r, 0f, 0.27f, 2000f, 4500f, 2f, 0.4f);
        AddClick(b, sr, r, 0.3f, 2900f, 0.004f, 0.8f);
        return b;
    }

    // ---- movement -------------------------------------------------------------------------------------------

    private static float[] Footstep(int sr, SynthRandom r, int variant)
    {
        // The variant shifts the whole sound and the random part varies it within the variant.
        // Grit spans 500 to 700 Hz for variant 0 and 720 to 920 for variant 1, so the variants
        // stay apart there, while the heel ranges of neighbours overlap (90 to 105, 102 to 117).
        var b = Seconds(sr, 0.22f);
        var heel = 90f + 12f * variant + r.Range(0f, 15f);
        var grit = 500f + 220f * variant + r.Range(0f, 200f);
        // The scuff of the sole follows the heel by 30 to 55 ms.
        var scuff = r.Range(0.03f, 0.055f);
        AddThump(b, sr, 0f, heel * 1.6f, heel, 0.01f, 0.02f, 0.8f);
        AddNoise(b, sr, r, 0f, 0.025f, 0.7f, NoiseShape.BandPass, grit, grit * 0.8f, 1.3f, 0.001f);
        AddNoise(b, sr, r, scuff, 0.03f, 0.35f, NoiseShape.BandPass, grit * 1.4f, grit * 1.1f, 1.5f, 0.004f);
        return b;
    }

    private static float[] Jump(int sr, SynthRandom r)
    {
        // A push-off (noise and thump together) followed by a soft swell of moving air.
        var b = Seconds(sr, 0.3f);
        AddNoise(b, sr, r, 0f, 0.04f, 0.6f, NoiseShape.BandPass, 900f, 700f, 1.3f, 0.002f);
        AddThump(b, sr, 0f, 160f, 110f, 0.01f, 0.03f, 0.5f);
        AddSwell(b, sr, r, 0.02f, 0.25f, 400f, 1400f, 1f, 0.25f);
        return b;
    }

    private static float[] Land(int sr, SynthRandom r)
    {
        // The thump carries the landing, lower than the one in Jump.
        var b = Seconds(sr, 0.35f);
        AddThump(b, sr, 0f, 115f, 55f, 0.02f, 0.07f, 1f);
        AddNoise(b, sr, r, 0f, 0.05f, 0.7f, NoiseShape.LowPass, 1000f, 500f, 0.8f, 0.001f);
        AddClick(b, sr, r, 0.03f, 2100f, 0.003f, 0.15f); // kit rattling
        AddClick(b, sr, r, 0.06f, 2700f, 0.003f, 0.1f);
        return b;
    }

    // ---- voices ---------------------------------------------------------------------------------------------

    /// <summary>
    /// A rough throat: a buzzing pulse with pitch wobble and breath, through three mouth resonances.
    /// f0 is the starting pitch, fall how far it ends relative to it, noise the breath share, f1 the first
    /// resonance, attack and release the envelope ends in seconds.
    /// </summary>
    private static float[] Voice(int sr, SynthRandom r, float seconds, float f0, float fall, float noise, float f1,
        float attack, float release)
    {
        var b = Seconds(sr, seconds);
        var F1 = new Biquad();
        var F2 = new Biquad();
        var F3 = new Biquad();
        // Drawn once per clip, before the sample loop, so another seed gives another throat and
        // not just other breath noise.
        var vibratoRate = r.Range(4f, 6f);
        var roughRate = r.Range(23f, 31f);
        var wander = 0f;
        var phase = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)sr;
            var x = t / seconds;
            // A slow random drift of the pitch; the factor just below 1 keeps pulling it back to
            // zero.
            wander = wander * 0.999f + r.Bipolar() * 0.002f;
            // The pitch glides in a straight line from f0 to f0 * fall: 82 Hz with a fall of 0.85
            // heads for 69.7 Hz. On top come a lift of up to 12 percent where Bump gives 1, a 3
            // percent vibrato and the drift. Min keeps Bump's argument from passing 1 once x
            // exceeds 0.625.
            var f = f0 * (1f + (fall - 1f) * x) * (1f + 0.12f * Bump(MathF.Min(1f, x * 1.6f)))
                    * (1f + 0.03f * MathF.Sin(2f * MathF.PI * vibratoRate * t) + wander);
            // The phase is summed step by step because f keeps changing; computing it as f * t
            // would make the wave jump. One subtraction is enough while f stays below the sample
            // rate.
            phase += f / sr;
            if (phase >= 1f) phase -= 1f;
            // A sawtooth from -1 to 1 cross-faded with breath; the shares add up to 1.
            var src = (2f * phase - 1f) * (1f - noise) + r.Bipolar() * noise;
            src *= 1f + 0.35f * MathF.Sin(2f * MathF.PI * roughRate * t);
            // Index 0 is included, so the three filters are tuned before their first sample. The
            // first resonance moves as if the mouth opened: for f1 = 450 it runs from 360 Hz to
            // 517.5 Hz as Bump goes from 0 to 1.
            if (i % 32 == 0)
            {
                F1.SetBandPass(sr, f1 * (0.8f + 0.35f * Bump(x)), 5f);
                F2.SetBandPass(sr, f1 * 2.2f, 6f);
                F3.SetBandPass(sr, 2500f, 8f);
            }
            var s = F1.Process(src) + F2.Process(src) * 0.6f + F3.Process(src) * 0.25f;
            // Straight ramps at both ends, squared below for a softer start and finish: halfway
            // through the attack the level is 0.5 * 0.5 = 0.25. Attack and release must be above
            // zero, since the first sample would otherwise divide 0 by 0.
            var env = MathF.Min(1f, t / attack) * MathF.Min(1f, (seconds - t) / release);
            b[i] = s * env * env * 4f;
        }
        SoftClip(b, 2f);
        return b;
    }

    // ---- match and interface --------------------------------------------------------------------------------

    private static float[] Beep(int sr, float frequency, float seconds, float tau)
    {
        // A sine with two weaker overtones, a 2 ms rise against a click at the start, and a decay
        // set by tau. Nothing here is random, so the seed makes no difference.
        var b = Seconds(sr, seconds);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)sr;
            var w = 2f * MathF.PI * frequency * t;
            var s = MathF.Sin(w) + 0.25f * MathF.Sin(2f * w) + 0.1f * MathF.Sin(3f * w);
            b[i] = s * MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / tau);
        }
        return b;
    }

    /// <summary>
    /// Adds a struck tone to what the buffer already holds, so bells may overlap. It rings until
    /// the buffer ends, and a start past the end adds nothing.
    /// </summary>
    private static void AddBell(float[] b, int sr, float start, float frequency, float tau, float amp)
    {
        var i0 = (int)(start * sr);
        for (var i = i0; i < b.Length; i++)
        {
            var t = (i - i0) / (float)sr;
            var w = 2f * MathF.PI * frequency * t;
            // The partial at 2.76 times the pitch is not a harmonic, which gives the metallic
            // strike. It fades in 0.3 of the main decay time: 0.045 s for a tau of 0.15.
            var s = MathF.Sin(w) + 0.4f * MathF.Sin(2.76f * w) * MathF.Exp(-t / (tau * 0.3f)) + 0.2f * MathF.Sin(2f * w);
            b[i] += s * MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / tau) * amp;
        }
    }

    private static float[] Pickup(int sr, SynthRandom r)
    {
        // The second, higher bell enters at 0.09 s while the first still rings.
        var b = Seconds(sr, 0.6f);
        AddBell(b, sr, 0f, 988f, 0.15f, 0.8f);
        AddBell(b, sr, 0.09f, 1319f, 0.2f, 1f);
        return b;
    }

    private static float[] UiClick(int sr, SynthRandom r)
    {
        var b = Seconds(sr, 0.06f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)sr;
            // Two decaying sines an octave apart; the lower one lasts longer and leaves the click
            // some body.
            b[i] = MathF.Sin(2f * MathF.PI * 1800f * t) * MathF.Exp(-t / 0.006f)
                   + 0.5f * MathF.Sin(2f * MathF.PI * 900f * t) * MathF.Exp(-t / 0.01f);
        }
        AddNoise(b, sr, r, 0f, 0.002f, 0.3f, NoiseShape.HighPass, 3000f, 3000f);
        return b;
    }

    private static void AddNote(float[] b, int sr, float start, float frequency, float seconds, float amp, float cutoff)
    {
        var i0 = (int)(start * sr);
        // The note stops at the end of the buffer if it would run over, so a late start cannot
        // write out of range.
        var n = Math.Min(b.Length, i0 + (int)(seconds * sr));
        // A new filter for each note, so no ringing carries over from the one before.
        var lp = Biquad.LowPass(sr, cutoff);
        var phase = 0f;
        for (var i = i0; i < n; i++)
        {
            var t = (i - i0) / (float)sr;
            phase += frequency / sr;
            if (phase >= 1f) phase -= 1f;
            var saw = 2f * phase - 1f;
            // A 10 ms rise, a fall to zero over the last 80 ms, and between them a level that
            // sinks from 1 towards 0.6. The fall keeps the note from ending in a click.
            var env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (seconds - t) / 0.08f) * (0.6f + 0.4f * MathF.Exp(-t / 0.2f));
            b[i] += lp.Process(saw) * env * amp;
        }
    }

    private static float[] HumansWin(int sr, SynthRandom r)
    {
        var b = Seconds(sr, 1.4f);
        // A rising C major arpeggio (C5, E5, G5, C6). Notes start every 0.15 s and last 0.2 s, so
        // they overlap slightly; the last starts at 0.45 s and ends at 1.35 s, inside the 1.4 s
        // buffer.
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var k = 0; k < notes.Length; k++)
            AddNote(b, sr, k * 0.15f, notes[k], k == notes.Length - 1 ? 0.9f : 0.2f, 0.7f, 3500f);
        return b;
    }

    private static float[] ZombiesWin(int sr, SynthRandom r)
    {
        var b = Seconds(sr, 1.6f);
        // A falling D minor chord (A3, F3, D3), darker through the lower cutoff. The last note
        // starts at 0.6 s and lasts 1 s, which fills the buffer exactly, so lengthening it needs a
        // longer buffer.
        float[] notes = [220f, 174.61f, 146.83f];
        for (var k = 0; k < notes.Length; k++)
            AddNote(b, sr, k * 0.3f, notes[k], k == notes.Length - 1 ? 1f : 0.35f, 0.8f, 1200f);
        AddNoise(b, sr, r, 0.6f, 0.5f, 0.15f, NoiseShape.LowPass, 500f, 200f, 0.7f, 0.1f);
        return b;
    }

    private static float[] Shutter(int sr, SynthRandom r)
    {
        // Two clicks for opening and closing, with a soft swell between them.
        var b = Seconds(sr, 0.2f);
        AddClick(b, sr, r, 0f, 3000f, 0.003f, 1f);
        AddSwell(b, sr, r, 0.01f, 0.07f, 5000f, 3500f, 1.5f, 0.2f);
        AddClick(b, sr, r, 0.09f, 2200f, 0.004f, 0.8f);
        return b;
    }

    // ---- loops ----------------------------------------------------------------------------------------------
    // A loop is one period of a periodic signal: tones have whole cycles per loop, events repeat on the loop's
    // grid and their tails wrap around, and noise is filtered circularly, so the end runs into the start.

    private static float[] RotorLoop(int sr, SynthRandom r)
    {
        const int slaps = 12;
        var b = Seconds(sr, 1f);
        var n = b.Length;
        var slapNoise = Noise(n, r);
        var lp = Biquad.LowPass(sr, 900f);
        // Filtering in a circle lets the noise run from the last sample into the first without a
        // step; a plain filter pass would start from silence and leave a seam.
        CircularFilter(slapNoise, ref lp);
        var bed = Noise(n, r);
        var lpBed = Biquad.LowPass(sr, 380f);
        CircularFilter(bed, ref lpBed);
        var offsets = new float[slaps];
        var strength = new float[slaps];
        for (var k = 0; k < slaps; k++)
        {
            // The half step puts the slaps in the middle of their slots, the first near 0.042 and
            // the last near 0.958, so the jitter of 0.002 cannot push one across the seam.
            offsets[k] = (k + 0.5f) / slaps + r.Range(-0.002f, 0.002f);
            // Every second slap is weaker, which gives the beat a two-bladed sway.
            strength[k] = (k % 2 == 0 ? 1f : 0.8f) * r.Range(0.9f, 1f);
        }
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var s = 0f;
            for (var k = 0; k < slaps; k++)
            {
                var dt = t - offsets[k];
                // A slap later in the loop is heard as the tail of the previous round: at t = 0.01
                // the slap at 0.958 is 0.052 s old, not in the future.
                if (dt < 0) dt += 1f;
                // Starts at zero and dies within a fraction of the loop, so one wrap covers the
                // whole tail.
                var env = MathF.Exp(-dt / 0.022f) * (1f - MathF.Exp(-dt / 0.002f)) * strength[k];
                s += (slapNoise[i] * 2.5f + MathF.Sin(2f * MathF.PI * 55f * dt) * 0.6f) * env;
            }
            s += bed[i] * 0.9f;
            s += MathF.Sin(2f * MathF.PI * 1150f * t) * 0.04f + MathF.Sin(2f * MathF.PI * 2300f * t) * 0.015f;
            b[i] = s;
        }
        SoftClip(b, 1.2f);
        return b;
    }

    private static float[] EngineLoop(int sr, SynthRandom r)
    {
        // Must stay even and whole: the half-rate tone below uses firing / 2 in integer division,
        // and a fractional count would break the seam.
        const int firing = 40; // firing pulses per loop second; the source's pitch scales it
        const int harmonics = 16;
        var b = Seconds(sr, 1f);
        var n = b.Length;
        var amps = new float[harmonics];
        var phases = new float[harmonics];
        for (var k = 0; k < harmonics; k++)
        {
            // Higher harmonics are weaker: before the random factor the first has 1 and the
            // sixteenth about 0.08.
            amps[k] = MathF.Pow(k + 1, -0.9f) * r.Range(0.6f, 1.2f);
            // Random phases keep the harmonics from peaking together in one sharp spike. They do
            // not disturb the loop, as each harmonic still completes whole cycles.
            phases[k] = r.Range(0f, 2f * MathF.PI);
        }
        var cycleGain = new float[firing];
        // Slightly uneven pulses, so the engine does not sound like a steady organ tone.
        for (var c = 0; c < firing; c++) cycleGain[c] = r.Range(0.85f, 1.15f);
        var exhaust = Noise(n, r);
        var lp = Biquad.LowPass(sr, 700f);
        CircularFilter(exhaust, ref lp);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var cyc = t * firing;
            var c0 = (int)cyc;
            var frac = cyc - c0;
            var mix = 0.5f - 0.5f * MathF.Cos(MathF.PI * frac);
            // A cosine blend glides from this pulse's gain to the next one's without a step. The
            // modulo lets pulse 39 blend into pulse 0, which closes the loop.
            var gain = cycleGain[c0 % firing] * (1f - mix) + cycleGain[(c0 + 1) % firing] * mix;
            var s = 0f;
            for (var k = 0; k < harmonics; k++) s += MathF.Sin(2f * MathF.PI * firing * (k + 1) * t + phases[k]) * amps[k];
            s *= gain;
            // A burst of exhaust noise with each firing; it has dropped to about 2 percent,
            // exp(-4), when the next one starts.
            s += exhaust[i] * 2.2f * MathF.Exp(-frac / 0.25f);
            // A rumble at half the firing rate: 20 whole cycles per loop.
            s += MathF.Sin(2f * MathF.PI * (firing / 2) * t) * 0.35f;
            b[i] = s;
        }
        SoftClip(b, 1.3f);
        return b;
    }

    private static float[] FlameLoop(int sr, SynthRandom r)
    {
        var b = Seconds(sr, 1f);
        var n = b.Length;
        // Hiss and roar are drawn separately, so the high and low bands flicker independently of
        // each other before the shared swell below.
        var hiss = Noise(n, r);
        var bp = Biquad.BandPass(sr, 1200f, 0.7f);
        CircularFilter(hiss, ref bp);
        var roar = Noise(n, r);
        var lp = Biquad.LowPass(sr, 300f);
        CircularFilter(roar, ref lp);
        var phase = r.Range(0f, 2f * MathF.PI);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // The flame's flicker, between 0.7 and 1.3. Rates of 3 and 7 are whole cycles per
            // loop, so any starting phase closes cleanly, and together they hide the regular beat
            // of either one.
            var am = 1f + 0.2f * MathF.Sin(2f * MathF.PI * 3f * t) + 0.1f * MathF.Sin(2f * MathF.PI * 7f * t + phase);
            b[i] = (hiss[i] + roar[i] * 2.5f) * am;
        }
        return b;
    }
}
