using Rotfall.Platform.Core;

namespace Rotfall.Game;

/// <summary>Registers the game's scenes and templates with a runtime.</summary>
public static class GameContent
{
    /// <summary>The scene every client starts in.</summary>
    public const string FirstScene = "loading";

    public static void Register(Runtime runtime)
    {
        // Desktop controls behind the virtual buttons and axes.
        Content.Input.DesktopBindings.Register(runtime);
        // Synthesised sounds, loaded by clip name.
        Content.Audio.SoundRecipes.Register(runtime);
        // The house ad is an ad for this game.
        var ads = Platform.Ads.AdService.Of(runtime);
        ads.HouseAdTitle = "<color=#8BE04E>ROTFALL</color>";
        ads.HouseAdBody = "Hold out with your friends until the rescue helicopter comes.\nBring a knife. Don't get bitten.";
        // Start-up router, consent screen, title card and main menu (build indices 0 to 3).
        Content.Frontend.FrontEndScenes.RegisterAll(runtime);
        // Characters (network-instantiated by name) and the match HUD (loaded by name).
        Content.Characters.CharacterTemplates.Register(runtime);
        Content.Hud.PlayerCanvasTemplate.Register(runtime);
        // Weapon effects, projectiles and camouflage materials (loaded by name).
        Content.Weapons.WeaponContent.Register(runtime);
        // Props of the spawn menu and the bonus pick-up (network-instantiated by name).
        Content.Props.PropTemplates.Register(runtime);
        Content.Props.BonusTemplate.Register(runtime);
        // Cars and helicopters (network-instantiated by name) with their sounds.
        Content.Vehicles.VehicleTemplates.Register(runtime);
        // The escape level's rescue bomb (network-instantiated by name).
        Content.Level.EscapeLevel.Register(runtime);
        // The match scenes: map, match objects, level objects, game mode (see MatchScene).
        Content.Match.MatchScenes.Register(runtime);
        Content.Level.Decor.LevelShowcaseScene.Register(runtime);
    }
}
