/*
 * Drives the tram platform through its buttons and checks position, flags and riders on two
 * clients. A press turns the buttons green and starts a wait of about 5 s; then the platform steps
 * through numbered legs, east first and then north, until it stands at the other station. The
 * client that presses owns the platform's network view for the trip, and the other follows its
 * stream. Station positions are compared exactly, which works because the last leg snaps to the
 * station, as the final test shows by doing without the snap.
 */
using System.Numerics;
using Rotfall.Game.Level.Platform;
using Rotfall.Platform.Core;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.Level.Escape;

/// <summary>The sky tram's platform between two clients: its buttons, its trip along the legs and its shared state.</summary>
public sealed class PlatformTests
{
    [Fact]
    public void A_trip_out_and_back_is_seen_by_every_client_and_ends_exactly_on_the_stations()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("tram", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);

        // The marker sits at button height, 1.2, so y is set to 0 to put the feet on the ground.
        rig.Stand(ann, EscapeRig.StartButton with { Y = 0f });
        Assert.True(EscapeRig.ActionShown(ann));
        Assert.False(EscapeRig.ActionShown(bob));
        EscapeRig.PressAction(ann);
        var pressedAt = ann.Runtime.Clock.Time;
        rig.Until(() => clients.All(c => EscapeRig.Platform(c).ButtonsGreen), "the buttons turn green everywhere", 1f);
        // Shared at once: a press on the other client during the trip is ignored.
        rig.Until(() => EscapeRig.Platform(bob).forwardTripInProgress, "Bob sees the trip under way", 1f);

        // Still inside the wait before departure: the buttons are green and the trip is flagged,
        // but the platform must not have moved at all.
        rig.StepSeconds(4.5f);
        Assert.All(clients, c => Assert.Equal(EscapeRig.TramStart, c.Do(() => EscapeRig.Platform(c).Transform.Position)));
        rig.Until(() => EscapeRig.Platform(ann).Leg == 1, "the first leg starts 5 s after the press", 1f);
        var leftAt = ann.Runtime.Clock.Time;
        Assert.InRange(leftAt - pressedAt, 4.9f, 5.2f);

        // Part way: it went east past x = 148.31 before turning north.
        rig.Until(() => EscapeRig.Platform(ann).Leg == 2, "the trip turns north", 20f);
        // From −57.4 the deck gets here in 206 whole units. At 147.6 it is still short of 148.31,
        // so it takes one more step and turns at 148.6.
        Assert.Equal(148.6f, ann.Do(() => EscapeRig.Platform(ann).Transform.Position.X), 3);

        rig.Until(() => clients.All(c => EscapeRig.Platform(c).atEndDest && !EscapeRig.Platform(c).ButtonsGreen), "arrival at the end station, red everywhere", 25f);
        Assert.True(ann.Runtime.Clock.Time - leftAt <= 25f, $"the trip took {ann.Runtime.Clock.Time - leftAt:0.0} s");
        rig.Net.Settle(10);
        // No tolerance is allowed on either client, so a small error left from stepping or
        // streaming would fail.
        Assert.All(clients, c => Assert.Equal(EscapeRig.TramEnd, c.Do(() => EscapeRig.Platform(c).Transform.Position)));

        // The other client sends it back; the last leg ends on the start station exactly.
        rig.Stand(bob, EscapeRig.EndButton with { Y = 0f });
        EscapeRig.PressAction(bob);
        rig.Until(() => clients.All(c => EscapeRig.Platform(c).backwardsTripInProgress), "the trip back is shared", 1f);
        // Ann's client ran the trip out. Bob's press must have moved ownership to him, or his
        // client could not stream the trip back.
        Assert.True(bob.Do(() => EscapeRig.Platform(bob).NetworkView!.IsMine));
        // Both flags are needed: the platform has to have left the end station behind and also
        // have come to rest.
        rig.Until(() => clients.All(c => !EscapeRig.Platform(c).atEndDest && !EscapeRig.Platform(c).Moving), "back at the start station", 30f);
        rig.Net.Settle(10);
        Assert.All(clients, c => Assert.Equal(EscapeRig.TramStart, c.Do(() => EscapeRig.Platform(c).Transform.Position)));
        Assert.All(clients, c => Assert.False(EscapeRig.Platform(c).ButtonsGreen));
        Assert.All(clients, c => Assert.Equal(0, EscapeRig.Refused(c) + c.Runtime.ExceptionCount));
    }

    [Fact]
    public void The_deck_button_is_offered_on_the_deck_and_not_through_the_railing()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("tram-deck", "Ann", "Bob");
        var ann = clients[0];

        // Just outside the north railing, beside the button's post.
        rig.Stand(ann, EscapeRig.TramStart + new Vector3(2.2f, -0.3f, 3.4f));
        // This spot is on the ground and less than 2 units from the next one on the deck, so
        // nearness alone must not bring up the button.
        Assert.False(EscapeRig.ActionShown(ann));
        // On the deck next to the post.
        rig.Stand(ann, EscapeRig.TramStart + new Vector3(1.6f, 0.3f, 1.6f));
        Assert.True(EscapeRig.ActionShown(ann));
    }

    [Fact]
    public void A_second_press_during_a_trip_changes_nothing_and_a_zombie_gets_no_button()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("tram-press", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        rig.MakeZombie(bob, clients);
        rig.Stand(bob, EscapeRig.StartButton with { Y = 0f });
        Assert.False(EscapeRig.ActionShown(bob));

        rig.Stand(ann, EscapeRig.StartButton with { Y = 0f });
        EscapeRig.PressAction(ann);
        rig.StepSeconds(2f);
        EscapeRig.PressAction(ann);
        // 5.2 s have now passed since the first press but only 3.2 s since the second. Had the
        // second press restarted the wait, the leg would still be below 1.
        rig.StepSeconds(3.2f);
        // One trip: it left 5 s after the first press, not after the second.
        Assert.True(EscapeRig.Platform(ann).Leg >= 1);
    }

    [Fact]
    public void A_reset_during_a_trip_stops_it_on_every_client_with_no_drift_back_onto_the_track()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("tram-reset", "Ann", "Bob");
        var ann = clients[0];
        rig.Stand(ann, EscapeRig.StartButton with { Y = 0f });
        EscapeRig.PressAction(ann);
        // About 5 s of waiting and 4 s of travel, which has to bring the deck more than 10 units
        // east, beyond x = −47.4.
        rig.StepSeconds(9f);
        Assert.All(clients, c => Assert.True(c.Do(() => EscapeRig.Platform(c).Transform.Position.X) > TramStartX + 10f));

        // What the flow's restart does on every client.
        foreach (var c in clients) c.Do(() => EscapeRig.Platform(c).ResetMovingPlatform());
        var seen = new List<Vector3>();
        // Watches both clients on each frame, because a position streamed before the reset could
        // arrive late and pull a copy back onto the track for a moment.
        for (var i = 0; i < 240; i++)
        {
            rig.Step();
            seen.AddRange(clients.Select(c => c.Do(() => EscapeRig.Platform(c).Transform.Position)));
        }
        Assert.All(seen, p => Assert.Equal(EscapeRig.TramStart, p));
        Assert.All(clients, c => Assert.False(EscapeRig.Platform(c).Moving || EscapeRig.Platform(c).atEndDest || EscapeRig.Platform(c).ButtonsGreen));

        // And it can go again from there.
        EscapeRig.PressAction(ann);
        // The limit of 6 s leaves room for the usual wait of about 5 s before departure.
        rig.Until(() => EscapeRig.Platform(ann).Leg == 1, "a new trip leaves", 6f);
    }

    private const float TramStartX = -57.4f;

    [Fact]
    public void A_player_standing_on_the_deck_rides_to_the_end_station_parented_on_every_client_and_is_free_after_stepping_off()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("tram-ride", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        // On the deck by its own button.
        rig.Stand(ann, EscapeRig.TramStart + new Vector3(1.5f, 0.4f, 1.5f));
        Assert.True(EscapeRig.ActionShown(ann));
        EscapeRig.PressAction(ann);
        var me = EscapeRig.Own(ann)!;
        rig.Until(() => clients.All(c => c.Do(() => EscapeRig.Platform(c).atEndDest)), "arrival at the end station", 30f);
        rig.Net.Settle(20);
        var platformRoot = ann.Do(() => EscapeRig.Platform(ann).SceneObject);
        Assert.True(ann.Do(() => me.Transform.IsChildOf(platformRoot.Transform)), "Ann's character is not parented to the platform");
        // Bob's copy is found by its owner's actor number and kept, so the check after stepping
        // off looks at the same object.
        var copy = bob.Do(() => Rotfall.Game.Tests.MultiClient.MatchRig.Characters(bob).Single(o => o.GetComponent<Rotfall.Platform.Networking.NetworkView>()!.OwnerActorNumber == ann.Actor));
        Assert.True(bob.Do(() => copy.Transform.IsChildOf(EscapeRig.Platform(bob).Transform)), "Bob's copy of Ann does not ride");
        var at = ann.Do(() => me.Transform.Position);
        // Ann stood 1.5 off the origin on both axes, about 2.1 away in plan, so 3.5 allows her
        // some sliding but no falling behind.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(EscapeRig.TramEnd.X, EscapeRig.TramEnd.Z)) < 3.5f, $"Ann arrived at {at}");

        // Off onto the station floor: free again everywhere.
        rig.Stand(ann, EscapeRig.TramEnd + new Vector3(-6f, -0.3f, 0f));
        rig.Net.Settle(20);
        Assert.Null(ann.Do(() => me.Transform.Parent));
        Assert.Null(bob.Do(() => copy.Transform.Parent));
    }

    [Fact]
    public void A_client_that_takes_the_platform_and_streams_it_off_its_track_is_refused()
    {
        using var rig = new EscapeRig();
        var clients = rig.Start("tram-forged", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        bob.Do(() => EscapeRig.Platform(bob).NetworkView!.RequestOwnership());
        rig.Net.Settle(10);
        // Taken after the change of owner has settled, so that only refusals caused by the
        // streamed position are counted.
        var before = EscapeRig.Refused(ann);
        // Bob now owns the view, so his client streams this position. Ann's must reject it for
        // where it is, far off the track, and keep the platform at the start station.
        bob.Do(() => EscapeRig.Platform(bob).Transform.Position = new Vector3(0f, 80f, 0f));
        rig.StepSeconds(0.5f);
        Assert.True(EscapeRig.Refused(ann) > before);
        Assert.Equal(EscapeRig.TramStart, ann.Do(() => EscapeRig.Platform(ann).Transform.Position));
    }

    [Fact]
    public void Unit_steps_in_single_precision_stop_a_unit_short_of_the_start_station_without_the_snap()
    {
        // Why the last leg snaps: the stepped x after the backward trip's last leg.
        var x = 148.6f;
        // Repeats the last backward leg with plain float additions, starting from the x where the
        // trip out turned north.
        var leg = PlatformLeg.Path[PlatformLeg.LastBackward];
        while (leg.Moves(x)) x += leg.Step;
        // The stepping ends more than half a unit west of the station, below −57.9, so without the
        // snap the platform could not match TramStart exactly.
        Assert.True(x < TramStartX - 0.5f, $"ended at {x}");
    }
}
