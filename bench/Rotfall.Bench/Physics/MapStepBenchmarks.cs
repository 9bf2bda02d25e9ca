using BenchmarkDotNet.Attributes;
using Rotfall.Platform.Core;

namespace Rotfall.Bench.Physics;

/// <summary>
/// One frame (one physics step) on the real map once it has settled: with nothing moving, and with three character
/// controllers walking over the terrain and between the buildings.
/// </summary>
[MemoryDiagnoser]
public class MapStepBenchmarks
{
    private Runtime _runtime = null!;

    [Params(0, 3)]
    public int Walkers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = JurrasicRun.Load(out var map);
        JurrasicRun.AddWalkers(_runtime, map, Walkers);
        _runtime.Step(300, JurrasicRun.Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step() => _runtime.Step(JurrasicRun.Frame);
}
