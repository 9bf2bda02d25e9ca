using Rotfall.Game.Content.Maps;
using Rotfall.Game.Match;

namespace Rotfall.Game.Content.Match;

/// <summary>What a match scene build made: the map, the match manager and the mode it was built for.</summary>
public sealed record MatchSceneBuild(MapDescription Map, GameManager Manager, string? ModeName);
