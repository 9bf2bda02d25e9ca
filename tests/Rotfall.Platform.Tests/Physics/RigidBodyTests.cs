/*
 * Checks how rigid bodies answer to gravity, forces, constraints, transform edits and copying. A
 * typical test adds a body to a collider, sets velocity or queues a force, steps some frames and
 * compares the pose or velocity with a value worked out by hand from the 0.02 s step. Gravity is
 * switched off wherever it would blur that sum. Forces show up in the velocity only after a step,
 * so reading it earlier gives the old value.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Tests.Physics;

/// <summary>
/// Bodies have a mass of 1 unless a test passes another, so an impulse of 1 then changes velocity
/// by 1 m/s.
/// </summary>
public sealed class RigidBodyTests
{
    [Fact]
    public void FallingBoxLandsOnGroundAndRests()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        var rb = s.Body(box, mass: 5f);
        s.Frames(25);
        Assert.True(box.Transform.Position.Y < 2.5f, "the box falls");
        s.Frames(125);
        // A unit cube at rest has its centre 0.5 above the ground; the band leaves a few
        // centimetres for the contact to settle.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"resting, but moving at {rb.Velocity}");
        Assert.True(RotationUtil.Angle(box.Transform.Rotation, Quaternion.Identity) < 2f, "lands flat");
    }

    /// <summary>
    /// With a push of 10, a mass of 2 and a 0.02 s step: Force gives 10 × 0.02 / 2 = 0.1,
    /// Acceleration 10 × 0.02 = 0.2, Impulse 10 / 2 = 5 and VelocityChange the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var rb = s.Body(s.Sphere("Ball", new Vector3(0, 10, 0), 0.5f), mass: 2f, gravity: false);
        rb.AngularDrag = 0f;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // The push is only queued here; the next step applies it.
        Assert.Equal(0f, rb.Velocity.X);
        s.Frames(1);
        Assert.Equal(expected, rb.Velocity.X, 3);
        s.Frames(1);
        // Unchanged after a second step: a queued force acts for one step and is then used up.
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void RelativeForcesAndTorquesUseTheBodysAxes()
    {
        using var s = new PhysicsScene();
        // A quarter turn about y carries the body's forward axis to world +x and its right axis to
        // world −z, which is why the results are expected at (3, 0, 0) and (0, 0, −2).
        var o = s.Box("Crate", new Vector3(0, 10, 0), Vector3.One, RotationUtil.Euler(0, 90, 0));
        var rb = s.Body(o, mass: 6f, gravity: false);
        rb.AngularDrag = 0f;
        rb.AddRelativeForce(VectorUtil.Forward * 3f, ForceMode.VelocityChange);
        // A unit cube of 6 kg has an inertia of 1 about each axis, so an impulse of 2 spins it at 2 rad/s.
        rb.AddRelativeTorque(VectorUtil.Right * 2f, ForceMode.Impulse);
        s.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), rb.Velocity) < 1e-3f, $"velocity {rb.Velocity}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), rb.AngularVelocity) < 0.02f, $"spin {rb.AngularVelocity}");
    }

    [Fact]
    public void ForceOffTheCentreOfMassTurnsTheBody()
    {
        using var s = new PhysicsScene();
        var rb = s.Body(s.Box("Crate", new Vector3(0, 10, 0), Vector3.One), gravity: false);
        // Acting through the centre of mass, 50 N for 0.02 s on 1 kg gives about 1 m/s and no
        // spin.
        rb.AddForceAtPosition(new Vector3(50, 0, 0), rb.WorldCenterOfMass);
        s.Frames(1);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        Assert.True(rb.Velocity.X > 0.9f);

        // The arm is 0.5 along +y and the force along +x, so their cross product points along −z,
        // the sign checked below.
        rb.AddForceAtPosition(new Vector3(50, 0, 0), rb.WorldCenterOfMass + new Vector3(0, 0.5f, 0));
        s.Frames(1);
        Assert.True(rb.AngularVelocity.Z < -0.5f, $"a push above the centre tips it over, spin {rb.AngularVelocity}");
    }

    [Fact]
    public void CentreOfMassComesFromTheSolidsUnlessSet()
    {
        using var s = new PhysicsScene();
        var root = new SceneObject("Truck");
        root.Transform.Position = new Vector3(0, 10, 0);
        var rb = s.Body(root, gravity: false);
        // Parts are placed in world space and then parented, so the expected centre relies on
        // SetParent keeping their world pose: offsets of 2 and −1 along z from the truck.
        var cab = s.Box("Cab", new Vector3(0, 10, 2), new Vector3(2, 2, 2));
        cab.Transform.SetParent(root.Transform);
        var bed = s.Box("Bed", new Vector3(0, 10, -1), new Vector3(2, 2, 4));
        bed.Transform.SetParent(root.Transform);
        var ghost = s.Box("Sensor", new Vector3(0, 10, -20), new Vector3(5, 5, 5), trigger: true);
        ghost.Transform.SetParent(root.Transform);
        // Volumes 8 at z = 2 and 16 at z = −1: centre at z = 0; the trigger weighs nothing.
        Assert.True(Vector3.Distance(Vector3.Zero, rb.CenterOfMass) < 1e-4f, $"centre {rb.CenterOfMass}");
        // An explicit centre replaces the computed one without moving the object: the world centre
        // drops to y = 9 while the root stays at 10. Resetting returns to the value computed from
        // the solids.
        rb.CenterOfMass = new Vector3(0, -1, 0);
        s.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0, 9, 0), rb.WorldCenterOfMass) < 1e-3f);
        Assert.Equal(10f, root.Transform.Position.Y, 3);
        rb.ResetCenterOfMass();
        Assert.True(rb.CenterOfMass.Length() < 1e-4f);
    }

    [Theory]
    [InlineData(BodyConstraints.FreezePositionX, true, false, false)]
    [InlineData(BodyConstraints.FreezePositionY, false, true, false)]
    [InlineData(BodyConstraints.FreezeRotation, false, false, true)]
    [InlineData(BodyConstraints.FreezeAll, true, true, true)]
    public void ConstraintsFreezeTheirAxes(BodyConstraints constraints, bool xFrozen, bool yFrozen, bool spinFrozen)
    {
        using var s = new PhysicsScene();
        var rb = s.Body(s.Box("Crate", new Vector3(0, 10, 0), Vector3.One));
        rb.Constraints = constraints;
        // Together with gravity, these pushes give x, y and the spin each something to do, so an
        // axis that is not frozen must visibly move and the equality checks work in both
        // directions.
        rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        s.Frames(10);
        Assert.Equal(xFrozen, MathF.Abs(rb.Transform.Position.X) < 1e-4f);
        Assert.Equal(yFrozen, MathF.Abs(rb.Transform.Position.Y - 10f) < 1e-4f);
        Assert.Equal(spinFrozen, RotationUtil.Angle(Quaternion.Identity, rb.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Box("Pusher", new Vector3(0, 1, 0), new Vector3(1, 2, 3));
        var rb = s.Body(pusher, kinematic: true);
        var crate = s.Box("Crate", new Vector3(1.5f, 0.5f, 0), Vector3.One);
        s.Body(crate, mass: 1f);
        s.Frames(10);
        // The pusher covers 50 × 0.04 = 2 m in small moves, one step after each. Its front face
        // ends at x = 2.5, so a crate with a half width of 0.5 must end near 3 or beyond.
        for (var i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            s.Frames(1);
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.True(MathF.Abs(rb.Position.X - 2f) < 0.05f, $"the body follows, at {rb.Position}");
        Assert.True(crate.Transform.Position.X > 2.9f, $"the crate is shoved ahead, at {crate.Transform.Position}");

        // MovePosition takes effect in the next step, which also writes the new pose to the
        // transform.
        rb.MovePosition(new Vector3(2, 1, 5));
        s.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 5), pusher.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void MovingADynamicBodysTransformTeleportsItKeepingItsVelocity()
    {
        using var s = new PhysicsScene();
        var ball = s.Sphere("Ball", Vector3.Zero, 0.5f);
        var rb = s.Body(ball, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        s.Frames(5);
        // Overwrites the 0.1 m already travelled, so the final x of 0.1 comes from the five later
        // frames alone; 0.2 would mean the body had ignored the edit.
        ball.Transform.Position = new Vector3(0, 50, 0);
        s.Frames(5);
        Assert.Equal(50f, ball.Transform.Position.Y, 3);
        Assert.Equal(0.1f, ball.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void DragSlowsTheBodyDown()
    {
        using var s = new PhysicsScene();
        var rb = s.Body(s.Sphere("Ball", Vector3.Zero, 0.5f), gravity: false);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        s.Frames(50);
        // One second at a drag of 1 leaves roughly 10 / e ≈ 3.7; the range allows for the decay
        // being applied in discrete steps.
        Assert.InRange(rb.Velocity.X, 3.4f, 4.0f);
    }

    [Fact]
    public void ExplosionPushesBodiesAwayWeakerWithDistance()
    {
        using var s = new PhysicsScene();
        RigidBody Ball(Vector3 at) => s.Body(s.Sphere("Ball", at, 0.25f), gravity: false);
        var near = Ball(new Vector3(2, 0, 0));
        var far = Ball(new Vector3(0, 0, -4));
        // At 9 m this ball is beyond the 8 m radius, so its velocity must stay exactly zero.
        var outside = Ball(new Vector3(0, 9, 0));
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(1000f, Vector3.Zero, 8f);
        s.Frames(1);
        // 1000 N for one 0.02 s step on 1 kg, scaled by 1 − d / 8.
        Assert.True(Vector3.Distance(new Vector3(15, 0, 0), near.Velocity) < 0.05f, $"near {near.Velocity}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, -10), far.Velocity) < 0.05f, $"far {far.Velocity}");
        Assert.Equal(Vector3.Zero, outside.Velocity);

        var lifted = Ball(new Vector3(3, 0, 0));
        // A radius of 0 turns the falloff off: the ball gets the full 100 at any distance. The
        // upwards modifier tilts the direction only, so the speed is still 100 / 1 kg.
        lifted.AddExplosionForce(100f, Vector3.Zero, 0f, upwardsModifier: 3f, ForceMode.Impulse);
        s.Frames(1);
        Assert.True(lifted.Velocity.Y > 0f && lifted.Velocity.X > 0f, $"pushed up and away, {lifted.Velocity}");
        Assert.Equal(100f, lifted.Velocity.Length(), 1);
    }

    [Fact]
    public void InterpolationDrawsBetweenTheLastTwoSteps()
    {
        using var s = new PhysicsScene();
        var ball = s.Sphere("Ball", Vector3.Zero, 0.5f);
        var rb = s.Body(ball, gravity: false);
        rb.Interpolation = BodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1, 0, 0);
        var drawn = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            // Four of these 0.005 s frames make one physics step, so 40 frames give ten steps and
            // a final body position of 0.2.
            s.Runtime.Step(0.005f);
            drawn.Add(ball.Transform.Position.X);
            // The drawn pose trails the body by at most one step's travel, 1 m/s × 0.02 s = 0.02
            // m.
            Assert.InRange(rb.Position.X - drawn[^1], -1e-4f, 0.0201f);
        }
        for (var i = 1; i < drawn.Count; i++) Assert.True(drawn[i] >= drawn[i - 1] - 1e-6f, "moves smoothly forward");
        // Ten physics steps alone could give only about ten different positions, so more than 30
        // proves that poses in between are drawn.
        Assert.True(drawn.Distinct().Count() > 30, "the drawn pose changes between steps");
        Assert.Equal(0.2f, rb.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void CopiedObjectsGetTheirOwnBodies()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        s.Body(crate, mass: 2f);
        var child = s.Box("Handle", new Vector3(0, 1.2f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        child.Transform.SetParent(crate.Transform);
        // Lets the original's body run before it is copied, so the copy is made from an object
        // already in the simulation.
        s.Frames(20);
        var copy = SceneObject.Instantiate(crate, new Vector3(5, 3, 0));
        s.Frames(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(0f, crate.Transform.Position.X, 2);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(5f, copy.Transform.Position.X, 1);
        Assert.NotSame(crate.GetComponent<RigidBody>(), copy.GetComponent<RigidBody>());
        Assert.True(s.World.Raycast(new Vector3(5, 10, 0), -VectorUtil.Up, out var hit));
        // The handle's top is at about 1.3 and the crate's at 1.0, so a ray from above meets the
        // copied handle first; its body must be the copy's, not the original's.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, hit.SceneObject);
        Assert.Same(copy.GetComponent<RigidBody>(), hit.RigidBody);
        Assert.True(s.World.Raycast(new Vector3(0, 10, 0), -VectorUtil.Up, out hit));
        Assert.Same(crate.GetComponent<RigidBody>(), hit.RigidBody);
    }
}

