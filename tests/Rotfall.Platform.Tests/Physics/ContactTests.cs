/*
 * Checks which trigger and collision callbacks the physics world raises, in which step, in what
 * order and on which objects. ContactLog records each callback with the step count at that moment,
 * and the tests put one on either side of a contact to compare both views. Collapse reduces the
 * long runs of Stay events to the bare sequence of phases. Each test builds a scene, advances it
 * by whole frames and then reads the logs, so scene changes such as moving or disabling an object
 * show up only after further frames.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>Writes every contact callback it gets as "Kind:other" with the physics step it came in.</summary>
    private sealed class ContactLog : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
        ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public readonly List<(int Step, string Event)> Events = new();
        public readonly List<Collision> Collisions = new();
        private int StepNow => PhysicsWorld.Of(Runtime).StepCount;

        public void OnTriggerEnter(Collider other) => Events.Add((StepNow, "TriggerEnter:" + other.SceneObject.Name));
        public void OnTriggerStay(Collider other) => Events.Add((StepNow, "TriggerStay:" + other.SceneObject.Name));
        public void OnTriggerExit(Collider other) => Events.Add((StepNow, "TriggerExit:" + other.SceneObject.Name));

        public void OnCollisionEnter(Collision c)
        {
            Events.Add((StepNow, "CollisionEnter:" + c.SceneObject.Name));
            // Kept only on enter, so Collisions.Single() in a test also proves that there was
            // exactly one landing.
            Collisions.Add(c);
        }

        public void OnCollisionStay(Collision c) => Events.Add((StepNow, "CollisionStay:" + c.SceneObject.Name));
        public void OnCollisionExit(Collision c) => Events.Add((StepNow, "CollisionExit:" + c.SceneObject.Name));

        /// <summary>
        /// Evaluated afresh on each enumeration, so it reflects events added or cleared since the
        /// last read.
        /// </summary>
        public IEnumerable<string> Kinds => Events.Select(e => e.Event);
    }

    /// <summary>
    /// Drops an event equal to the one just before it: Enter, Stay, Stay, Exit becomes Enter, Stay,
    /// Exit. A phase that comes back later is kept, so an unwanted second Enter would still show.
    /// </summary>
    private static IEnumerable<string> Collapse(IEnumerable<string> events)
    {
        string? last = null;
        foreach (var e in events)
        {
            if (e == last) continue;
            last = e;
            yield return e;
        }
    }

    [Fact]
    public void BodyPassingThroughATriggerEntersStaysOnceAStepAndExits()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent(new ContactLog());
        var ball = s.Sphere("Ball", new Vector3(-4, 0, 0), 0.5f);
        var ballLog = ball.AddComponent(new ContactLog());
        // At 0.1 m per step, 100 frames carry the ball from X = -4 to about 6, through the zone
        // and out the other side.
        s.Body(ball, gravity: false).Velocity = new Vector3(5, 0, 0);
        s.Frames(100);

        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball" }, Collapse(zoneLog.Kinds));
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerStay:Zone", "TriggerExit:Zone" }, Collapse(ballLog.Kinds));
        // Ball spans x ∈ [p − 0.5, p + 0.5] against the zone's [−1, 1]: 3 m of overlap at 0.1 m per step.
        var stays = zoneLog.Events.Where(e => e.Event == "TriggerStay:Ball").Select(e => e.Step).ToList();
        // 3 m at 0.1 m gives about 30 steps of overlap, one of which goes to the Enter; the range
        // absorbs rounding at the edges.
        Assert.InRange(stays.Count, 27, 31);
        Assert.Equal(stays.Count, stays.Distinct().Count());
        // The steps must be consecutive, so no step within the overlap goes without its Stay.
        Assert.Equal(Enumerable.Range(stays[0], stays.Count), stays);
        var enter = zoneLog.Events.Single(e => e.Event == "TriggerEnter:Ball").Step;
        var exit = zoneLog.Events.Single(e => e.Event == "TriggerExit:Ball").Step;
        // Enter takes the place of Stay in the first step of overlap, and Exit comes in the step
        // right after the last Stay.
        Assert.Equal(stays[0] - 1, enter);
        Assert.Equal(stays[^1] + 1, exit);
        Assert.True(ball.Transform.Position.X > 5f, "a trigger never pushes");
    }

    [Fact]
    public void FastSmallTriggerStillMeetsAThinWall()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
        var wallLog = wall.AddComponent(new ContactLog());
        var rocket = s.Sphere("Rocket", Vector3.Zero, 0.15f, trigger: true);
        var log = rocket.AddComponent(new ContactLog());
        // At 0.02 s a step the rocket covers 2.4 m, while its diameter and the wall's thickness
        // make only 0.4 m. Testing overlap at the end positions alone could skip the wall, so the
        // path between them has to count.
        s.Body(rocket, gravity: false).Velocity = new Vector3(0, 0, 120);
        s.Frames(10);
        Assert.Contains("TriggerEnter:Wall", log.Kinds);
        Assert.Contains("TriggerEnter:Rocket", wallLog.Kinds);
    }

    [Fact]
    public void BoxLandingOnGroundEntersStaysAndExitsWhenLifted()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent(new ContactLog());
        var box = s.Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One);
        var log = box.AddComponent(new ContactLog());
        var rb = s.Body(box, mass: 2f);
        s.Frames(100);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionStay:Ground" }, Collapse(log.Kinds));
        Assert.Equal(new[] { "CollisionEnter:Crate", "CollisionStay:Crate" }, Collapse(groundLog.Kinds));

        // A bounce that broke contact would raise a second enter and make Single throw.
        var landing = log.Collisions.Single();
        Assert.Same(box.GetComponent<Collider>(), landing.ThisCollider);
        Assert.Same(ground.GetComponent<Collider>(), landing.Collider);
        Assert.Null(landing.RigidBody);
        Assert.NotEmpty(landing.Contacts);
        // Normals point towards the object that receives the callback: up for the crate here, down
        // for the ground further below.
        Assert.All(landing.Contacts, p => Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}"));
        Assert.All(landing.Contacts, p => Assert.Equal(0f, p.Point.Y, 1));
        // The crate's underside starts 1 m above the ground, so it lands at about 4.4 m/s; the
        // sign is the crate's motion as seen from the ground.
        Assert.True(landing.RelativeVelocity.Y < -3f, $"closing speed {landing.RelativeVelocity}");
        var seen = groundLog.Collisions.Single();
        Assert.Same(rb, seen.RigidBody);
        Assert.All(seen.Contacts, p => Assert.True(p.Normal.Y < -0.99f));

        // Placing the body far above the ground ends the contact without any force, and the
        // following frames report the exit.
        rb.Position = new Vector3(0, 10, 0);
        s.Frames(2);
        Assert.Equal("CollisionExit:Ground", log.Kinds.Last());
        Assert.Equal("CollisionExit:Crate", groundLog.Kinds.Last());
    }

    [Fact]
    public void ContactsOfChildCollidersAlsoReachTheBodysObject()
    {
        using var s = new PhysicsScene();
        var car = new SceneObject("Car");
        var carLog = car.AddComponent(new ContactLog());
        // The car carries the body but no collider; its only shape is the sensor parented to it
        // below.
        s.Body(car, gravity: false);
        var sensor = s.Box("Sensor", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        sensor.Transform.SetParent(car.Transform);
        var sensorLog = sensor.AddComponent(new ContactLog());
        s.Box("Cone", new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.Frames(2);
        Assert.Contains("TriggerEnter:Cone", sensorLog.Kinds);
        // The same contact is reported twice, once on the object with the collider and once on the
        // one with the body.
        Assert.Contains("TriggerEnter:Cone", carLog.Kinds);
    }

    [Fact]
    public void LayerMatrixKeepsLayersApart()
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(9, 0);
        // Set as (9, 0) and read as (0, 9): the order of the two layers must not matter.
        Assert.True(s.World.GetIgnoreLayerCollision(0, 9));
        s.Ground();
        var ghost = s.Box("Ghost", new Vector3(0, 1, 0), Vector3.One, layer: 9);
        var log = ghost.AddComponent(new ContactLog());
        s.Body(ghost);
        var zone = s.Box("Zone", new Vector3(0, -3, 0), new Vector3(3, 3, 3), trigger: true);
        s.Frames(60);
        // In 1.2 s the ghost falls about 7 m, from Y = 1 to about -6. That takes it through the
        // zone at -4.5 to -1.5 as well, so the empty log covers triggers too.
        Assert.True(ghost.Transform.Position.Y < -3f, "falls through the ground");
        Assert.Empty(log.Events);

        s.World.IgnoreLayerCollision(9, 0, ignore: false);
        Assert.False(s.World.GetIgnoreLayerCollision(9, 0));
        // The ghost is already below the zone, so the zone is brought to it. In two frames it
        // falls about half a metre, well within the zone's half-height of 1.5.
        zone.Transform.Position = ghost.Transform.Position;
        s.Frames(2);
        Assert.Contains("TriggerEnter:Zone", log.Kinds);
    }

    [Fact]
    public void DisabledColliderLeavesAndTakesPartInNothing()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent(new ContactLog());
        var player = s.Box("Player", Vector3.Zero, Vector3.One);
        var playerLog = player.AddComponent(new ContactLog());
        s.Body(player, gravity: false, kinematic: true);
        s.Frames(3);
        Assert.Equal("TriggerStay:Player", zoneLog.Kinds.Last());

        player.GetComponent<Collider>()!.Enabled = false;
        // Clearing the logs leaves only what the coming frames raise, so the checks can demand an
        // exact list: one exit for the zone and nothing for the disabled player.
        zoneLog.Events.Clear();
        playerLog.Events.Clear();
        s.Frames(3);
        Assert.Equal(new[] { "TriggerExit:Player" }, zoneLog.Kinds);
        Assert.Empty(playerLog.Events);

        player.GetComponent<Collider>()!.Enabled = true;
        s.Frames(1);
        // The pair starts over after re-enabling, so the first event is an Enter and not a
        // continued Stay.
        Assert.Equal("TriggerEnter:Player", zoneLog.Kinds.Last());
        Assert.Equal("TriggerEnter:Zone", playerLog.Kinds.Last());
    }

    private sealed class Thrower : Component, ITriggerStayHandler
    {
        public void OnTriggerStay(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void CallbackOrderFollowsCreationAndFaultsAreContained()
    {
        using var s = new PhysicsScene();
        var order = new List<string>();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
        // The thrower shares the zone with the log, so an exception that escaped could cut off the
        // log's own callbacks.
        zone.AddComponent(new Thrower());
        var log = zone.AddComponent(new ContactLog());
        // The names are deliberately out of alphabetical order, so sorting by name would not pass
        // for creation order.
        foreach (var name in new[] { "C", "A", "B" })
        {
            var o = s.Sphere(name, Vector3.Zero, 0.3f);
            s.Body(o, gravity: false, kinematic: true);
        }
        s.Frames(1);
        Assert.Equal(new[] { "TriggerEnter:C", "TriggerEnter:A", "TriggerEnter:B" }, log.Kinds);
        s.Frames(1);
        Assert.Equal(new[] { "TriggerStay:C", "TriggerStay:A", "TriggerStay:B" }, log.Kinds.Skip(3));
        // The thrower handles only Stay, so the first frame adds no exception and the second adds
        // one for each of the three spheres.
        Assert.Equal(3, s.Runtime.ExceptionCount);
    }
}
