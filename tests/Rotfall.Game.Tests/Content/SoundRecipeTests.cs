/*
 * Generates the game's sounds from their recipes and checks the raw samples: level, length,
 * silence at the ends, loop seams, rough pitch and repeatability. Most theories take their cases
 * from the recipe names, so a new recipe is covered as soon as it is listed. One-shots and loops
 * follow different rules at their ends, and the clip's own loop flag decides which rule applies.
 * The last test goes through a runtime to show that registered clips load by name.
 */
using Rotfall.Game.Content.Audio;
using Rotfall.Platform.Audio;

namespace Rotfall.Game.Tests.Content;

public class SoundRecipeTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundRecipes.Names) data.Add(n);
        return data;
    }

    public static TheoryData<string> LoopNames()
    {
        var data = new TheoryData<string>();
        // The loop flag sits on the finished clip, so each sound has to be generated just to list
        // the cases.
        foreach (var n in SoundRecipes.Names)
            if (SoundRecipes.Generate(n)!.Loopable) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_deterministic_finite_within_full_scale_and_not_silent(string name)
    {
        // Two separate generations, so the comparison below shows that the recipe holds no
        // randomness that varies between calls.
        var a = SoundRecipes.Generate(name)!;
        var b = SoundRecipes.Generate(name)!;

        Assert.Equal(name, a.Name);
        Assert.Equal(AudioSynth.SampleRate, a.SampleRate);
        Assert.InRange(a.Length, 0.03f, 3f);
        Assert.True(a.Samples.SequenceEqual(b.Samples), "same name must give the same samples");
        var peak = 0f;
        foreach (var s in a.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound rules out silent or very faint clips, the upper one samples beyond full
        // scale.
        Assert.InRange(peak, 0.5f, 1f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        var clip = SoundRecipes.Generate(name)!;
        // Loops pass here without a check; their ends are covered by the seam test instead.
        if (clip.Loopable) return;
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_run_from_their_end_into_their_start_without_a_jump(string name)
    {
        var s = SoundRecipes.Generate(name)!.Samples;
        // The average change between neighbouring samples is the yardstick for the seam, so a
        // noisy loop may have a larger seam than a smooth one.
        double meanStep = 0;
        for (var i = 1; i < s.Length; i++) meanStep += MathF.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // This is the step heard when playback wraps from the last sample to the first.
        var seam = MathF.Abs(s[0] - s[^1]);

        Assert.True(seam < 0.25f, $"seam {seam}");
        // With a mean step of 0.02 the seam may reach 0.08. Once the mean step passes 0.0625, the
        // fixed limit of 0.25 above is the stricter one.
        Assert.True(seam <= 4 * meanStep, $"seam {seam} against a mean step of {meanStep}");
    }

    [Fact]
    public void The_game_finds_every_sound_it_needs_and_exactly_the_loops_loop()
    {
        string[] required =
        [
            ClipNames.Gunshot, ClipNames.Shotgun, ClipNames.Sniper, ClipNames.Explosion, ClipNames.Knife,
            ClipNames.Footstep1, ClipNames.Footstep2, ClipNames.Footstep3, ClipNames.Footstep4, ClipNames.Jump,
            ClipNames.Land, ClipNames.ZombieGroan, ClipNames.CountdownBeep, ClipNames.EmptyClick, ClipNames.Reload,
            ClipNames.Pickup, ClipNames.RotorLoop, ClipNames.EngineLoop, ClipNames.UiClick,
        ];
        foreach (var n in required) Assert.True(SoundRecipes.Has(n), n);
        // Sorting makes the comparison independent of recipe order, so the expected names below
        // must stay in sorted order too. A recipe that newly becomes loopable fails here until it
        // is added.
        var loops = SoundRecipes.Names.Where(n => SoundRecipes.Generate(n)!.Loopable).Order().ToArray();
        Assert.Equal([ClipNames.EngineLoop, ClipNames.FlameLoop, ClipNames.RotorLoop], loops);
    }

    [Fact]
    public void Different_generators_and_seeds_give_different_sounds()
    {
        // Hashes stand in for the full sample arrays, so two recipes with identical output show up
        // as a duplicate.
        var fingerprints = SoundRecipes.Names.Select(n => Fingerprint(SoundRecipes.Generate(n)!)).ToArray();
        Assert.Equal(fingerprints.Length, fingerprints.Distinct().Count());

        // A given seed must change the sound, yet repeat exactly when it is used again.
        var reseeded = SoundRecipes.Generate(ClipNames.Gunshot, 12345)!;
        Assert.False(reseeded.Samples.SequenceEqual(SoundRecipes.Generate(ClipNames.Gunshot)!.Samples));
        Assert.True(reseeded.Samples.SequenceEqual(SoundRecipes.Generate(ClipNames.Gunshot, 12345)!.Samples));
    }

    // zero crossings per second say roughly where a sound's energy sits: rumbles low, hisses high
    [Theory]
    [InlineData(ClipNames.Explosion, 0, 600)]
    [InlineData(ClipNames.EngineLoop, 0, 1000)]
    [InlineData(ClipNames.Land, 0, 600)]
    [InlineData(ClipNames.Knife, 3000, 11025)]
    [InlineData(ClipNames.CountdownBeep, 1710, 1810)] // an 880 Hz tone crosses zero 1760 times a second
    [InlineData(ClipNames.CountdownFinal, 2570, 2710)] // 1320 Hz
    public void Sounds_sit_in_their_frequency_range(string name, int minCrossings, int maxCrossings)
    {
        var clip = SoundRecipes.Generate(name)!;
        var s = clip.Samples;
        var crossings = 0;
        // Zero counts as positive, so 0.2, 0, -0.1 is one crossing and not two. Dividing by the
        // clip's length in seconds then gives a rate that clips of different lengths can share.
        for (var i = 1; i < s.Length; i++)
            if (s[i] >= 0 != s[i - 1] >= 0) crossings++;
        Assert.InRange(crossings / clip.Length, minCrossings, maxCrossings);
    }

    [Fact]
    public void Unknown_names_give_nothing()
    {
        Assert.Null(SoundRecipes.Generate("no such sound"));
        // A null name is a miss like any unknown one and must not throw.
        Assert.Null(SoundRecipes.Generate(null!));
        Assert.False(SoundRecipes.Has("GUNSHOT"));
    }

    [Fact]
    public void Registered_runtimes_load_every_game_sound_by_name()
    {
        using var rt = new Rotfall.Platform.Core.Runtime(new Rotfall.Platform.Core.RuntimeOptions { LogToConsole = false, Headless = true });
        SoundRecipes.Register(rt);
        // A clip that fails to load turns into a null name, which fails the comparison with the
        // missing name in the message.
        foreach (var n in SoundRecipes.Names) Assert.Equal(n, rt.Templates.LoadAsset<AudioClip>(n)?.Name);
    }

    private static string Fingerprint(AudioClip clip)
    {
        // A float takes four bytes, and BlockCopy counts in bytes, not elements.
        var bytes = new byte[clip.SampleCount * 4];
        Buffer.BlockCopy(clip.Samples.ToArray(), 0, bytes, 0, bytes.Length);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
    }
}
