using System.Numerics;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Content.Props;
using Rotfall.Game.Level;
using Rotfall.Game.Level.Gates;
using Rotfall.Game.Level.Props;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using static Rotfall.Game.Content.Level.LevelShapes;

namespace Rotfall.Game.Content.Level;

/// <summary>
/// The floor switch on "ObstacleSwitch" and the rock fall it blows away on "Obstacle"; beside the obstacle, explosive
/// barrels and a group of boards of which one may break. Everything here is put back at every restart.
/// </summary>
public static class ObstacleBuilder
{
    public const string Kind = "ObstacleSwitch";
    public const string ObstacleName = "Obstacle";
    public const string BoardGroupName = "BoardGroup";
    public const int Barrels = 3;

    public static void Place(LevelObjectContext context)
    {
        var m = EscapeMaterials.Of(context.Runtime);
        var obstacleAt = context.Map.Marker(ObstacleName);
        SceneObject? obstacle = null;
        if (obstacleAt != null)
        {
            obstacle = context.Place(Root(ObstacleName, obstacleAt.Position), obstacleAt);
            // Across the passage: the marker faces through it, so the rock fall spans its x.
            foreach (var (x, y, z, s) in new[] { (0f, 0.9f, 0f, 1.8f), (2.2f, 0.8f, 0f, 1.6f), (-2.2f, 0.8f, 0f, 1.6f), (0.8f, 2.2f, 0.3f, 1.2f), (-1.1f, 2.1f, -0.3f, 1.1f) })
                Solid("Rock", m.Rock, new Vector3(x, y, z), new Vector3(s, s, s), obstacle.Transform);
            Solid("Log", m.Wood, new Vector3(0, 0.4f, -0.9f), new Vector3(6.5f, 0.6f, 0.6f), obstacle.Transform);
            obstacle.AddComponent(new LevelObstacle());
            // Walkers plan round the rock fall while it stands, and through the gate once it is gone: on a body of
            // its own it is no part of the grid's static geometry, so its blocking goes with it.
            obstacle.AddComponent(new Rotfall.Platform.Physics.RigidBody { IsKinematic = true, UseGravity = false });
            obstacle.AddComponent(new Rotfall.Platform.Navigation.NavObstacle { Center = new Vector3(0, 1.2f, 0), Size = new Vector3(6.5f, 2.4f, 2.2f) });
            BarrelsAndBoards(context, obstacleAt, m);
        }

        var marker = context.Markers[0];
        var root = context.Place(Root("ObstacleSwitch", marker.Position), marker);
        Look("SwitchPlate", m.Dark, new Vector3(0, 0.03f, 0), new Vector3(1.6f, 0.06f, 1.6f), root.Transform);
        Look("SwitchMark", m.Red, new Vector3(0, 0.07f, 0), new Vector3(0.8f, 0.02f, 0.8f), root.Transform);
        var volume = Volume("SwitchVolume", new Vector3(0, 1f, 0), new Vector3(2f, 2f, 2f), root.Transform);
        volume.AddComponent(new ObstacleExplodeObjectButton
        {
            Obstacle = obstacle, explosion = context.Runtime.Templates.Load(PropTemplates.Explosion),
        });
        volume.AddComponent(new NetworkView());
    }

    private static void BarrelsAndBoards(LevelObjectContext context, Transform at, EscapeMaterials m)
    {
        for (var i = 0; i < Barrels; i++)
        {
            var barrel = PropTemplates.BuildBarrel(SpawnMenuEntries.ExplosiveBarrel, explosive: true);
            context.Place(barrel, at);
            barrel.Transform.Position = at.TransformPoint(new Vector3(-4.5f - i * 0.8f, 0.45f, -2.5f));
            barrel.Name = SpawnMenuEntries.ExplosiveBarrel + " " + (i + 1);
            barrel.AddComponent(new LevelObstacle());
        }

        var group = context.Place(Root(BoardGroupName, at.Position), at);
        group.Transform.Position = at.TransformPoint(new Vector3(0f, 0f, -7f));
        var boards = new List<SceneObject?>();
        var breakable = group.AddComponent(new CanOnlyBreaknOne());
        for (var i = 0; i < 3; i++)
        {
            // Nailed across the way: boards of the group hang still until one is shot through.
            var board = PropTemplates.BuildWoodBoard();
            board.Name = "Board " + (i + 1);
            board.Transform.SetParent(group.Transform, false);
            board.Transform.LocalPosition = new Vector3(0, 0.6f + i * 0.7f, 0);
            // The spawn menu's board lies flat; stood on its edge and half as long again it spans the gap.
            board.Transform.LocalRotation = RotationUtil.Euler(90f, 0f, 0f);
            board.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
            var prop = board.GetComponent<Prop>()!;
            prop.breakableWoodBoard = true;
            prop.canOnlyBreaknOne = breakable;
            prop.health = Prop.BoardHealth;
            prop.SetKinematic(true);
            boards.Add(board);
        }
        Solid("BoardPost", m.Wood, new Vector3(1.6f, 1.2f, 0), new Vector3(0.2f, 2.4f, 0.2f), group.Transform);
        Solid("BoardPost", m.Wood, new Vector3(-1.6f, 1.2f, 0), new Vector3(0.2f, 2.4f, 0.2f), group.Transform);
        breakable.objects = boards.ToArray();
    }
}
