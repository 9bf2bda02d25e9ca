/*
 * Builds the whole HUD tree in code and wires its parts to one GuiManager, which is created first,
 * filled in by the builder methods and attached to the root at the end. Register hands Build to
 * the template registry, so the tree is made only when that template is built. Two lists, human
 * and zombie, travel through the builders and collect the objects that belong to one role.
 * Creation order matters twice over: later siblings draw over earlier ones, and some components
 * copy references that earlier builders must already have set. The private helpers at the end give
 * the widgets a common look.
 */
using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Hud;

/// <summary>
/// The local player's HUD (<see cref="TemplateNames.PlayerCanvas"/>): health and ammunition in the top-left corner, the room and its
/// master client in the top-right, a crosshair, and the touch controls (stick on the left, action buttons on
/// the right) that feed the same virtual buttons as the keyboard.
/// </summary>
public static class PlayerCanvasTemplate
{
    /// <summary>
    /// Serves both as the key the template is registered under and as the name of the root object.
    /// </summary>
    public const string Name = TemplateNames.PlayerCanvas;

    private static readonly Color PanelColor = new(0.03f, 0.04f, 0.05f, 0.58f);
    private static readonly Color PanelBorder = new(1f, 1f, 1f, 0.10f);
    private static readonly Color Blood = new(0.86f, 0.16f, 0.14f);
    private static readonly Color Brass = new(0.95f, 0.76f, 0.30f);
    private static readonly Color ZombieGreen = new(0.45f, 0.80f, 0.30f);
    private static readonly Color TouchFill = new(1f, 1f, 1f, 0.13f);

    /// <summary>
    /// Also registers the score row template and the spawn menu's allow-list, so a runtime that
    /// registers this HUD gets those two with it.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(Name, Build);
        ScoreRowTemplate.Register(runtime);
        SpawnMenuHud.Register(runtime);
    }

    public static SceneObject Build()
    {
        // Build takes no argument because the registry calls it, so the runtime comes from the
        // ambient Current, which must be set whenever the template is built.
        var rt = Runtime.Current;
        var root = new SceneObject(rt, Name) { Tag = Tags.PlayerCanvas };
        root.AddComponent(new Canvas { SortOrder = 10 });
        var gui = new GuiManager();
        var t = root.Transform;

        // Role lists: whatever lands in the first is shown to humans only, in the second to
        // zombies only. They are copied to arrays near the end of this method, so an object added
        // after that point would not be switched with the role.
        var human = new List<SceneObject>();
        var zombie = new List<SceneObject>();

        // Touch controls first, so the readouts draw over them. They sit in a container of their own that shows
        // only after a touch or when chosen in the pause menu; the mobile panel itself is hidden while dead.
        var mobile = Child(t, HudNames.MobilePanel);
        Stretch(mobile);
        // The manager holds the outer layer and TouchControls the inner one. Each can hide its own
        // layer without undoing the other's choice, and the buttons show only while both are
        // active.
        gui.mobile_panel = mobile;
        var touch = Child(mobile.Transform, "TouchControls");
        Stretch(touch);
        BuildTouchControls(touch.Transform, human, zombie);

        BuildHealth(t, gui);
        // Ammunition means nothing to a zombie, so this panel joins the human list; the health
        // panel stays out of both lists and serves either role.
        human.Add(BuildAmmo(t, gui));
        BuildCrosshair(t);
        BuildRoomCorner(t);
        HudPanels.BuildScoreButton(t, gui);
        // The banners are 54 high, so this one covers 120 to 174 and the next 184 to 238. Both can
        // be up together, and both clear the countdown line at 70 to 110.
        gui.CantMovePanel = BuildBanner(t, HudNames.CantMovePanel, "YOU CAN'T MOVE YET", new Color(0.1f, 0.1f, 0.12f, 0.75f), 120);
        gui.RunMessage = BuildBanner(t, HudNames.RunMessage, "RUN!", new Color(0.55f, 0.08f, 0.06f, 0.8f), 184);
        // Narrow enough to stay clear of the room panel in the top-right corner.
        gui.gameStartingIn = Label(t, HudNames.GameStartingIn, "", 24, TextAnchor.MiddleCenter, Color.White, bold: true);
        UiFactory.RectOf(gui.gameStartingIn).Place(new Vector2(0.5f, 0f), new Vector2(-20, 70), new Vector2(600, 40), new Vector2(0.5f, 0f));

        // Chat lines stack up from the container's bottom edge, newest lowest; the input line sits under them.
        var chat = Child(t, HudNames.Chat);
        // Anchor and pivot are bottom left, where a negative y moves up: the container's lower
        // edge lies 306 above the screen's bottom and its upper edge 506 above it.
        UiFactory.RectOf(chat.AddComponent<RectLayout>()).Place(new Vector2(0f, 1f), new Vector2(16, -306), new Vector2(460, 200), new Vector2(0f, 1f));
        gui.chat = chat.Transform;
        HudPanels.BuildChatInput(t, gui);

        human.Add(HudPanels.BuildWeaponBar(t, gui));
        Vehicles.VehicleHud.Build(t);
        HudPanels.BuildScoreboard(t, gui);
        HudPanels.BuildWeaponChoice(t, gui);
        Weapons.SniperScopeHud.Build(t);
        // Created after the readouts so that the red tint covers them, and before the spawn,
        // respawn and pause screens so that those draw over the tint.
        gui.redScreenPanel = Overlay(t, HudNames.RedScreenPanel, new Color(0.8f, 0f, 0f, 0.35f));
        SpawnMenuHud.Build(t, gui);
        Level.EscapeHud.Build(t, gui);
        BuildRespawnPanel(t, gui);
        // Built last to draw over everything else on the canvas. It also yields the touch
        // setting's toggle, which the next component needs.
        var pauseMenu = HudPanels.BuildPauseMenu(t, gui, out var touchToggle);

        root.AddComponent(new TouchControls { controls = touch, settingToggle = touchToggle });
        // The array copies these references now, so it has to come after the builders that set
        // them; a field still unset would stay null in the list. A new screen of this kind must be
        // added here as well.
        root.AddComponent(new HudCursor
        {
            screens = new[] { pauseMenu, gui.chatInput?.panel, gui.choose_weapon_panel, gui.respawn_panel, gui.spawn_menu },
        });

        // The flow's countdown plays entry count - 1 each second: a plain beep, the last one higher.
        root.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 0f });
        var beep = Sounds.Clip(ClipNames.CountdownBeep);
        var final = Sounds.Clip(ClipNames.CountdownFinal);
        // Index 0 is the final sound and 1 to 9 are the beep: at count 10 entry 9 plays, at count
        // 1 entry 0. OfType drops clips that are null, so the array has ten entries only when both
        // clips were found.
        gui.countDownSounds = Enumerable.Range(0, 10).Select(i => i == 0 ? final : beep).OfType<AudioClip>().ToArray();

        gui.disable_buttons_if_zombie = human.ToArray();
        gui.enable_buttons_if_zombie = zombie.ToArray();
        // Attached only now, when the builders have filled in its fields, so the component never
        // sits on the root half wired.
        root.AddComponent(gui);
        return root;
    }

    // ---- readouts -----------------------------------------------------------------------------------------

    private static void BuildHealth(Transform parent, GuiManager gui)
    {
        var panel = Panel(parent, "HealthPanel", new Vector2(0, 0), new Vector2(16, 16), new Vector2(240, 66));
        // The medical cross is two bars of 34 by 11 and 11 by 34 laid over each other at the
        // centre, so it needs no image file.
        var cross = Child(panel.Transform, "Cross");
        UiFactory.RectOf(cross.AddComponent<RectLayout>()).Place(new Vector2(0, 0.5f), new Vector2(14, -4), new Vector2(34, 34), new Vector2(0, 0.5f));
        Bar(cross.Transform, "H", new Vector2(34, 11), Blood);
        Bar(cross.Transform, "V", new Vector2(11, 34), Blood);

        gui.hp_text = Label(panel.Transform, HudNames.HpText, "100", 34, TextAnchor.MiddleLeft, Color.White, bold: true);
        UiFactory.RectOf(gui.hp_text).Place(new Vector2(0, 0), new Vector2(60, 2), new Vector2(110, 46));
        var caption = Label(panel.Transform, "HpCaption", "HEALTH", 13, TextAnchor.MiddleRight, new Color(1, 1, 1, 0.55f), bold: true);
        UiFactory.RectOf(caption).Place(new Vector2(1, 0), new Vector2(-12, 8), new Vector2(80, 20));

        var back = Child(panel.Transform, "HealthBarBack");
        UiFactory.RectOf(back.AddComponent<RectLayout>()).Place(new Vector2(0, 1), new Vector2(60, -10), new Vector2(166, 9), new Vector2(0, 1));
        back.AddComponent(new Image { Color = new Color(0, 0, 0, 0.55f), CornerRadius = 4, RaycastTarget = false });
        var fill = Child(back.Transform, "HealthBarFill");
        // The fill stretches over its whole background, so the bar starts full, in step with the
        // initial "100" of the text.
        fill.AddComponent<RectLayout>().Stretch();
        var fillImage = fill.AddComponent(new Image { Color = new Color(0.35f, 0.85f, 0.35f), CornerRadius = 4, RaycastTarget = false });
        panel.AddComponent(new HudHealthBar { fill = fillImage });
    }

    /// <summary>
    /// Sits 8 below the health panel, which ends at 16 + 66 = 82 while this one starts at 90. The
    /// panel is returned so that Build can put it in the human list.
    /// </summary>
    private static SceneObject BuildAmmo(Transform parent, GuiManager gui)
    {
        var panel = Panel(parent, "AmmoPanel", new Vector2(0, 0), new Vector2(16, 90), new Vector2(240, 46));
        // Decoration only: three fixed brass strips at x 16, 26 and 36, each 6 wide. The last ends
        // at 42, clear of the text at 60, and no reference to them is kept, so they do not count
        // rounds.
        for (var i = 0; i < 3; i++)
        {
            var shell = Child(panel.Transform, "Round" + i);
            UiFactory.RectOf(shell.AddComponent<RectLayout>()).Place(new Vector2(0, 0.5f), new Vector2(16 + i * 10, 0), new Vector2(6, 22), new Vector2(0, 0.5f));
            shell.AddComponent(new Image { Color = Brass, CornerRadius = 2, RaycastTarget = false });
        }
        gui.bullets_text = Label(panel.Transform, HudNames.BulletsText, "-- / --", 24, TextAnchor.MiddleLeft, Color.White, bold: true);
        UiFactory.RectOf(gui.bullets_text).Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(170, 40), new Vector2(0, 0.5f));
        return panel;
    }

    /// <summary>
    /// Each tick is 10 long with its middle 11 from the centre, so it spans 6 to 16 and leaves a
    /// gap around the dot, which reaches only 2 outwards.
    /// </summary>
    private static void BuildCrosshair(Transform parent)
    {
        var cross = Child(parent, "Crosshair");
        UiFactory.RectOf(cross.AddComponent<RectLayout>()).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        var c = new Color(1f, 1f, 1f, 0.85f);
        Tick(cross.Transform, "Up", new Vector2(0, -11), new Vector2(2.5f, 10), c);
        Tick(cross.Transform, "Down", new Vector2(0, 11), new Vector2(2.5f, 10), c);
        Tick(cross.Transform, "Left", new Vector2(-11, 0), new Vector2(10, 2.5f), c);
        Tick(cross.Transform, "Right", new Vector2(11, 0), new Vector2(10, 2.5f), c);
        var dot = Tick(cross.Transform, "Dot", Vector2.Zero, new Vector2(4, 4), c);
        dot.Shape = ImageShape.Circle;
    }

    private static void BuildRoomCorner(Transform parent)
    {
        var panel = Panel(parent, "RoomPanel", new Vector2(1, 0), new Vector2(-16, 40), new Vector2(300, 74));
        // The three labels are made inside the initializer so the component has them before it is
        // attached; they stay blank until it writes to them. Room and player count share the upper
        // row, and the master's name has the lower one, 272 wide: the panel's 300 less 14 on each
        // side.
        var status = new RoomStatusLabel
        {
            roomText = Label(panel.Transform, "RoomName", "", 20, TextAnchor.MiddleLeft, Color.White, bold: true),
            playersText = Label(panel.Transform, "PlayerCount", "", 16, TextAnchor.MiddleRight, new Color(1, 1, 1, 0.75f)),
            masterText = Label(panel.Transform, "MasterClient", "", 16, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.85f)),
        };
        UiFactory.RectOf(status.roomText).Place(new Vector2(0, 0), new Vector2(14, 6), new Vector2(170, 30));
        UiFactory.RectOf(status.playersText).Place(new Vector2(1, 0), new Vector2(-14, 6), new Vector2(110, 30));
        UiFactory.RectOf(status.masterText).Place(new Vector2(0, 0), new Vector2(14, 38), new Vector2(272, 28));
        panel.AddComponent(status);
        var hint = Label(parent, "PauseHint", "P  pause · T  chat", 13, TextAnchor.MiddleRight, new Color(1, 1, 1, 0.55f));
        UiFactory.RectOf(hint).Place(new Vector2(1, 0), new Vector2(-150, 130), new Vector2(170, 20));
    }

    /// <summary>
    /// Returns the banner hidden; the caller keeps the reference and decides when it shows. The y
    /// value is the distance from the top of the screen to the banner's upper edge.
    /// </summary>
    private static SceneObject BuildBanner(Transform parent, string name, string text, Color color, float y)
    {
        var banner = Child(parent, name);
        UiFactory.RectOf(banner.AddComponent<RectLayout>()).Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(520, 54), new Vector2(0.5f, 0f));
        banner.AddComponent(new Image { Color = color, CornerRadius = 8, BorderWidth = 1, BorderColor = PanelBorder, RaycastTarget = false });
        var label = Label(banner.Transform, "Text", text, 26, TextAnchor.MiddleCenter, Color.White, bold: true);
        UiFactory.RectOf(label).Stretch();
        banner.SetActive(false);
        return banner;
    }

    // ---- touch controls -----------------------------------------------------------------------------------

    private static void BuildTouchControls(Transform mobile, List<SceneObject> human, List<SceneObject> zombie)
    {
        // Look by dragging anywhere on the right half; the buttons sit on top of it.
        var pad = UiFactory.CreateTouchPad(mobile, "LookPad");
        // The pad takes the width from 45 percent to the right edge and leaves the top 160 units
        // free. It must stay the first child here, since a later one would lie over the buttons
        // and take their touches.
        UiFactory.RectOf(pad).SetAnchors(new Vector2(0.45f, 0f), new Vector2(1f, 1f));
        UiFactory.RectOf(pad).OffsetMin = new Vector2(0, 160);
        UiFactory.RectOf(pad).OffsetMax = Vector2.Zero;

        var stick = UiFactory.CreateJoystick(mobile, "Joystick", 210f);
        UiFactory.RectOf(stick).Place(new Vector2(0, 1), new Vector2(56, -44), new Vector2(210, 210));

        // The second argument is the virtual button's name, the same string the desktop table uses
        // ("Sit" for crouch, for instance). Changing it on one side only would leave touch and
        // keyboard feeding different buttons.
        Hold(mobile, "Fire", "FIRE", 128, new Vector2(-48, -52), new Color(0.85f, 0.2f, 0.15f, 0.30f));
        Hold(mobile, "Jump", "JUMP", 88, new Vector2(-196, -36), TouchFill);
        Hold(mobile, "Run", "RUN", 78, new Vector2(-58, -206), TouchFill);
        Hold(mobile, "Sit", "CROUCH", 78, new Vector2(-298, -36), TouchFill);
        // Keys a touch player has no keyboard for.
        Hold(mobile, "Pause", "II", 56, new Vector2(-16, -470), TouchFill);
        Hold(mobile, "Chat", "CHAT", 56, new Vector2(-84, -470), TouchFill);
        human.Add(Hold(mobile, "Reload", "RELOAD", 74, new Vector2(-186, -150), TouchFill));
        human.Add(Hold(mobile, "Aim", "AIM", 74, new Vector2(-150, -256), TouchFill));
        // Shares the exact offset of the reload button, which works because the two belong to
        // opposite roles. It starts hidden, so a fresh HUD is in its human state until the manager
        // switches it.
        var bite = Hold(mobile, "ZombieAttack", "BITE", 96, new Vector2(-186, -150), new Color(ZombieGreen.R, ZombieGreen.G, ZombieGreen.B, 0.32f));
        bite.SetActive(false);
        zombie.Add(bite);
    }

    /// <summary>
    /// Offsets count from the bottom right corner, so negative values move the button left and up.
    /// The returned object lets the caller add it to a role list.
    /// </summary>
    private static SceneObject Hold(Transform parent, string button, string label, float size, Vector2 fromBottomRight, Color fill)
    {
        var b = UiFactory.CreateHoldButton(parent, button, label, size);
        UiFactory.RectOf(b).Place(new Vector2(1, 1), fromBottomRight, new Vector2(size, size));
        b.NormalColor = fill;
        // Pressing raises the alpha by 0.3, capped at 1: the common fill goes from 0.13 to 0.43,
        // the fire button from 0.30 to 0.60.
        b.PressedColor = fill.WithAlpha(MathF.Min(1f, fill.A + 0.3f));
        // Paints the resting colour at once as well as storing it; a button without a graphic is
        // simply skipped.
        if (b.TargetGraphic != null) b.TargetGraphic.Color = fill;
        return b.SceneObject;
    }

    private static void BuildRespawnPanel(Transform parent, GuiManager gui)
    {
        // The overlay comes back hidden, and its children are added while it is, so title and
        // button appear together when the panel is activated.
        var panel = Overlay(parent, HudNames.RespawnPanel, new Color(0.25f, 0f, 0f, 0.55f));
        var title = Label(panel.Transform, "Title", "YOU DIED", 54, TextAnchor.MiddleCenter, Color.White, bold: true);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(600, 80));
        var button = UiFactory.CreateButton(panel.Transform, HudNames.RespawnButton, "RESPAWN", null, new Vector2(220, 54), 22);
        UiFactory.RectOf(button).Place(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(220, 54));
        // The handler keeps hold of this gui instance, so it must be the one Build attaches to the
        // root.
        button.OnClick.AddListener(() => gui.OnClickRespawnButton());
        gui.respawn_panel = panel;
        gui.respawn_button = button;
    }

    // ---- widget helpers -----------------------------------------------------------------------------------

    private static SceneObject Child(Transform parent, string name) => UiFactory.CreateChild(parent, name);

    private static void Stretch(SceneObject obj) => obj.AddComponent<RectLayout>().Stretch();

    /// <summary>
    /// Background for a readout. With RaycastTarget off, touches pass through it to the controls
    /// drawn underneath.
    /// </summary>
    private static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = Child(parent, name);
        UiFactory.RectOf(panel.AddComponent<RectLayout>()).Place(anchor, position, size);
        panel.AddComponent(new Image { Color = PanelColor, CornerRadius = 10, BorderWidth = 1, BorderColor = PanelBorder, RaycastTarget = false });
        return panel;
    }

    /// <summary>
    /// Full-screen tint, returned hidden so that it covers nothing until someone activates it.
    /// </summary>
    private static SceneObject Overlay(Transform parent, string name, Color color)
    {
        var overlay = Child(parent, name);
        overlay.AddComponent<RectLayout>().Stretch();
        overlay.AddComponent(new Image { Color = color });
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Wrapping is off, so long text stays on one line instead of breaking into a second; the
    /// outline keeps it readable against a bright scene.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float size, TextAnchor align, Color color, bool bold = false)
    {
        var label = UiFactory.CreateText(parent, name, text, size, align);
        label.Color = color;
        label.Wrap = false;
        label.Outline = true;
        if (bold) label.FontStyle = FontStyle.Bold;
        return label;
    }

    private static void Bar(Transform parent, string name, Vector2 size, Color color)
    {
        var bar = Child(parent, name);
        UiFactory.RectOf(bar.AddComponent<RectLayout>()).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        bar.AddComponent(new Image { Color = color, CornerRadius = 2, RaycastTarget = false });
    }

    /// <summary>
    /// Returns the image so that the caller can still alter it, as the crosshair does to turn its
    /// dot into a circle.
    /// </summary>
    private static Image Tick(Transform parent, string name, Vector2 offset, Vector2 size, Color color)
    {
        var tick = Child(parent, name);
        UiFactory.RectOf(tick.AddComponent<RectLayout>()).Place(new Vector2(0.5f, 0.5f), offset, size);
        return tick.AddComponent(new Image { Color = color, RaycastTarget = false });
    }
}
