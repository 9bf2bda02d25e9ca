/*
 * Checks raycasts, sphere casts and overlap queries against small hand-placed scenes. Several
 * tests share one row of boxes along +z, so the name of the box that is hit shows which filter
 * took effect. Expected distances follow from box centres and half sizes. Queries mostly run
 * without a single step, which means colliders must be visible to them as soon as they are created
 * or changed.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Tests.Physics;

using Physics = Rotfall.Platform.Physics.Physics;

/// <summary>
/// Unit boxes in the shared corridor are 1 m apart, each face lying 0.5 m before its centre, so
/// removing one candidate exposes the next one along the ray.
/// </summary>
public sealed class QueryTests
{
    /// <summary>
    /// Along +z from the origin: a layer-2 box (face at z = 1.5), a trigger (2.5), a layer-8 box (3.5) and a
    /// plain solid box (4.5).
    /// </summary>
    private static PhysicsScene Corridor()
    {
        var s = new PhysicsScene();
        s.Box("IgnoreRaycast", new Vector3(0, 0, 2), Vector3.One, layer: Physics.IgnoreRaycastLayer);
        s.Box("Trigger", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        s.Box("Layer8", new Vector3(0, 0, 4), Vector3.One, layer: 8);
        s.Box("Solid", new Vector3(0, 0, 5), Vector3.One);
        return s;
    }

    /// <summary>
    /// Columns are mask, trigger mode, maximum distance and the expected name, null meaning a miss.
    /// The default mask leaves out the layer-2 box, so the trigger comes first; clearing bit 8 and
    /// ignoring triggers leaves only Solid. The last two rows stop 0.1 m short of the nearest
    /// eligible face: 1.4 against 1.5, and 3.4 against 3.5.
    /// </summary>
    public static TheoryData<int, TriggerQuery, float, string?> RayCases => new()
    {
        { Physics.DefaultRaycastLayers, TriggerQuery.Default, 100f, "Trigger" },
        { Physics.DefaultRaycastLayers, TriggerQuery.Collide, 100f, "Trigger" },
        { Physics.DefaultRaycastLayers, TriggerQuery.Ignore, 100f, "Layer8" },
        { Physics.AllLayers, TriggerQuery.Ignore, 100f, "IgnoreRaycast" },
        { Physics.DefaultRaycastLayers & ~(1 << 8), TriggerQuery.Ignore, 100f, "Solid" },
        { 1 << 8, TriggerQuery.Collide, 100f, "Layer8" },
        { 0, TriggerQuery.Collide, 100f, null },
        { Physics.AllLayers, TriggerQuery.Collide, 1.4f, null },
        { Physics.DefaultRaycastLayers, TriggerQuery.Ignore, 3.4f, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastHonoursLayerMaskTriggersAndDistance(int mask, TriggerQuery triggers, float maxDistance, string? expected)
    {
        using var s = Corridor();
        var found = s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, maxDistance, mask, triggers);
        Assert.Equal(expected != null, found);
        // A miss has no hit data worth checking.
        if (expected == null) return;
        Assert.Equal(expected, hit.SceneObject.Name);
        // With the origin at z = 0 and a unit direction, distance and hit z are the same number:
        // the trigger centred at 3 gives 3 − 0.5 = 2.5 for both.
        var face = hit.SceneObject.Transform.Position.Z - 0.5f;
        Assert.Equal(face, hit.Distance, 3);
        Assert.Equal(face, hit.Point.Z, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Same(hit.SceneObject.GetComponent<Collider>(), hit.Collider);
        Assert.Same(hit.SceneObject.Transform, hit.Transform);
    }

    /// <summary>
    /// TriggerQuery.Default defers to the world's QueriesHitTriggers, while an explicit Collide
    /// overrides it, so the same ray finds Layer8 first and then Trigger.
    /// </summary>
    [Fact]
    public void GlobalTriggerSwitchDecidesTheDefault()
    {
        using var s = Corridor();
        s.World.QueriesHitTriggers = false;
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Layer8", hit.SceneObject.Name);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQuery.Collide));
        Assert.Equal("Trigger", hit.SceneObject.Name);
    }

    [Fact]
    public void RaycastAllListsEachColliderOnceNearestFirst()
    {
        using var s = Corridor();
        var hits = s.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers);
        Assert.Equal(new[] { "IgnoreRaycast", "Trigger", "Layer8", "Solid" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 1.5f, 2.5f, 3.5f, 4.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        // A 3 m limit reaches the faces at 1.5 and 2.5 but not the one at 3.5, hence two hits.
        Assert.Equal(2, s.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 3f, Physics.AllLayers).Length);
    }

    /// <summary>
    /// No frame is stepped between the edits and the rays, so a query has to look at the current
    /// layer and enabled flag. Disabling the trigger and moving Layer8 to the ignored layer leaves
    /// Solid; re-enabling the trigger brings it back to the front.
    /// </summary>
    [Fact]
    public void LayerAndEnabledFlagAreReadAtQueryTime()
    {
        using var s = Corridor();
        var layer8 = SceneObject.Find("Layer8")!;
        var trigger = SceneObject.Find("Trigger")!;
        trigger.GetComponent<Collider>()!.Enabled = false;
        layer8.Layer = Physics.IgnoreRaycastLayer;
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Solid", hit.SceneObject.Name);
        trigger.GetComponent<Collider>()!.Enabled = true;
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Trigger", hit.SceneObject.Name);
    }

    [Fact]
    public void RayStartingInsideAColliderDoesNotHitIt()
    {
        using var s = new PhysicsScene();
        // The ray starts at this box's centre, so it only crosses the box on the way out; both the
        // single and the list query must pass over it.
        var body = s.Box("Body", Vector3.Zero, new Vector3(1, 2, 1));
        s.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.SceneObject.Name);
        Assert.DoesNotContain(s.World.RaycastAll(Vector3.Zero, Vector3.UnitZ), h => h.SceneObject == body);
    }

    [Fact]
    public void HitReportsTheRigidBodyOfChildColliders()
    {
        using var s = new PhysicsScene();
        var car = new SceneObject("Car");
        var rb = s.Body(car, gravity: false);
        // The door carries a collider but no body of its own. The hit must name the door as the
        // object and the car's body as the owner, although the parent was set after the collider
        // was added.
        var door = s.Box("Door", new Vector3(0, 0, 3), Vector3.One);
        door.Transform.SetParent(car.Transform);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(door, hit.SceneObject);
        Assert.Same(rb, hit.RigidBody);
    }

    [Fact]
    public void SphereCastHitsWhatARayWouldMiss()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The post spans x from 0.3 to 0.5 with its front at z = 4.9, so a ray along x = 0 misses
        // it while a sphere of radius 0.5 does not.
        s.Box("Post", new Vector3(0.4f, 1f, 5f), new Vector3(0.2f, 2f, 0.2f));
        var origin = new Vector3(0, 1, 0);
        Assert.False(s.World.Raycast(origin, Vector3.UnitZ, 20f));
        Assert.True(s.World.SphereCast(origin, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Post", hit.SceneObject.Name);
        // Contact is on the post's near edge, 0.3 to the side: the centre stops √(0.25 − 0.09) =
        // 0.4 before z = 4.9, at about 4.5.
        Assert.InRange(hit.Distance, 4.4f, 4.9f);

        Assert.True(s.World.SphereCast(new Vector3(-3, 5, 0), 0.5f, -VectorUtil.Up, out var down, 20f));
        Assert.Equal("Ground", down.SceneObject.Name);
        // Distance is measured along the sphere centre's path, so from y = 5 it is 5 − 0.5 = 4.5,
        // while the hit point lies on the surface at y = 0.
        Assert.Equal(4.5f, down.Distance, 2);
        Assert.Equal(0f, down.Point.Y, 2);
        Assert.True(down.Normal.Y > 0.99f);
    }

    [Fact]
    public void SphereCastIgnoresCollidersItStartsIn()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var own = s.Box("OwnBody", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        // The sphere starts wholly inside OwnBody and must still go on to find the ground beneath
        // it.
        Assert.True(s.World.SphereCast(new Vector3(0, 1, 0), 0.4f, -VectorUtil.Up, out var hit, 5f));
        Assert.NotSame(own, hit.SceneObject);
        Assert.Equal("Ground", hit.SceneObject.Name);
    }

    [Fact]
    public void OverlapSphereFindsWhatTouchesIt()
    {
        using var s = new PhysicsScene();
        // Touching is judged by surface, not centre: Near reaches in to 1.9, while Far comes no
        // closer than 3.1 and stays outside the 3 m sphere.
        var near = s.Sphere("Near", new Vector3(2.4f, 0, 0), 0.5f);
        s.Sphere("Far", new Vector3(3.6f, 0, 0), 0.5f);
        var zone = s.Box("Zone", new Vector3(0, 0, -2.5f), Vector3.One, trigger: true);
        var layered = s.Box("Layered", new Vector3(0, 2.5f, 0), Vector3.One, layer: 9);
        var off = s.Box("Disabled", Vector3.Zero, Vector3.One);
        off.GetComponent<Collider>()!.Enabled = false;
        var terrain = new SceneObject("Terrain");
        terrain.Transform.Position = new Vector3(-5, -1, -5);
        // Sixteen zero heights make a flat 9 m sheet at y = −1 that passes under the query centre;
        // it must be listed once, however many pieces the sphere touches.
        terrain.AddComponent(new HeightfieldCollider()).SetHeights(new float[16], 4, 4, 3f, 3f);

        var all = s.World.OverlapSphere(Vector3.Zero, 3f);
        // The comparison is ordered, and the expected order is that in which the objects were
        // created. Keep the two in step when adding one.
        Assert.Equal(new[] { near, zone, layered, terrain }, all.Select(c => c.SceneObject));
        Assert.Equal(new[] { near, layered, terrain },
            s.World.OverlapSphere(Vector3.Zero, 3f, triggers: TriggerQuery.Ignore).Select(c => c.SceneObject));
        Assert.Equal(new[] { layered }, s.World.OverlapSphere(Vector3.Zero, 3f, 1 << 9).Select(c => c.SceneObject));
        Assert.Empty(s.World.OverlapSphere(new Vector3(50, 0, 0), 3f));
        // The probe lies entirely within Near, so containment counts as contact too.
        Assert.True(s.World.CheckSphere(new Vector3(2.4f, 0, 0), 0.1f));
    }

    [Fact]
    public void StaticFacadeUsesTheSteppingRuntime()
    {
        using var s = Corridor();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Trigger", hit.SceneObject.Name);
        using var other = new Runtime(new RuntimeOptions { LogToConsole = false });
        // Entering the second, empty runtime redirects the static calls to it, so the same ray
        // finds nothing until that scope is left.
        using (other.Enter()) Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}
