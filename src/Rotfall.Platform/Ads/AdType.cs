namespace Rotfall.Platform.Ads;

/// <summary>Kinds of advertisement the game can ask for (a set of flags).</summary>
[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 1,
    Banner = 2,
    RewardedVideo = 4,
    NonSkippableVideo = 8,
    Native = 16,
    All = Interstitial | Banner | RewardedVideo | NonSkippableVideo | Native,
}
