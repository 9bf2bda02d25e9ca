using Rotfall.Platform.Core;

namespace Rotfall.Game;

/// <summary>Registers the game's scenes and templates with a runtime.</summary>
public static class GameContent
{
    /// <summary>The scene every client starts in.</summary>
    public const string FirstScene = "loading";

    public static void Register(Runtime runtime)
    {
        // The start-up router; the front end replaces this placeholder with the consent and menu flow.
        runtime.Scenes.Register(FirstScene, 0, _ => { });
    }
}
