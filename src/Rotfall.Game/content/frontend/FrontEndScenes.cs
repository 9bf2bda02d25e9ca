/*
 * Hands the runtime a name, an index and a builder for each front-end scene, then registers the
 * room-list row template.
 */
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Frontend;

/// <summary>Registers the front end's scenes (in build order) and its templates.</summary>
public static class FrontEndScenes
{
    public static void RegisterAll(Runtime runtime)
    {
        // Build is passed as a delegate, not called here, so registering needs no finished scene.
        runtime.Scenes.Register(SceneNames.Loading, SceneNames.LoadingIndex, LoadingScene.Build);
        runtime.Scenes.Register(SceneNames.Gdpr, SceneNames.GdprIndex, GdprScene.Build);
        runtime.Scenes.Register(SceneNames.MarqueeDemo, SceneNames.MarqueeDemoIndex, MarqueeDemoScene.Build);
        runtime.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, MainMenuScene.Build);
        ServerButtonTemplate.Register(runtime);
    }
}
