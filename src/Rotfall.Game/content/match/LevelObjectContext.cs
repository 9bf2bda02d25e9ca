using Rotfall.Game.Content.Maps;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Match;

/// <summary>What a level-object builder gets: the map, the markers of its kind and the match manager.</summary>
public sealed class LevelObjectContext
{
    public LevelObjectContext(string kind, MapDescription map, IReadOnlyList<Transform> markers, GameManager manager)
    {
        Kind = kind;
        Map = map;
        Markers = markers;
        Manager = manager;
    }

    /// <summary>The marker name the builder was registered for.</summary>
    public string Kind { get; }

    public MapDescription Map { get; }

    /// <summary>The map's markers named <see cref="Kind"/>, in hierarchy order (never empty).</summary>
    public IReadOnlyList<Transform> Markers { get; }

    public GameManager Manager { get; }

    public Runtime Runtime => Map.Root.Runtime;

    /// <summary>Puts <paramref name="obj"/> under the map's "LevelObjects" at the marker's pose.</summary>
    public SceneObject Place(SceneObject obj, Transform marker)
    {
        obj.Transform.SetParent(Map.LevelObjects.Transform, worldPositionStays: false);
        obj.Transform.Position = marker.Position;
        obj.Transform.Rotation = marker.Rotation;
        return obj;
    }
}
