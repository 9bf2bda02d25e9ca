/*
 * Checks how GuiManager switches the HUD's controls and panels, and how its slider and respawn
 * button act on the player. Each test spawns a character first, because the HUD and
 * GuiManager.Instance come with it. One test swaps in its own control lists to isolate the
 * switching rule; the others use the controls of the HUD template.
 */
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Match;

public sealed class GuiManagerTests
{
    [Fact]
    public void ControlSetsFollowTheZombieFlagAndSelfManagedControlsKeepTheirState()
    {
        using var w = new MatchWorld();
        w.SpawnedCharacter();
        var gui = GuiManager.Instance!;
        var fire = new SceneObject("Reload Button");
        var scope = new SceneObject("SniperAim");
        var remove = new SceneObject("Remove Button");
        var bite = new SceneObject("ZombieAttack Button");
        scope.SetActive(false);
        remove.SetActive(false);
        // Two of the three controls start inactive. Turning zombie switches the whole list off,
        // but turning back must bring on only the fire control.
        gui.disable_buttons_if_zombie = new[] { fire, scope, remove };
        gui.enable_buttons_if_zombie = new[] { bite };

        GameManager.SetIsZombie(true, Network.LocalPlayer);
        gui.ActivateorDeactivateZombieControls();
        Assert.Equal((false, false, false, true), (fire.ActiveSelf, scope.ActiveSelf, remove.ActiveSelf, bite.ActiveSelf));

        GameManager.SetIsZombie(false, Network.LocalPlayer);
        gui.ActivateorDeactivateZombieControls();
        Assert.Equal((true, false, false, false), (fire.ActiveSelf, scope.ActiveSelf, remove.ActiveSelf, bite.ActiveSelf));
    }

    [Fact]
    public void TheHudTemplatesOwnControlsSwitchWhenAHumanTurns()
    {
        using var w = new MatchWorld();
        w.SpawnedCharacter();
        var hud = SceneObject.FindWithTag("PlayerCanvas")!;
        Assert.True(FindObject.Find(hud, "Reload Button")!.ActiveSelf);
        Assert.False(FindObject.Find(hud, "ZombieAttack Button")!.ActiveSelf);
        Assert.False(FindObject.Find(hud, "CarKeys")!.ActiveSelf);

        // Respawn keeps the HUD object, so the reference taken above stays valid and its controls
        // have to switch in place.
        w.Manager.Respawn(0f, true);
        w.Step(3);
        Assert.False(FindObject.Find(hud, "Reload Button")!.ActiveSelf);
        Assert.False(FindObject.Find(hud, "AmmoPanel")!.ActiveSelf);
        Assert.True(FindObject.Find(hud, "ZombieAttack Button")!.ActiveSelf);
    }

    [Fact]
    public void TheSensitivitySliderSetsBothLookAxesAndIsRemembered()
    {
        using var w = new MatchWorld();
        var motor = w.SpawnedCharacter().GetComponent<FirstPersonController>()!;
        var gui = GuiManager.Instance!;
        Assert.Equal(1.5f, gui.SensitivitySlider!.Value);

        gui.SensitivitySlider.Value = 2.75f;
        // No frame is stepped after the slider moves, so the value must reach the live look and
        // the stored preference at once.
        Assert.Equal((2.75f, 2.75f), (motor.m_MouseLook.XSensitivity, motor.m_MouseLook.YSensitivity));
        Assert.Equal(2.75f, Preferences.GetFloat("Sensitivity"));
    }

    [Fact]
    public void TheRespawnButtonWaitsTwoSecondsAndThenRespawns()
    {
        using var w = new MatchWorld();
        var first = w.SpawnedCharacter();
        var gui = GuiManager.Instance!;
        gui.RespawnPanelActive();
        Assert.True(gui.respawn_panel!.ActiveSelf);
        Assert.False(gui.mobile_panel!.ActiveSelf);
        Assert.False(gui.respawn_button!.Interactable);
        // The two waits end at about 1.9 s and 2.1 s, which brackets the two-second delay with 0.1
        // s on either side.
        w.StepSeconds(1.9f);
        Assert.False(gui.respawn_button.Interactable);
        w.StepSeconds(0.2f);
        Assert.True(gui.respawn_button.Interactable);

        // Pressing the button must both swap the panels back and replace the character: the old
        // one is destroyed and the manager holds another.
        gui.respawn_button.Press();
        w.Step(2);
        Assert.False(gui.respawn_panel.ActiveSelf);
        Assert.True(gui.mobile_panel.ActiveSelf);
        Assert.True(first.IsDestroyed);
        Assert.NotNull(w.Manager.player);
    }
}
