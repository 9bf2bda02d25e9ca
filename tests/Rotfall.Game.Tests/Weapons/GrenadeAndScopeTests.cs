/*
 * Drives grenades and the sniper scope in a single WeaponWorld and checks the HUD along with the
 * weapon. The grenade test holds the fire button and lets time pass between its checks, so its
 * figures hang on the length of a throw. The scope test works the toggle and the zoom button
 * directly and reads the camera and the look speed right after each press. Both end on a change of
 * weapon, one automatic and one asked for.
 */
using Rotfall.Game.Content.Weapons;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Tests.Weapons;

public sealed class GrenadeAndScopeTests
{
    [Fact]
    public void HoldingFireThrowsOneGrenadeAtATimeAndTheLastHidesItsButtonAndSwitchesToThePrimary()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        w.Gui.SelectWeapon(WeaponNames.FireGrenade);
        w.World.Step();
        Assert.Equal(WeaponNames.FireGrenade, w.Held.Name);
        var fireButton = FindObject.Find(w.Gui.SceneObject, HudGrenadeButtons.Fire)!;
        var freezeButton = FindObject.Find(w.Gui.SceneObject, HudGrenadeButtons.Freeze)!;
        // Both buttons are switched on by hand, so that hiding the one and keeping the other can
        // be told apart.
        fireButton.SetActive(true);
        freezeButton.SetActive(true);

        // The button stays down for 1.4 + 0.15 + 1.6 = 3.15 s, long enough for a second throw
        // without a second press.
        VirtualInput.SetButtonDown("Fire");
        w.World.StepSeconds(1.4f);
        Assert.Equal(1, w.Weapons.ProjectilesSpawned);   // released at 0.6 s; the next waits for the throw to end
        w.World.StepSeconds(0.15f);
        // After 1.55 s the first grenade is gone and one is left, so the next throw is the last.
        Assert.Equal(1, w.Held.AMMO_IN_CLIP);
        w.World.StepSeconds(1.6f);
        VirtualInput.SetButtonUp("Fire");
        w.World.StepSeconds(1f);

        Assert.Equal(2, w.Weapons.ProjectilesSpawned);
        Assert.False(fireButton.ActiveSelf);
        Assert.True(freezeButton.ActiveSelf);
        // With the fire button hidden, the freeze button moves into its place.
        Assert.Equal(fireButton.GetComponent<RectLayout>()!.AnchoredPosition, freezeButton.GetComponent<RectLayout>()!.AnchoredPosition);
        Assert.Equal(WeaponNames.AK47, w.Held.Name);
    }

    [Fact]
    public void TheScopeZoomsThroughItsLevelsWithTheLookSlowedToMatchAndAWeaponChangeResetsTheView()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.Sniper);
        var aim = FindObject.Find(w.Gui.SceneObject, SniperScopeHud.SniperAim)!;
        Assert.True(aim.ActiveSelf);
        var scope = aim.GetComponent<SniperScopeToggle>()!;
        var look = w.Player.GetComponent<FirstPersonController>()!.m_MouseLook;
        // Kept from before any zoom, because the slowed values and the reset at the end are
        // measured against it.
        var baseLook = look.XSensitivity;
        var camera = Camera.Main!;
        Assert.Equal(ViewSettings.FieldOfView, camera.FieldOfView);

        scope.ZoomButton(); // before the first zoom-in: nothing
        Assert.Equal(ViewSettings.FieldOfView, camera.FieldOfView);

        // Switching the toggle on is the first zoom-in and gives 15 degrees. Four presses then
        // give 10, 5 and 1 and wrap round to 15, which makes five entries with the one recorded
        // before the loop.
        scope.toggle!.IsOn = true;
        var seen = new List<(float Fov, float Look)> { (camera.FieldOfView, look.XSensitivity) };
        for (var i = 0; i < 4; i++)
        {
            scope.ZoomButton();
            seen.Add((camera.FieldOfView, look.XSensitivity));
        }
        Assert.Equal(new[] { 15f, 10f, 5f, 1f, 15f }, seen.Select(s => s.Fov));
        // The look speed shrinks with the field of view, taken over 60: at 15 degrees it is a
        // quarter of the base, at 1 degree a sixtieth.
        foreach (var (fov, sens) in seen) Assert.Equal(baseLook * fov / 60f, sens, 4);
        Assert.True(FindObject.Find(w.Gui.SceneObject, SniperScopeHud.SniperPanel)!.ActiveSelf);

        w.Gui.SelectWeapon("Secondary");
        w.World.Step();
        Assert.Equal(ViewSettings.FieldOfView, camera.FieldOfView);
        Assert.Equal(baseLook, look.XSensitivity, 4);
        Assert.False(aim.ActiveSelf);
        Assert.False(FindObject.Find(w.Gui.SceneObject, SniperScopeHud.SniperPanel)!.ActiveSelf);
    }
}
