/*
 * Plays two clients, Ann and Bob, over one relay and checks what each sees of the other's
 * character. A test changes state on the client that owns the character, steps the network and
 * reads the result from the copy on the other side. StepUntil waits for a change that must arrive,
 * while Settle gives a fixed time, which also suits checks that nothing changed. Live objects are
 * touched inside the Do of the client they belong to.
 */
using System.Numerics;
using Rotfall.Game.Level.Riding;
using Rotfall.Game.Player;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Level.Climb;

/// <summary>Riding, the upper-body look and the ladder's stream between two clients of a real relay.</summary>
public sealed class RidingAndLookTests
{
    /// <summary>
    /// Riding shows in the hierarchy: the carried copy has the ride as its parent. A copy without a
    /// parent compares null with the name and counts as not riding.
    /// </summary>
    private static bool RidesEverywhere(NetTestClient[] all, NetTestClient rider) =>
        all.All(c => c.Do(() => RideRig.CopyOf(c, rider).Transform.Parent?.SceneObject.Name == "Ride"));

    private static bool FreeEverywhere(NetTestClient[] all, NetTestClient rider) =>
        all.All(c => c.Do(() => RideRig.CopyOf(c, rider).Transform.Parent == null));

    [Fact]
    public void ARiderIsCarriedOnEveryClientWhileInsideAndFreeAfterAndOnlyItsOwnerAnnouncesIt()
    {
        using var rig = new RideRig();
        var all = rig.Start("R1", "Ann", "Bob");
        var (ann, bob) = (all[0], all[1]);
        // Turned away from the identity first, or the rotation check below would pass without the
        // attach doing anything.
        ann.Do(() => RideRig.Me(ann).Transform.Rotation = RotationUtil.Euler(0, 70f, 0));
        // The centre is at y = 1, so -0.9 puts the feet 0.1 m above the ground, and 0.5 m sideways
        // is well inside the 2 m half width.
        rig.Put(ann, RideRig.RideCentre + new Vector3(0.5f, -0.9f, 0.5f));
        rig.Net.StepUntil(() => RidesEverywhere(all, ann), "Ann rides on both clients");
        Assert.True(FreeEverywhere(all, bob));
        // Attached with the identity rotation, whatever way the rider faced.
        Assert.Equal(0f, bob.Do(() => RotationUtil.ToEuler(RideRig.CopyOf(bob, ann).Transform.Rotation).Y), 1);

        // The ride moves on every client; Ann's character moves with it there and in the stream.
        foreach (var c in all) c.Do(() => RideRig.Ride(c).Transform.Position += new Vector3(6f, 0f, 0f));
        rig.Net.Settle(20);
        // Ann stood 0.5 m from the centre, so after the 6 m shift she belongs at 6.5 m, in the
        // middle of the range. A copy left behind would be at 0.5 m.
        foreach (var c in all)
            Assert.InRange(c.Do(() => RideRig.CopyOf(c, ann).Transform.Position.X), RideRig.RideCentre.X + 6f, RideRig.RideCentre.X + 7f);

        rig.Put(ann, RideRig.RideCentre + new Vector3(20f, -0.9f, 0f));
        rig.Net.StepUntil(() => FreeEverywhere(all, ann), "Ann is free again on both clients");
        // A client that announced another player's ride would have been refused and counted, so
        // zero shows that only Ann's own client spoke for her.
        Assert.Equal(0, RideRig.Refused(ann) + RideRig.Refused(bob));
    }

    [Fact]
    public void AnAttachFromAnotherPlayerIsRefusedAndASwitchedOffRideLetsItsRidersGo()
    {
        using var rig = new RideRig();
        var all = rig.Start("R2", "Ann", "Bob");
        var (ann, bob) = (all[0], all[1]);
        var annView = RideRig.ViewOf(ann);
        // Bob sends Ann's view id through his own copy of the ride. The target includes himself,
        // so both clients must refuse the call and both counters are checked.
        bob.Do(() => RideRig.Ride(bob).NetworkView!.RPC("Attach", RpcTarget.All, annView));
        rig.Net.Settle(20);
        Assert.True(FreeEverywhere(all, ann));
        Assert.True(RideRig.Refused(ann) >= 1 && RideRig.Refused(bob) >= 1);

        rig.Put(ann, RideRig.RideCentre + new Vector3(0f, -0.9f, 0f));
        rig.Net.StepUntil(() => RidesEverywhere(all, ann), "Ann rides");
        // The references are taken while the rides are active, so Riders can still be read after
        // they are switched off, without another search of the scene.
        var rides = all.Select(RideRig.Ride).ToArray();
        for (var i = 0; i < all.Length; i++)
        {
            var ride = rides[i];
            all[i].Do(() => ride.SceneObject.SetActive(false));
        }
        rig.Net.Settle(5);
        Assert.True(FreeEverywhere(all, ann));
        // A child of an inactive object is inactive too, so this shows that the rider was let go
        // and not switched off with the ride.
        Assert.True(all.All(c => c.Do(() => RideRig.CopyOf(c, ann).ActiveInHierarchy)));
        Assert.All(rides, r => Assert.Empty(r.Riders));
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-35f)]
    public void AnotherPlayersCharacterBendsItsUpperBodyWithThatPlayersLookPitch(float pitch)
    {
        using var rig = new RideRig();
        var all = rig.Start("R3", "Ann", "Bob");
        var (ann, bob) = (all[0], all[1]);
        ann.Do(() => RideRig.Me(ann).GetComponent<PlayerMyController>()!.V_LookAngle = pitch);
        rig.Net.Settle(60);
        var (bend, lean) = bob.Do(() =>
        {
            var copy = RideRig.CopyOf(bob, ann);
            var spine = copy.GetComponent<Rig>()![Bone.Spine]!;
            // The spine's up direction against the body's forward gives the sine of the lean:
            // about 0.64 for a pitch of 40 and -0.57 for -35. The tolerance of 0.2 still tells the
            // two directions apart.
            var up = Vector3.Transform(VectorUtil.Up, spine.Rotation);
            return (copy.GetComponent<V_LookSync>()!.BendPerBone, Vector3.Dot(up, copy.Transform.Forward));
        });
        Assert.Equal(pitch, bend, 0);
        // Leaning forward when looking down (a positive pitch), back when looking up.
        Assert.InRange(lean, MathF.Sin(pitch * MathF.PI / 180f) - 0.2f, MathF.Sin(pitch * MathF.PI / 180f) + 0.2f);
    }

    [Fact]
    public void AClimberHoldingStillFreezesItsClimbOnTheOtherClients()
    {
        using var rig = new RideRig();
        var all = rig.Start("R4", "Ann", "Bob");
        var (ann, bob) = (all[0], all[1]);
        ann.Do(() =>
        {
            var me = RideRig.Me(ann);
            me.Transform.Rotation = Quaternion.Identity;
            // Body and mouse look both face +z, so that forward input walks Ann into the ladder.
            me.GetComponent<FirstPersonController>()!.m_MouseLook.m_CharacterTargetRot = Quaternion.Identity;
        });
        rig.Put(ann, ClimbWorld.Foot + new Vector3(0f, 0.05f, -0.5f));
        ann.Do(() => VirtualInput.SetAxis("Vertical", 1f));
        rig.Net.StepUntil(() => ann.Do(() => RideRig.Me(ann).GetComponent<Ladder>()!.onLadder), "Ann is on the ladder");
        rig.Net.Step(20);
        ann.Do(() => VirtualInput.SetAxis("Vertical", 0f));
        // Both values are needed: speed zero alone would not show that the frozen pose is the
        // climbing one.
        rig.Net.StepUntil(() => bob.Do(() =>
        {
            var animator = RideRig.CopyOf(bob, ann).GetComponent<Animator>()!;
            return animator.Speed == 0f && animator.GetBool("climbing");
        }), "Bob sees Ann hold still on the ladder");

        // Climbing on must restore the speed to 1 on Bob's side, so the freeze has to be undone
        // through the stream as well.
        ann.Do(() => VirtualInput.SetAxis("Vertical", 1f));
        rig.Net.StepUntil(() => bob.Do(() => RideRig.CopyOf(bob, ann).GetComponent<Animator>()!.Speed == 1f), "Bob sees her climb on");
    }
}
