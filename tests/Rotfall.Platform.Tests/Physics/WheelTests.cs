/*
 * Puts a small box-bodied car on four suspended wheels into a physics scene and checks how it
 * settles, drives, turns, brakes and behaves in the air. Each test builds a fresh scene and car,
 * sets inputs through Drive and then steps frames. Inputs take effect only as frames pass, so
 * every measurement follows a call to Frames, and the speed to compare against is read before the
 * next one.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Tests.Physics;

public sealed class WheelTests
{
    private sealed class Car
    {
        public SceneObject Root = null!;
        public RigidBody Body = null!;
        public Wheel[] Wheels = null!; // front left, front right, rear left, rear right

        public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);
        public float Yaw => Root.Transform.EulerAngles.Y;

        /// <summary>
        /// Overwrites all three inputs on every call, so an omitted steer or brake goes back to
        /// zero. Torque goes to the rear pair (indices 2 and 3), steering to the front pair and
        /// braking to all four, which relies on the order of Wheels.
        /// </summary>
        public void Drive(float rearTorque, float steer = 0f, float brake = 0f)
        {
            Wheels[2].MotorTorque = Wheels[3].MotorTorque = rearTorque;
            Wheels[0].SteerAngle = Wheels[1].SteerAngle = steer;
            foreach (var w in Wheels) w.BrakeTorque = brake;
        }
    }

    private static Car BuildCar(PhysicsScene s)
    {
        s.Ground(400f);
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 1f, 0);
        root.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
        var body = s.Body(root, mass: 1200f);
        body.CenterOfMass = new Vector3(0, -0.2f, 0);
        var wheels = new List<Wheel>();
        foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.4f), ("FR", 0.8f, 1.4f), ("RL", -0.8f, -1.4f), ("RR", 0.8f, -1.4f) })
        {
            var w = new SceneObject(name);
            w.Transform.SetParent(root.Transform, false);
            // The mounts start at height 1 - 0.2 = 0.8 and a wheel reaches 0.3 + 0.35 = 0.65 below
            // its mount, so the car begins just clear of the ground and needs some frames to
            // settle.
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            wheels.Add(w.AddComponent(new Wheel { Radius = 0.35f, SuspensionDistance = 0.3f }));
        }
        return new Car { Root = root, Body = body, Wheels = wheels.ToArray() };
    }

    [Fact]
    public void CarRestsOnItsSuspension()
    {
        using var s = new PhysicsScene();
        var car = BuildCar(s);
        s.Frames(150);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.2f, 0.8f));
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"settled, moving at {car.Body.Velocity}");
        car.Wheels[0].GetWorldPose(out var tyre, out _);
        // A resting wheel's centre sits one radius above the ground.
        Assert.Equal(0.35f, tyre.Y, 1);
    }

    [Fact]
    public void CarAcceleratesSteersAndBrakes()
    {
        using var s = new PhysicsScene();
        var car = BuildCar(s);
        s.Frames(100);

        car.Drive(rearTorque: 900f);
        s.Frames(150);
        var speed = car.ForwardSpeed;
        Assert.InRange(speed, 5f, 25f);
        Assert.True(MathF.Abs(car.Root.Transform.Position.X) < 0.3f, "drives straight");
        Assert.True(car.Root.Transform.Position.Z > 5f);
        // Rolling without slip turns the wheel once per circumference, 2π × 0.35 ≈ 2.2 m, so 11
        // m/s is about 5 turns a second or 300 rpm. The 3% margin leaves room for slip under
        // torque.
        var rpm = speed / (2f * MathF.PI * 0.35f) * 60f;
        Assert.InRange(car.Wheels[2].Rpm, rpm * 0.97f, rpm * 1.03f);

        var yaw = car.Yaw;
        car.Drive(rearTorque: 300f, steer: 20f);
        s.Frames(100);
        var turned = MathUtil.DeltaAngle(yaw, car.Yaw);
        Assert.True(turned > 30f, $"a right-hand steer turns it right, by {turned}°");
        Assert.True(car.Root.Transform.Position.X > 2f);
        Assert.True(car.Root.Transform.Up.Y > 0.95f, "stays on its wheels");

        car.Drive(rearTorque: 0f, brake: 1500f);
        // Taken before any braked frame has run, and as the full velocity length, because the car
        // may still be sliding sideways out of the turn.
        var before = car.Body.Velocity.Length();
        s.Frames(40);
        Assert.True(car.Body.Velocity.Length() < before * 0.6f, "slows under braking");
        s.Frames(200);
        Assert.True(car.Body.Velocity.Length() < 0.3f, $"brakes to a stop, at {car.Body.Velocity}");
    }

    [Fact]
    public void WheelOffTheGroundSpinsFreelyAndShowsFullTravel()
    {
        using var s = new PhysicsScene();
        var car = BuildCar(s);
        car.Body.IsKinematic = true;
        car.Root.Transform.Position = new Vector3(0, 5, 0);
        car.Drive(rearTorque: 50f);
        s.Frames(10);
        Assert.False(car.Wheels[2].IsGrounded);
        Assert.True(car.Wheels[2].Rpm == 0f, "a kinematic car's wheels are not simulated");
        // The torque of 50 set earlier is still applied, so releasing the body is enough to spin
        // the wheels. Gravity goes off so the car stays in the air.
        car.Body.IsKinematic = false;
        car.Body.UseGravity = false;
        s.Frames(10);
        Assert.True(car.Wheels[2].Rpm > 10f);
        car.Wheels[2].GetWorldPose(out var pos, out _);
        var mount = car.Wheels[2].Transform.Position;
        // With nothing to push it up, the wheel hangs the whole SuspensionDistance below its
        // mount.
        Assert.Equal(0.3f, mount.Y - pos.Y, 3);
    }
}
