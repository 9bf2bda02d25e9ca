using System.Numerics;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Player;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Level.Ladders;

/// <summary>
/// A ladder on every "Ladder" marker: rails and rungs up the wall, a climbable section from the foot to above
/// the edge, a bottom section where pulling back steps off, and the top trigger that carries the climber to the
/// marker's "LadderTopEnd". Nothing is networked: each client climbs its own character.
/// </summary>
public static class LadderBuilder
{
    public const float RungSpacing = 0.3f;
    public const float RailsAbove = 1.1f;

    /// <summary>The top trigger starts this far above the landing's height: a climber's head gets there when his
    /// feet are just over the edge, so the carry goes across, not through it.</summary>
    public const float TopTriggerAbove = 1.85f;

    public static void Build(LevelObjectContext context)
    {
        foreach (var marker in context.Markers)
        {
            var end = marker.Find(JurrasicClimbs.LadderTopEndMarker);
            context.Place(Ladder(context.Runtime, end), marker);
        }
    }

    /// <summary>A ladder at the origin facing +z (the wall side), landing at <paramref name="end"/> (its height over
    /// the foot gives the climb; without it the ladder is 4 m and its top carries nobody).</summary>
    public static SceneObject Ladder(Runtime rt, Transform? end, float height = 4f)
    {
        var root = new SceneObject(rt, "Ladder");
        if (end != null) height = MathF.Max(1f, end.Position.Y - end.Parent!.Position.Y - 0.1f);
        Rails(root.Transform, height);
        Section(root.Transform, "LadderSection", new Vector3(0, (height + TopTriggerAbove + 0.15f) * 0.5f, 0.1f),
            new Vector3(0.8f, height + TopTriggerAbove + 0.15f, 0.8f), l => l.isLadder = true);
        Section(root.Transform, "LadderBottom", new Vector3(0, 0.6f, 0.1f), new Vector3(0.8f, 1.2f, 0.8f), l => l.isLadderBottom = true);
        Section(root.Transform, "LadderTop", new Vector3(0, height + TopTriggerAbove + 0.8f, 0.2f), new Vector3(1.2f, 1.6f, 1.2f), l =>
        {
            l.isLadderTop = true;
            l.topLadderEndPoint = end;
        });
        return root;
    }

    // Every section's object stands on the ladder's line: a climber is snapped to its x and z.
    private static void Section(Transform parent, string name, Vector3 centre, Vector3 size, Action<LadderType> kind)
    {
        var obj = new SceneObject(parent.SceneObject.Runtime, name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent(new BoxCollider { Size = size, Center = centre, IsTrigger = true });
        var type = new LadderType();
        kind(type);
        obj.AddComponent(type);
    }

    private static void Rails(Transform parent, float height)
    {
        var metal = new Material("LadderMetal", new Color(0.62f, 0.64f, 0.62f)) { Smoothness = 0.5f };
        var top = height + RailsAbove;
        var z = JurrasicClimbs.WallGap - 0.12f;
        foreach (var x in new[] { -0.26f, 0.26f })
            Shapes.Box("Rail", metal, new Vector3(x, top * 0.5f, z), new Vector3(0.06f, top, 0.06f), parent);
        for (var y = RungSpacing; y < top - 0.05f; y += RungSpacing)
            Shapes.Box("Rung", metal, new Vector3(0, y, z), new Vector3(0.52f, 0.04f, 0.04f), parent);
        // Hoops at the top to hold on to while stepping over.
        foreach (var x in new[] { -0.26f, 0.26f })
            Shapes.Box("Grab", metal, new Vector3(x, top - 0.05f, z + 0.12f), new Vector3(0.06f, 0.06f, 0.3f), parent);
    }
}
