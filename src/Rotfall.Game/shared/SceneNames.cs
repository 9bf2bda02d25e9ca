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

    public const int LoadingIndex = 0;
    public const int GdprIndex = 1;
    public const int MarqueeDemoIndex = 2;
    public const int MainMenuIndex = 3;
    public const int JurrasicIndex = 4;
    public const int DefaultMapIndex = JurrasicIndex;
}
