namespace Rotfall.Game.Shared;

/// <summary>Scene names loaded by name, and their build indices (the project's scene order).</summary>
public static class SceneNames
{
    public const string Loading = "loading";
    public const string Gdpr = "GDPR";
    public const string MarqueeDemo = "MarqueeDemo";
    public const string MainMenu = "MainMenu";
    public const string Jurrasic = "Jurrasic";
    public const string DefaultMap = Jurrasic;

    /// <summary>The match scenes a room can be played on; a room naming any other scene (the menu, say) is no match.</summary>
    public static readonly IReadOnlyList<string> Maps = new[] { DefaultMap };

    public static bool IsMatchScene(string? name) => name is not null && Maps.Contains(name);

    /// <summary>Build indices (the project's scene order).</summary>
    public const int LoadingIndex = 0;
    public const int GdprIndex = 1;
    public const int MarqueeDemoIndex = 2;
    public const int MainMenuIndex = 3;
    public const int JurrasicIndex = 4;
    public const int DefaultMapIndex = JurrasicIndex;
}
