using Rotfall.Game.Content.Maps;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Content.Match;

/// <summary>
/// A match scene, built in one fixed order: the map, the match objects, the level objects on the map's
/// markers, then the game mode's objects. Scene views are numbered from the order objects are made in, so
/// every client that runs these steps agrees on them; nothing here looks objects up by name.
/// </summary>
public sealed class MatchScene
{
    private readonly Func<Runtime, MapDescription> _buildMap;

    public MatchScene(Func<Runtime, MapDescription> buildMap) => _buildMap = buildMap;

    public LevelObjectBuilders LevelObjects { get; } = new();

    public GameModeBuilders GameModes { get; } = new();

    public void Register(Runtime runtime, string sceneName, int buildIndex) =>
        runtime.Scenes.Register(sceneName, buildIndex, scene => Build(scene));

    /// <summary>
    /// Headroom a navigation cell needs in a match: the zombie's 1.95 m capsule with the controller's skin above
    /// and below, and a little to spare. With the grid's default 1.8 m a path led under the low bridge over the
    /// river, where a walking character's head meets the deck and he cannot pass.
    /// </summary>
    public const float NavigationHeadroom = 2.1f;

    /// <summary>Builds the scene into the scene being loaded.</summary>
    public MatchSceneBuild Build(Scene scene)
    {
        Navigation.Settings = Navigation.Settings with { AgentHeight = NavigationHeadroom };
        var map = _buildMap(Runtime.Current);
        var manager = MatchSceneObjects.Build(scene, map);
        LevelObjects.Build(map, manager);
        var mode = Network.CurrentRoom?.CustomProperties.Get<string?>(PropiertiesKeys.GameMode, null);
        GameModes.Build(new GameModeContext(mode, map, manager));
        return new MatchSceneBuild(map, manager, mode);
    }
}
