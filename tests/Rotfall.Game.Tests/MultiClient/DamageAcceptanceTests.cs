using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>
/// "TakeDamage" as the victim's owner judges it: Ann (master) and Bob are humans, Zed and Zoe zombies. The
/// attacker sends the call to All through his copy of the victim, as the weapons do.
/// </summary>
public sealed class DamageAcceptanceTests
{
    private const string Own = "(own)";

    // attacker, victim, attacker id sent, source sent, damage, health the victim's owner is left with, refused there
    public static readonly (string By, string To, string Id, string Source, float Damage, float Hp, bool Refused)[] Table =
    {
        ("Bob", "Ann", Own, Own, 30f, 100f, false),                            // humans do not hurt humans
        ("Zed", "Ann", Own, Own, 30f, 70f, false),                             // a zombie hurts a human
        ("Zed", "Zoe", Own, Own, 30f, 70f, false),                             // and a zombie
        ("Bob", "Zed", Own, Own, 30f, 70f, false),                             // a human hurts a zombie
        ("Zed", "Zed", Own, Own, 30f, 100f, false),                            // nobody hurts himself
        ("Bob", "Ann", "Zed", "MyPlayerZombieBoss(Clone)", 30f, 100f, true),   // a spoofed attacker
        ("Bob", "Ann", Own, "MyPlayerZombieBoss(Clone)", 30f, 100f, false),    // a human posing as a zombie source
        // Never leaves the sender: the client will not send a non-finite argument (a forged peer's is refused
        // on arrival, see ForgedClientTests).
        ("Zed", "Ann", Own, Own, float.NaN, 100f, false),
        ("Zed", "Ann", Own, Own, float.PositiveInfinity, 100f, false),
        ("Zed", "Ann", Own, Own, -50f, 100f, false),                           // no healing through damage
        ("Zed", "Ann", Own, Own, 1e9f, -900f, false),                          // cut to 1000 (started at 100)
        ("Bob", "Ann", "Zombie", "Goblin Zombie(Clone)", 30f, 100f, true),     // creature damage from a non-master
        ("Zed", "Ann", "", "Zombie", 30f, 100f, true),                         // a forced death from a non-master
        ("Ann", "Bob", "Zombie", "Goblin Zombie(Clone)", 30f, 70f, false),     // the master's creature
        ("Ann", "Bob", "Zombie", "Goblin(Clone)", 30f, 100f, false),           // a creature that is not a zombie
    };

    [Fact]
    public void TheVictimsOwnerTakesOnlyHitsTheRulesAllowFromTheTrueSender()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("DMG", "Ann", "Bob", "Zed", "Zoe");
        var byName = clients.ToDictionary(c => c.Name);
        // Every client writes each owner's flag when it sees his first character; let those land first.
        rig.Net.Settle(30);
        foreach (var z in new[] { byName["Zed"], byName["Zoe"] })
            z.Do(() =>
            {
                GameManager.SetIsZombie(true, Network.LocalPlayer);
                GameManager.Instance!.FirstTimeSpawnPlayer();
            });
        rig.Net.StepUntil(() => clients.All(c => MatchRig.Characters(c).Count(o => o.Tag == Tags.ZombiePlayer) == 2
            && MatchRig.Characters(c).Count(o => o.Tag == Tags.Player) == 2), "two zombies and two humans everywhere");
        rig.Net.Settle(10);

        var failures = new List<string>();
        foreach (var row in Table)
        {
            var (by, to) = (byName[row.By], byName[row.To]);
            var health = to.Do(() => GameManager.Instance!.player!.GetComponent<PlayerManager>()!);
            health.current_hp = 100f;
            var refusedBefore = FlowRig.Refused(to);
            by.Do(() =>
            {
                var copy = MatchRig.CharacterOf(by, to)!;
                var id = row.Id == Own ? Network.LocalPlayer.NickName : row.Id;
                var source = row.Source == Own ? GameManager.Instance!.player!.Name : row.Source;
                copy.GetComponent<NetworkView>()!.RPC("TakeDamage", RpcTarget.All, row.Damage, id, source);
            });
            rig.Net.Settle(10);
            var refused = FlowRig.Refused(to) > refusedBefore;
            if (health.current_hp != row.Hp || refused != row.Refused)
                failures.Add($"{row}: hp {health.current_hp}, refused {refused}");
        }
        Assert.Empty(failures);
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }

    [Fact]
    public void AShotZombieIsSlowedAndPushedAndAFatalBiteInfectsAndIsReportedOnce()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("DMG2", "Ann", "Bob", "Zed");
        var (ann, bob, zed) = (clients[0], clients[1], clients[2]);
        rig.Net.Settle(30);
        zed.Do(() =>
        {
            GameManager.SetIsZombie(true, Network.LocalPlayer);
            GameManager.Instance!.FirstTimeSpawnPlayer();
        });
        rig.Net.StepUntil(() => clients.All(c => MatchRig.Characters(c).Count(o => o.Tag == Tags.ZombiePlayer) == 1), "Zed is a zombie everywhere");
        rig.Net.Settle(10);

        float Apart() => zed.Do(() => System.Numerics.Vector3.Distance(GameManager.Instance!.player!.Transform.Position,
            MatchRig.CharacterOf(zed, bob)!.Transform.Position));
        var apartBefore = Apart();
        bob.Do(() => MatchRig.CharacterOf(bob, zed)!.GetComponent<NetworkView>()!
            .RPC("TakeDamage", RpcTarget.All, 30f, "Bob", "MyPlayer1(Clone)"));
        rig.Net.Settle(10);
        zed.Do(() =>
        {
            var own = GameManager.Instance!.player!;
            var motor = own.GetComponent<FirstPersonController>()!;
            Assert.Equal(70f, own.GetComponent<PlayerManager>()!.current_hp);
            Assert.True(motor.slowPlayer);
            Assert.Same(MatchRig.CharacterOf(zed, bob), motor.playerShotBy);
        });
        // Pushed away from the shooter.
        Assert.True(Apart() > apartBefore + 0.05f, $"{apartBefore:0.00} m apart before, {Apart():0.00} m after");

        var bobsBody = MatchRig.CharacterOf(bob, bob)!;
        var fellAt = bobsBody.Transform.Position;
        zed.Do(() => MatchRig.CharacterOf(zed, bob)!.GetComponent<NetworkView>()!
            .RPC("TakeDamage", RpcTarget.All, 100f, "Zed", GameManager.Instance!.player!.Name));
        rig.Net.StepUntil(() => bob.Do(() => GameManager.Instance!.player?.Tag == Tags.ZombiePlayer), "Bob rises as a zombie");
        rig.Net.Settle(20);

        var risen = bob.Do(() => GameManager.Instance!.player!);
        Assert.True(System.Numerics.Vector3.Distance(fellAt, risen.Transform.Position) < 0.5f);
        foreach (var c in clients)
            c.Do(() =>
            {
                Assert.Equal(1, ChatManager.Instance!.VisibleLines().Count(l => l == "Bob  was infected by Zed "));
                var zedPlayer = Network.PlayerList.Single(p => p.NickName == "Zed");
                var bobPlayer = Network.PlayerList.Single(p => p.NickName == "Bob");
                Assert.Equal(1, PlayerProperties.GetKills(zedPlayer));
                Assert.True(GameManager.GetisZombie(bobPlayer));
                // A human who turns starts his zombie life with clean counters.
                Assert.Equal((0, 0), (PlayerProperties.GetKills(bobPlayer), PlayerProperties.GetDeaths(bobPlayer)));
            });
        Assert.Equal(0, clients.Sum(c => c.Runtime.ExceptionCount));
    }
}
