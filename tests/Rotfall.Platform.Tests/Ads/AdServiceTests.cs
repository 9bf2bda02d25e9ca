/*
 * Tests the ad service's loading, showing and closing against simulated time from a UiRig. An
 * interstitial becomes ready about three seconds after Initialize, and the wait starts again after
 * a show or a Destroy. Without the overlay a show is over at once; with it, the ad stays up and
 * takes the clicks until its close button is pressed. Time passes only through the rig's steps, so
 * the waits are exact.
 */
using Rotfall.Platform.Ads;
using Rotfall.Platform.Core;
using Rotfall.Platform.Tests.UI;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.Ads;

public class AdServiceTests
{
    /// <summary>
    /// Turns seconds into whole frames at 60 a second. Rounding keeps 2.9 s at 174 frames, where a
    /// plain cast could lose one to float error.
    /// </summary>
    private static void Seconds(UiRig rig, float s) => rig.Step((int)MathF.Round(s * 60));

    [Fact]
    public void Interstitial_loads_a_few_seconds_after_initialising_and_again_after_each_show()
    {
        using var rig = new UiRig();
        var ads = AdService.Of(rig.Runtime);
        Assert.False(ads.IsLoaded(AdType.Interstitial));
        Assert.False(ads.Show(AdType.Interstitial));

        ads.Initialize("0123456789abcdef0123456789abcdef0123456789abcdef", AdType.Interstitial | AdType.Banner, false);
        // 174 frames are too few and 12 more, 186 in all or 3.1 s, are enough, which places the
        // load at around 3 s.
        Seconds(rig, 2.9f);
        Assert.False(ads.IsLoaded(AdType.Interstitial));
        Seconds(rig, 0.2f);
        Assert.True(ads.IsLoaded(AdType.Interstitial));
        Assert.False(ads.IsLoaded(AdType.Banner));

        Assert.True(ads.Show(AdType.Interstitial));
        Assert.Equal(1, ads.ShowCount);
        // Show has returned true, yet nothing remains on screen, because UseOverlay was not set.
        Assert.False(ads.IsShowing);
        Assert.False(ads.IsLoaded(AdType.Interstitial));
        Assert.False(ads.Show(AdType.Interstitial));
        // A refused show must not be counted.
        Assert.Equal(1, ads.ShowCount);
        Seconds(rig, 3.1f);
        Assert.True(ads.Show(AdType.Interstitial));
        Assert.Equal(2, ads.ShowCount);
    }

    [Fact]
    public void Without_interstitials_nothing_ever_loads_and_destroy_reloads()
    {
        using var rig = new UiRig();
        var ads = AdService.Of(rig.Runtime);
        // A null key is accepted. With only Banner asked for, even 10 s bring no interstitial.
        ads.Initialize(null, AdType.Banner, true);
        Seconds(rig, 10);
        Assert.False(ads.IsLoaded(AdType.Interstitial));

        ads.Initialize("key", AdType.Interstitial, false);
        Seconds(rig, 3.1f);
        Assert.True(ads.IsLoaded(AdType.Interstitial));
        ads.Destroy(AdType.Interstitial);
        Assert.False(ads.IsLoaded(AdType.Interstitial));
        Seconds(rig, 3.1f);
        Assert.True(ads.IsLoaded(AdType.Interstitial));
        // Every type except the interstitial is destroyed, so the loaded one must survive.
        ads.Destroy(AdType.All & ~AdType.Interstitial);
        Assert.True(ads.IsLoaded(AdType.Interstitial));
    }

    [Fact]
    public void The_overlay_blocks_the_screen_and_its_close_button_works_after_two_seconds()
    {
        using var rig = new UiRig();
        var ads = AdService.Of(rig.Runtime);
        ads.UseOverlay = true;
        ads.Initialize("key", AdType.Interstitial, false);
        var clicksBelow = 0;
        var below = UiFactory.CreateButton(rig.Root, "Below", "Below", () => clicksBelow++);
        // The button fills the screen, so any click that gets through the overlay raises
        // clicksBelow.
        UiFactory.RectOf(below).Stretch();
        rig.Input.CursorLockMode = Rotfall.Platform.Input.CursorLockMode.Locked;
        Seconds(rig, 3.1f);

        Assert.True(ads.Show(AdType.Interstitial));
        var overlay = ads.Overlay!;
        var close = overlay.CloseButton!;
        rig.Step();
        // The lock mode is still set to Locked, but the ad has to free the cursor so that the
        // player can reach the close button.
        Assert.False(rig.Input.CursorLockedEffective);
        Assert.False(close.Interactable);
        // Too early: the button is not yet interactable, so this click must neither close the ad
        // nor fall through to the button below.
        rig.Click(close);
        rig.Click(new System.Numerics.Vector2(30, 30));
        Assert.True(ads.IsShowing);
        Assert.Equal(0, clicksBelow);

        Seconds(rig, 2f);
        Assert.True(close.Interactable);
        // A scene load does not take the ad away.
        rig.Runtime.Scenes.Register("Next", 1, _ => { });
        rig.Runtime.Scenes.Load("Next");
        rig.Step();
        Assert.True(ads.IsShowing);
        rig.Click(close);
        Assert.False(ads.IsShowing);
        // Closing gives the cursor back to the lock that was set before the ad.
        Assert.True(rig.Input.CursorLockedEffective);
        Assert.Equal(0, clicksBelow);
    }
}
