using System.Numerics;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Modes;

/// <summary>
/// The "Zombies" mode's objects: its manager on an object (and view) of its own, the spawners on the map's
/// "EnemySpawnPoint" markers as its children, and its end screen. Built in every mode; outside "Zombies" the
/// manager switches the whole object off.
/// </summary>
public static class ZombiesMode
{
    public const string ObjectName = "ZombieModeManager";
    public const string SpawnersName = "Spawners";
    public const string MarkerName = "EnemySpawnPoint";
    public const string CanvasName = "ZombieModeScreen";
    public const string RestartButtonName = "RestartButton";
    public const string KillCounterName = "GoblinKills";
    public const float TimeBetweenSpawns = 1.5f;
    public const int EnemyLimit = 15;

    /// <summary>Above the escape flow's screens (40), below the loading screen.</summary>
    public const int SortOrder = 45;

    public static void Build(GameModeContext context)
    {
        var rt = Runtime.Current;
        var root = new SceneObject(rt, ObjectName);
        root.AddComponent(new NetworkView());

        var spawners = new SceneObject(rt, SpawnersName);
        spawners.Transform.SetParent(root.Transform, false);
        foreach (var marker in context.Map.MarkersNamed(MarkerName))
        {
            var s = new SceneObject(rt, "Spawner");
            s.Transform.SetParent(spawners.Transform, false);
            s.Transform.Position = marker.Position;
            s.Transform.Rotation = marker.Rotation;
            s.AddComponent(new Spawner { timeBetweenSpawns = TimeBetweenSpawns, SpawnThis = TemplateNames.ZombieGoblin, limit = EnemyLimit });
        }

        var canvas = UiFactory.CreateCanvas(CanvasName, SortOrder, rt);
        canvas.Transform.SetParent(root.Transform, false);
        var kills = Label(canvas.Transform, KillCounterName, "", 20, new Color(0.75f, 1f, 0.45f));
        // Top left under the health and ammunition panels: the top centre belongs to the escape flow's banners and
        // countdowns, the top right to the room panel and the score and spawn buttons.
        kills.Alignment = TextAnchor.MiddleLeft;
        UiFactory.RectOf(kills).Place(new Vector2(0f, 0f), new Vector2(20, 146), new Vector2(360, 28), new Vector2(0f, 0f));

        var end = UiFactory.CreateChild(canvas.Transform, "EndGameCanvas");
        end.AddComponent<RectLayout>().Stretch();
        end.AddComponent(new Image { Color = new Color(0.02f, 0.04f, 0.02f, 0.84f) });
        var whoWon = Label(end.Transform, HudNames.WhoWon, "", 64, Color.White);
        UiFactory.RectOf(whoWon).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 90), new Vector2(0.5f, 0.5f));
        var info = Label(end.Transform, "Info", "", 24, new Color(1f, 0.9f, 0.55f));
        UiFactory.RectOf(info).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(900, 36), new Vector2(0.5f, 0.5f));

        var manager = root.AddComponent(new ZombieModeManager
        {
            spawners = spawners,
            endGameCanvas = end,
            whoWonUI = whoWon,
            infoUI = info,
            killCounter = kills,
        });
        var restart = UiFactory.CreateButton(end.Transform, RestartButtonName, "Restart", manager.Init);
        UiFactory.RectOf(restart).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(240, 56), new Vector2(0.5f, 0.5f));
        var leave = UiFactory.CreateButton(end.Transform, "LeaveButton", "Leave", manager.LeaveGame);
        UiFactory.RectOf(leave).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(240, 48), new Vector2(0.5f, 0.5f));
        restart.SceneObject.SetActive(false);
        manager.restartButton = restart.SceneObject;
        end.SetActive(false);
    }

    private static Text Label(Transform parent, string name, string text, float size, Color color)
    {
        var label = UiFactory.CreateText(parent, name, text, size, TextAnchor.MiddleCenter);
        label.Color = color;
        label.Wrap = false;
        label.Outline = true;
        label.FontStyle = FontStyle.Bold;
        return label;
    }
}
