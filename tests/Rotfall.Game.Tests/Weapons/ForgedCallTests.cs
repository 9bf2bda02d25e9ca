/*
 * Lets a raw protocol client, Eve, join a match and send weapon calls with false names, bad values
 * or another player's view, then checks what Bob's client makes of them. Eve's waits step the
 * match and poll her own connection in turn, so once she is in, waiting goes through her Until and
 * not through the rig's. Calls are addressed to a view id, which is why she needs a character
 * before she can send any. Refusals are read from RemoteCallGuard.RefusedCount on the receiving
 * client.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;
using static Rotfall.Game.Tests.Weapons.FightRig;

namespace Rotfall.Game.Tests.Weapons;

/// <summary>A cheating peer that speaks the protocol: its weapon calls are taken as its own, never as whom they name.</summary>
public sealed class ForgedCallTests
{
    /// <summary>
    /// Once the constructor returns, she is in the room and owns a character whose view id is in
    /// View. The rig is borrowed: Dispose closes only her own connection.
    /// </summary>
    private sealed class Eve : IDisposable
    {
        private readonly MatchRig _rig;

        public Eve(MatchRig rig, string room)
        {
            _rig = rig;
            Raw = new RawRelayClient("1.0", "Eve");
            // Each request waits for the reply it depends on: the room list before joining, the
            // joined message before view ids, and the granted ids before a character can be made.
            // A step that gets no answer throws with its own description.
            Raw.Connect(rig.Net.Relay.Port);
            Until(() => Raw.Count(MessageKind.RoomList) > 0, "Eve connects");
            Raw.JoinRoom(room);
            Until(() => Raw.Count(MessageKind.RoomJoined) > 0, "Eve joins");
            Until(() => Raw.All<ViewIdGrant>().Count > 0, "Eve gets view ids");
            View = Raw.Instantiate(TemplateNames.Human1)[0];
        }

        public RawRelayClient Raw { get; }

        public int View { get; }

        /// <summary>
        /// The condition is tested before each step, so one that already holds costs no steps.
        /// After at most 600 steps it is tested once more, so success on the very last step does
        /// not count as a timeout.
        /// </summary>
        public void Until(Func<bool> condition, string what)
        {
            for (var i = 0; i < 600 && !condition(); i++)
            {
                _rig.Net.Step();
                Raw.Poll();
            }
            if (!condition()) throw new TimeoutException(what);
        }

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _rig.Net.Step();
                Raw.Poll();
            }
        }

        public void Dispose() => Raw.Dispose();
    }

    // Calls with non-finite values are dropped by the network client before a handler sees them; both count.
    private static int Refused(NetTestClient c) => c.Do(() => RemoteCallGuard.RefusedCount);

    [Fact]
    public void AForgedRocketNamingAnotherAttackerCarriesTheRealSender()
    {
        using var rig = new MatchRig();
        var (ann, bob) = rig.Start("E1", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default;
        // Declared after the rig, Eve is disposed before it, so her connection closes while the
        // relay is still there.
        using var eve = new Eve(rig, "E1");
        eve.Until(() => cs.All(c => MatchRig.Characters(c).Length == 3), "everyone sees Eve's character");

        // The last two arguments claim that Ann, as a zombie boss, fired the rocket. The checks
        // below expect both to be replaced by the name and character of the real sender.
        eve.Raw.Rpc(eve.View, RpcTarget.Others, "RPGShoot", new object?[] { new Vector3(50, 30, 50), Vector3.Zero, "Ann", "MyPlayerZombieBoss(Clone)" });
        eve.Until(() => bob.Do(() => SceneObject.FindObjectsOfType<Rocket>().Length) == 1, "Bob flies Eve's rocket");
        var rocket = bob.Do(() => SceneObject.FindObjectsOfType<Rocket>()[0]);
        Assert.Equal("Eve", rocket.from_player_id);
        Assert.Equal(TemplateNames.Human1 + "(Clone)", rocket.fromPlayer);
        // Eve has no NetTestClient to give to CharacterOf, so her character on Bob's client is
        // found by its view id.
        Assert.Equal(MatchRig.Characters(bob).Single(o => o.GetComponent<NetworkView>()!.ViewId == eve.View).Transform, rocket.shooter);
    }

    [Fact]
    public void BadValuesAndUnknownNamesAreRefusedCountedAndChangeNothing()
    {
        using var rig = new MatchRig();
        var (ann, bob) = rig.Start("E2", "Ann", "Bob") is var cs ? (cs[0], cs[1]) : default;
        using var eve = new Eve(rig, "E2");
        eve.Until(() => cs.All(c => MatchRig.Characters(c).Length == 3), "everyone sees Eve's character");
        var bobView = bob.Do(() => Own(bob).GetComponent<NetworkView>()!.ViewId);
        var annView = ann.Do(() => Own(ann).GetComponent<NetworkView>()!.ViewId);
        // The counter may already stand above zero, so only its rise from here on is compared.
        var before = Refused(bob);

        // Three kinds of bad call: values that are not finite, a weapon name that does not exist,
        // and calls with good values sent on Ann's view, which Eve does not own. Each row must add
        // exactly one refusal, so a new row also raises the expected count.
        var forged = new (int View, string Call, object?[] Args)[]
        {
            (bobView, "TakeDamage", new object?[] { float.NaN, "Eve", "MyPlayer1(Clone)" }),
            (eve.View, "GrenadeThrow", new object?[] { Vector3.Zero, Vector3.Zero, "Eve", "x", "Nuke" }),
            (eve.View, "ThirdPersonMuzzleFlash", new object?[] { "Nuke" }),
            (eve.View, "ParticleHit", new object?[] { new Vector3(float.NaN, 0, 0), VectorUtil.Up, 1 }),
            (annView, "ParticleHit", new object?[] { Vector3.Zero, VectorUtil.Up, 1 }),                 // not Eve's view
            (annView, "RPGShoot", new object?[] { Vector3.Zero, Vector3.Zero, "Ann", "MyPlayer1(Clone)" }),
            (eve.View, "RPGShoot", new object?[] { new Vector3(0, float.PositiveInfinity, 0), Vector3.Zero, "Eve", "x" }),
        };
        foreach (var (view, call, args) in forged) eve.Raw.Rpc(view, RpcTarget.All, call, args);
        // The wait accepts seven or more refusals, and the equality after it then fails if a call
        // was counted twice.
        eve.Until(() => Refused(bob) - before >= forged.Length, "Bob refuses every forged call");

        Assert.Equal(forged.Length, Refused(bob) - before);
        Assert.Equal(100f, Hp(bob, bob));
        Assert.Empty(bob.Do(() => SceneObject.FindObjectsOfType<Rocket>()));
        // Checked on Bob's copy of Ann, because one forged hit effect was sent on her view.
        Assert.Equal(0, bob.Do(() => WeaponsOf(bob, ann).HitEffects));
        // Unknown names are also counted on the weapon manager they were sent to, here Bob's copy
        // of Eve's character.
        Assert.True(bob.Do(() => MatchRig.Characters(bob).Single(o => o.GetComponent<NetworkView>()!.ViewId == eve.View).GetComponent<WeaponManager>()!.UnknownWeaponNames) >= 1);
        Assert.Equal(0, bob.Runtime.ExceptionCount);
    }
}
