/*
 * Measures rendering work that needs no window, using three separate runtimes so that one load
 * doesn't slow another. Setup fills a static scene for culling, a crowd for animation and a set of
 * fountains for particles, then steps the last two so they are running before timing starts. The
 * culling benchmark reads its scene without stepping it, while the animation and particle
 * benchmarks advance theirs by one 60 Hz frame per call. BuildOneCharacter borrows the crowd's
 * runtime and must leave it as it found it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Effects;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Bench.Rendering;

/// <summary>
/// CPU side of a drawn frame (culling and sorting a big scene for one camera), animating a crowd of box
/// characters, particle simulation, and the start-up cost of characters and generated textures.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private Runtime _scene = null!;
    private Runtime _crowd = null!;
    private Runtime _effects = null!;
    private Camera _camera = null!;
    private readonly RenderQueue _queue = new();

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Runtime(new RuntimeOptions { LogToConsole = false });
        using (_scene.Enter())
        {
            var glass = new Material("Glass") { Blend = MaterialBlend.Transparent };
            var solid = new Material("Solid");
            for (var i = 0; i < 2000; i++)
            {
                // A grid of 50 columns and 40 rows, 3 m apart: x from -75 to 72, z from -20 to 97.
                // The integer division i / 50 picks the row, so i = 120 lands in column 20, row 2.
                var pos = new Vector3(i % 50 * 3f - 75f, 0.5f, i / 50 * 3f - 20f);
                // Every tenth box is glass, giving the queue 200 transparent and 1800 opaque
                // candidates to split.
                Shapes.Box("Box" + i, i % 10 == 0 ? glass : solid, pos, Vector3.One);
            }
            for (var i = 0; i < 16; i++) Shapes.PointLight("L" + i, Color.White, 1f, 8f, new Vector3(i * 6f - 48f, 2f, i * 4f));
            _camera = Shapes.MainCamera(new Vector3(0, 2, -25), new Vector3(0, 0, 10));
        }

        _crowd = new Runtime(new RuntimeOptions { LogToConsole = false });
        using (_crowd.Enter())
        {
            for (var i = 0; i < 50; i++)
            {
                var c = CharacterAnimations.Build("C" + i, i % 3 == 0 ? CharacterLooks.Zombie1 : CharacterLooks.Human1);
                c.Transform.Position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
                var a = c.GetComponent<Animator>()!;
                // Cycles through 0, 0.5 and 1, so the characters don't all share one blend; the
                // zombies (i % 3 == 0) get 0.
                a.SetFloat("bSpeed", i % 3 * 0.5f);
                a.SetBool("aiming", i % 4 == 0);
            }
        }
        _crowd.Step(1f / 60f);

        _effects = new Runtime(new RuntimeOptions { LogToConsole = false });
        using (_effects.Enter())
        {
            for (var i = 0; i < 20; i++) ParticlePresets.SparkFountain(new Vector3(i, 0, 0));
        }
        // One simulated second lets the fountains fill up, so the benchmark doesn't time nearly
        // empty systems.
        _effects.Step(60, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        _crowd.Dispose();
        _effects.Dispose();
    }

    /// <summary>2000 renderers and 16 lights culled, split and sorted for one camera.</summary>
    [Benchmark]
    public int CullAndSort2000Renderers()
    {
        _queue.Build(RenderWorld.Of(_scene), _camera, 16f / 9f);
        return _queue.Opaque.Count + _queue.Transparent.Count;
    }

    /// <summary>One frame of 50 animated box characters (six animator layers each).</summary>
    [Benchmark]
    public void AnimateFiftyCharacters() => _crowd.Step(1f / 60f);

    /// <summary>One frame of 20 fountains of about 100 live particles.</summary>
    [Benchmark]
    public void SimulateTwentyParticleSystems() => _effects.Step(1f / 60f);

    [Benchmark]
    public SceneObject BuildOneCharacter()
    {
        using (_crowd.Enter())
        {
            var c = CharacterAnimations.Build("Temp", CharacterLooks.Human2);
            // Destroyed within the same call, or each invocation would add a character to the
            // crowd that AnimateFiftyCharacters steps. The returned object is already destroyed
            // and serves only as the benchmark's result.
            SceneObject.DestroyImmediate(c);
            return c;
        }
    }

    [Benchmark]
    public Texture GenerateCamouflage256() =>
        TextureGenerator.Camouflage(256, new[] { Color.Green, Color.Black, new Color(0.5f, 0.4f, 0.3f), Color.Gray }, 3);
}
