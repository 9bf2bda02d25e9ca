/*
 * Tests a creature's parts one at a time: what it senses, how it moves, and how a sensor switches
 * its behaviour. Each test builds just the components it needs in a CreatureWorld and steps past
 * the delay in question, checking shortly before and after it where the timing matters. Empty
 * Sensor and AIBehavior subclasses stand in where only IsTriggered or Enabled counts. The last
 * test covers the child look-ups, which need no stepping.
 */
using System.Numerics;
using Rotfall.Game.AI;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.AI;

/// <summary>Sensors, movers and the behaviour switch on one creature.</summary>
public sealed class SensorAndMoverTests
{
    /// <summary>
    /// The body and capsule sit on the parent while the eye, a child at the same place, carries the
    /// 10 m trigger sphere, so the sensor must not be put off by its own creature's collider.
    /// </summary>
    private static (SceneObject Creature, VisionConeSensor Eye) Watcher()
    {
        var creature = new SceneObject("Creature");
        creature.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        creature.AddComponent(new CapsuleCollider { Height = 1.2f, Radius = 0.3f, Center = new Vector3(0, 0.6f, 0) });
        var eyeObject = new SceneObject("Eye");
        eyeObject.Transform.SetParent(creature.Transform, false);
        eyeObject.AddComponent(new SphereCollider { Radius = 10f, IsTrigger = true });
        return (creature, eyeObject.AddComponent(new VisionConeSensor()));
    }

    [Theory]
    [InlineData(54f, false, true)]
    [InlineData(56f, false, false)]
    [InlineData(0f, true, false)] // a wall in between
    public void TheVisionConeSeesInsideHalfItsFieldWithAClearLine(float degrees, bool wall, bool seen)
    {
        using var world = new CreatureWorld();
        var (_, eye) = Watcher();
        var rad = degrees * MathF.PI / 180f;
        // Zero degrees is straight ahead on +Z. At 5 m and 56° a corner of this box reaches in to
        // about 51°, yet it must stay unseen: touching the cone with an edge is not enough.
        world.Box("Human", new Vector3(MathF.Sin(rad) * 5f, 0f, MathF.Cos(rad) * 5f), new Vector3(0.6f, 1.8f, 0.6f), "Player");
        // Halfway to the human and from y = -1 to 2, so it covers the direct line.
        if (wall) world.Box("Wall", new Vector3(0, 0.5f, 2.5f), new Vector3(3, 3, 0.3f));
        world.Step(3);
        Assert.Equal(seen, eye.IsTriggered);
    }

    [Fact]
    public void TheProximitySensorLetsGoThreeSecondsAfterSomethingLeaves()
    {
        using var world = new CreatureWorld();
        var sensorObject = new SceneObject("Near");
        sensorObject.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
        var sensor = sensorObject.AddComponent(new ProximitySensor());
        var fired = 0;
        sensor.Triggered += _ => fired++;
        var human = world.Box("Human", new Vector3(0, 0, 1), new Vector3(0.5f, 1.8f, 0.5f), "Player");
        // The sensor object has no rigid body, so the moving box carries the one of the pair.
        human.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        world.Step(3);
        Assert.True(sensor.IsTriggered);
        human.Transform.Position = new Vector3(0, 0, 8);
        world.StepSeconds(1.5f);
        human.Transform.Position = new Vector3(0, 0, 1); // back while still triggered: the reset stands
        // 1.5 + 1.4 = 2.9 s after leaving, still inside the three seconds; the next step brings it
        // to 3.2 s. The return in between neither cancels nor restarts the countdown.
        world.StepSeconds(1.4f);
        Assert.True(sensor.IsTriggered);
        world.StepSeconds(0.3f);
        Assert.False(sensor.IsTriggered);
        // Coming back while still triggered must not raise the event again.
        Assert.Equal(1, fired);
    }

    [Fact]
    public void TheMoverNotifiesAGaitOnceReportsAStopAfterAQuarterSecondAndSkipsRepeatedPaths()
    {
        using var world = new CreatureWorld();
        var o = new SceneObject("Creature");
        o.AddComponent(new NavAgent { Speed = 3f, Acceleration = 50f });
        var mover = o.AddComponent(new NavMeshMovementController());
        var names = new List<string>();
        mover.PropertyChanged += names.Add;
        mover.MovementState = MovementState.Walking;
        mover.MovementState = MovementState.Walking;
        Assert.Single(names, n => n == "MovementState");

        var stops = new List<float>();
        mover.StopMoving += () => stops.Add(world.Runtime.Clock.Time);
        mover.TargetPosition = new Vector3(2, 0, 0);
        // Taken after the first target, so the same target set again must leave it unchanged.
        var requests = mover.PathRequests;
        mover.TargetPosition = new Vector3(2, 0, 0);
        Assert.Equal(requests, mover.PathRequests);
        // Unlike MovementState, TargetPosition notifies even when the value is the same; only the
        // path request is skipped.
        Assert.Equal(2, names.Count(n => n == "TargetPosition"));
        // Two metres at 3 m/s take at least 0.67 s, so the creature is still under way here. The
        // next two seconds cover the arrival and the quarter second before the stop is reported.
        world.StepSeconds(0.5f);
        Assert.True(mover.IsMoving);
        world.StepSeconds(2f);
        Assert.False(mover.IsMoving);
        Assert.Single(stops);
    }

    [Fact]
    public void TheAnimationMoverWalksByTheGaitsForwardSpeed()
    {
        using var world = new CreatureWorld();
        var o = Rotfall.Platform.Animation.CharacterBuilder.Build("Creature", Rotfall.Game.Content.Characters.CharacterLooks.Goblin,
            controller: Rotfall.Game.Content.Characters.CharacterAnimations.Creature());
        var mover = o.AddComponent(new RootMotionMovementController());
        world.Step(1);
        mover.MovementState = MovementState.Walking;
        mover.TargetPosition = new Vector3(0, 0, 10);
        world.StepSeconds(1f);
        Assert.InRange(o.Transform.Position.Z, 1.3f, 1.7f); // 0.5 × 3 m/s
        mover.CanMove = false;
        var z = o.Transform.Position.Z;
        world.StepSeconds(0.5f);
        // Compared exactly: with CanMove off, not even a small drift from the walking animation
        // may reach the transform.
        Assert.Equal(z, o.Transform.Position.Z);
    }

    private sealed class Flag : Sensor
    {
    }

    private sealed class Still : AIBehavior
    {
    }

    [Fact]
    public void WithoutRevertTheCreatureStaysTriggeredForGood()
    {
        using var world = new CreatureWorld();
        var o = new SceneObject("Creature");
        var flag = o.AddComponent(new Flag());
        var normal = o.AddComponent(new Still());
        var triggered = o.AddComponent(new Still { Enabled = false });
        // The manager is not handed the sensor; it has to find the Flag on its own object.
        var manager = o.AddComponent(new SensorTriggeredBehaviorManager { normalBehavior = normal, triggeredBehavior = triggered, canRevertFromTriggered = false });
        world.StepSeconds(3.6f);
        Assert.False(manager.InTriggeredState);
        flag.IsTriggered = true;
        // The state is read after a wait, not right after the flag is set, to give the manager
        // time to act on it.
        world.StepSeconds(0.6f);
        Assert.True(manager.InTriggeredState);
        Assert.True(triggered.Enabled && !normal.Enabled);
        flag.IsTriggered = false;
        // The sensor has let go for 10 s, so only canRevertFromTriggered = false keeps the state.
        world.StepSeconds(10f);
        Assert.True(manager.InTriggeredState);
    }

    [Fact]
    public void ChildLookUpsOnEmptyAndForeignTransforms()
    {
        using var world = new CreatureWorld();
        var parent = new SceneObject("Route");
        var stranger = new SceneObject("Stranger");
        Assert.Null(TransformHelper.FindNearestChild(parent.Transform, Vector3.Zero));
        Assert.Equal(-1, TransformHelper.IndexOfChild(parent.Transform, stranger.Transform));
        var far = new SceneObject("Far");
        far.Transform.SetParent(parent.Transform, false);
        far.Transform.Position = new Vector3(200000, 0, 0);
        // A child exists but lies 200000 away, beyond the distance the search accepts, so callers
        // must expect null from a parent that has children.
        Assert.Null(TransformHelper.FindNearestChild(parent.Transform, Vector3.Zero));
    }
}
