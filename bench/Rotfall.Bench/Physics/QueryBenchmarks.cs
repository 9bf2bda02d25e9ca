/*
 * Times three kinds of spatial query against a world that isn't stepped while they run. Setup
 * draws the origins and directions once from a fixed seed, so the random work stays out of the
 * timings and the ray and sphere casts use the same pairs; the overlaps use the origins alone.
 * Each benchmark returns a total, which keeps its calls from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Bench.Physics;

/// <summary>10 000 ray casts (and sphere casts) across the map-sized world, as from players' cameras and AI eyes.</summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    private const int Casts = 10_000;
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private readonly Vector3[] _origins = new Vector3[Casts];
    private readonly Vector3[] _directions = new Vector3[Casts];
    private readonly List<Collider> _overlaps = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchMap.Create(staticBoxes: 300, props: 200, characters: 20);
        // 100 steps of 0.02 s give the props, which start 1 to 3 m up, two seconds to drop before
        // the queries.
        _runtime.Step(100, 0.02f);
        _world = PhysicsWorld.Of(_runtime);
        var rand = new Random(7);
        for (var i = 0; i < Casts; i++)
        {
            _origins[i] = new Vector3((float)(rand.NextDouble() - 0.5) * BenchMap.Width, 1.5f,
                (float)(rand.NextDouble() - 0.5) * BenchMap.Depth);
            var yaw = (float)rand.NextDouble() * MathF.Tau;
            // Ranges from -0.42 to 0.18 before normalising, so about 70% of the rays point
            // downwards and the rest slightly up.
            var pitch = (float)(rand.NextDouble() - 0.7) * 0.6f;
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), pitch, MathF.Cos(yaw)));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int Raycasts()
    {
        var hits = 0;
        for (var i = 0; i < Casts; i++)
            if (_world.Raycast(_origins[i], _directions[i], out _, 200f)) hits++;
        return hits;
    }

    [Benchmark]
    public int SphereCasts()
    {
        var hits = 0;
        for (var i = 0; i < Casts; i++)
            if (_world.SphereCast(_origins[i], 0.3f, _directions[i], out _, 50f)) hits++;
        return hits;
    }

    [Benchmark]
    public int OverlapSpheres()
    {
        var found = 0;
        // The same list is passed to each call, and the sum uses the returned counts.
        for (var i = 0; i < Casts; i++) found += _world.OverlapSphere(_origins[i], 8f, _overlaps);
        return found;
    }
}
