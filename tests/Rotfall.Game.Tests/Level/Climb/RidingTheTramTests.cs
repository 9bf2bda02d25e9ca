/*
 * Lets Ann ride the tram from the start station to the end station while Ann and Bob's clients
 * each check which object her character hangs under. It is the platform during the ride and
 * nothing once she has stepped off.
 */
using System.Numerics;
using Rotfall.Game.Level.Platform;
using Rotfall.Game.Tests.Level.Escape;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Level.Climb;

/// <summary>The tram's deck carries whoever stands on it, on every client, and lets him go when he steps off.</summary>
public sealed class RidingTheTramTests
{
    /// <summary>
    /// The name is read inside the viewer's own runtime, so the answer concerns his copy of the
    /// rider. Null means that the copy has no parent; the viewer must already have a copy.
    /// </summary>
    private static string? ParentOf(NetTestClient viewer, NetTestClient rider) =>
        viewer.Do(() => MatchRig.CharacterOf(viewer, rider)!.Transform.Parent?.SceneObject.Name);

    [Fact]
    public void APlayerOnTheDeckArrivesWithItParentedWhileRidingAndFreeAfter()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("ride", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        var platformName = ann.Do(() => EscapeRig.Platform(ann).Name);

        // On the deck, at its own button.
        rig.Stand(ann, EscapeRig.TramStart + new Vector3(1.8f, 0.35f, 1.8f));
        rig.Until(() => clients.All(c => ParentOf(c, ann) == platformName), "Ann rides the deck on both clients", 2f);
        Assert.Null(ParentOf(ann, bob));
        EscapeRig.PressAction(ann);
        // The limit has to cover the wait of about 5 s between press and departure as well as the
        // trip itself.
        rig.Until(() => clients.All(c => EscapeRig.Platform(c).atEndDest && !EscapeRig.Platform(c).Moving), "the deck reaches the end station", 35f);
        rig.Net.Settle(20);
        Assert.All(clients, c => Assert.Equal(platformName, ParentOf(c, ann)));
        foreach (var c in clients)
        {
            var at = c.Do(() => MatchRig.CharacterOf(c, ann)!.Transform.Position);
            // Only x and z count, because both heights are set to 0. Ann stood 1.8 off the deck's
            // origin on both axes, so she is expected near (38.4, 42.4), within 0.6.
            Assert.True(Vector3.Distance(new Vector2(at.X, at.Z) is var p ? new Vector3(p.X, 0, p.Y) : default,
                new Vector3(EscapeRig.TramEnd.X + 1.8f, 0, EscapeRig.TramEnd.Z + 1.8f)) < 0.6f, $"{c} sees Ann at {at}");
        }

        rig.Stand(ann, EscapeRig.EndButton with { Y = 0f });
        rig.Until(() => clients.All(c => ParentOf(c, ann) == null), "Ann is free after stepping off", 2f);
        Assert.All(clients, c => Assert.Equal(0, EscapeRig.Refused(c) + c.Runtime.ExceptionCount));
    }
}
