/*
 * Steps an AudioTestRig frame by frame and compares what its audio system reports with what a fake
 * backend receives. Tests that read samples or mixer state pass a backend, while those that only
 * need a computed volume or the chosen listener leave it out. Changes to sources reach the output
 * when frames run, so captured sound is read after rig.Frames. The last two tests bypass the rig
 * and drive an AudioMixer directly with clips from Sine, reading its interleaved stereo output.
 */
using System.Numerics;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Tests.Audio;

/// <summary>What reaches the speakers: voice limit, placement, volume, mute, and the mixer's resampling.</summary>
public class AudioMixingTests
{
    /// <summary>
    /// Volumes run from 0.1 to 0.8, so with four voices the sources at 0.5 and above are heard.
    /// Stopping the two loudest frees two voices, and the next frame gives them to 0.3 and 0.4,
    /// which had kept playing unheard.
    /// </summary>
    [Fact]
    public void Only_the_loudest_voices_are_mixed_but_all_keep_playing()
    {
        using var rig = new AudioTestRig(new AudioOptions { MaxVoices = 4 }, new RecordingBackend());
        var sources = new List<AudioSource>();
        for (var i = 1; i <= 8; i++)
        {
            var s = rig.Source(AudioTestRig.Tone(1f), loop: true, name: $"v{i}");
            s.Volume = i / 10f;
            s.Play();
            sources.Add(s);
        }
        rig.Frames(1);

        Assert.Equal(4, rig.Audio.MixedVoiceCount);
        Assert.Equal(4, rig.Audio.Mixer!.ActiveVoices);
        Assert.Equal([false, false, false, false, true, true, true, true], sources.Select(s => s.IsHeard));
        Assert.All(sources, s => Assert.True(s.IsPlaying));

        sources[7].Stop();
        sources[6].Stop();
        rig.Frames(1);
        Assert.Equal([false, false, true, true, true, true, false, false], sources.Select(s => s.IsHeard));
    }

    [Theory]
    [InlineData(5f, 1f, 1)] // to the listener's right: right channel
    [InlineData(-5f, 1f, 0)] // to the left: left channel
    [InlineData(5f, 0f, -1)] // not spatial: centred
    public void Spatial_sources_are_placed_left_or_right_of_the_listener(float x, float blend, int loudChannel)
    {
        var backend = new RecordingBackend();
        using var rig = new AudioTestRig(backend: backend);
        new SceneObject(rig.Runtime, "ears").AddComponent<AudioListener>();
        var source = rig.Source(AudioTestRig.Tone(1f), loop: true);
        source.Transform.Position = new Vector3(x, 0, 0);
        source.SpatialBlend = blend;
        // At distance 5 the source lies inside the minimum distance, so no attenuation applies and
        // the channel levels show placement alone.
        source.MinDistance = 10f;
        source.Play();
        rig.Frames(3);

        double left = backend.Rms(0), right = backend.Rms(1);
        Assert.True(left + right > 0.2, "the source is heard");
        if (loudChannel < 0) Assert.Equal(left, right, 6);
        else if (loudChannel == 1) Assert.True(left < 0.05 * right, $"L {left} R {right}");
        else Assert.True(right < 0.05 * left, $"L {left} R {right}");
    }

    /// <summary>
    /// The source is 10 units from the listener, where the default settings give a gain of 0.1. The
    /// blend moves from 1 towards that gain: at 0.5 it is 1 + 0.5 * (0.1 - 1) = 0.55. The source is
    /// never played, because EffectiveVolume works from settings and positions.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0.1f)]
    [InlineData(0.5f, true, 0.55f)]
    [InlineData(0f, true, 1f)]
    [InlineData(1f, false, 1f)] // no listener: spatial sources are not attenuated
    public void Distance_attenuation_is_blended_by_the_spatial_blend(float blend, bool listener, float expected)
    {
        using var rig = new AudioTestRig();
        if (listener)
        {
            var ears = new SceneObject(rig.Runtime, "ears");
            ears.Transform.Position = new Vector3(1, 2, 3);
            ears.AddComponent<AudioListener>();
        }
        var source = rig.Source(AudioTestRig.Tone(1f));
        source.Transform.Position = new Vector3(1, 2, 13);
        source.SpatialBlend = blend;

        Assert.Equal(expected, rig.Audio.EffectiveVolume(source), 5);
        rig.Audio.MasterVolume = 0.5f;
        Assert.Equal(expected * 0.5f, rig.Audio.EffectiveVolume(source), 5);
        rig.Audio.Muted = true;
        Assert.Equal(0f, rig.Audio.EffectiveVolume(source));
    }

    [Fact]
    public void The_listener_in_use_is_the_last_enabled_one()
    {
        using var rig = new AudioTestRig();
        var a = new SceneObject(rig.Runtime, "a").AddComponent<AudioListener>();
        var b = new SceneObject(rig.Runtime, "b").AddComponent<AudioListener>();
        Assert.Same(b, rig.Audio.ActiveListener);

        b.Enabled = false;
        Assert.Same(a, rig.Audio.ActiveListener);
        b.Enabled = true;
        // Switching the object off and on enables its listener anew, which moves a behind b in the
        // order and makes it the one in use.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.Same(a, rig.Audio.ActiveListener);
        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.Same(b, rig.Audio.ActiveListener);
    }

    [Fact]
    public void Mute_silences_the_output_without_stopping_anything_and_master_volume_scales_it()
    {
        var backend = new RecordingBackend();
        using var rig = new AudioTestRig(backend: backend);
        var source = rig.Source(AudioTestRig.Tone(1f), loop: true);
        source.Play();
        rig.Frames(2);
        var full = backend.Rms(0);

        rig.Audio.MasterVolume = 0.5f;
        rig.Frames(2);
        Assert.Equal(0.5, backend.Rms(0) / full, 2);

        rig.Audio.Muted = true;
        rig.Frames(4); // the voice fades out over a few milliseconds
        Assert.All(backend.Last, s => Assert.Equal(0f, s, 4));
        Assert.True(source.IsPlaying);
        Assert.False(source.IsHeard);
        // The clock ran through the muted frames too: 2 + 2 + 4 = 8 frames.
        Assert.Equal(8 * AudioTestRig.Dt, source.Time);

        rig.Audio.Muted = false;
        rig.Frames(2);
        // Half of the first level, not all of it, because the master volume is still 0.5 after
        // unmuting.
        Assert.Equal(0.5, backend.Rms(0) / full, 2);
    }

    /// <summary>
    /// The same script runs once on the silent backend and once on a recording one, and the logs
    /// must match line by line. A quarter-second shot lasts 16 frames and a new one starts every 7,
    /// so three overlap. With the loop that makes four voices against a limit of two, so the limit
    /// on mixing must not leak into the logged state.
    /// </summary>
    [Fact]
    public void Game_logic_sees_the_same_sounds_with_and_without_a_device()
    {
        Assert.Equal(Script(null), Script(new RecordingBackend()));

        static List<string> Script(IAudioBackend? backend)
        {
            using var rig = new AudioTestRig(new AudioOptions { MaxVoices = 2 }, backend);
            var loop = rig.Source(AudioTestRig.Tone(0.5f), loop: true);
            var shots = rig.Source(AudioTestRig.Tone(0.3f));
            shots.Volume = 0.2f;
            var log = new List<string>();
            for (var f = 0; f < 200; f++)
            {
                if (f == 1) loop.Play();
                if (f % 7 == 0) shots.PlayOneShot(AudioTestRig.Tone(0.25f));
                if (f == 50) loop.Pause();
                if (f == 70) loop.UnPause();
                if (f == 90) loop.Pitch = 1.5f;
                if (f == 120) rig.Audio.Muted = true;
                if (f == 150) loop.Loop = false;
                rig.Frames(1);
                log.Add($"{loop.IsPlaying} {loop.Time:0.0000} {shots.IsPlaying} {rig.Audio.VoiceCount}");
            }
            return log;
        }
    }

    /// <summary>
    /// Playback time must equal all ten frames, so the switch to the silent backend may not cost
    /// the source a frame, and the device's exception must not be counted as one of the runtime's.
    /// </summary>
    [Fact]
    public void A_failing_device_falls_back_to_silence_and_the_game_goes_on()
    {
        var backend = new ThrowingBackend();
        using var rig = new AudioTestRig(backend: backend);
        var source = rig.Source(AudioTestRig.Tone(1f));
        source.Play();

        rig.Frames(10);

        Assert.Equal("Silent", rig.Audio.BackendName);
        Assert.True(backend.Disposed);
        Assert.Equal(0, rig.Runtime.ExceptionCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(10 * AudioTestRig.Dt, source.Time);
    }

    [Theory]
    [InlineData(1f, 882)]
    [InlineData(2f, 1764)]
    [InlineData(0.5f, 441)]
    public void The_mixer_resamples_by_pitch(float pitch, int expectedCrossings)
    {
        // 441 Hz looping sine at the output rate: 882 zero crossings a second at pitch 1
        var clip = Sine(441f, 44100, 1f);
        var mixer = new AudioMixer(44100, 4);
        mixer.Start(clip, 0, true, 1f, 1f, pitch);
        var output = new float[44100 * 2];
        mixer.Render(output);

        var crossings = 0;
        // Output is interleaved stereo, so a step of 2 compares neighbouring samples of the left
        // channel.
        for (var i = 2; i < output.Length; i += 2)
            if (output[i] >= 0 != output[i - 2] >= 0) crossings++;
        Assert.InRange(crossings, expectedCrossings - 2, expectedCrossings + 2);
    }

    [Fact]
    public void A_mixed_loop_runs_over_its_end_without_a_click_and_a_released_voice_fades()
    {
        var clip = Sine(440f, 22050, 0.5f); // whole cycles
        var mixer = new AudioMixer(44100, 4);
        // Playback starts at 0.45 s in a 0.5 s clip, so the loop point comes 0.05 s into the 0.2 s
        // rendered.
        var slot = mixer.Start(clip, 0.45, true, 0.8f, 0.8f, 1f);
        var output = new float[8820 * 2]; // 0.2 s: over the loop point
        mixer.Render(output);
        // The steepest change between neighbouring samples of a 440 Hz sine at gain 0.8 is about
        // 0.050. The 5 % margin allows about 0.053, and a larger jump counts as a click.
        var smoothStep = 2 * MathF.PI * 440f / 44100f * 0.8f * 1.05f;
        for (var i = 2; i < output.Length; i += 2) Assert.True(MathF.Abs(output[i] - output[i - 2]) <= smoothStep, $"jump at {i / 2}");

        var last = output[^2];
        mixer.Release(slot);
        // Release only begins the fade. This render carries it out, so it must start near the last
        // sample, end at zero and free the voice.
        mixer.Render(output);
        Assert.True(MathF.Abs(output[0] - last) <= smoothStep);
        Assert.Equal(0f, output[^2], 4);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    /// <summary>
    /// For a seamless loop, frequency times seconds must be a whole number, as in 440 * 0.5 = 220
    /// cycles. Otherwise the last sample does not lead into the first.
    /// </summary>
    private static AudioClip Sine(float frequency, int rate, float seconds)
    {
        var s = new float[(int)(rate * seconds)];
        for (var i = 0; i < s.Length; i++) s[i] = MathF.Sin(2 * MathF.PI * frequency * i / rate);
        return AudioClip.Create("sine", s, rate, true);
    }
}
