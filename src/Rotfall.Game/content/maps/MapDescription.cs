using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Maps;

/// <summary>What a built map hands to the match scene and to the level objects placed on it later.</summary>
public sealed class MapDescription
{
    public const string SpawnPointsName = "SpawnPoints";
    public const string SpawnPointName = "SpawnPoint";
    public const string SceneCameraName = "SceneCamera";
    public const string LevelObjectsName = "LevelObjects";
    public const string MarkersName = "MapMarkers";

    public required SceneObject Root { get; init; }

    /// <summary>The transforms named "SpawnPoint" under "SpawnPoints", in order.</summary>
    public required IReadOnlyList<Transform> SpawnPoints { get; init; }

    /// <summary>The overview camera ("SceneCamera").</summary>
    public required SceneObject SceneCamera { get; init; }

    /// <summary>The empty "LevelObjects" parent for platforms, gates, switches, bonuses and spawners.</summary>
    public required SceneObject LevelObjects { get; init; }

    /// <summary>"MapMarkers": named empty points where later level objects belong (see <see cref="Marker"/>).</summary>
    public required SceneObject Markers { get; init; }

    /// <summary>The playable volume, from below the lake bed to above the summit.</summary>
    public required Bounds Bounds { get; init; }

    /// <summary>The ground's heights (what the terrain collider is made of).</summary>
    public required TerrainGrid Ground { get; init; }

    public int PrimitiveCount { get; init; }
    public int ColliderCount { get; init; }
    public int TriangleCount { get; init; }

    /// <summary>The first marker with this name (e.g. "TramStart", "GateSwitchSummit", "destination1"), or null.</summary>
    public Transform? Marker(string name) => Find(Markers.Transform, name);

    /// <summary>Every marker with this name, in order (e.g. "BonusSpawnPoint", "EnemySpawnPoint").</summary>
    public Transform[] MarkersNamed(string name)
    {
        var list = new List<Transform>();
        Collect(Markers.Transform, name, list);
        return list.ToArray();
    }

    private static Transform? Find(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == name) return c;
            var f = Find(c, name);
            if (f != null) return f;
        }
        return null;
    }

    private static void Collect(Transform t, string name, List<Transform> into)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == name) into.Add(c);
            Collect(c, name, into);
        }
    }
}
