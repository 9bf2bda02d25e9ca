/*
 * Plays prop actions on several clients in one room and compares the copies each of them holds.
 * Work for a client runs inside its Do call, where statics such as Network, GameManager.Instance
 * and VirtualInput belong to that client. Ann enters first and acts as master: room props are made
 * on her side, and her refusal count shows which requests were turned down. Clients share a prop
 * by its view id, since each has its own object for it. Actions reach the others only as the rig
 * steps, so Settle or StepUntil stands between an action and its check.
 */
using System.Numerics;
using Rotfall.Game.Content.Props;
using Rotfall.Game.Level.Props;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Props;

/// <summary>Props between real clients: spawning through the master, pushing, blowing up, removing.</summary>
public sealed class PropMultiClientTests
{
    /// <summary>
    /// Creates the prop directly on the master, past the spawn menu and its request checks. The
    /// other clients have no copy until the network has stepped, so callers settle before using the
    /// returned id elsewhere.
    /// </summary>
    private static int Spawned(NetTestClient master, string template, Vector3 at)
    {
        var id = master.Do(() => Network.InstantiateRoomObject(template, at, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId);
        return id;
    }

    [Fact]
    public void ASpawnMenuRequestMakesOneRoomCrateAheadOfThePlayerAndForgedRequestsAreRefused()
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("SPAWN", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        rig.Net.Settle(10);
        var me = SandboxRig.Me(bob);
        // The expected spot is 2 m above and 4 m ahead of Bob, worked out before he presses
        // anything.
        var expected = bob.Do(() => me.Transform.Position + VectorUtil.Up * 2f + me.Transform.Forward * 4f);
        bob.Do(() =>
        {
            GuiManager.Instance!.SpawnOject(SpawnMenuEntries.Crate);
            // A second press inside 0.6 s is ignored.
            GuiManager.Instance!.SpawnOject(SpawnMenuEntries.Crate);
        });
        rig.Net.StepUntil(() => clients.All(c => SandboxRig.Props(c, SpawnMenuEntries.Crate).Length == 1), "one crate everywhere");
        // The extra steps give a wrongly accepted second crate time to show up before Single is
        // checked.
        rig.Net.Settle(30);
        foreach (var c in clients)
        {
            var crate = Assert.Single(SandboxRig.Props(c, SpawnMenuEntries.Crate));
            var view = crate.NetworkView!;
            Assert.True(view.IsRoomObject);
            // Height is not compared, as the crate starts 2 m up and drops.
            Assert.Equal(new Vector2(expected.X, expected.Z), new Vector2(crate.Transform.Position.X, crate.Transform.Position.Z), new Vector2Comparer(0.3f));
        }

        // What a cheating client could ask for: a character, a point across the map (a non-finite point never
        // leaves the sender's client).
        var before = SandboxRig.Refused(ann);
        bob.Do(() =>
        {
            var view = GameManager.Instance!.NetworkView!;
            // The point is the one accepted earlier, so here it is the template that is wrong. The
            // next request is the reverse: a menu entry, but 80 m off.
            view.RPC("SpawnObjectMaster", RpcTarget.MasterClient, TemplateNames.Human1, expected);
            view.RPC("SpawnObjectMaster", RpcTarget.MasterClient, SpawnMenuEntries.Crate, expected + new Vector3(80, 0, 0));
        });
        rig.Net.Settle(30);
        Assert.Equal(before + 2, SandboxRig.Refused(ann));
        Assert.All(clients, c => Assert.Single(SandboxRig.Props(c, SpawnMenuEntries.Crate)));
        // Both terms are counts that can't be negative, so a sum of zero means no character was
        // made and no client threw.
        Assert.Equal(0, SandboxRig.Props(ann, TemplateNames.Human1).Length + clients.Sum(c => c.Runtime.ExceptionCount));

        // No aircraft in a "Zombies" room: the menu hides the helicopter and the master refuses it.
        ann.Do(() => Network.CurrentRoom!.SetCustomProperties(new PropertyTable { [PropiertiesKeys.GameMode] = GameModeNames.Zombies }));
        // The new game mode must have reached the room before the request is judged by it.
        rig.Net.Settle(40);
        before = SandboxRig.Refused(ann);
        // Sending the RPC directly goes past the menu, which hides the helicopter, and so tests
        // the master's own check.
        bob.Do(() => GameManager.Instance!.NetworkView!.RPC("SpawnObjectMaster", RpcTarget.MasterClient, SpawnMenuEntries.Helicopter, expected));
        rig.Net.Settle(30);
        Assert.Equal(before + 1, SandboxRig.Refused(ann));
        Assert.Empty(ann.Do(() => SceneObject.FindObjectsOfType<Rotfall.Game.Vehicles.HelicopterController>()
            .Where(h => h.NetworkView is { IsRoomObject: true })));
    }

    [Fact]
    public void ACratePushedByAPlayerWhoDoesNotOwnItEndsInTheSamePlaceOnEveryClient()
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("PUSH", "Ann", "Bob", "Cid");
        var bob = clients[1];
        rig.Net.Settle(10);
        var me = SandboxRig.Me(bob);
        var (feet, forward) = bob.Do(() => (me.Transform.Position, me.Transform.Forward));
        // Close in front of Bob, so that walking straight ahead runs into the crate.
        var start = feet + forward * 1.6f + new Vector3(0, 0.5f, 0);
        var id = Spawned(clients[0], SpawnMenuEntries.Crate, start);
        // The crate has to land and come to rest first, or its own fall could count as being
        // pushed.
        rig.Net.Settle(60);

        bob.Do(() => VirtualInput.SetAxis("Vertical", 1f));
        rig.Net.Step(90);
        bob.Do(() => VirtualInput.SetAxis("Vertical", 0f));
        // A long settle lets the crate stop sliding and the copies catch up with the owner's.
        rig.Net.Settle(150);

        var owner = bob.Do(() => SandboxRig.PropOf(bob, id)!.NetworkView!.OwnerActorNumber);
        // Ann created the crate, so Bob's number here shows that pushing it moved the ownership to
        // him.
        Assert.Equal(bob.Actor, owner);
        var ends = clients.Select(c => SandboxRig.PropOf(c, id)!.Transform.Position).ToArray();
        Assert.True(Vector3.Distance(start, ends[1]) > 0.5f, $"the crate was not pushed: {start} -> {ends[1]}");
        // Bob's copy is the reference because he owns the crate; the others may differ by less
        // than half a metre.
        foreach (var end in ends) Assert.True(Vector3.Distance(ends[1], end) < 0.5f, $"{end} is not where the pusher has it ({ends[1]})");

        // The pusher leaves: the crate stays, and the master simulates it again.
        bob.Do(() => Network.LeaveRoom());
        rig.Net.Settle(60);
        var crate = SandboxRig.PropOf(clients[0], id);
        Assert.NotNull(crate);
        // A body that is not kinematic is moved by physics, so this shows that Ann simulates the
        // crate as well as owning it.
        Assert.True(clients[0].Do(() => crate!.IsMine && !crate.rigidbody!.IsKinematic));
    }

    [Fact]
    public void AShotBarrelGoesOffEverywhereItsNeighbourFollowsAndTheBlastHurtsTheZombieOnly()
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("BOOM", "Ann", "Bob", "Zed");
        var (ann, bob, zed) = (clients[0], clients[1], clients[2]);
        rig.MakeZombie(zed, clients);
        var zedFeet = SandboxRig.Me(zed).Transform.Position;
        // Bob ends up about 2.2 m from Zed and about 5.1 m from the first barrel.
        rig.Teleport(bob, zedFeet + new Vector3(-2, 0, 1));
        // The first 3 m from Zed (50 of his 100), the second 5 m beyond it and out of his reach.
        var first = Spawned(ann, SpawnMenuEntries.ExplosiveBarrel, zedFeet + new Vector3(3, 0.45f, 0));
        var second = Spawned(ann, SpawnMenuEntries.ExplosiveBarrel, zedFeet + new Vector3(8, 0.45f, 0));
        rig.Net.Settle(60);
        // Starting from exactly 100 lets the remaining health be read directly as the effect of
        // the blast.
        SandboxRig.Health(zed).current_hp = 100f;

        // Only the owner may say a prop blew up.
        var refused = clients.Select(SandboxRig.Refused).ToArray();
        // Ann owns this barrel. Others leaves out Bob himself, so only Ann and Zed receive the
        // message and have to refuse it.
        bob.Do(() => Network.GetView(second)!.RPC("PropExplode", RpcTarget.Others));
        rig.Net.Settle(20);
        Assert.All(clients, c => Assert.False(SandboxRig.PropOf(c, second)!.explode_setup.explode));
        Assert.True(SandboxRig.Refused(ann) > refused[0] && SandboxRig.Refused(zed) > refused[2]);

        // Bob's gunfire: five hits as his weapon sends them.
        bob.Do(() =>
        {
            for (var i = 0; i < 5; i++) Network.GetView(first)!.RPC("TakeDamageProp", RpcTarget.All);
        });
        // The pattern also holds for null, so a barrel that was already removed counts as gone off
        // and the wait can't miss it.
        rig.Net.StepUntil(() => clients.All(c => SandboxRig.PropOf(c, first) is not { explode_setup.explode: false }), "the first barrel goes off everywhere");
        var firstAt = ann.Runtime.Clock.Time;
        rig.Net.StepUntil(() => clients.All(c => SandboxRig.PropOf(c, second) is not { explode_setup.explode: false }), "the neighbour goes off everywhere");
        var gap = ann.Runtime.Clock.Time - firstAt;
        // The neighbour must follow after a delay, neither in the same step nor much later. Both
        // times come from Ann's clock.
        Assert.InRange(gap, 0.4, 0.8);

        // Spawned props are gone for good after going off, so a late joiner does not get them back.
        rig.Net.StepUntil(() => clients.All(c => SandboxRig.PropOf(c, first) == null && SandboxRig.PropOf(c, second) == null), "both barrels destroyed");
        // Half of Zed's 100 is lost to the first barrel alone. The tolerance allows for small
        // shifts in where he and the barrel came to rest.
        Assert.Equal(50f, SandboxRig.Health(zed).current_hp, 1.5f);
        Assert.Equal(100f, SandboxRig.Health(bob).current_hp);
        // Joining only after both barrels are destroyed makes this a test of what the room still
        // remembers.
        var late = rig.Join("BOOM", "Late");
        rig.Net.Settle(30);
        Assert.Empty(SandboxRig.Props(late, SpawnMenuEntries.ExplosiveBarrel));
        Assert.Equal(0, clients.Append(late).Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void ABarrelWhoseOwnerVanishesDuringTheFuseIsStillRemovedForEveryoneAndNeverReachesALateJoiner()
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("FUSE", "Ann", "Bob", "Cid");
        var (ann, bob, cid) = (clients[0], clients[1], clients[2]);
        var id = Spawned(ann, SpawnMenuEntries.ExplosiveBarrel, new Vector3(20, 0.45f, 20));
        rig.Net.Settle(60);
        bob.Do(() => Network.GetView(id)!.GetComponent<Prop>()!.ChangeOwner());
        // All three must agree on the owner before the fuse is lit, because the case depends on
        // Ann and Cid leaving the removal to Bob.
        rig.Net.StepUntil(() => clients.All(c => c.Do(() => Network.GetView(id)!.OwnerActorNumber) == bob.Actor), "Bob owns the barrel");

        // Bob sets it off and his process freezes at once: he never removes it, and the relay drops him only
        // after the other copies' fuses have run out.
        bob.Do(() => Network.GetView(id)!.GetComponent<Prop>()!.SetOff());
        // Taken off the rig's list, Bob's client is no longer stepped, yet its connection stays
        // open until it is disposed below.
        rig.Net.Clients.Remove(bob);
        rig.Net.StepUntil(() => new[] { ann, cid }.All(c => SandboxRig.PropOf(c, id)!.explode_setup.explode), "the barrel goes off on Ann and Cid");
        // Runs the fuses out on Ann and Cid while Bob still counts as the owner. Disposing him
        // earlier would test an ordinary departure instead.
        rig.Net.Step(60);
        bob.Runtime.Dispose();

        rig.Net.StepUntil(() => SandboxRig.PropOf(ann, id) == null && SandboxRig.PropOf(cid, id) == null, "the barrel is removed for Ann and Cid");
        var late = rig.Join("FUSE", "Late");
        rig.Net.Settle(30);
        Assert.Null(SandboxRig.PropOf(late, id));
        // Bob is left out, as his runtime has been disposed.
        Assert.Equal(0, new[] { ann, cid, late }.Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void ALevelBarrelThatWentOffStaysGoneForALateJoinerUntilTheLevelResetBringsItBack()
    {
        using var rig = new SandboxRig();
        // The barrel belongs to the level and is put there by this setup, so everyone who joins
        // later has to be given the same one.
        var clients = rig.Start("LEVEL", SandboxRig.SetupWithLevelBarrel, "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        // Inactive objects are included because a level barrel that went off is switched off, not
        // destroyed. Single also fails if a client has two of them or none.
        Prop Barrel(NetTestClient c) => c.Do(() => SceneObject.FindObjectsOfType<Prop>(includeInactive: true).Single(p => p.Name == SandboxRig.LevelBarrel));
        rig.Net.Settle(30);
        Assert.True(Barrel(ann).IsLevelProp);

        // Bob's gunfire sets it off; every copy goes out, and stays in the scene for the reset.
        bob.Do(() =>
        {
            // Exactly as many hits as the barrel has health.
            for (var i = 0; i < PropTemplates.ExplosiveHealth; i++) Barrel(bob).NetworkView!.RPC("TakeDamageProp", RpcTarget.All);
        });
        rig.Net.StepUntil(() => clients.All(c => !Barrel(c).SceneObject.ActiveSelf), "the level barrel is out on every client");
        rig.Net.Settle(30);

        var late = rig.Join("LEVEL", "Late", SandboxRig.SetupWithLevelBarrel);
        rig.Net.Settle(30);
        // Late's own scene starts with the barrel in place, so it can only be out if the room's
        // state told his client.
        Assert.False(Barrel(late).SceneObject.ActiveSelf, "a late joiner sees the exploded level barrel as active");
        Assert.True(Barrel(late).explode_setup.explode);

        // The reset (run on every client) brings it back, also for whoever joins after it.
        foreach (var c in clients.Append(late)) c.Do(() => Barrel(c).ResetProp());
        rig.Net.Settle(30);
        // A second newcomer is needed: Late ran the reset himself, so his barrel would not show
        // what the room hands to someone who joins after it.
        var later = rig.Join("LEVEL", "Later", SandboxRig.SetupWithLevelBarrel);
        rig.Net.Settle(30);
        Assert.True(Barrel(later).SceneObject.ActiveSelf);
        Assert.Equal(0, clients.Append(late).Append(later).Sum(c => c.Runtime.ExceptionCount));
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(12f, false)]
    public void RemoveReachesAPropTenMetresAwayAndNoFarther(float distance, bool removed)
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("REMOVE", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        rig.Net.Settle(10);
        var camera = bob.Do(() => SandboxRig.Health(bob).look_camera!);
        var (eye, ahead) = bob.Do(() => (camera.Position, camera.Forward));
        // The view direction is flattened so that the crate sits level with the eye at exactly the
        // given distance.
        var flat = Vector3.Normalize(new Vector3(ahead.X, 0, ahead.Z));
        // The distance runs to the crate's centre; its near side is met a little sooner.
        var id = Spawned(ann, SpawnMenuEntries.Crate, eye + flat * distance);
        // Made kinematic on Ann, who owns it, the crate hangs at eye height instead of falling out
        // of the line of sight.
        ann.Do(() => SandboxRig.PropOf(ann, id)!.SetKinematic(true));
        rig.Net.Settle(30);
        bob.Do(() =>
        {
            camera.Rotation = RotationUtil.LookRotation(flat);
            // The remove ray is cast in this same call, before a physics step could take over
            // changed transforms, so they are synced by hand.
            Physics.SyncTransforms();
            SandboxRig.Health(bob).RemoveObject();
        });
        rig.Net.Settle(30);
        Assert.All(clients, c => Assert.Equal(!removed, SandboxRig.PropOf(c, id) != null));
    }

    [Fact]
    public void RemoveTakesAFreeSpawnedCarButNeverTheLevelsCar()
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("CARS", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        rig.Net.Settle(10);
        // Aims the player's look at a point, checks the remove ray meets a "Prop" there, and presses remove.
        void AimAndRemove(NetTestClient who, Vector3 at)
        {
            who.Do(() =>
            {
                var camera = SandboxRig.Health(who).look_camera!;
                // Aims 0.7 m above the given point, at the car's body and not at its origin near
                // the ground.
                camera.Rotation = RotationUtil.LookRotation(Vector3.Normalize(at + new Vector3(0, 0.7f, 0) - camera.Position));
                Physics.SyncTransforms();
                // Without this check, a car that stays could simply mean that the ray missed it.
                Assert.True(Physics.Raycast(camera.Position, camera.Forward, out var hit, PlayerManager.RemoveDistance));
                Assert.Equal(Prop.PropTag, hit.Transform!.SceneObject.Tag);
                SandboxRig.Health(who).RemoveObject();
            });
            rig.Net.Settle(30);
        }

        var feet = SandboxRig.Me(bob).Transform.Position;
        var spawned = Spawned(ann, SpawnMenuEntries.Car, feet + new Vector3(6, 0.3f, 0));
        rig.Net.Settle(60);
        Assert.Equal(Prop.PropTag, ann.Do(() => Network.GetView(spawned)!.SceneObject.Tag));
        // The position is read again after settling, since the car may have moved from where it
        // was spawned.
        AimAndRemove(bob, ann.Do(() => Network.GetView(spawned)!.Transform.Position));
        Assert.All(clients, c => Assert.Null(c.Do(() => Network.GetView(spawned))));

        // Looked up after the spawned car is gone; Single fails unless exactly one removable
        // vehicle is left.
        var levelCar = ann.Do(() => SceneObject.FindObjectsOfType<RemovableVehicle>().Single().SceneObject);
        var levelId = ann.Do(() => levelCar.GetComponent<NetworkView>()!.ViewId);
        // Neither a player who asks its owner nor the master, who owns it, takes the level's car away.
        rig.Teleport(bob, SandboxRig.LevelCarSpot + new Vector3(6, -0.5f, 0));
        // Bob and Ann stand 6 m from the car on opposite sides, so neither blocks the other's ray.
        rig.Teleport(ann, SandboxRig.LevelCarSpot + new Vector3(-6, -0.5f, 0));
        rig.Net.Settle(30);
        AimAndRemove(bob, SandboxRig.LevelCarSpot);
        AimAndRemove(ann, SandboxRig.LevelCarSpot);
        Assert.All(clients, c => Assert.NotNull(c.Do(() => Network.GetView(levelId))));
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void AForgedRemoveFromAcrossTheMapIsRefused()
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("REMOVE2", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        // Far from Bob, so the distance is what speaks against his request.
        var id = Spawned(ann, SpawnMenuEntries.Crate, new Vector3(-60, 0.5f, -60));
        rig.Net.Settle(30);
        var refused = SandboxRig.Refused(ann);
        // Calling the RPC directly skips the aim and reach of RemoveObject. Others spares Bob's
        // own copy, which is why only Ann's is checked.
        bob.Do(() => Network.GetView(id)!.RPC("Remove", RpcTarget.Others));
        rig.Net.Settle(20);
        Assert.NotNull(SandboxRig.PropOf(ann, id));
        Assert.Equal(refused + 1, SandboxRig.Refused(ann));
    }

    /// <summary>
    /// Counts two points as equal within a distance. This is not transitive (with 0.3, points at 0,
    /// 0.2 and 0.4 match only their neighbours), so it suits comparing a pair but not sets or
    /// grouping.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equal items must share a hash code, and nearby points can't be hashed apart reliably, so
        /// all get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
