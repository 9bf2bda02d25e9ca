using System.Collections;
using Rotfall.Game.Shared;
using Rotfall.Platform.Ads;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Frontend;

/// <summary>
/// The one way the game shows interstitials: a no-ads switch, and a minimum spacing for the ones that follow
/// deaths. The instance with <see cref="start_scene"/> set starts the advertising service.
/// </summary>
public sealed class Reklama : Component
{
    /// <summary>The ad kinds the game uses.</summary>
    public const AdType UsedAdTypes = AdType.Interstitial | AdType.Banner;

    public bool start_scene;
    public string appKey = FrontEndSettings.AdAppKey;
    public float time_between_add = 60f;
    public bool timer_finish = true;
    public bool consentValue;

    private static bool NoAds => Preferences.GetInt(PreferenceKeys.NoAds, 0) == 1;

    protected override void Start()
    {
        time_between_add = 60f;
        // The start scene hands the player's consent answer to the advertising service.
        consentValue = start_scene && Preferences.GetInt(PreferenceKeys.ResultGdprSdk, 0) == 1;
        if (start_scene && !NoAds) Ads.Initialize(appKey, UsedAdTypes, consentValue);
    }

    public void ShowInterstitial()
    {
        if (!NoAds && Ads.IsLoaded(AdType.Interstitial)) Ads.Show(AdType.Interstitial);
    }

    public void ShowInterstitialTimer()
    {
        if (NoAds || !Ads.IsLoaded(AdType.Interstitial) || !timer_finish) return;
        StartSequence(TimerAdd(time_between_add));
        Ads.Show(AdType.Interstitial);
    }

    public IEnumerator ShowBanner()
    {
        if (NoAds) yield break;
        yield return Wait.Seconds(1f);
        Ads.Destroy(AdType.All & ~AdType.Interstitial);
    }

    public void HideBanner() { }

    public IEnumerator TimerAdd(float time)
    {
        timer_finish = false;
        yield return Wait.Seconds(time);
        timer_finish = true;
    }
}
