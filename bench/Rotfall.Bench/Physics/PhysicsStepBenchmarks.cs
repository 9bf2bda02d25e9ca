using BenchmarkDotNet.Attributes;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Bench.Physics;

/// <summary>
/// One physics step (one 0.02 s frame) of a full match: a 250 × 180 m world with 300 static boxes, 200 dynamic
/// props and 20 character controllers walking. "Settled" lets resting props sleep, as in play; "AllAwake" keeps
/// every prop in the solver, the worst case after a big explosion.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private Runtime _runtime = null!;

    [Params(false, true)]
    public bool AllAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchMap.Create(staticBoxes: 300, props: 200, characters: 20);
        var world = PhysicsWorld.Of(_runtime);
        world.AllowSleeping = !AllAwake;
        _runtime.Step(200, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step() => _runtime.Step(0.02f);
}
