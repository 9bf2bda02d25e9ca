using Rotfall.Game.Content.Maps;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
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

    /// <summary>Builds the scene into the scene being loaded.</summary>
    public MatchSceneBuild Build(Scene scene)
    {
        var map = _buildMap(Runtime.Current);
        var manager = MatchSceneObjects.Build(scene, map);
        LevelObjects.Build(map, manager);
        var mode = Network.CurrentRoom?.CustomProperties.Get<string?>(PropiertiesKeys.GameMode, null);
        GameModes.Build(new GameModeContext(mode, map, manager));
        return new MatchSceneBuild(map, manager, mode);
    }
}
