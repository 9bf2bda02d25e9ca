using Rotfall.Platform.Core;
using Rotfall.Platform.Links;

namespace Rotfall.Game.Frontend;

/// <summary>Menu button: the studio's social-media page.</summary>
public sealed class Url : Component
{
    public void url() => Links.Open(FrontEndSettings.SocialPageUrl);
}
