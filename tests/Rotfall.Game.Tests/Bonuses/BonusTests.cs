/*
 * Plays bonus scenes with several networked clients in one process, stepped together by a
 * SandboxRig. Code wrapped in Do runs as the given client, so BonusManager.Instance there is that
 * client's own manager. A bonus is followed by its view id across clients, and a null from BonusOf
 * means it is gone on that client. The tests end by checking that no client logged an exception,
 * except for the free-point search, which needs just one client and no stepping.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Modes.Bonuses;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Props;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Bonuses;

/// <summary>Bonuses between real clients: the master's spawning, pick-ups, zombies, a new master, bad data.</summary>
public sealed class BonusTests
{
    private static BonusManager Manager(NetTestClient c) => c.Do(() => BonusManager.Instance!);

    /// <summary>A bonus of a chosen kind on a free point, as the master's spawning makes them.</summary>
    private static int Place(NetTestClient master, BonusType kind)
    {
        return master.Do(() =>
        {
            var m = BonusManager.Instance!;
            var point = m.GetRandomPoint();
            var at = m.spawn_points[point];
            // The data order, kind and then point index, is what Bonus reads. The point is passed
            // along so that each client can mark the same one as taken.
            return Network.InstantiateRoomObject(BonusManager.Template, at.Position, at.Rotation, 0, new object?[] { (int)kind, point })!
                .GetComponent<NetworkView>()!.ViewId;
        });
    }

    /// <summary>Walks up to a bonus: next to it first, so the other clients see him coming, then onto it.</summary>
    private static void Approach(SandboxRig rig, NetTestClient c, Vector3 at)
    {
        // 2.5 m to the side is a stop short of the bonus; the settling lets the position reach the
        // other clients before the last jump.
        rig.Teleport(c, at + new Vector3(2.5f, 0, 0));
        rig.Net.Settle(30);
        rig.Teleport(c, at);
    }

    private static Bonus? BonusOf(NetTestClient c, int id) => c.Do(() => Network.GetView(id)?.GetComponent<Bonus>());

    [Fact]
    public void TheMasterSpawnsSixBonusesFiveSecondsApartAndNoMore()
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("BONUS", "Ann", "Bob");
        var bob = clients[1];
        var seen = new List<double>();
        // Forty seconds: six spawns five seconds apart need about thirty, which leaves time for a
        // wrong seventh to appear.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            rig.Net.Step();
            // Counted on Bob, who is not the master, so a spawn is only seen once it has come over
            // the network.
            var count = SandboxRig.Bonuses(bob).Length;
            while (seen.Count < count) seen.Add(bob.Runtime.Clock.Time);
        }
        Assert.Equal(6, seen.Count);
        for (var i = 1; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 4.8, 5.2);
        Assert.All(clients, c => Assert.Equal(6, Manager(c).number_bonus));
        // The count and the taken marks are kept separately, so both must agree on each client.
        Assert.All(clients, c => Assert.Equal(6, Manager(c).spawn_points_bool.Count(t => t)));
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void AHumanTakesHealthAndWeaponsAZombieTakesNothingAndANewMasterKeepsSpawning()
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("TAKE", "Ann", "Bob", "Zed");
        var (ann, bob, zed) = (clients[0], clients[1], clients[2]);
        rig.MakeZombie(zed, clients);
        // Ann started first and is the master, so she places the room objects.
        var health = Place(ann, BonusType.Hp);
        var ak = Place(ann, BonusType.AK47);
        rig.Net.Settle(20);

        // A zombie walks through a bonus and leaves it there.
        Approach(rig, zed, BonusOf(zed, health)!.Transform.Position);
        rig.Net.Settle(20);
        Assert.All(clients, c => Assert.False(BonusOf(c, health)!.got));

        // Moves the zombie clear, so that Bob alone stands at the bonus in the next steps.
        rig.Teleport(zed, new Vector3(-30, 0, -30));
        // Below the maximum, or the health bonus would leave no visible effect.
        SandboxRig.Health(bob).current_hp = 60f;
        Approach(rig, bob, BonusOf(bob, health)!.Transform.Position);
        rig.Net.StepUntil(() => clients.All(c => BonusOf(c, health) == null), "the health bonus is taken and gone everywhere");
        Assert.Equal(PlayerManager.MaxHp, SandboxRig.Health(bob).current_hp);

        Approach(rig, bob, BonusOf(bob, ak)!.Transform.Position);
        rig.Net.StepUntil(() => clients.All(c => BonusOf(c, ak) == null), "the rifle bonus is taken and gone everywhere");
        var inventory = bob.Do(() => SandboxRig.Me(bob).GetComponent<WeaponManager>()!.weapons.Select(w => w.Name).ToArray());
        Assert.Contains(WeaponNames.AK47, inventory);
        // Away from the bonuses, so that he does not pick up new ones while the map fills.
        rig.Teleport(bob, new Vector3(-30, 0, 30));

        // Every client freed both points; the master's spawning tops the map up, and goes on under Bob once
        // Ann is gone.
        rig.Net.StepUntil(() => Manager(bob).number_bonus >= 6, "six bonuses again", maxFrames: 60 * 40);
        ann.Do(() => Network.LeaveRoom());
        rig.Net.StepUntil(() => bob.Client.IsMasterClient, "Bob becomes master");
        // Any bonus will do; its id is kept because the list changes once it is taken.
        var taken = SandboxRig.Bonuses(bob).First().NetworkView!.ViewId;
        Approach(rig, bob, BonusOf(bob, taken)!.Transform.Position);
        rig.Net.StepUntil(() => BonusOf(bob, taken) == null, "Bob takes one more");
        rig.Teleport(bob, new Vector3(-30, 0, 30));
        // Eight seconds cover one five-second spawn interval with some to spare. The count is read
        // on Zed, who took no part in the pick-up or the spawning.
        rig.Net.StepUntil(() => Manager(zed).number_bonus == 6, "the new master spawns again", maxFrames: 60 * 8);
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }

    /// <summary>
    /// Each row has one bad value beside a valid 0, so the kind and the point index are each shown
    /// to be checked on their own, above and below their range.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 8)]
    [InlineData(0, -3)]
    public void ABonusWithBadInstantiationDataCountsForNothingAndIsRemoved(int kind, int point)
    {
        using var rig = new SandboxRig();
        var clients = rig.Start("BAD", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        rig.Net.Settle(20);
        // Kept from before the bad bonus, since the master may already have spawned good ones that
        // belong in the count.
        var counts = clients.Select(c => Manager(c).number_bonus).ToArray();
        // Made by Bob, who is not the master, as an ordinary networked object and not a room
        // object, so the clients cannot rely on the master having chosen the data.
        var id = bob.Do(() => Network.Instantiate(BonusManager.Template, new Vector3(0, 1, 30), Quaternion.Identity, 0,
            new object?[] { kind, point })!.GetComponent<NetworkView>()!.ViewId);
        rig.Net.StepUntil(() => clients.All(c => BonusOf(c, id) == null), "the bad bonus is removed everywhere", maxFrames: 120);
        Assert.Equal(counts, clients.Select(c => Manager(c).number_bonus).ToArray());
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void TheFreePointSearchMakesOnePassAndGivesUpWhenEveryPointIsTaken()
    {
        using var rig = new SandboxRig();
        var ann = rig.Start("FULL", "Ann")[0];
        ann.Do(() =>
        {
            var m = BonusManager.Instance!;
            for (var i = 0; i < m.spawn_points.Length; i++) m.spawn_points_bool[i] = true;
            Assert.Equal(-1, m.GetRandomPoint());
            // With a single free point the answer is certain, wherever the search happens to
            // start.
            m.spawn_points_bool[5] = false;
            Assert.Equal(5, m.GetRandomPoint());
            // Points off the list change nothing.
            var before = m.number_bonus;
            m.AddBonus(99);
            m.DeleteBonus(-1);
            Assert.Equal(before, m.number_bonus);
        });
    }
}
