using Rotfall.Game.Content.Maps;
using Rotfall.Game.Match;

namespace Rotfall.Game.Content.Match;

/// <summary>What a game-mode builder gets. A mode's flow components go on the match manager's object, so their
/// remote calls share its network view.</summary>
public sealed class GameModeContext
{
    public GameModeContext(string? modeName, MapDescription map, GameManager manager)
    {
        ModeName = modeName;
        Map = map;
        Manager = manager;
    }

    /// <summary>The room's "GameMode" as it arrived; null offline or when the room has none.</summary>
    public string? ModeName { get; }

    public MapDescription Map { get; }

    public GameManager Manager { get; }
}
