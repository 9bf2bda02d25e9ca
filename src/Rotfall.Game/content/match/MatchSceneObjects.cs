using System.Numerics;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Frontend;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Match;

/// <summary>
/// The objects every match scene has besides its map: the loading overlay shown until the local character is
/// in, and the "GameManager" object (match manager and its network view) wired to the map's spawn points and
/// overview camera. The second step of <see cref="MatchScene"/>.
/// </summary>
public static class MatchSceneObjects
{
    public const string GameManagerName = "GameManager";
    public const string LoadingScreenName = "LoadingScreen";
    public const string ScoreManagerName = "ScoreManager";

    /// <summary>Builds the match objects into the scene being built and returns the match manager.</summary>
    public static GameManager Build(Scene scene, MapDescription map)
    {
        var rt = Runtime.Current;
        var loading = BuildLoadingScreen(rt, scene.Name);

        var obj = new SceneObject(rt, GameManagerName);
        obj.AddComponent(new NetworkView());
        var reklama = SceneObject.FindObjectOfType<Reklama>(includeInactive: true) ?? obj.AddComponent(new Reklama());
        var manager = obj.AddComponent(new GameManager
        {
            spawn_points = map.SpawnPoints.ToArray(),
            scene_camera = map.SceneCamera,
            LoadingScreen = loading,
            reklama = reklama,
        });
        // The feed shares the match manager's view; the scoreboard has a view of its own, made after it so the
        // match manager's view comes first (view 1 on a map without level-object views).
        obj.AddComponent(new ChatManager());
        var score = new SceneObject(rt, ScoreManagerName);
        score.AddComponent(new NetworkView());
        score.AddComponent(new ScoreManager());
        return manager;
    }

    /// <summary>A full-screen overlay in front of everything, hidden when the local character starts.</summary>
    private static SceneObject BuildLoadingScreen(Runtime rt, string mapName)
    {
        var canvas = UiFactory.CreateCanvas(LoadingScreenName, 500, rt);
        var root = canvas.Transform;
        var back = UiFactory.CreatePanel(root, "Background", new Color(0.04f, 0.07f, 0.05f, 1f), 0f);
        back.BorderWidth = 0;
        var band = UiFactory.CreateImage(root, "Band", new Color(0.12f, 0.25f, 0.12f, 0.6f), new Vector2(0, 160));
        UiFactory.RectOf(band).SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        UiFactory.RectOf(band).SizeDelta = new Vector2(0, 170);

        var title = UiFactory.CreateText(root, "Title", "LOADING", 54, TextAnchor.MiddleCenter, new Vector2(800, 70));
        title.FontStyle = FontStyle.Bold;
        title.Outline = true;
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -28), new Vector2(800, 70));
        var map = UiFactory.CreateText(root, "MapName", mapName.ToUpperInvariant(), 22, TextAnchor.MiddleCenter, new Vector2(800, 34));
        map.Color = new Color(0.65f, 0.85f, 0.55f);
        UiFactory.RectOf(map).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(800, 34));

        var barBack = UiFactory.CreateImage(root, "BarBack", new Color(0, 0, 0, 0.5f), new Vector2(420, 8));
        UiFactory.RectOf(barBack).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(420, 8));
        barBack.CornerRadius = 4;
        var bar = UiFactory.CreateImage(barBack.Transform, "Bar", new Color(0.45f, 0.8f, 0.3f), new Vector2(420, 8));
        bar.SceneObject.GetComponent<RectLayout>()!.Stretch();
        bar.CornerRadius = 4;
        canvas.SceneObject.AddComponent(new LoadingOverlay { bar = bar });

        var tip = UiFactory.CreateText(root, "Tip", "Humans only hurt zombies. Zombies hurt everybody.", 17,
            TextAnchor.MiddleCenter, new Vector2(900, 30));
        tip.Color = new Color(1, 1, 1, 0.55f);
        UiFactory.RectOf(tip).Place(new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(900, 30));
        return canvas.SceneObject;
    }
}
