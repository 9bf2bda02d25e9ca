/*
 * Measures sound generation, mixing and a whole game step separately. Setup makes the clips once
 * and shares them between a bare mixer with 24 looping voices and a runtime with 64 looping
 * sources. The mixer benchmark renders straight into a block, while the frame benchmark steps the
 * runtime, whose backend renders into a buffer of its own. Voices and sources loop so that they do
 * not run out between iterations.
 */
using BenchmarkDotNet.Attributes;
using Rotfall.Game.Content.Audio;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Bench.Audio;

/// <summary>Cost of making every clip, of mixing a full set of voices, and of the audio part of a game frame.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private readonly float[] _block = new float[1024 * 2];
    private AudioMixer _mixer = null!;
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(44100, 24);
        var clips = SoundRecipes.Names.Select(n => SoundRecipes.Generate(n)!).ToArray();
        // Clips repeat when there are fewer than 24, and the last argument climbs from 0.8 to 1.49
        // so the voices differ.
        for (var i = 0; i < 24; i++) _mixer.Start(clips[i % clips.Length], 0, true, 0.5f, 0.4f, 0.8f + i * 0.03f);

        // 64 sources playing, 24 of them mixed, through an audible backend that renders one frame's worth
        _runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        AudioSystem.Install(_runtime, backend: new FrameRenderer());
        var listener = new SceneObject(_runtime, "ears");
        listener.AddComponent<AudioListener>();
        for (var i = 0; i < 64; i++)
        {
            var obj = new SceneObject(_runtime, "source " + i);
            // An 8 by 8 grid with 3 units between sources: source 13 stands at x 15, z 3.
            obj.Transform.Position = new System.Numerics.Vector3(i % 8 * 3f, 0, i / 8 * 3f);
            obj.AddComponent(new AudioSource { Clip = clips[i % clips.Length], Loop = true, SpatialBlend = 1f });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int SynthesiseEveryClip()
    {
        var n = 0;
        // Summing the sample counts gives the benchmark a result to return, so the work cannot be
        // optimised away.
        foreach (var name in SoundRecipes.Names) n += SoundRecipes.Generate(name)!.SampleCount;
        return n;
    }

    [Benchmark]
    public float Mix24VoicesFor1024Frames()
    {
        _mixer.Render(_block);
        return _block[0];
    }

    [Benchmark]
    public void GameFrameWith64Sources() => _runtime.Step(1f / 60f);

    private sealed class FrameRenderer : IAudioBackend
    {
        /// <summary>
        /// 44100 / 60 = 735 sample frames, with two values each.
        /// </summary>
        private readonly float[] _frame = new float[735 * 2];
        public string Name => "Bench";
        public bool IsAudible => true;
        public void Pump(AudioMixer mixer) => mixer.Render(_frame);
        public void Dispose() { }
    }
}
