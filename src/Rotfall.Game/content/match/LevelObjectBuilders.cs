using Rotfall.Game.Content.Maps;
using Rotfall.Game.Match;

namespace Rotfall.Game.Content.Match;

/// <summary>Builds the level objects of one kind on the markers of that kind.</summary>
public delegate void LevelObjectBuilder(LevelObjectContext context);

/// <summary>
/// The level-object step of the match scene: builders keyed by kind, where a kind is the name of the map
/// markers the objects stand on ("Gate", "VehicleSpot", "BonusSpawnPoint" ...). Builders run in the order they
/// were registered, each once, and only when the map has markers of its kind; that order is part of the scene
/// view numbering, so register in one place and only append.
/// </summary>
public sealed class LevelObjectBuilders
{
    private readonly List<(string Kind, LevelObjectBuilder Build)> _builders = new();

    public IEnumerable<string> Kinds => _builders.Select(b => b.Kind);

    public void Register(string kind, LevelObjectBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(builder);
        if (_builders.Any(b => b.Kind == kind))
            throw new InvalidOperationException($"A level-object builder for '{kind}' is already registered.");
        _builders.Add((kind, builder));
    }

    /// <summary>Runs every builder whose markers the map has.</summary>
    public void Build(MapDescription map, GameManager manager)
    {
        foreach (var (kind, build) in _builders)
        {
            var markers = map.MarkersNamed(kind);
            if (markers.Length > 0) build(new LevelObjectContext(kind, map, markers, manager));
        }
    }
}
