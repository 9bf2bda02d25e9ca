/*
 * Builds the players' vehicle controls once and leaves them hidden, so vehicle code only has to
 * switch the named objects on and off. Build puts the enter, leave and locked prompts straight
 * under the HUD root, while the car pedals and helicopter buttons go under the touch-control
 * group. Both touch sets are made from the same hold button; the helicopter's are also wired to a
 * ControlPanel on their own container. No state is kept here, so the names in VehicleHudNames are
 * the link to the objects.
 */
using System.Numerics;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Vehicles;

/// <summary>
/// The vehicles' part of the match HUD: the enter buttons and the locked notice shown in reach, the leave buttons,
/// the car's touch pedals ("Break") and the helicopter's six direction buttons ("Heli Controls", wired to the
/// <see cref="ControlPanel"/> handlers). Everything starts hidden; the vehicles show what they need.
/// </summary>
public static class VehicleHud
{
    /// <summary>
    /// Faint on purpose, since the touch buttons lie over the view; Hold raises only the alpha,
    /// from 0.13 to 0.45, while a button is pressed.
    /// </summary>
    private static readonly Color TouchFill = new(1f, 1f, 1f, 0.13f);
    private static readonly Color EnterFill = new(0.16f, 0.42f, 0.22f, 0.85f);
    private static readonly Color LeaveFill = new(0.45f, 0.16f, 0.12f, 0.85f);

    /// <summary>
    /// Call it after "TouchControls" has been added to the HUD. If that object isn't found, the
    /// touch sets are parented to the HUD root and no longer show and hide with the other touch
    /// controls.
    /// </summary>
    public static void Build(Transform hud)
    {
        // The pedals and flight buttons are touch controls: they show with the others (after a touch, or when chosen).
        var touch = FindObject.Find(hud.SceneObject, "TouchControls")?.Transform ?? hud;
        // Both enter buttons and the locked notice share this one place, so showing two of them at
        // once would stack them.
        ActionButton(hud, VehicleHudNames.CarKeys, "ENTER CAR  [E]", EnterFill, new Vector2(0, -150));
        ActionButton(hud, VehicleHudNames.HeliKeys, "ENTER HELICOPTER  [E]", EnterFill, new Vector2(0, -150));
        ActionButton(hud, VehicleHudNames.LeaveCar, "LEAVE CAR  [E]", LeaveFill, new Vector2(0, 150), top: true);
        ActionButton(hud, VehicleHudNames.LeaveHeli, "LEAVE HELICOPTER  [E]", LeaveFill, new Vector2(0, 150), top: true);
        BuildLockedNotice(hud);
        BuildPedals(touch);
        BuildHeliControls(touch);
    }

    private static void ActionButton(Transform parent, string name, string label, Color fill, Vector2 offset, bool top = false)
    {
        var size = new Vector2(300, 56);
        var button = UiFactory.CreateButton(parent, name, label, null, size, 20);
        // Y runs downward in these anchors: 0 is the top edge and 1 the bottom. An offset of -150
        // therefore lifts an enter button 150 above the bottom, and +150 drops a leave button 150
        // below the top.
        UiFactory.RectOf(button).Place(new Vector2(0.5f, top ? 0f : 1f), offset, size, new Vector2(0.5f, 0.5f));
        if (button.TargetGraphic != null) button.TargetGraphic.Color = fill;
        button.SceneObject.SetActive(false);
    }

    private static void BuildLockedNotice(Transform parent)
    {
        var notice = UiFactory.CreateChild(parent, VehicleHudNames.CarLocked);
        UiFactory.RectOf(notice.AddComponent<RectLayout>()).Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(300, 52), new Vector2(0.5f, 0.5f));
        // The image ignores raycasts because the notice is only information and shouldn't catch a
        // press meant for something behind it.
        notice.AddComponent(new Image { Color = new Color(0.1f, 0.1f, 0.12f, 0.8f), CornerRadius = 8, RaycastTarget = false });
        var text = UiFactory.CreateText(notice.Transform, "Text", "LOCKED: SOMEONE IS DRIVING", 18, TextAnchor.MiddleCenter);
        text.Color = new Color(1f, 0.75f, 0.3f);
        text.Outline = true;
        UiFactory.RectOf(text).Stretch();
        notice.SetActive(false);
    }

    /// <summary>Touch pedals and steering for the car; the keyboard feeds the same virtual buttons.</summary>
    private static void BuildPedals(Transform parent)
    {
        // The container's name is the "Break" constant, while the brake pedal inside it is called
        // "Brake"; lookups need the right one of the two.
        var pedals = UiFactory.CreateChild(parent, VehicleHudNames.Break);
        // The container fills its parent so that the corner anchors below mean the parent's
        // corners: (1, 1) is bottom right for the drive pedals, (0, 1) bottom left for steering.
        pedals.AddComponent<RectLayout>().Stretch();
        Hold(pedals.Transform, "Forward", "\u25B2", 92, new Vector2(1, 1), new Vector2(-60, -170));
        Hold(pedals.Transform, "Backward", "\u25BC", 92, new Vector2(1, 1), new Vector2(-60, -56));
        Hold(pedals.Transform, "Brake", "BRAKE", 84, new Vector2(1, 1), new Vector2(-180, -60));
        Hold(pedals.Transform, "Left", "\u25C0", 92, new Vector2(0, 1), new Vector2(56, -56));
        Hold(pedals.Transform, "Right", "\u25B6", 92, new Vector2(0, 1), new Vector2(170, -56));
        pedals.SetActive(false);
    }

    /// <summary>The helicopter's six buttons: each press and release goes to the control panel's handlers.</summary>
    private static void BuildHeliControls(Transform parent)
    {
        var controls = UiFactory.CreateChild(parent, VehicleHudNames.HeliControls);
        controls.AddComponent<RectLayout>().Stretch();
        // The panel has to exist before the buttons, because its methods are handed to Bind as the
        // listeners.
        var panel = controls.AddComponent(new ControlPanel());
        Bind(Hold(controls.Transform, "Up", "UP", 88, new Vector2(1, 1), new Vector2(-60, -170)), panel.UpTrue, panel.UpFalse);
        Bind(Hold(controls.Transform, "Down", "DOWN", 88, new Vector2(1, 1), new Vector2(-60, -56)), panel.DownTrue, panel.DownFalse);
        Bind(Hold(controls.Transform, "Forward", "\u25B2", 84, new Vector2(0, 1), new Vector2(140, -150)), panel.ForwardTrue, panel.ForwardFalse);
        Bind(Hold(controls.Transform, "Backward", "\u25BC", 84, new Vector2(0, 1), new Vector2(140, -50)), panel.BackTrue, panel.BackFalse);
        Bind(Hold(controls.Transform, "Left", "\u25C0", 84, new Vector2(0, 1), new Vector2(50, -100)), panel.LeftTrue, panel.LeftFalse);
        Bind(Hold(controls.Transform, "Right", "\u25B6", 84, new Vector2(0, 1), new Vector2(230, -100)), panel.RightTrue, panel.RightFalse);
        controls.SetActive(false);
    }

    /// <summary>
    /// Press and release are bound as a pair; with only the first, the panel would not hear that
    /// the finger was lifted.
    /// </summary>
    private static void Bind(OnScreenButton button, Action press, Action release)
    {
        button.OnPress.AddListener(press);
        button.OnRelease.AddListener(release);
    }

    private static OnScreenButton Hold(Transform parent, string button, string label, float size, Vector2 anchor, Vector2 offset)
    {
        // The button string names the control, and the car and helicopter sets reuse names such as
        // "Forward" and "Left", so search inside the right container.
        var b = UiFactory.CreateHoldButton(parent, button, label, size);
        UiFactory.RectOf(b).Place(anchor, offset, new Vector2(size, size));
        b.NormalColor = TouchFill;
        b.PressedColor = TouchFill.WithAlpha(0.45f);
        // The graphic is tinted directly as well as through NormalColor, so the fill is right from
        // the start.
        if (b.TargetGraphic != null) b.TargetGraphic.Color = TouchFill;
        return b;
    }
}
