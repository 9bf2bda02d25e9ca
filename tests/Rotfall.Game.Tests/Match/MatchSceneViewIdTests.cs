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
        // The "Zombies" mode has its own view, after the escape flow's screens.
        Assert.Equal(new[]
        {
            (1, "LevelObjects/Car 1"), (2, "LevelObjects/Car 2"), (3, "LevelObjects/Car 3"), (4, "LevelObjects/Car 4"),
            (5, "LevelObjects/Helicopter"), (6, "LevelObjects/TramPlatform"), (7, "LevelObjects/SummitGate"),
            (8, "LevelObjects/ExplosiveBarrel 1"), (9, "LevelObjects/ExplosiveBarrel 2"), (10, "LevelObjects/ExplosiveBarrel 3"),
            (11, "LevelObjects/BoardGroup/Board 1"), (12, "LevelObjects/BoardGroup/Board 2"), (13, "LevelObjects/BoardGroup/Board 3"),
            (14, "LevelObjects/ObstacleSwitch/SwitchVolume"), (15, "LevelObjects/VehicleTrap/TrapVolume"), (16, "LevelObjects/RescueHeli"),
            (17, "LevelObjects/CallHeliPoint/CallVolume"), (18, "GameManager"), (19, "ScoreManager"), (20, "MatchScreens"), (21, "ZombieModeManager"),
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
