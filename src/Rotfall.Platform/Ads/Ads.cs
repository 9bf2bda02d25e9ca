using Rotfall.Platform.Core;

namespace Rotfall.Platform.Ads;

/// <summary>The advertising operations the game uses, for the runtime that is stepping (see <see cref="AdService"/>).</summary>
public static class Ads
{
    private static AdService Service => AdService.Of(Runtime.Current);

    public static void Initialize(string appKey, AdType types, bool consent) => Service.Initialize(appKey, types, consent);
    public static bool IsLoaded(AdType type) => Service.IsLoaded(type);
    public static bool Show(AdType type) => Service.Show(type);
    public static void Destroy(AdType types) => Service.Destroy(types);
}
