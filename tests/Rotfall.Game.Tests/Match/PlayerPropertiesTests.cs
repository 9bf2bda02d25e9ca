/*
 * Covers the kill and death counters that PlayerProperties reads from and writes to a player's
 * custom properties. The first two tests use the local player of a single entered runtime. The
 * last one puts Ann and Bob in a room, changes the counters on Ann's client and reads them from
 * Bob's copy of her, which only changes once the update has crossed the network.
 */
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Match;

public sealed class PlayerPropertiesTests
{
    [Fact]
    public void CountersReadZeroUntilScoredAndAddWithoutClamping()
    {
        using var e = TestRuntimes.CreateEntered();
        var me = Network.LocalPlayer;
        Assert.Equal((0, 0), (PlayerProperties.GetKills(me), PlayerProperties.GetDeaths(me)));

        PlayerProperties.AddKills(me, 3);
        PlayerProperties.AddDeaths(me, 1);
        // Adding may go below zero: 3 - 5 leaves -2 kills, and the deaths stay at 1.
        PlayerProperties.AddKills(me, -5);
        Assert.Equal((-2, 1), (PlayerProperties.GetKills(me), PlayerProperties.GetDeaths(me)));

        PlayerProperties.SetKills(me, 7);
        Assert.Equal((7, 1), (PlayerProperties.GetKills(me), PlayerProperties.GetDeaths(me)));
    }

    [Theory]
    [InlineData("12")]
    [InlineData(1.5f)]
    [InlineData(true)]
    public void ACounterOfAnotherTypeReadsZero(object junk)
    {
        using var e = TestRuntimes.CreateEntered();
        var me = Network.LocalPlayer;
        // Both entries have the wrong type on purpose: the reader falls back to 0, and the string
        // "true" does not make anyone a zombie.
        me.SetCustomProperties(new PropertyTable { [PropiertiesKeys.Kills] = junk, [GameManager.IsZombieKey] = "true" });
        Assert.Equal(0, PlayerProperties.GetKills(me));
        Assert.False(GameManager.GetisZombie(me));
    }

    [Fact]
    public void OtherPlayersSeeTheCountersAndAResetArrivesAsTwoUpdates()
    {
        using var rig = new NetworkTestRig();
        var (ann, bob) = (rig.Room("P1", null, "Ann", "Bob") is var c ? (c[0], c[1]) : default);
        ann.Do(() =>
        {
            PlayerProperties.AddKills(Network.LocalPlayer, 4);
            PlayerProperties.AddDeaths(Network.LocalPlayer, 2);
        });
        var annAtBob = bob.Client.GetPlayer(ann.Actor)!;
        rig.StepUntil(() => PlayerProperties.GetKills(annAtBob) == 4 && PlayerProperties.GetDeaths(annAtBob) == 2, "Bob sees Ann's score");

        // Remembers how many updates Bob has logged so far, so that Skip(before) leaves just those
        // caused by the reset.
        var before = bob.Events.Count($"PlayerProps {ann.Actor} ");
        ann.Do(() =>
        {
            PlayerProperties.SetDeaths(Network.LocalPlayer, 0);
            PlayerProperties.SetKills(Network.LocalPlayer, 0);
        });
        rig.StepUntil(() => PlayerProperties.GetKills(annAtBob) == 0 && PlayerProperties.GetDeaths(annAtBob) == 0, "Bob sees the reset");
        // Steps on after the values are right, so that a surplus update would still arrive and
        // break the exact comparison below.
        rig.Settle(10);
        var updates = bob.Events.Events.Where(x => x.StartsWith($"PlayerProps {ann.Actor} ", StringComparison.Ordinal)).Skip(before).ToArray();
        // Each setter sends an update of its own holding one key, and they arrive in call order.
        Assert.Equal(new[] { $"PlayerProps {ann.Actor} Deaths", $"PlayerProps {ann.Actor} Kills" }, updates);
    }
}
