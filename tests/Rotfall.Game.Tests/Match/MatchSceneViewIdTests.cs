using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Match;

/// <summary>
/// Scene views are numbered from the build order of the match scene, and every client must arrive at the same
/// numbers: a remote call or a stream sent to view 1 has to reach the match manager everywhere.
/// </summary>
public sealed class MatchSceneViewIdTests
{
    [Fact]
    public void The_park_gives_the_same_scene_view_ids_on_every_build()
    {
        var first = SceneViews(seed: 1);
        var second = SceneViews(seed: 99);

        Assert.Equal(first, second);
        // The ids the match scene has today: adding a step must not move them.
        Assert.Equal(new[]
        {
            (1, "LevelObjects/Car 1"), (2, "LevelObjects/Car 2"), (3, "LevelObjects/Car 3"), (4, "LevelObjects/Car 4"),
            (5, "LevelObjects/Helicopter"), (6, "LevelObjects/TramPlatform"), (7, "LevelObjects/TramPlatform/RideZone"),
            (8, "LevelObjects/SummitGate"),
            (9, "LevelObjects/ExplosiveBarrel 1"), (10, "LevelObjects/ExplosiveBarrel 2"), (11, "LevelObjects/ExplosiveBarrel 3"),
            (12, "LevelObjects/BoardGroup/Board 1"), (13, "LevelObjects/BoardGroup/Board 2"), (14, "LevelObjects/BoardGroup/Board 3"),
            (15, "LevelObjects/ObstacleSwitch/SwitchVolume"), (16, "LevelObjects/VehicleTrap/TrapVolume"), (17, "LevelObjects/RescueHeli"),
            (18, "LevelObjects/RescueHeli/RideZone"), (19, "LevelObjects/CallHeliPoint/CallVolume"), (20, "GameManager"),
            (21, "ScoreManager"), (22, "MatchScreens"),
        }, first);
    }

    private static List<(int Id, string Path)> SceneViews(int seed)
    {
        using var rt = TestRuntimes.Create(seed);
        using var _ = rt.Enter();
        NetworkClient.Of(rt);
        GameContent.Register(rt);
        rt.Scenes.Load(Shared.SceneNames.Jurrasic);
        rt.Step(1f / 60f);
        return rt.AllObjects()
            .SelectMany(o => o.GetComponents<NetworkView>())
            .Where(v => v.IsSceneView)
            .Select(v => (v.ViewId, PathOf(v.SceneObject)))
            .OrderBy(p => p.ViewId)
            .ToList();
    }

    private static string PathOf(SceneObject o) =>
        o.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + o.Name : o.Name;
}
