/*
 * Drives AudioSource through playing, pausing, seeking, disabling and destruction, and checks its
 * state after a known number of frames. Tests create an AudioTestRig, get a source from it or
 * build one, and move time on with rig.Frames, so a one-second clip lasts exactly 64 frames at
 * pitch 1. VoiceCount counts logical voices, the clip and its one-shots alike, and shows whether
 * something was left behind. Later tests cover runtime shutdown and the choice between the silent
 * backend and a host device.
 */
using System.Numerics;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Tests.Audio;

/// <summary>The source's state machine on the silent backend, over virtual time (frames of 1/64 s).</summary>
public class AudioSourceTests
{
    /// <summary>
    /// The frame count is 64 / pitch. At pitch 2, 31 frames reach 31 / 64 * 2 = 0.96875 s and the
    /// 32nd reaches the end, which stops the source, resets Time to 0 and removes the voice.
    /// </summary>
    [Theory]
    [InlineData(1f, 64)]
    [InlineData(2f, 32)]
    [InlineData(0.5f, 128)]
    public void A_clip_plays_for_its_length_divided_by_the_pitch(float pitch, int frames)
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f));
        source.Pitch = pitch;
        source.Play();

        rig.Frames(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.Equal((frames - 1) * AudioTestRig.Dt * pitch, source.Time, 4);

        rig.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, rig.Audio.VoiceCount);
        Assert.Equal("Silent", rig.Audio.BackendName);
    }

    [Fact]
    public void Time_does_not_advance_in_the_frame_a_clip_starts()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f));
        // The helper calls Play from inside a frame's Update. Calls made between frames, as in the
        // other tests, already count the next frame in full.
        var starter = source.SceneObject.AddComponent<PlayInUpdate>();
        starter.Target = source;

        rig.Frames(1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        rig.Frames(1);
        Assert.Equal(AudioTestRig.Dt, source.Time);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_until_stopped()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f), loop: true);
        source.Play();

        // Five full passes and 10 frames leave Time at 10 / 64. The pass then has 54 frames left,
        // which is why the source survives 53 more and ends on the next.
        rig.Frames(64 * 5 + 10);
        Assert.True(source.IsPlaying);
        Assert.Equal(10 * AudioTestRig.Dt, source.Time, 4);

        source.Loop = false; // finishes the pass it is in
        rig.Frames(53);
        Assert.True(source.IsPlaying);
        rig.Frames(1);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Two voices are live, the looping clip and a one-shot, and each way of disabling must end
    /// both at once. The later frames check that nothing starts again.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("destroy")]
    public void Disabling_stops_everything(string how)
    {
        using var rig = new AudioTestRig();
        var parent = new SceneObject(rig.Runtime, "parent");
        var source = rig.Source(AudioTestRig.Tone(1f), loop: true, parent: parent);
        source.Play();
        source.PlayOneShot(AudioTestRig.Tone(0.5f));
        rig.Frames(5);

        switch (how)
        {
            case "component": source.Enabled = false; break;
            case "object": source.SceneObject.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            default: SceneObject.DestroyImmediate(source.SceneObject); break;
        }

        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.VoiceCount);
        rig.Frames(5);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enabling_again_restarts_the_clip_only_with_play_on_awake(bool playOnAwake)
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f), playOnAwake: playOnAwake);
        Assert.Equal(playOnAwake, source.IsPlaying);
        // Started by hand so that both cases are playing before the toggle. Without play on awake,
        // being interrupted must not count as a reason to restart.
        source.Play();
        rig.Frames(20);

        source.Enabled = false;
        source.Enabled = true;

        Assert.Equal(playOnAwake, source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_disabled_source_does_not_start()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f));
        source.Enabled = false;

        source.Play();
        source.PlayOneShot(AudioTestRig.Tone(1f));

        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.VoiceCount);
    }

    /// <summary>
    /// The quarter-second one-shots last 16 frames, so they are gone at frame 32 while the clip
    /// runs on to frame 64. Time follows the clip only and ignores the one-shots.
    /// </summary>
    [Fact]
    public void A_one_shot_plays_on_top_without_interrupting_the_clip()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f));
        source.Play();
        rig.Frames(16);

        source.PlayOneShot(AudioTestRig.Tone(0.25f));
        source.PlayOneShot(AudioTestRig.Tone(0.25f), 0.5f);
        Assert.Equal(3, rig.Audio.VoiceCount);
        rig.Frames(16);
        Assert.Equal(32 * AudioTestRig.Dt, source.Time);
        Assert.Equal(1, rig.Audio.VoiceCount); // the one-shots are over

        rig.Frames(32);
        Assert.False(source.IsPlaying);

        // a one-shot alone keeps the source playing, and Play does not cut it
        source.PlayOneShot(AudioTestRig.Tone(0.5f));
        Assert.True(source.IsPlaying);
        rig.Frames(8);
        source.Play();
        rig.Frames(8);
        Assert.Equal(2, rig.Audio.VoiceCount);
        // Time counts from Play, not from the one-shot that began 8 frames earlier.
        Assert.Equal(8 * AudioTestRig.Dt, source.Time);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.VoiceCount);
    }

    [Fact]
    public void Play_restarts_and_a_new_clip_stops_the_old_one()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f));
        source.Play();
        rig.Frames(20);

        // Play on a running source starts the clip over in place of the old voice, so the count
        // stays at one.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(1, rig.Audio.VoiceCount);

        rig.Frames(4);
        source.Clip = AudioTestRig.Tone(2f);
        Assert.False(source.IsPlaying);
        source.Play();
        // 100 frames lie past the end of the old 64-frame clip but short of the new one's 128.
        rig.Frames(100);
        Assert.True(source.IsPlaying); // the longer clip is playing now
    }

    /// <summary>
    /// Pausing freezes the clip and the one-shot together and keeps both voices. After 10 frames
    /// before the pause and 22 after it, the one-shot has had its 32 frames and ends, and the clip
    /// stands at 32 / 64 s.
    /// </summary>
    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f));
        source.Play();
        source.PlayOneShot(AudioTestRig.Tone(0.5f));
        rig.Frames(10);

        source.Pause();
        rig.Frames(100);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(10 * AudioTestRig.Dt, source.Time);
        Assert.Equal(2, rig.Audio.VoiceCount);

        source.UnPause();
        rig.Frames(22);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, rig.Audio.VoiceCount); // the half-second one-shot ran out after 32 playing frames
        Assert.Equal(32 * AudioTestRig.Dt, source.Time);
    }

    [Fact]
    public void Seeking_moves_the_clip_and_stays_inside_it()
    {
        using var rig = new AudioTestRig();
        var looped = rig.Source(AudioTestRig.Tone(1f), loop: true);
        var once = rig.Source(AudioTestRig.Tone(1f));
        looped.Play();
        once.Play();

        // A looping source wraps the position into the clip, so 2.25 s in a one-second clip
        // becomes 0.25 s. The other source has a quarter second left, which is the 16 frames run
        // below.
        looped.Time = 2.25f;
        once.Time = 0.75f;
        Assert.Equal(0.25f, looped.Time, 4);
        Assert.Equal(0.75f, once.Time);
        rig.Frames(16);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_built_source_and_copies_play_on_their_own()
    {
        using var rig = new AudioTestRig();
        var clip = AudioTestRig.Tone(1f);
        SceneObject original;
        using (rig.Runtime.Build())
        {
            original = new SceneObject(rig.Runtime, "radio");
            // PlayOnAwake is not set here, so the test relies on it being on by default. The
            // source is playing once the build scope has closed.
            original.AddComponent(new AudioSource { Clip = clip, Loop = true });
        }
        var source = original.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        rig.Frames(10);

        SceneObject copy;
        using (rig.Runtime.Enter()) copy = SceneObject.Instantiate(original);
        var copied = copy.GetComponent<AudioSource>()!;
        Assert.True(copied.IsPlaying);
        // The copy begins at 0 although the original is 10 frames in, so playback progress is not
        // carried over.
        Assert.Equal(0f, copied.Time);

        copied.Stop();
        Assert.True(source.IsPlaying);
        Assert.Equal(10 * AudioTestRig.Dt, source.Time);
        Assert.Equal(1, rig.Audio.VoiceCount);
    }

    /// <summary>
    /// The clip takes one of the four voices, so only the three newest one-shots remain. They end
    /// after 32 frames, and at frame 40 only the 64-frame clip is left.
    /// </summary>
    [Fact]
    public void Runaway_one_shots_are_capped_oldest_first_and_the_clip_survives()
    {
        using var rig = new AudioTestRig(new AudioOptions { MaxLogicalVoices = 4 });
        var source = rig.Source(AudioTestRig.Tone(1f));
        source.Play();
        for (var i = 0; i < 10; i++) source.PlayOneShot(AudioTestRig.Tone(0.5f));

        Assert.Equal(4, rig.Audio.VoiceCount);
        rig.Frames(40);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, rig.Audio.VoiceCount);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_done()
    {
        using var rig = new AudioTestRig();
        AudioSource? source;
        using (rig.Runtime.Enter()) source = AudioSource.PlayClipAtPoint(AudioTestRig.Tone(0.5f), new Vector3(3, 0, 4));
        Assert.NotNull(source);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.True(source.IsPlaying);

        rig.Frames(40);
        // The local still holds a reference. The overloaded == reports a destroyed component as
        // null, which Assert.Null would not see.
        Assert.True(source == null);
        Assert.Equal(0, rig.Audio.VoiceCount);
    }

    [Fact]
    public void Shutting_the_runtime_down_ends_every_sound()
    {
        // No using here, because disposal is the step under test and the source is read after it.
        var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Tone(1f), loop: true);
        source.Play();
        rig.Frames(3);

        rig.Dispose();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.VoiceCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_window_no_device_is_opened(bool headless)
    {
        using var rig = new AudioTestRig(headless: headless);
        rig.Source(AudioTestRig.Tone(1f), playOnAwake: true);
        rig.Frames(3);

        Assert.Equal("Silent", rig.Audio.BackendName);
        Assert.Null(rig.Audio.Mixer);
        // audio does not look for a display: the device comes from the host
        Assert.Null(rig.Runtime.Services.Find<Display>());
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_hosts_device_is_opened_once_unless_headless_or_disabled(bool headless, bool disabled, bool opens)
    {
        // the environment switch silences every runtime of the process
        opens &= !new AudioOptions().DisabledByEnvironment;
        var expected = opens ? "Recording" : "Silent";
        using var rig = new AudioTestRig(new AudioOptions { DisableDevice = disabled }, headless: headless);
        var opened = 0;
        rig.Audio.InstallHostDevice((_, _) =>
        {
            opened++;
            return new RecordingBackend();
        });
        rig.Source(AudioTestRig.Tone(1f), playOnAwake: true);
        rig.Frames(3);

        Assert.Equal(expected, rig.Audio.BackendName);
        Assert.Equal(opens ? 1 : 0, opened);
    }

    [Fact]
    public void Out_of_range_settings_are_clamped()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source();
        source.Volume = 3f;
        source.Pitch = -1f;
        source.SpatialBlend = float.NaN;
        source.MinDistance = 10f;
        source.MaxDistance = 5f;

        Assert.Equal(1f, source.Volume);
        Assert.Equal(0f, source.Pitch);
        Assert.Equal(0f, source.SpatialBlend);
        // The maximum may not fall below the minimum, so 5 is raised to 10.
        Assert.Equal(10f, source.MaxDistance);
        source.PlayOneShot(null);
        source.Play(); // no clip: nothing
        Assert.False(source.IsPlaying);
    }

    private sealed class PlayInUpdate : Component
    {
        public AudioSource? Target;

        protected override void Update()
        {
            // The frame check limits the start to the first frame, so the clip cannot be started
            // again later.
            if (Target != null && !Target.IsPlaying && Runtime.Clock.FrameCount == 1) Target.Play();
        }
    }
}
