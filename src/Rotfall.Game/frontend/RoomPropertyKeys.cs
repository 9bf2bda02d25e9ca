namespace Rotfall.Game.Frontend;

/// <summary>Room property keys set at creation and read by the match side and the game modes.</summary>
public static class RoomPropertyKeys
{
    public const string Map = "Map";
    public const string GameMode = "GameMode";

    /// <summary>The one game-mode value other parts of the game test for.</summary>
    public const string ZombiesMode = "Zombies";
}
