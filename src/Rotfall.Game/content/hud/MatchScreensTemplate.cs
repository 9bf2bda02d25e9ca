/*
 * Assembles one canvas holding two separate screens and returns handles to the parts whose content
 * changes during a match. Build makes the canvas and its network view, lets BuildWaiting and
 * BuildEnd each add a subtree under the same root, then points the view at the CountDown that
 * BuildEnd created. The waiting banner is left active, while the end panel is switched off once
 * complete. Texts whose values are only known at run time start empty.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Hud;

/// <summary>
/// Builds the end-of-game panel and the waiting banner into the match scene. The end panel carries the restart
/// countdown, whose text the master client streams through the screens' own scene view.
/// </summary>
public static class MatchScreensTemplate
{
    private static readonly Color Dim = new(0.02f, 0.03f, 0.03f, 0.82f);
    private static readonly Color HumanBlue = new(0.55f, 0.78f, 1f);
    private static readonly Color ZombieGreen = new(0.5f, 0.9f, 0.35f);

    /// <summary>Above the HUD (10), below the loading screen (500).</summary>
    public const int SortOrder = 40;

    /// <summary>
    /// The view exists before the panels do, so its observed list can be set only after BuildEnd
    /// has returned the countdown. Several values in the returned record share a type (two scene
    /// objects, three texts, two transforms), so a swapped argument would still compile; keep them
    /// in the record's order.
    /// </summary>
    public static MatchScreens Build(Runtime rt)
    {
        var canvas = UiFactory.CreateCanvas(HudNames.MatchScreens, SortOrder, rt);
        var root = canvas.Transform;
        var view = canvas.SceneObject.AddComponent(new NetworkView());
        // F12 works for the whole match, the end screen included (the HUD is gone then).
        canvas.SceneObject.AddComponent(new ScreenCap());

        var (waiting, count) = BuildWaiting(root);
        var (end, whoWon, info, humans, zombies, countDown) = BuildEnd(root);
        view.ObservedComponents = new List<Component> { countDown };
        return new MatchScreens(canvas.SceneObject, end, whoWon, info, humans, zombies, waiting, count);
    }

    private static (SceneObject Panel, Text Count) BuildWaiting(Transform root)
    {
        var panel = UiFactory.CreateChild(root, HudNames.WaitingPanel);
        // Anchor and pivot are both top centre, so offsets run downwards: the panel covers 16 to
        // 80, and inside its 64 units the title takes 6 to 36 and the count 36 to 58.
        UiFactory.RectOf(panel.AddComponent<RectLayout>()).Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(560, 64), new Vector2(0.5f, 0f));
        panel.AddComponent(new Image { Color = new Color(0.03f, 0.04f, 0.05f, 0.62f), CornerRadius = 10, RaycastTarget = false });
        var title = Label(panel.Transform, "Title", "WAITING FOR PLAYERS", 22, Color.White);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(540, 30), new Vector2(0.5f, 0f));
        var count = Label(panel.Transform, HudNames.PlayerCount + "Text", "", 15, new Color(1, 1, 1, 0.8f));
        // Label makes its text bold, so the smaller count line has to undo that here.
        count.FontStyle = FontStyle.Normal;
        UiFactory.RectOf(count).Place(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(540, 22), new Vector2(0.5f, 0f));
        return (panel, count);
    }

    private static (SceneObject, Text, Text, Transform, Transform, CountDown) BuildEnd(Transform root)
    {
        var panel = UiFactory.CreateChild(root, HudNames.EndGamePanel);
        panel.AddComponent<RectLayout>().Stretch();
        panel.AddComponent(new Image { Color = Dim });

        var whoWon = Label(panel.Transform, HudNames.WhoWon, "", 60, Color.White);
        // The blocks stack by fixed offsets: winner 54 to 134, info 140 to 174, board 196 to 666.
        // Making one taller means moving those below it.
        UiFactory.RectOf(whoWon).Place(new Vector2(0.5f, 0f), new Vector2(0, 54), new Vector2(900, 80), new Vector2(0.5f, 0f));
        var info = Label(panel.Transform, HudNames.EndInfo, "", 22, new Color(1f, 0.9f, 0.55f));
        UiFactory.RectOf(info).Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(900, 34), new Vector2(0.5f, 0f));

        var board = UiFactory.CreateChild(panel.Transform, "EndBoard");
        UiFactory.RectOf(board.AddComponent<RectLayout>()).Place(new Vector2(0.5f, 0f), new Vector2(0, 196), new Vector2(860, 470), new Vector2(0.5f, 0f));
        board.AddComponent(new Image { Color = new Color(1, 1, 1, 0.05f), CornerRadius = 10, RaycastTarget = false });
        // Each list gets half of the 860 wide board, 430, and BuildList takes 10 off either side,
        // leaving 410.
        var humans = ScoreRowTemplate.BuildList(board.Transform, HudNames.EndHumansList, "HUMANS", HumanBlue, new Vector2(0f, 0.02f), new Vector2(0.5f, 0.98f));
        var zombies = ScoreRowTemplate.BuildList(board.Transform, HudNames.EndZombiesList, "ZOMBIES", ZombieGreen, new Vector2(0.5f, 0.02f), new Vector2(1f, 0.98f));

        // The countdown shares the info text that is also returned to the caller, so both refer to
        // the same widget.
        var countDown = panel.AddComponent(new CountDown { infoUI = info });
        panel.SetActive(false);
        return (panel, whoWon, info, humans, zombies, countDown);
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
