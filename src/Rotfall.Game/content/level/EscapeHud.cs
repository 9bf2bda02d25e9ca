/*
 * Creates the two action buttons on the canvas and stores them in the GuiManager's fields. They
 * start inactive, so those references are how other code reaches them to show them.
 */
using System.Numerics;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Level;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Level;

/// <summary>The HUD's buttons for the level's switches: the shared action button and the helicopter call, hidden until a switch shows one.</summary>
public static class EscapeHud
{
    public const string ObstacleButton = "ObstacleButton";
    public const string CallHeliButton = "CallHeliButton";

    public static void Build(Transform canvas, GuiManager gui)
    {
        gui.obstacle_button = Button(canvas, ObstacleButton, "USE  [E]", new Vector2(-210, 250));
        gui.call_heli_button = Button(canvas, CallHeliButton, "CALL HELICOPTER  [E]", new Vector2(-210, 310));
    }

    private static SceneObject Button(Transform canvas, string name, string label, Vector2 position)
    {
        var b = HudPanels.FlatButton(canvas, name, label, new Vector2(260, 50), 20);
        // Anchored to the canvas's bottom right corner with the pivot at the button's bottom
        // centre: at x = -210 and 260 wide, the right edge stays 80 from the side. The buttons
        // start at 250 and 310 and are 50 high, which leaves a gap of 10.
        UiFactory.RectOf(b).Place(new Vector2(1f, 0f), position, new Vector2(260, 50), new Vector2(0.5f, 0f));
        b.SceneObject.AddComponent(new PressOnAction());
        b.SceneObject.SetActive(false);
        return b.SceneObject;
    }
}
