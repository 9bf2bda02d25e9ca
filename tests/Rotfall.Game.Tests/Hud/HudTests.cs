/*
 * Drives the HUD of a spawned local player through fake key presses, touches and button presses,
 * and checks panels, preferences and chat output. The nested Match sets up the world, input device
 * and HUD for one test, and disposing it ends that world. Input takes effect as frames are
 * stepped, so a test steps the world between an action and its check, except where the effect must
 * come at once.
 */
using System.Numerics;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Tests.Hud;

/// <summary>The HUD's own screens on a spawned local player: touch controls, chat input, weapon keys, pause, cursor.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Holds one world with its HUD. The device and bindings are set up before the character is
    /// spawned, and GuiManager.Instance is read after the spawn, which brings the HUD into being.
    /// </summary>
    private sealed class Match : IDisposable
    {
        public readonly MatchWorld World = new();
        public readonly FakeInputDevice Device;
        public readonly GuiManager Gui;
        public readonly List<string> Sent = new();

        public Match()
        {
            Device = InputSystem.Of(World.Runtime).UseFakeDevice();
            Rotfall.Game.Content.Input.DesktopBindings.Register(World.Runtime);
            World.SpawnedCharacter();
            Gui = GuiManager.Instance!;
            // Outgoing chat goes into a list, so a test can see exactly what would be sent.
            Gui.chatInput!.send = Sent.Add;
        }

        /// <summary>
        /// Finds inactive objects too, which matters because many panels start hidden. A wrong name
        /// gives null despite the "!", and the failure then shows where the result is used.
        /// </summary>
        public SceneObject Find(string name) => FindObject.Find(Gui.SceneObject, name)!;

        /// <summary>
        /// The frames after the tap let the HUD react before the caller checks it.
        /// </summary>
        public void Key(Key key, int frames = 2)
        {
            Device.TapKey(key);
            World.Step(frames);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TouchControlsShowOnlyAfterATouchOrWhenChosen()
    {
        using (var m = new Match())
        {
            var touch = m.Find("TouchControls");
            m.World.Step(2);
            Assert.False(touch.ActiveSelf);
            // The buttons stay the same: "Sit" still crouches through the keyboard's virtual button.
            Assert.NotNull(FindObject.Find(touch, "Sit Button"));
            m.Device.TouchDown(3, new Vector2(640, 360));
            m.World.Step(2);
            Assert.True(touch.ActiveSelf);
        }

        // A new world, because the touch above has already brought the controls up and would hide
        // what the toggle does.
        using (var m = new Match())
        {
            var touch = m.Find("TouchControls");
            var toggle = m.Find(HudNames.TouchControlsToggle).GetComponent<Toggle>()!;
            toggle.IsOn = true;
            m.World.Step(2);
            Assert.True(touch.ActiveSelf);
            // The choice is stored as well as applied, so it can outlast this HUD.
            Assert.Equal(1, Preferences.GetInt(TouchControls.PreferenceKey));
            toggle.IsOn = false;
            m.World.Step(2);
            Assert.False(touch.ActiveSelf);
        }
    }

    [Fact]
    public void TheChatKeyOpensTheLineEnterSendsEscapeClosesAndBlankSendsNothing()
    {
        using var m = new Match();
        var input = m.Gui.chatInput!;
        m.Key(Key.T);
        Assert.True(input.IsOpen);
        Assert.True(DeviceInput.IsTextEntryActive);
        // The text begins with movement letters on purpose: while the line is open, they must
        // arrive as text.
        m.Device.TypeText("wasd hello");
        m.World.Step(2);
        m.Key(Key.Enter);
        Assert.False(input.IsOpen);
        Assert.Equal(new[] { "wasd hello" }, m.Sent);

        // With the line closed, Enter opens it, so the same key both opens and sends.
        m.Key(Key.Enter);
        Assert.True(input.IsOpen);
        m.Device.TypeText("never sent");
        m.World.Step(2);
        m.Key(Key.Escape);
        Assert.False(input.IsOpen);

        m.Key(Key.T);
        // Escape must also have dropped the earlier text: if "never sent" were still in the line,
        // it would go out now along with the spaces.
        m.Device.TypeText("   ");
        m.World.Step(2);
        m.Key(Key.Enter);
        Assert.Equal(new[] { "wasd hello" }, m.Sent);

        m.Gui.SendMessageChat("");
        // Handed over directly and not typed, so the cut to MaxTyped must be made on sending too.
        input.Send(new string('x', 400));
        Assert.Equal(HudChatInput.MaxTyped, m.Sent[^1].Length);
    }

    [Fact]
    public void WeaponKeysPressTheWeaponButtonsAndStoredChoicesStandForPrimaryAndSecondary()
    {
        using var m = new Match();
        m.Key(Key.One);
        Assert.Equal("AK47", m.Gui.selectedWeapon);
        m.Key(Key.Three);
        // The knife has a fixed key and needs no stored choice, unlike keys One and Two.
        Assert.Equal(GuiManager.Knife, m.Gui.selectedWeapon);

        // Writing the preference is enough: the choice is looked up when the key is pressed, so
        // the HUD needs no refresh.
        Preferences.SetString(PreferenceKeys.Secondary, "Shotgun");
        m.Key(Key.Two);
        Assert.Equal("Shotgun", m.Gui.selectedWeapon);

        // Hidden buttons (a zombie's HUD, the spawn-in) do nothing.
        m.Find(HudNames.WeaponButtons[0]).SetActive(false);
        m.Key(Key.One);
        Assert.Equal("Shotgun", m.Gui.selectedWeapon);

        // Without a weapon manager on the character, choosing and holding weapons are safe no-ops.
        m.Gui.AddWeapon("RPG");
        Assert.Equal(0, m.World.Runtime.ExceptionCount);
    }

    [Fact]
    public void ThePauseMenuFreesThePointerAndEscapeTakesItBack()
    {
        using var m = new Match();
        var input = InputSystem.Of(m.World.Runtime);
        input.CursorLockMode = CursorLockMode.Locked;
        m.World.Step(2);
        // CursorLockedEffective is the outcome, CursorLockMode the request; an open menu can keep
        // the pointer free although a lock was asked for.
        Assert.True(input.CursorLockedEffective);

        m.Key(Key.P);
        Assert.True(m.Gui.pause!.isPaused);
        Assert.True(m.Find(HudNames.PauseMenu).ActiveSelf);
        Assert.False(input.CursorLockedEffective);

        m.Find(HudNames.ResumeButton).GetComponent<Button>()!.Press();
        m.World.Step(2);
        Assert.False(m.Find(HudNames.PauseMenu).ActiveSelf);
        // The lock is requested afresh, so the check shows that a closed menu no longer holds it
        // off.
        input.CursorLockMode = CursorLockMode.Locked;
        m.World.Step(2);
        Assert.True(input.CursorLockedEffective);
    }

    [Fact]
    public void ALonePlayersWeaponPanelShowsElevenSecondsThenGivesTheDefaultsAndHoldsNobody()
    {
        using var m = new Match();
        // Stops sequences begun by the spawn, so that the window timed below is the one opened
        // here.
        m.Gui.StopAllSequences();
        m.Gui.ShowChooseWeaponPanelFor10SecsActive(false);
        m.World.Step(2);
        Assert.True(m.Gui.choose_weapon_panel!.ActiveSelf);
        Assert.False(m.Gui.CantMovePanel!.ActiveSelf);
        // Two frames and 10.8 s make about 10.83 s, still inside the eleven; another 0.4 s makes
        // 11.23 s, past it. The two checks bracket the moment of closing.
        m.World.StepSeconds(10.8f);
        Assert.True(m.Gui.choose_weapon_panel.ActiveSelf);
        m.World.StepSeconds(0.4f);
        Assert.False(m.Gui.choose_weapon_panel.ActiveSelf);
        // Nothing was chosen, so closing fills in both defaults and marks both slots as set.
        Assert.Equal(("AK47", "Glock"), (Preferences.GetString(PreferenceKeys.Primary), Preferences.GetString(PreferenceKeys.Secondary)));
        Assert.True(m.Gui.setPrimary && m.Gui.setSecondary);
        m.World.StepSeconds(6f);
        Assert.False(m.Gui.RunMessage!.ActiveSelf);
    }

    [Fact]
    public void AChoiceMadeInTheWindowIsKeptAndMarked()
    {
        using var m = new Match();
        m.Gui.ShowChooseWeaponPanelFor10SecsActive(false);
        m.World.Step(2);
        var sniper = FindObject.Find(m.Gui.choose_weapon_panel, "Sniper")!.GetComponent<Button>()!;
        var rpg = FindObject.Find(m.Gui.choose_weapon_panel, "RPG")!.GetComponent<Image>()!;
        // Another button's colour is noted before the press, to show that marking one weapon
        // leaves the other alone.
        var before = rpg.Color;
        sniper.Press();
        m.World.Step(2);
        Assert.Equal(WeaponChoiceMarks.ChosenFill, sniper.SceneObject.GetComponent<Image>()!.Color);
        Assert.Equal(before, rpg.Color);
        // Twelve seconds outlast the window. The chosen primary stays, and the slot left open gets
        // its default.
        m.World.StepSeconds(12f);
        Assert.Equal(("Sniper", "Glock"), (Preferences.GetString(PreferenceKeys.Primary), Preferences.GetString(PreferenceKeys.Secondary)));

        // Both chosen in a window closes it at once (the pointer and the view come back).
        m.Gui.setPrimary = m.Gui.setSecondary = false;
        m.Gui.ShowChooseWeaponPanelFor10SecsActive(true);
        m.World.Step(2);
        FindObject.Find(m.Gui.choose_weapon_panel, "Shotgun")!.GetComponent<Button>()!.Press();
        // One choice is not enough to close the panel; the secondary is still missing.
        Assert.True(m.Gui.choose_weapon_panel!.ActiveSelf);
        FindObject.Find(m.Gui.choose_weapon_panel, "Glock")!.GetComponent<Button>()!.Press();
        // No frame is stepped after the press, so the second choice must close the panel within
        // the button's own handler.
        Assert.False(m.Gui.choose_weapon_panel.ActiveSelf);
        // Runs past the time at which the window would have expired: the early close must also
        // keep that expiry from putting the default AK47 over the Shotgun.
        m.World.StepSeconds(12f);
        Assert.Equal("Shotgun", Preferences.GetString(PreferenceKeys.Primary));
    }
}
