/*
 * Checks when the advertising component starts the ad service and when it lets an interstitial
 * through. A shared helper builds a runtime, writes the preferences, adds the component and steps
 * past its start; the tests then call the component and read the outcome from the service's
 * counters and flags. Time is simulated at 60 steps a second, so step counts stand for exact
 * waits.
 */
using Rotfall.Game.Frontend;
using Rotfall.Platform.Ads;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Frontend;

public sealed class ReklamaTests
{
    /// <summary>A runtime whose advertising service is started and has an interstitial ready.</summary>
    private static (EnteredRuntime Rt, Reklama Ads, AdService Service) Ready(bool noAds = false, int sdkConsent = 0)
    {
        var rt = TestRuntimes.CreateEntered();
        var service = AdService.Of(rt.Runtime);
        service.LoadDelaySeconds = 1f;
        // Preferences are written before the component is added, because its start acts on them.
        if (noAds) rt.Runtime.Preferences.SetInt("noads", 1);
        rt.Runtime.Preferences.SetInt("result_gdpr_sdk", sdkConsent);
        var reklama = new SceneObject("Ads").AddComponent(new Reklama { start_scene = true, time_between_add = 5f });
        rt.Step(90); // 1.5 s: started, and an interstitial has loaded
        return (rt, reklama, service);
    }

    [Fact]
    public void Timed_interstitials_are_at_least_a_minute_apart()
    {
        var (rt, ads, service) = Ready();
        using var _ = rt;
        Assert.Equal(60f, ads.time_between_add); // the start resets it
        // Had the 5 s given by the helper survived the start, the call 10 s later would show a
        // second ad; the reset to 60 s is what blocks it.
        ads.ShowInterstitialTimer();
        Assert.Equal(1, service.ShowCount);
        Assert.False(ads.timer_finish);

        rt.Step(600); // 10 s later: loaded again, but too soon
        Assert.True(service.IsLoaded(AdType.Interstitial));
        ads.ShowInterstitialTimer();
        Assert.Equal(1, service.ShowCount);

        rt.Step(51 * 60); // 61 s after the first
        Assert.True(ads.timer_finish);
        ads.ShowInterstitialTimer();
        Assert.Equal(2, service.ShowCount);
    }

    [Fact]
    public void Plain_interstitials_ignore_the_spacing()
    {
        var (rt, ads, service) = Ready();
        using var _ = rt;
        ads.ShowInterstitialTimer();
        // Two seconds cover the 1 s load delay but fall far short of the 60 s spacing, so the
        // second show proves that the plain call skips the timer.
        rt.Step(120);
        ads.ShowInterstitial();
        Assert.Equal(2, service.ShowCount);
        // Nothing loaded right after a show: skipped silently.
        ads.ShowInterstitial();
        Assert.Equal(2, service.ShowCount);
    }

    [Fact]
    public void No_ads_switch_keeps_the_service_off()
    {
        var (rt, ads, service) = Ready(noAds: true);
        using var _ = rt;
        Assert.False(service.IsInitialized);
        ads.ShowInterstitial();
        ads.ShowInterstitialTimer();
        Assert.Equal(0, service.ShowCount);
        // A timed call that shows nothing must not begin the wait, so the timer still reads
        // finished.
        Assert.True(ads.timer_finish);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_start_scene_passes_the_consent_answer_and_the_key(int sdk, bool consent)
    {
        var (rt, ads, service) = Ready(sdkConsent: sdk);
        using var _ = rt;
        Assert.True(service.IsInitialized);
        Assert.Equal(consent, service.Consent);
        Assert.Equal(consent, ads.consentValue);
        Assert.Equal(FrontEndSettings.AdAppKey, service.AppKey);
        Assert.True((service.InitializedTypes & AdType.Interstitial) != 0);
    }

    [Fact]
    public void Only_the_start_scene_instance_starts_the_service()
    {
        using var rt = TestRuntimes.CreateEntered();
        // Without start_scene set here, the component must leave the service alone.
        new SceneObject("Ads").AddComponent(new Reklama());
        rt.Step(5);
        Assert.False(AdService.Of(rt.Runtime).IsInitialized);
    }

    [Fact]
    public void Banner_sequence_destroys_every_kind_but_interstitials()
    {
        var (rt, ads, service) = Ready();
        using var _ = rt;
        ads.StartSequence(ads.ShowBanner());
        // Half a second in, nothing is destroyed yet; after 70 steps, about 1.17 s, the sequence
        // has done its work.
        rt.Step(30);
        Assert.Equal(AdType.None, service.DestroyedTypes);
        rt.Step(40);
        Assert.Equal(AdType.All & ~AdType.Interstitial, service.DestroyedTypes);
    }
}
