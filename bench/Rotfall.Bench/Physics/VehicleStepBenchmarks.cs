using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Input;
using Rotfall.Game.Content.Vehicles;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Physics;

namespace Rotfall.Bench.Physics;

/// <summary>
/// One physics step (one 0.02 s frame) with the vehicles at work: four cars driven at full throttle and steering,
/// one helicopter climbing, and 100 dynamic props kept awake, on the 250 × 180 m benchmark world with 300 static
/// boxes. The vehicles' own scripts run (wheels, gear pitch, tyre poses, flight model, rotors).
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchMap.Create(staticBoxes: 300, props: 100, characters: 0);
        using (_runtime.Enter())
        {
            DesktopBindings.Register(_runtime);
            SoundRecipes.Register(_runtime);
            VehicleTemplates.Register(_runtime);
            var world = PhysicsWorld.Of(_runtime);
            world.AllowSleeping = false;
            for (var i = 0; i < 4; i++)
            {
                var car = Spawn(world, VehicleNames.Car, new Vector3(-60f + i * 40f, 0f, -20f)).GetComponent<CarControlCS>()!;
                car.canDrive = true;
            }
            Spawn(world, VehicleNames.Helicopter, new Vector3(0f, 0f, 40f)).GetComponent<HelicopterController>()!.canDrive = true;
            var input = InputSystem.Of(_runtime);
            input.SetButtonDown("Forward");
            input.SetButtonDown("Right");
            ControlPanel.up = true;
        }
        _runtime.Step(100, 0.02f);
    }

    private static SceneObject Spawn(PhysicsWorld world, string template, Vector3 at)
    {
        var ground = world.Raycast(at + new Vector3(0, 60f, 0), -VectorUtil.Up, out var hit, 120f) ? hit.Point : at;
        return Templates.Load(template)!.Instantiate(ground + new Vector3(0, 0.8f, 0), Quaternion.Identity);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step() => _runtime.Step(0.02f);
}
