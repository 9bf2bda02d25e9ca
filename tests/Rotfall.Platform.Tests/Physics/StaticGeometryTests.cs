using System.Numerics;
using Jitter2.Collision.Shapes;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Tests.Physics;

/// <summary>
/// Level geometry (colliders with no body above them) must cost nothing per step while nothing touches it: asleep
/// from the moment it is registered, in no broad-phase pair with other level geometry, and still seen by queries,
/// bodies and controllers, also after level code moves it.
/// </summary>
public sealed class StaticGeometryTests
{
    /// <summary>A small 3 m terrain with buildings standing in it, a roof mesh, a trigger zone and a fence.</summary>
    private static PhysicsScene Level()
    {
        var s = new PhysicsScene();
        var terrain = new SceneObject("Terrain");
        terrain.Transform.Position = new Vector3(-30, 0, -30);
        var heights = new float[21 * 21];
        for (var i = 0; i < heights.Length; i++) heights[i] = 0.3f * (i * 7 % 5);
        terrain.AddComponent(new HeightfieldCollider()).SetHeights(heights, 21, 21, 3f, 3f);
        for (var i = 0; i < 12; i++)
            s.Box("House" + i, new Vector3(-24 + i * 4, 1.5f, (i % 3) * 6 - 6), new Vector3(3, 4, 3),
                RotationUtil.Euler(0, i * 20f, 0));
        var roof = new SceneObject("Roof");
        roof.Transform.Position = new Vector3(0, 3.5f, 0);
        roof.AddComponent(new MeshCollider
        {
            Mesh = new ColliderMesh(new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(0, 1, 2) }, new[] { 0, 2, 1 }),
        });
        s.Box("Zone", new Vector3(5, 1, 5), new Vector3(4, 2, 4), trigger: true);
        s.Box("Fence", new Vector3(10, 1, 0), new Vector3(0.2f, 2, 8));
        return s;
    }

    private static IEnumerable<Collider> StaticColliders(PhysicsScene s) =>
        SceneObject.FindObjectsOfType<Collider>().Where(c => c.AttachedRigidBody == null && c is not CharacterController);

    private static void AssertLevelAsleep(PhysicsScene s, string when)
    {
        var tree = s.World.Engine.DynamicTree;
        foreach (var c in StaticColliders(s))
        foreach (var shape in c.Shapes)
            Assert.False(tree.IsActive(shape), $"{when}: a shape of {c} is active in the broad phase");
    }

    [Fact]
    public void LevelGeometrySleepsFromTheStartAndPairsWithNothing()
    {
        using var s = Level();
        s.World.SyncTransforms();
        Assert.True(StaticColliders(s).Sum(c => c.Shapes.Count) > 800, "the terrain's triangles are registered");
        AssertLevelAsleep(s, "registered");
        // Houses stand in the terrain and the fence crosses it, yet no pair of level pieces is tracked.
        Assert.Equal(0, s.World.Engine.DynamicTree.HashSetInfo.Count);

        s.Frames(1);
        AssertLevelAsleep(s, "after the first step");
        Assert.Equal(0, s.World.Engine.DynamicTree.HashSetInfo.Count);
        Assert.All(StaticColliders(s), c => Assert.False(c.Shapes[0].RigidBody!.IsActive, $"{c}'s body is awake"));
    }

    [Fact]
    public void ControllersAndBodiesStillMeetSleepingGeometry()
    {
        using var s = Level();
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(-20, 4, 14);
        var cc = walker.AddComponent(new CharacterController { Height = 1.8f, Radius = 0.4f, Center = new Vector3(0, 0.9f, 0) });
        var crate = s.Box("Crate", new Vector3(12, 5, 12), Vector3.One);
        var rb = s.Body(crate, mass: 5f);

        for (var i = 0; i < 100; i++)
        {
            cc.Move(new Vector3(0.05f, -0.2f, 0f));
            s.Frames(1);
        }
        Assert.True(cc.IsGrounded, "the controller stands on the terrain");
        Assert.True(crate.Transform.Position.Y < 2.5f && crate.Transform.Position.Y > 0f,
            $"the crate lands on the terrain, at {crate.Transform.Position}");
        Assert.True(rb.Velocity.Length() < 0.1f, $"the crate rests, moving at {rb.Velocity}");
        AssertLevelAsleep(s, "after walking and landing");
        // The only tracked pairs are the crate's: with it gone, the walking controller pairs with no level piece.
        Assert.True(s.World.Engine.DynamicTree.HashSetInfo.Count > 0, "the crate on the terrain is tracked");
        SceneObject.Destroy(crate);
        for (var i = 0; i < 20; i++)
        {
            cc.Move(new Vector3(0.05f, -0.2f, 0f));
            s.Frames(1);
        }
        Assert.Equal(0, s.World.Engine.DynamicTree.HashSetInfo.Count);
    }

    [Fact]
    public void MovedGeometryIsSeenWhereItWasPutAndStaysAsleep()
    {
        using var s = Level();
        var fence = SceneObject.Find("Fence")!;
        Assert.True(s.World.Raycast(new Vector3(5, 1, 0), Vector3.UnitX, out var hit, 20f));
        Assert.Same(fence, hit.SceneObject);

        // Slid 20 m along z, then turned a quarter round: rays see it at each new place once transforms are synced.
        fence.Transform.Position = new Vector3(10, 1, 20);
        s.World.SyncTransforms();
        Assert.False(s.World.Raycast(new Vector3(5, 1, 0), Vector3.UnitX, out hit, 20f) && hit.SceneObject == fence);
        Assert.True(s.World.Raycast(new Vector3(5, 1, 20), Vector3.UnitX, out hit, 20f));
        Assert.Same(fence, hit.SceneObject);
        Assert.Equal(4.9f, hit.Distance, 3);

        fence.Transform.Rotation = RotationUtil.Euler(0, 90, 0);
        s.Frames(1);
        Assert.True(s.World.Raycast(new Vector3(10, 1, 10), Vector3.UnitZ, out hit, 20f));
        Assert.Same(fence, hit.SceneObject);
        Assert.Equal(9.9f, hit.Distance, 3);
        AssertLevelAsleep(s, "after moving");
    }

    [Fact]
    public void SleepingBodyWakesWhenGeometryUnderItMovesOrAppearsInIt()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = s.Body(crate, mass: 5f);
        Assert.True(s.StepUntil(() => rb.IsSleeping, 500), "the crate falls asleep on the floor");

        // The floor slides away from under it: the crate wakes and falls.
        floor.Transform.Position = new Vector3(0, -0.5f, 20);
        s.Frames(30);
        Assert.False(rb.IsSleeping);
        Assert.True(crate.Transform.Position.Y < -0.5f, $"the crate falls, at {crate.Transform.Position}");

        // Caught again and asleep, then a wall appears through it: it wakes and is pushed out.
        s.Box("Catch", new Vector3(0, -6.5f, 0), new Vector3(10, 1, 10));
        Assert.True(s.StepUntil(() => rb.IsSleeping, 800), "the crate falls asleep on the lower floor");
        var before = crate.Transform.Position;
        s.Box("Wall", before + new Vector3(0.3f, 0, 0), new Vector3(1, 3, 3));
        s.Frames(30);
        Assert.True(crate.Transform.Position.X < before.X - 0.1f, $"the crate is pushed out of the wall, at {crate.Transform.Position}");
    }

    [Fact]
    public void ColliderTurnedIntoATriggerAtRunTimeIsScannedAsOne()
    {
        using var s = new PhysicsScene();
        var gate = s.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2));
        var log = gate.AddComponent(new TriggerLog());
        gate.GetComponent<Collider>()!.IsTrigger = true;
        var ball = s.Sphere("Ball", new Vector3(-4, 0, 0), 0.5f);
        s.Body(ball, gravity: false).Velocity = new Vector3(5, 0, 0);
        s.Frames(100);
        Assert.Equal(new[] { "Enter:Ball", "Exit:Ball" }, log.Events);

        // Solid again: the ball coming back bounces off it instead.
        gate.GetComponent<Collider>()!.IsTrigger = false;
        log.Events.Clear();
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(-5, 0, 0);
        s.Frames(100);
        Assert.Empty(log.Events);
        Assert.True(ball.Transform.Position.X > 1f, $"the ball is stopped by the gate, at {ball.Transform.Position}");
    }

    private sealed class TriggerLog : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.SceneObject.Name);
        public void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.SceneObject.Name);
    }
}
