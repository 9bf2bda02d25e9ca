/*
 * Checks that PlayerNetworkManager.SetLayerRecursively gives the new layer to the object passed in
 * and to its whole subtree, whatever layer each had before, while the parent above keeps its own,
 * and that a null object is accepted.
 */
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Match;

public sealed class PlayerNetworkManagerTests
{
    [Fact]
    public void SetLayerRecursivelyReachesEveryDescendantAndNothingElse()
    {
        using var rt = TestRuntimes.Create(3);
        using var scope = rt.Enter();
        var parent = new SceneObject("Hand") { Layer = 5 };
        var weapons = new SceneObject("Weapons");
        weapons.Transform.SetParent(parent.Transform, false);
        var gun = new SceneObject("Gun") { Layer = 3 };
        gun.Transform.SetParent(weapons.Transform, false);
        var sight = new SceneObject("Sight");
        sight.Transform.SetParent(gun.Transform, false);
        var knife = new SceneObject("Knife");
        knife.Transform.SetParent(weapons.Transform, false);
        // An inactive child must be reached too; a walk that skipped it would leave the knife off
        // layer 8.
        knife.SetActive(false);

        PlayerNetworkManager.SetLayerRecursively(weapons, 8);
        PlayerNetworkManager.SetLayerRecursively(null, 8);

        Assert.All(new[] { weapons, gun, sight, knife }, o => Assert.Equal(8, o.Layer));
        Assert.Equal(5, parent.Layer);
    }
}
