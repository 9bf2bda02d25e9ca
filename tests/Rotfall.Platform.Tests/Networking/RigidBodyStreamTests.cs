/*
 * Checks how a networked rigid body behaves on a client that does not own it: a free ball takes
 * over the owner's velocity, while a held ball is kinematic there and is carried by the streamed
 * pose. Both templates are registered through the room setup, client A spawns one of each, and the
 * rig is stepped until B shows the expected motion.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

public class RigidBodyStreamTests
{
    private static void Balls(Runtime rt)
    {
        foreach (var (name, held) in new[] { ("Ball", false), ("HeldBall", true) })
        {
            NetworkClient.Of(rt).RegisterNetworkTemplate(name);
            rt.Templates.Register(name, () =>
            {
                var root = new SceneObject(name);
                // Without gravity or drag the velocity set on A stays constant, so B can be
                // compared with a fixed vector.
                root.AddComponent(new RigidBody { UseGravity = false, Drag = 0f });
                var pose = root.AddComponent(new NetworkTransform());
                var motion = root.AddComponent(new NetworkRigidBody { KinematicWhenRemote = held });
                var view = new NetworkView();
                view.ObservedComponents.Add(pose);
                view.ObservedComponents.Add(motion);
                root.AddComponent(view);
                return root;
            });
        }
    }

    [Fact]
    public void Remote_copies_take_the_owners_velocity_or_stay_kinematic_when_asked()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", Balls, "A", "B");
        var (a, b) = (clients[0], clients[1]);
        var ball = a.Do(() => Network.Instantiate("Ball", Vector3.Zero, Quaternion.Identity))!;
        var held = a.Do(() => Network.Instantiate("HeldBall", new Vector3(0, 5, 0), Quaternion.Identity))!;
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0);
        held.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 2);
        rig.StepUntil(() => NetContent.Find(b, "HeldBall(Clone)") is not null && NetContent.Find(b, "Ball(Clone)") is not null, "B has both balls");
        var ballOnB = NetContent.Find(b, "Ball(Clone)")!.GetComponent<RigidBody>()!;
        var heldOnB = NetContent.Find(b, "HeldBall(Clone)")!;

        rig.StepUntil(() => Vector3.Distance(ballOnB.Velocity, new Vector3(1, 0, 0)) < 1e-3f, "B's ball moves with A's velocity");
        // At 2 m/s Z passes 0.5 after about a quarter of a second; B's body is kinematic, so this
        // motion has to come from the observed NetworkTransform.
        rig.StepUntil(() => heldOnB.Transform.Position.Z > 0.5f, "B's held ball follows A's pose");
        Assert.True(heldOnB.GetComponent<RigidBody>()!.IsKinematic);
        // The flag sits in the template both sides use, yet must leave the owner's body dynamic.
        Assert.False(held.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(0, a.Runtime.ExceptionCount + b.Runtime.ExceptionCount);
    }
}
