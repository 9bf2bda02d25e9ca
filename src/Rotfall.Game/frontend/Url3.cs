using Rotfall.Platform.Core;
using Rotfall.Platform.Links;

namespace Rotfall.Game.Frontend;

/// <summary>Menu button: the game's privacy policy.</summary>
public sealed class Url3 : Component
{
    public void url3() => Links.Open(FrontEndSettings.PrivacyPolicyUrl);
}
