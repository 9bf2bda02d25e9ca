/*
 * Builds the sniper's HUD under a given root and returns the SniperScopeToggle that runs it. Build
 * first makes the overlay through BuildPanel, then the group with the scope toggle and zoom
 * button, and hands the component references to the overlay, the toggle and several existing HUD
 * controls. Both parts start hidden. The HUD's other controls must exist before Build runs,
 * because they are looked up by name just once.
 */
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The sniper's HUD parts: "SniperAim" (a scope toggle and a zoom button, shown while the sniper is held) and
/// "SniperPanel" (the scope overlay: dark surround and fine cross, shown while zoomed in).
/// </summary>
public static class SniperScopeHud
{
    public const string SniperAim = "SniperAim";
    public const string SniperPanel = "SniperPanel";
    public const string ZoomButton = "ZoomButton";

    public static SniperScopeToggle Build(Transform hud)
    {
        var panel = BuildPanel(hud);

        var aim = UiFactory.CreateChild(hud, SniperAim);
        // The group is 96 high: the toggle takes 0 to 40 and the zoom button 50 to 90, leaving a
        // gap of 10 between them.
        UiFactory.RectOf(aim.AddComponent<RectLayout>()).Place(new Vector2(1, 0.5f), new Vector2(-24, -40), new Vector2(150, 96), new Vector2(1, 0.5f));
        var toggle = UiFactory.CreateToggle(aim.Transform, "ScopeToggle", "SCOPE", false, new Vector2(150, 40));
        UiFactory.RectOf(toggle).Place(new Vector2(0, 0), Vector2.Zero, new Vector2(150, 40), new Vector2(0, 0));
        var zoom = UiFactory.CreateButton(aim.Transform, ZoomButton, "ZOOM", null, new Vector2(150, 40), 16);
        UiFactory.RectOf(zoom).Place(new Vector2(0, 0), new Vector2(0, 50), new Vector2(150, 40), new Vector2(0, 0));

        // These names must match the objects on the HUD; note that delprop is found as "Remove".
        // Renaming a control there means changing its string here.
        var scope = new SniperScopeToggle
        {
            sniperpanel = panel,
            jump = FindObject.Find(hud.SceneObject, "Jump"),
            sit = FindObject.Find(hud.SceneObject, "Sit"),
            aim = FindObject.Find(hud.SceneObject, "Aim"),
            joystick = FindObject.Find(hud.SceneObject, "Joystick"),
            spawnmenu = FindObject.Find(hud.SceneObject, "SpawnMenu"),
            delprop = FindObject.Find(hud.SceneObject, "Remove"),
            toggle = toggle,
        };
        aim.AddComponent(scope);
        // Attached once the component exists, as the click calls its ZoomButton method; the
        // constant of the same name is only the button's object name.
        zoom.OnClick.AddListener(scope.ZoomButton);
        aim.SetActive(false);
        return scope;
    }

    /// <summary>
    /// Four blocks leave a clear opening 720 wide and 680 high round the centre. On a 1280 by 720
    /// panel, Left covers x 0 to 280, Right 1000 to 1280, Top y 0 to 20 and Bottom 700 to 720. The
    /// cross lines use the same 360 and 340 half-sizes, so change them together.
    /// </summary>
    private static SceneObject BuildPanel(Transform hud)
    {
        var panel = UiFactory.CreateChild(hud, SniperPanel);
        panel.AddComponent<RectLayout>().Stretch();
        var dark = new Color(0f, 0f, 0f, 0.92f);
        // The lens is a centred square of the screen's height; everything around it is dark.
        Block(panel.Transform, "Left", new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(-360, 0), dark);
        Block(panel.Transform, "Right", new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(360, 0), Vector2.Zero, dark);
        Block(panel.Transform, "Top", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-360, 0), new Vector2(360, -340), dark);
        Block(panel.Transform, "Bottom", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(-360, 340), new Vector2(360, 0), dark);
        var line = new Color(0f, 0f, 0f, 0.85f);
        Block(panel.Transform, "CrossH", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-360, -1), new Vector2(360, 1), line);
        Block(panel.Transform, "CrossV", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-1, -340), new Vector2(1, 340), line);
        panel.SetActive(false);
        return panel;
    }

    private static void Block(Transform parent, string name, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax, Color color)
    {
        var o = UiFactory.CreateChild(parent, name);
        var rect = o.AddComponent<RectLayout>().SetAnchors(min, max);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        o.AddComponent(new Image { Color = color, RaycastTarget = false });
    }
}
