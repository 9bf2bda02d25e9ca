/*
 * Measures grid building and path finding on a world of static boxes only. Setup has to call
 * Rebuild itself, because Paths queries the grid without building it. Both benchmarks share that
 * one navigation world, and BuildGrid rebuilds it in place.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;

namespace Rotfall.Bench.Physics;

/// <summary>Building the navigation grid of the map-sized world, and 100 path requests across it.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private Runtime _runtime = null!;
    private NavigationWorld _nav = null!;
    private readonly NavPath _path = new();
    private readonly (Vector3 From, Vector3 To)[] _requests = new (Vector3, Vector3)[100];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchMap.Create(staticBoxes: 300, props: 0, characters: 0);
        _nav = NavigationWorld.Of(_runtime);
        _nav.Rebuild();
        var rand = new Random(3);
        // Points span x ±120 and z ±85 at ground level, unchecked against the boxes, so an
        // endpoint may lie inside a building.
        Vector3 Any() => new((float)(rand.NextDouble() - 0.5) * 240f, 0f, (float)(rand.NextDouble() - 0.5) * 170f);
        for (var i = 0; i < _requests.Length; i++) _requests[i] = (Any(), Any());
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int BuildGrid() => _nav.Rebuild().NodeCount;

    [Benchmark]
    public int Paths()
    {
        var corners = 0;
        foreach (var (from, to) in _requests)
        {
            // One path object is reused for all requests, so its corners must be read before the
            // next call.
            _nav.CalculatePath(from, to, _path);
            corners += _path.Corners.Count;
        }
        return corners;
    }
}
