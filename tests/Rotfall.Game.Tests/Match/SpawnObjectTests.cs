/*
 * Exercises the match manager's SpawnObject, directly and through the spawn menu. Each test gets
 * its world from World(), which registers a "Crate" template and brings in the player's character;
 * it then requests crates, steps the runtime and finds the results by their "Prop" tag.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Match;

public sealed class SpawnObjectTests
{
    private static MatchWorld World()
    {
        var w = new MatchWorld();
        // The name is registered with the network client, and the way to build the object with the
        // runtime's templates.
        NetworkClient.Of(w.Runtime).RegisterNetworkTemplate("Crate");
        w.Runtime.Templates.Register("Crate", () =>
        {
            var o = new SceneObject("Crate") { Tag = "Prop" };
            o.AddComponent(new NetworkView());
            return o;
        });
        w.SpawnedCharacter();
        return w;
    }

    private static SceneObject[] Crates() => SceneObject.FindAllWithTag("Prop");

    [Fact]
    public void ASecondRequestWithinTheCooldownIsDropped()
    {
        using var w = World();
        w.Manager.SpawnObject("Crate", new Vector3(1, 1, 1));
        w.Manager.SpawnObject("Crate", new Vector3(2, 2, 2));
        w.Step(2);
        Assert.Single(Crates());

        // Half a second after the first request the cooldown still holds; 0.15 s later it is over,
        // so the request dropped in between did not start it afresh.
        w.StepSeconds(0.5f);
        w.Manager.SpawnObject("Crate", new Vector3(3, 3, 3));
        w.Step(1);
        Assert.Single(Crates());

        w.StepSeconds(0.15f);
        Assert.False(w.Manager.spawn_process);
        w.Manager.SpawnObject("Crate", new Vector3(4, 4, 4));
        w.Step(1);
        Assert.Equal(2, Crates().Length);
        // The positions show which requests got through: the first and the fourth.
        Assert.Equal(new[] { new Vector3(1, 1, 1), new Vector3(4, 4, 4) }, Crates().Select(c => c.Transform.Position));
        Assert.All(Crates(), c => Assert.True(c.GetComponent<NetworkView>()!.IsRoomObject));
    }

    [Fact]
    public void TheSpawnMenuPlacesTheObjectTwoMetresUpAndFourAhead()
    {
        using var w = World();
        var player = w.Manager.player!;
        // Taken before the step, so that the character moving during it cannot shift the expected
        // point.
        var expected = player.Transform.Position + new Vector3(0, 2, 0) + player.Transform.Forward * 4f;
        GuiManager.Instance!.SpawnOject("Crate");
        w.Step(1);
        var crate = Assert.Single(Crates());
        Assert.True(Vector3.Distance(expected, crate.Transform.Position) < 1e-3f);
        // The crate does not take over the player's facing.
        Assert.Equal(Quaternion.Identity, crate.Transform.Rotation);
    }

    [Fact]
    public void AnUnknownTemplateSpawnsNothingAndBreaksNothing()
    {
        using var w = World();
        w.Manager.SpawnObject("NoSuchThing", Vector3.Zero);
        w.Step(2);
        Assert.Empty(Crates());
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }
}
