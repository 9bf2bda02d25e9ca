using Rotfall.Platform.Core;
using Rotfall.Platform.Links;

namespace Rotfall.Game.Frontend;

/// <summary>Menu button: the studio's developer page in the application store.</summary>
public sealed class Url2 : Component
{
    public void url2() => Links.Open(FrontEndSettings.DeveloperPageUrl);
}
