/*
 * Builds the world that the physics, path and query benchmarks run on. Create makes a runtime,
 * enters it and adds objects in a fixed order: the ground and static boxes through Box, then
 * props, then walkers, the last two placed by FreeSpot's downward rays. Sizes and places come from
 * one seeded generator, so equal arguments ask for the same layout. The caller owns the returned
 * runtime and has to dispose it.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Bench.Physics;

/// <summary>
/// A map-sized static world for the physics benchmarks: 250 × 180 m of ground with a few hundred buildings,
/// walls and ramps, optional dynamic props on top and character controllers walking about.
/// </summary>
internal static class BenchMap
{
    public const float Width = 250f;
    public const float Depth = 180f;

    public static Runtime Create(int staticBoxes, int props, int characters, int seed = 42)
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false, Seed = seed });
        var rand = new Random(seed);
        // Uniform between a and b. Each call advances the shared generator, so adding, removing or
        // reordering a draw shifts what is placed after it.
        float R(float a, float b) => a + (float)rand.NextDouble() * (b - a);
        using (rt.Enter())
        {
            // Centred at y = -0.5 and 1 m thick, so the upper face lies at y = 0, where the boxes
            // stand.
            Box(rt, "Ground", new Vector3(0, -0.5f, 0), new Vector3(Width, 1, Depth), Quaternion.Identity);
            for (var i = 0; i < staticBoxes; i++)
            {
                var size = i % 5 == 0
                    ? new Vector3(R(0.3f, 0.6f), R(1f, 3f), R(6f, 25f)) // walls and fences
                    : new Vector3(R(2f, 14f), R(2f, 12f), R(2f, 14f)); // buildings, containers
                var yaw = i % 3 == 0 ? R(0f, 360f) : 0f;
                // Centres keep 8 m from the edges: x within ±117, z within ±82. Half the height as
                // y rests an untilted box on the ground.
                var pos = new Vector3(R(-Width / 2 + 8, Width / 2 - 8), size.Y / 2f, R(-Depth / 2 + 8, Depth / 2 - 8));
                // With 300 boxes, 18 are pitched into ramps (i = 0, 17, ... 289).
                var rot = i % 17 == 0 ? RotationUtil.Euler(R(10f, 25f), yaw, 0f) : RotationUtil.Euler(0f, yaw, 0f);
                Box(rt, "Static" + i, pos, size, rot);
            }
            var world = PhysicsWorld.Of(rt);
            for (var i = 0; i < props; i++)
            {
                var at = FreeSpot(world, rand);
                var o = new SceneObject(rt, "Prop" + i) { Tag = "Prop" };
                o.Transform.Position = at + new Vector3(0, R(1f, 3f), 0);
                if (i % 3 == 0) o.AddComponent(new SphereCollider { Radius = R(0.25f, 0.5f) });
                else o.AddComponent(new BoxCollider { Size = new Vector3(R(0.4f, 1.2f), R(0.4f, 1.2f), R(0.4f, 1.2f)) });
                o.AddComponent(new RigidBody { Mass = R(5f, 50f) });
            }
            for (var i = 0; i < characters; i++)
            {
                var o = new SceneObject(rt, "Player" + i) { Layer = 8 };
                o.Transform.Position = FreeSpot(world, rand) + new Vector3(0, 0.1f, 0);
                o.AddComponent(new CharacterController { Height = 1.8f, Radius = 0.4f, Center = new Vector3(0, 0.9f, 0) });
                o.AddComponent(new MapWalker { Heading = R(0f, 360f) });
            }
        }
        return rt;
    }

    private static void Box(Runtime rt, string name, Vector3 pos, Vector3 size, Quaternion rot)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = pos;
        o.Transform.Rotation = rot;
        o.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>A point on the ground or on a roof, found by a ray from above.</summary>
    private static Vector3 FreeSpot(PhysicsWorld world, Random rand)
    {
        var x = (float)(rand.NextDouble() - 0.5) * (Width - 10f);
        var z = (float)(rand.NextDouble() - 0.5) * (Depth - 10f);
        // The ray runs from y = 50 to -50, starting well above the 12 m limit on box height; a
        // miss falls back to ground level.
        return world.Raycast(new Vector3(x, 50f, z), -VectorUtil.Up, out var hit, 100f) ? hit.Point : new Vector3(x, 0, z);
    }
}
