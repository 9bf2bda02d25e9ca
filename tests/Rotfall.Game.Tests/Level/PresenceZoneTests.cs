/*
 * Checks which objects a trigger zone counts as being inside it and when it lets them go. Zone
 * builds a box reaching 2 units from the origin on each axis, Mover builds an object that starts
 * outside it at x = 10 or -10, and MoveTo sets its position and steps the runtime so that the
 * overlap is noticed. The tests then read InsideObject, Count, curObject and Occupants, which must
 * agree after arrivals and departures. Helpers and tests work on one runtime field, which xUnit
 * renews for every case by constructing the class again.
 */
using System.Numerics;
using Rotfall.Game.Level;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Level;

public class PresenceZoneTests : IDisposable
{
    private readonly EnteredRuntime _rt = TestRuntimes.CreateEntered();

    public void Dispose() => _rt.Dispose();

    private IsInsideObject Zone(bool players = false, bool zombies = false)
    {
        var zone = new SceneObject("Zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        var inside = zone.AddComponent(new IsInsideObject { countPlayersOnly = players, countZombiePlayersOnly = zombies });
        _rt.Step();
        return inside;
    }

    /// <summary>A moving thing with a tag (and layer) and, like a character, one or two colliders on its root.</summary>
    private SceneObject Mover(string name, string tag, int layer = 0, int colliders = 1, float x = 10f)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = new Vector3(x, 0, 0);
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // Each further collider is 0.2 wider (0.5, then 0.7), so a character with two gives the
        // zone two overlaps for one object.
        for (var i = 0; i < colliders; i++) o.AddComponent(new BoxCollider { Size = new Vector3(0.5f + i * 0.2f, 1, 0.5f) });
        _rt.Step();
        return o;
    }

    private void MoveTo(SceneObject o, float x)
    {
        // The body jumps there without crossing the space between, and the zone picks up the
        // change in the steps after it.
        o.Transform.Position = new Vector3(x, 0, 0);
        _rt.Step(3);
    }

    /// <summary>
    /// With both flags off, props, cars and things on ObjectLayer count but player tags do not. The
    /// last row shows that a player on ObjectLayer is not counted even by a players zone.
    /// </summary>
    public static TheoryData<bool, bool, string, int, bool> Filters => new()
    {
        // players, zombies, tag, layer, counted
        { false, false, Tags.Prop, 0, true },
        { false, false, Tags.Car, 0, true },
        { false, false, "Untagged", IsInsideObject.ObjectLayer, true },
        { false, false, Tags.Player, 0, false },
        { false, false, Tags.ZombiePlayer, 0, false },
        { true, false, Tags.Player, 0, true },
        { true, false, Tags.ZombiePlayer, 0, false },
        { true, false, Tags.Car, 0, false },
        { false, true, Tags.ZombiePlayer, 0, true },
        { false, true, Tags.Player, 0, false },
        { true, false, Tags.Player, IsInsideObject.ObjectLayer, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_zone_counts_only_its_kind_of_object(bool players, bool zombies, string tag, int layer, bool counted)
    {
        var zone = Zone(players, zombies);
        var o = Mover("Thing", tag, layer);
        MoveTo(o, 0);
        Assert.Equal(counted, zone.InsideObject);
        Assert.Equal(counted ? o : null, zone.curObject);
        MoveTo(o, 10);
        Assert.False(zone.InsideObject);
    }

    [Fact]
    public void The_zone_stays_inside_while_any_occupant_remains()
    {
        var zone = Zone(players: true);
        var a = Mover("A", Tags.Player);
        var b = Mover("B", Tags.Player, x: -10);
        MoveTo(a, 0.5f);
        MoveTo(b, -0.5f);
        Assert.Equal(2, zone.Count);
        // The latest to enter is the current object, and it stays so when the earlier one leaves.
        Assert.Same(b, zone.curObject);

        MoveTo(a, 10);
        Assert.True(zone.InsideObject);
        Assert.Equal(1, zone.Count);
        Assert.Same(b, zone.curObject);
        MoveTo(b, -10);
        Assert.False(zone.InsideObject);
        Assert.Null(zone.curObject);
    }

    [Fact]
    public void A_character_with_two_colliders_is_one_occupant_until_both_are_out()
    {
        var zone = Zone(players: true);
        var human = Mover("Human", Tags.Player, colliders: 2);
        MoveTo(human, 0);
        Assert.Equal(1, zone.Count);
        // One collider still overlaps the zone here, so losing the other must not end the stay.
        human.GetComponents<BoxCollider>()[0].Enabled = false;
        _rt.Step(3);
        Assert.True(zone.InsideObject);
        human.GetComponents<BoxCollider>()[1].Enabled = false;
        _rt.Step(3);
        Assert.False(zone.InsideObject);
    }

    /// <summary>
    /// The first two vanish without moving out; the last two leave with a tag the zone's filter no
    /// longer accepts.
    /// </summary>
    public static TheoryData<string> Departures => new() { "destroyed", "deactivated", "died and untagged", "turned zombie" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void An_occupant_that_goes_away_inside_the_zone_is_dropped(string how)
    {
        var zone = Zone(players: true);
        var human = Mover("Human", Tags.Player);
        MoveTo(human, 0);
        Assert.True(zone.InsideObject);

        switch (how)
        {
            case "destroyed": SceneObject.Destroy(human); _rt.Step(3); break;
            case "deactivated": human.SetActive(false); _rt.Step(3); break;
            // The tag changes first, then the body leaves: it must still count as gone.
            case "died and untagged": human.Tag = Tags.Untagged; MoveTo(human, 10); break;
            case "turned zombie": human.Tag = Tags.ZombiePlayer; MoveTo(human, 10); break;
        }
        Assert.False(zone.InsideObject);
        Assert.Equal(0, zone.Count);
        Assert.Null(zone.curObject);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_zone_switched_off_forgets_its_occupants_and_sees_those_still_inside_again(int framesOff)
    {
        var zone = Zone(players: true);
        var human = Mover("Human", Tags.Player);
        var leaver = Mover("Leaver", Tags.Player, x: -10);
        MoveTo(human, 0);
        MoveTo(leaver, -0.5f);
        zone.SceneObject.SetActive(false);
        // Read with no step in between: the zone has to clear itself as it is switched off, not on
        // a later frame.
        Assert.False(zone.InsideObject);
        // One walks out while the zone hears nothing.
        leaver.Transform.Position = new Vector3(-10, 0, 0);
        // With framesOff at 0 the zone goes off and on again with no frame in between.
        _rt.Step(framesOff);
        zone.SceneObject.SetActive(true);
        _rt.Step(3);
        Assert.True(zone.InsideObject, "seen again once switched back on");
        // The leaver must not survive from the old list, and the human must be listed just once.
        Assert.Equal(new[] { human }, zone.Occupants);
    }
}
