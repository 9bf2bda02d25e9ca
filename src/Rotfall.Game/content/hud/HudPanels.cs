/*
 * Creates the HUD's sheets and controls in code under a given parent and stores references to them
 * in the GuiManager, which the click handlers call back into. Each build method stands alone,
 * except that the pause menu also builds the frame-rate readout. The sheets and the chat line are
 * filled first and then switched off, so they exist but stay hidden until other code activates
 * them. Positions are offsets from an anchor with y growing downwards: anchor y 0 is the top edge
 * and 1 the bottom, so offsets from the bottom are negative.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Hud;

/// <summary>
/// The HUD's screens beyond the readouts: the scoreboard and its button, the weapon choice, the five weapon
/// buttons, the chat input line, the pause menu and the frame-rate readout. Laid out for 1280×720 canvas units.
/// </summary>
public static class HudPanels
{
    private static readonly Color Sheet = new(0.03f, 0.04f, 0.05f, 0.86f);
    private static readonly Color SheetBorder = new(1f, 1f, 1f, 0.12f);
    private static readonly Color HumanBlue = new(0.55f, 0.78f, 1f);
    private static readonly Color ZombieGreen = new(0.5f, 0.9f, 0.35f);
    private static readonly Color ButtonFill = new(0.16f, 0.19f, 0.22f, 0.92f);
    /// <summary>
    /// Shared with WeaponChoiceMarks, so the resume button follows that highlight colour if it
    /// changes.
    /// </summary>
    private static readonly Color ChosenFill = WeaponChoiceMarks.ChosenFill;
    private static readonly Color Muted = new(1f, 1f, 1f, 0.6f);

    /// <summary>What each weapon button asks the character to hold.</summary>
    public static readonly string[] WeaponButtonChoices = { "Primary", "Secondary", GuiManager.Knife, "Freeze Grenade", "Fire Grenade" };

    /// <summary>
    /// Matched by index with WeaponButtonChoices and HudNames.WeaponButtons: index 2 is the knife
    /// in all three. BuildWeaponBar loops over the length of the names, so a shorter array here
    /// would throw an index error.
    /// </summary>
    private static readonly string[] WeaponButtonLabels = { "1  PRIMARY", "2  SECONDARY", "3  KNIFE", "4  FREEZE", "5  FIRE" };

    // ---- scoreboard ----------------------------------------------------------------------------------------

    public static void BuildScoreboard(Transform parent, GuiManager gui)
    {
        // Below the flow's banners, above the weapon buttons.
        var panel = Sheet_(parent, HudNames.Scoreboard, new Vector2(0.5f, 0.5f), new Vector2(0, 52), new Vector2(820, 460));
        var title = Title(panel.Transform, "SCOREBOARD", 26);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(700, 34), new Vector2(0.5f, 0f));
        var hint = Caption(panel.Transform, "Hint", "Tab to close", 13);
        UiFactory.RectOf(hint).Place(new Vector2(1f, 0f), new Vector2(-16, 18), new Vector2(160, 22), new Vector2(1f, 0f));
        var lists = UiFactory.CreateChild(panel.Transform, "Lists");
        // The 56 units kept free at the top hold the title, which ends at 12 + 34 = 46, and the
        // hint; the other edges keep 12.
        lists.AddComponent<RectLayout>().Stretch(12, 56, 12, 12);
        // The anchor pairs split the area at x = 0.5, humans in the left half and zombies in the
        // right. The returned roots go to the manager as the parents for the score rows.
        gui.players_list_root = ScoreRowTemplate.BuildList(lists.Transform, HudNames.HumansList, "HUMANS", HumanBlue, new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        gui.zombies_list_root = ScoreRowTemplate.BuildList(lists.Transform, HudNames.ZombiesList, "ZOMBIES", ZombieGreen, new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        panel.SetActive(false);
        gui.players_list = panel;
    }

    /// <summary>The "Score" button (Tab on a keyboard): one press of the virtual button, as the key gives.</summary>
    public static void BuildScoreButton(Transform parent, GuiManager gui)
    {
        var button = FlatButton(parent, HudNames.ScoreButton, "SCORE (TAB)", new Vector2(124, 36), 15);
        UiFactory.RectOf(button).Place(new Vector2(1, 0), new Vector2(-16, 122), new Vector2(124, 36));
        // Goes through the virtual button rather than toggling the panel here, so the click and
        // the key share one path.
        button.OnClick.AddListener(() => Tap("Score"));
        gui.scoreboard_button = button.SceneObject;
    }

    // ---- weapon choice -------------------------------------------------------------------------------------

    public static void BuildWeaponChoice(Transform parent, GuiManager gui)
    {
        // Right of the chat, so the lines posted during the choice stay readable.
        var panel = Sheet_(parent, HudNames.ChooseWeaponPanel, new Vector2(1f, 0.5f), new Vector2(-16, 40), new Vector2(780, 250));
        // With the pivot on the sheet's right edge, the offset of -16 is measured from that edge.
        // On a canvas 1280 wide the sheet then runs from x = 484 to 1264 and clears the chat input
        // line, which ends at 476.
        panel.GetComponent<RectLayout>()!.Pivot = new Vector2(1f, 0.5f);
        var title = Title(panel.Transform, "CHOOSE YOUR WEAPONS", 26);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(700, 34), new Vector2(0.5f, 0f));

        var primaryLabel = Caption(panel.Transform, "PrimaryLabel", "PRIMARY", 14);
        UiFactory.RectOf(primaryLabel).Place(new Vector2(0f, 0f), new Vector2(24, 58), new Vector2(200, 20));
        var buttons = new List<(Button, string, bool)>();
        // Created before the buttons because their handlers capture it, but attached to the panel
        // only after its button array is filled, so the component does not start out without its
        // buttons.
        var marks = new WeaponChoiceMarks { gui = gui };
        const float width = 100f, gap = 6f;
        // Seven buttons of 100 and six gaps of 6 make 736, which leaves 22 units on either side of
        // the 780-wide sheet. An eighth primary would need 842 and overflow it.
        var rowWidth = HudNames.Primaries.Length * width + (HudNames.Primaries.Length - 1) * gap;
        for (var i = 0; i < HudNames.Primaries.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own name; capturing i
            // instead would give every handler its final value. The same string serves as object
            // name, weapon name and source of the label.
            var name = HudNames.Primaries[i];
            var b = FlatButton(panel.Transform, name, Label(name), new Vector2(width, 50), 15);
            // The pivot is the button's centre, so x starts at -368 + 50 = -318 and steps by 106
            // up to 318, symmetric about the middle. Vertically the row covers 81 to 131, just
            // below its caption.
            UiFactory.RectOf(b).Place(new Vector2(0.5f, 0f), new Vector2(-rowWidth / 2 + width / 2 + i * (width + gap), 106), new Vector2(width, 50), new Vector2(0.5f, 0.5f));
            b.OnClick.AddListener(() =>
            {
                gui.SetPrimary(name);
                gui.AddWeapon(name);
                marks.Chose(primary: true);
            });
            buttons.Add((b, name, true));
        }

        var secondaryLabel = Caption(panel.Transform, "SecondaryLabel", "SECONDARY", 14);
        UiFactory.RectOf(secondaryLabel).Place(new Vector2(0f, 0f), new Vector2(24, 144), new Vector2(200, 20));
        for (var i = 0; i < HudNames.Secondaries.Length; i++)
        {
            var name = HudNames.Secondaries[i];
            var b = FlatButton(panel.Transform, name, Label(name), new Vector2(width, 50), 15);
            // Reuses the width of the primary row, not that of the secondaries, so the first
            // secondary stands at x = -318, directly under the first primary, instead of being
            // centred.
            UiFactory.RectOf(b).Place(new Vector2(0.5f, 0f), new Vector2(-rowWidth / 2 + width / 2 + i * (width + gap), 192), new Vector2(width, 50), new Vector2(0.5f, 0.5f));
            b.OnClick.AddListener(() =>
            {
                gui.SetSecondary(name);
                gui.AddWeapon(name);
                marks.Chose(primary: false);
            });
            // The flag is false for a secondary and true for a primary, which lets the marks treat
            // the two rows separately.
            buttons.Add((b, name, false));
        }
        var note = Caption(panel.Transform, "Note", "Not chosen in time: AK47 and Glock", 13);
        note.Alignment = TextAnchor.MiddleRight;
        UiFactory.RectOf(note).Place(new Vector2(1f, 1f), new Vector2(-24, -14), new Vector2(360, 20));
        marks.buttons = buttons.ToArray();
        panel.AddComponent(marks);
        panel.SetActive(false);
        gui.choose_weapon_panel = panel;
    }

    /// <summary>
    /// Changes only the visible text: two long names are shortened for the 100-unit buttons and the
    /// rest are upper-cased, such as "Sniper" to "SNIPER". Handlers and object names keep the
    /// unshortened weapon name.
    /// </summary>
    private static string Label(string weapon) => weapon switch
    {
        "GrenadeLauncher" => "GRENADE L.",
        "FlameThrower" => "FLAMER",
        _ => weapon.ToUpperInvariant(),
    };

    /// <summary>The five weapon buttons at the bottom of the screen, keys 1 to 5.</summary>
    public static SceneObject BuildWeaponBar(Transform parent, GuiManager gui)
    {
        var bar = UiFactory.CreateChild(parent, HudNames.WeaponBar);
        const float width = 118f, gap = 6f;
        // Five buttons of 118 and four gaps of 6 give 614, the exact width of the row, so centring
        // the bar centres the buttons.
        var total = HudNames.WeaponButtons.Length * width + (HudNames.WeaponButtons.Length - 1) * gap;
        UiFactory.RectOf(bar.AddComponent<RectLayout>()).Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(total, 38), new Vector2(0.5f, 1f));
        var buttons = new Button?[HudNames.WeaponButtons.Length];
        var objects = new SceneObject[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var choice = WeaponButtonChoices[i];
            var b = FlatButton(bar.Transform, HudNames.WeaponButtons[i], WeaponButtonLabels[i], new Vector2(width, 38), 13);
            // The left-middle pivot makes x the button's left edge: 0, 124, 248, 372 and 496, with
            // the last one ending at 614.
            UiFactory.RectOf(b).Place(new Vector2(0f, 0.5f), new Vector2(i * (width + gap), 0), new Vector2(width, 38), new Vector2(0f, 0.5f));
            b.OnClick.AddListener(() => gui.SelectWeapon(choice));
            buttons[i] = b;
            objects[i] = b.SceneObject;
        }
        // The key handler and the manager receive the same five buttons in the same order, one as
        // Button and the other as SceneObject, so an index means the same weapon slot in both.
        bar.AddComponent(new WeaponKeys { buttons = buttons });
        gui.weapon_buttons = objects;
        return bar;
    }

    // ---- chat input ------------------------------------------------------------------------------------------

    public static void BuildChatInput(Transform parent, GuiManager gui)
    {
        var line = UiFactory.CreateChild(parent, HudNames.ChatInput);
        UiFactory.RectOf(line.AddComponent<RectLayout>()).Place(new Vector2(0f, 1f), new Vector2(16, -262), new Vector2(460, 38), new Vector2(0f, 1f));
        var field = UiFactory.CreateInputField(line.Transform, HudNames.ChatInputField, "Say something (Enter sends, Esc closes)");
        UiFactory.RectOf(field).Stretch();
        line.SetActive(false);
        // Attached to the parent and not to the line, because the line is switched off while chat
        // is closed and would take a component of its own with it.
        var input = parent.SceneObject.AddComponent(new HudChatInput { panel = line, field = field });
        // Links both ways: the input sends its text through the manager, and the manager holds the
        // input.
        input.send = gui.SendMessageChat;
        gui.chatInput = input;
    }

    // ---- pause menu ------------------------------------------------------------------------------------------

    public static SceneObject BuildPauseMenu(Transform parent, GuiManager gui, out Toggle touchToggle)
    {
        var menu = Sheet_(parent, HudNames.PauseMenu, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 356));
        var title = Title(menu.Transform, "PAUSED", 30);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(400, 40), new Vector2(0.5f, 0f));
        var note = Caption(menu.Transform, "Note", "The match goes on while this menu is open.", 13);
        note.Alignment = TextAnchor.MiddleCenter;
        UiFactory.RectOf(note).Place(new Vector2(0.5f, 0f), new Vector2(0, 58), new Vector2(400, 20), new Vector2(0.5f, 0f));

        var resume = FlatButton(menu.Transform, HudNames.ResumeButton, "RESUME", new Vector2(240, 44), 18);
        resume.SceneObject.GetComponent<Image>()!.Color = ChosenFill;
        UiFactory.RectOf(resume).Place(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(240, 44), new Vector2(0.5f, 0f));

        var look = Caption(menu.Transform, "SensitivityLabel", "LOOK SENSITIVITY", 14);
        UiFactory.RectOf(look).Place(new Vector2(0f, 0f), new Vector2(40, 156), new Vector2(200, 24));
        // Begins at the default sensitivity, and the listener is added afterwards, so creating the
        // slider does not itself call AdjustSensitivity. The manager keeps the slider and can set
        // another value later.
        var slider = UiFactory.CreateSlider(menu.Transform, "SensitivitySlider", 0.2f, 5f, PreferenceKeys.DefaultSensitivity, new Vector2(360, 28));
        UiFactory.RectOf(slider).Place(new Vector2(0.5f, 0f), new Vector2(0, 184), new Vector2(360, 28), new Vector2(0.5f, 0f));
        slider.OnValueChanged.AddListener(v => gui.AdjustSensitivity(v));
        gui.SensitivitySlider = slider;

        // Shows the current choice but has no listener here; the toggle is handed out so that the
        // caller can react to changes.
        touchToggle = UiFactory.CreateToggle(menu.Transform, HudNames.TouchControlsToggle, "On-screen touch controls", TouchControls.Chosen, new Vector2(360, 32));
        UiFactory.RectOf(touchToggle).Place(new Vector2(0.5f, 0f), new Vector2(0, 228), new Vector2(360, 32), new Vector2(0.5f, 0f));

        var leave = FlatButton(menu.Transform, HudNames.LeaveButton, "LEAVE MATCH", new Vector2(240, 44), 18);
        leave.SceneObject.GetComponent<Image>()!.Color = new Color(0.62f, 0.14f, 0.12f, 0.95f);
        UiFactory.RectOf(leave).Place(new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(240, 44), new Vector2(0.5f, 1f));
        leave.OnClick.AddListener(gui.ExitLobby);

        BuildFps(menu.Transform, gui);
        // Sits on the parent so that it stays active while the menu is hidden. It has to exist
        // before the resume handler, which captures it, and that is why resume is wired here and
        // not where the button is made.
        var pause = parent.SceneObject.AddComponent(new Pause { menu = menu });
        resume.OnClick.AddListener(() => pause.ResumeButton(false));
        menu.SetActive(false);
        gui.pause = pause;
        return menu;
    }

    /// <summary>The frame-rate readout, in the pause menu's top corner (the window's own corner readout shows
    /// during play).</summary>
    public static void BuildFps(Transform parent, GuiManager gui)
    {
        var text = UiFactory.CreateText(parent, HudNames.FpsText, "", 12, TextAnchor.MiddleRight);
        UiFactory.RectOf(text).Place(new Vector2(1f, 0f), new Vector2(-12, 8), new Vector2(180, 18), new Vector2(1f, 0f));
        text.Color = new Color(1, 1, 1, 0.7f);
        text.Outline = true;
        text.Wrap = false;
        // As a child of the menu this component is inactive whenever the menu is.
        text.SceneObject.AddComponent(new FpsDisplay { text = text, interval = 0.5f });
        gui.fpsText = text;
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    private static void Tap(string button)
    {
        // Press and release in one call leave nothing held after the click; in the opposite order
        // the button would stay down.
        Platform.Input.VirtualInput.SetButtonDown(button);
        Platform.Input.VirtualInput.SetButtonUp(button);
    }

    /// <summary>
    /// Returns the sheet active and empty; callers fill it and then hide it. Place gets no pivot
    /// here, so a caller that needs a certain one sets it afterwards, as the weapon choice does.
    /// </summary>
    private static SceneObject Sheet_(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = UiFactory.CreateChild(parent, name);
        UiFactory.RectOf(panel.AddComponent<RectLayout>()).Place(anchor, position, size);
        panel.AddComponent(new Image { Color = Sheet, CornerRadius = 12, BorderWidth = 1, BorderColor = SheetBorder });
        return panel;
    }

    /// <summary>
    /// Passes no click handler to the factory, so callers add theirs through OnClick. The button's
    /// own object must carry an Image, while a missing label text is tolerated and only loses the
    /// bold style.
    /// </summary>
    public static Button FlatButton(Transform parent, string name, string label, Vector2 size, float fontSize)
    {
        var b = UiFactory.CreateButton(parent, name, label, null, size, fontSize);
        b.SceneObject.GetComponent<Image>()!.Color = ButtonFill;
        var text = b.SceneObject.GetComponentInChildren<Text>();
        if (text != null) text.FontStyle = FontStyle.Bold;
        return b;
    }

    private static Text Title(Transform parent, string text, float size)
    {
        var t = UiFactory.CreateText(parent, "Title", text, size, TextAnchor.MiddleCenter);
        t.FontStyle = FontStyle.Bold;
        t.Color = Color.White;
        t.Outline = true;
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// Aligned to the left unless the caller changes Alignment afterwards, as both notes do.
    /// Wrapping is off, so the given width must hold the whole text on one line.
    /// </summary>
    private static Text Caption(Transform parent, string name, string text, float size)
    {
        var t = UiFactory.CreateText(parent, name, text, size, TextAnchor.MiddleLeft);
        t.FontStyle = FontStyle.Bold;
        t.Color = Muted;
        t.Wrap = false;
        return t;
    }
}
