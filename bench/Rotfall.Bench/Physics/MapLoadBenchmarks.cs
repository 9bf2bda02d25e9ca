using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rotfall.Platform.Core;

namespace Rotfall.Bench.Physics;

/// <summary>
/// The real map just after loading, nothing moving. "FirstStep" is the step that registers the terrain's triangles
/// and every static collider with the engine; "FirstFiveSeconds" is the 250 steps after it (per step), when level
/// geometry must already cost nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class MapLoadBenchmarks
{
    private const int Steps = 250;
    private Runtime? _runtime;

    [IterationSetup(Target = nameof(FirstStep))]
    public void Load() => _runtime = JurrasicRun.Load(out _);

    [IterationSetup(Target = nameof(FirstFiveSeconds))]
    public void LoadAndRegister()
    {
        _runtime = JurrasicRun.Load(out _);
        _runtime.Step(JurrasicRun.Frame);
    }

    [IterationCleanup]
    public void Unload()
    {
        _runtime?.Dispose();
        _runtime = null;
    }

    [Benchmark]
    public void FirstStep() => _runtime!.Step(JurrasicRun.Frame);

    [Benchmark(OperationsPerInvoke = Steps)]
    public void FirstFiveSeconds() => _runtime!.Step(Steps, JurrasicRun.Frame);
}
