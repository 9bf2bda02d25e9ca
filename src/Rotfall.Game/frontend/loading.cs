using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Frontend;

/// <summary>The first scene's router: the consent screen until it was answered, then the title scene.</summary>
#pragma warning disable CS8981 // the component keeps the game's own lower-case name
public sealed class loading : Component
#pragma warning restore CS8981
{
    protected override void Start()
    {
        var answered = Preferences.GetInt(PreferenceKeys.ResultGdpr, 0) != 0;
        Scenes.Load(answered ? SceneNames.MarqueeDemo : SceneNames.Gdpr);
    }
}
