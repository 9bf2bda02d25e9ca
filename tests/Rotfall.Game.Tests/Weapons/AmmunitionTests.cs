/*
 * These tests follow rounds from the clip and the reserve through firing, reloading, cancelling a
 * reload and dying. Each builds a WeaponWorld, chooses a weapon and drives it through virtual
 * buttons, then reads the counts on the held weapon or the HUD text, which shows clip/reserve.
 * Reload results are read only after RELOAD_RATE seconds and a small margin have passed.
 */
using Rotfall.Game.Shared;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Tests.Weapons;

public sealed class AmmunitionTests
{
    /// <summary>
    /// Fire is held until the counter has risen by the requested number, then released, so the clip
    /// must hold at least that many rounds. The target is relative to ShotsFired, which keeps
    /// counting between calls.
    /// </summary>
    private static void FireShots(WeaponWorld w, int shots)
    {
        var target = w.Weapons.ShotsFired + shots;
        VirtualInput.SetButtonDown("Fire");
        w.World.StepUntil(() => w.Weapons.ShotsFired >= target, $"{shots} shots");
        VirtualInput.SetButtonUp("Fire");
        w.World.Step(2);
    }

    [Fact]
    public void TenShotsAndAReloadTakeTenFromTheReserve()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        FireShots(w, 10);
        // A clip of 30 less ten shots leaves 20, and firing does not touch the reserve of 90. The
        // reload then moves ten across, giving 30/80.
        Assert.Equal("20/90", w.AmmoText);
        Assert.False(w.Weapons.attack);

        w.Press("Reload");
        w.World.StepSeconds(w.Held.RELOAD_RATE + 0.1f);
        Assert.Equal("30/80", w.AmmoText);
        Assert.False(w.Weapons.reload);
    }

    /// <summary>
    /// With 10 in the clip and 5 in reserve, the reload takes all 5 and stops at 15. With 25 in
    /// reserve it takes the 20 that fit and leaves 5.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15, 0)]
    [InlineData(10, 25, 30, 5)]
    public void AReloadFillsWhatTheReserveAllows(int clip, int reserve, int clipAfter, int reserveAfter)
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        (w.Held.AMMO_IN_CLIP, w.Held.HAS_AMMO) = (clip, reserve);
        w.Press("Reload");
        w.World.StepSeconds(w.Held.RELOAD_RATE + 0.1f);
        Assert.Equal((clipAfter, reserveAfter), (w.Held.AMMO_IN_CLIP, w.Held.HAS_AMMO));
    }

    [Fact]
    public void NoReloadWithAnEmptyReserve()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        (w.Held.AMMO_IN_CLIP, w.Held.HAS_AMMO) = (4, 0);
        w.Press("Reload");
        Assert.False(w.Weapons.reload);
        w.World.StepSeconds(3f);
        Assert.Equal((4, 0), (w.Held.AMMO_IN_CLIP, w.Held.HAS_AMMO));
    }

    [Fact]
    public void TheShotThatEmptiesTheClipStartsAReloadAndAnEmptyClipFiresNothing()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.RPG);
        FireShots(w, 1);
        Assert.Equal(0, w.Held.AMMO_IN_CLIP);
        // Reload was never pressed, so the flag shows that emptying the clip started it.
        Assert.True(w.Weapons.reload);

        // Holding Fire while the launcher reloads fires nothing more.
        VirtualInput.SetButtonDown("Fire");
        w.World.StepSeconds(w.Held.RELOAD_RATE - 0.3f);
        Assert.Equal(1, w.Weapons.ShotsFired);
        // The first wait stops 0.3 s short of the reload time, and this one carries it past the
        // end. The reserve is checked rather than the clip, because Fire is still held and may use
        // the new round.
        w.World.StepSeconds(0.4f);
        VirtualInput.SetButtonUp("Fire");
        Assert.Equal(4, w.Held.HAS_AMMO);
    }

    [Fact]
    public void AShotWithRoundsLeftCancelsARunningReloadAndLeavesTheReserve()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        (w.Held.AMMO_IN_CLIP, w.Held.HAS_AMMO) = (5, 40);
        w.Press("Reload");
        Assert.True(w.Weapons.reload);
        FireShots(w, 1);
        Assert.False(w.Weapons.reload);
        // Waiting beyond the full reload time proves that the cancelled reload does not finish
        // late. The clip stays at 5 - 1 = 4 and the reserve at 40.
        w.World.StepSeconds(w.Held.RELOAD_RATE + 0.2f);
        Assert.Equal((4, 40), (w.Held.AMMO_IN_CLIP, w.Held.HAS_AMMO));
    }

    [Fact]
    public void ADeathEndsTheAttackAndStopsTheWeaponInput()
    {
        using var w = new WeaponWorld();
        w.Choose(WeaponNames.AK47);
        VirtualInput.SetButtonDown("Fire");
        w.World.StepUntil(() => w.Weapons.attack, "firing");
        w.Player.GetComponent<Rotfall.Game.Match.PlayerManager>()!.Death();
        // Fire stays held through the death and the half second after it, so an unchanged count
        // means that death itself stopped the weapon.
        var shots = w.Weapons.ShotsFired;
        Assert.False(w.Weapons.attack);
        w.World.StepSeconds(0.5f);
        VirtualInput.SetButtonUp("Fire");
        Assert.Equal(shots, w.Weapons.ShotsFired);
    }
}
