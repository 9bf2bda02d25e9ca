using Rotfall.Platform.Audio;

namespace Rotfall.Platform.Tests.Audio;

/// <summary>
/// The hand-over between the main loop and the device thread, simulated on one thread: the device asks for its
/// period's worth at its own pace while the game tops up once per frame.
/// </summary>
public class AudioRingTests
{
    [Fact]
    public void The_device_gets_exactly_the_mixed_sound_in_order_across_the_ring_end()
    {
        var ring = new AudioRing(512);
        var mixer = Mixer();
        var received = new List<float>();
        var sizes = new[] { 441, 1440, 100, 1023, 2048, 7 };
        var buffer = new float[4096];
        for (var step = 0; received.Count < 2 * 3 * AudioRing.CapacityFrames; step++)
        {
            ring.TopUp(mixer, 735);
            var frames = sizes[step % sizes.Length];
            ring.Read(buffer, frames);
            received.AddRange(buffer.AsSpan(0, frames * 2).ToArray());
        }

        var reference = new float[received.Count];
        Mixer().Render(reference);
        Assert.Equal(0, ring.Underruns);
        Assert.True(reference.AsSpan().SequenceEqual(received.ToArray()));
    }

    [Theory]
    [InlineData(256, 60)]
    [InlineData(480, 60)]
    [InlineData(1440, 60)]
    [InlineData(480, 30)]
    [InlineData(1440, 20)]
    [InlineData(4096, 30)]
    public void A_steady_game_never_lets_the_device_run_dry(int period, int fps)
    {
        const int rate = 44100;
        var ring = new AudioRing(512);
        var mixer = Mixer();
        var buffer = new float[period * 2];
        var gameFrame = 1.0 / fps;
        var devicePeriod = (double)period / rate;
        double nextGame = 0, nextDevice = 0.0005, lastGame = double.NaN;
        long latencyFrames = 0;
        var startUnderruns = -1; // the first second learns the device's period
        while (nextGame < 10)
        {
            if (nextGame >= 1 && startUnderruns < 0) startUnderruns = ring.Underruns;
            if (nextGame <= nextDevice)
            {
                var frames = double.IsNaN(lastGame) ? 0 : (int)((nextGame - lastGame) * rate);
                ring.TopUp(mixer, frames);
                if (startUnderruns >= 0) latencyFrames = Math.Max(latencyFrames, ring.Buffered);
                lastGame = nextGame;
                nextGame += gameFrame;
            }
            else
            {
                ring.Read(buffer, period);
                nextDevice += devicePeriod;
            }
        }

        Assert.Equal(startUnderruns, ring.Underruns);
        // and it does not hoard: at most a period and two frames (plus a chunk) ahead
        Assert.InRange(latencyFrames, 0, Math.Max(512, period) + 2 * rate / fps + 2 * AudioRing.ChunkFrames);
    }

    [Fact]
    public void A_stalled_game_gives_silence_not_old_sound()
    {
        var ring = new AudioRing(512);
        var mixer = Mixer();
        ring.TopUp(mixer, 735);
        var buffered = (int)ring.Buffered;
        var output = new float[(buffered + 300) * 2];
        Array.Fill(output, 9f);

        ring.Read(output, buffered + 300);

        Assert.Equal(1, ring.Underruns);
        Assert.All(output[(buffered * 2)..], s => Assert.Equal(0f, s));
        Assert.NotEqual(0f, output[2]);
    }

    private static AudioMixer Mixer()
    {
        // a slowly pitched loop, so every output frame differs from its neighbours
        var samples = new float[1000];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.0377f) * 0.7f;
        var mixer = new AudioMixer(44100, 4);
        mixer.Start(AudioClip.Create("ramp", samples, 11025, true), 0, true, 0.9f, 0.6f, 1.13f);
        return mixer;
    }
}
