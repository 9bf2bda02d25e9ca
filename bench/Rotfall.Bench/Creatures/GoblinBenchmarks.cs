using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Bench.Creatures;

/// <summary>
/// The master's frame with a full horde: fifteen goblins (sensing their targets, battle behaviour, navigation,
/// melee, view streams) hunting three humans who keep moving, on the map-sized world with 300 buildings. The
/// baseline is the same frame without goblins; the difference is the horde's cost.
/// </summary>
[MemoryDiagnoser]
public class GoblinBenchmarks
{
    private const int Goblins = 15;
    private const float Frame = 1f / 60f;

    private Runtime _runtime = null!;
    private readonly List<SceneObject> _humans = new();
    private readonly List<SceneObject> _goblins = new();
    private float _t;

    [Params(0, Goblins)]
    public int Horde { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = CharacterBenchWorld.Create();
        using (_runtime.Enter())
        {
            for (var i = 0; i < 3; i++)
            {
                var h = Network.Instantiate(TemplateNames.Human1, new Vector3(i * 3f, 0.1f, 0f), Quaternion.Identity)!;
                h.GetComponent<PlayerManager>()!.current_hp = 1e9f;
                _humans.Add(h);
            }
            for (var i = 0; i < Horde; i++)
            {
                var angle = i * MathF.Tau / Goblins;
                var at = new Vector3(MathF.Sin(angle) * 25f, 0.05f, MathF.Cos(angle) * 25f);
                _goblins.Add(Network.Instantiate(TemplateNames.ZombieGoblin, at, Quaternion.Identity)!);
            }
        }
        _runtime.Step(120, Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>One frame of the master's game loop; the humans walk a circle so the goblins keep re-planning.</summary>
    [Benchmark]
    public int MasterFrame()
    {
        _t += Frame;
        using (_runtime.Enter())
            for (var i = 0; i < _humans.Count; i++)
            {
                var a = _t * 0.4f + i * 2.1f;
                _humans[i].Transform.Position = new Vector3(MathF.Sin(a) * 12f, 0.1f, MathF.Cos(a) * 12f);
                _humans[i].GetComponent<PlayerManager>()!.current_hp = 1e9f;
            }
        _runtime.Step(Frame);
        return _goblins.Count;
    }
}
