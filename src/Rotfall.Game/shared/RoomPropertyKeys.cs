namespace Rotfall.Game.Shared;

/// <summary>Room property keys set at creation and read by the match side and the game modes (the same keys as
/// <see cref="PropiertiesKeys"/>, which owns their spelling).</summary>
public static class RoomPropertyKeys
{
    public const string Map = PropiertiesKeys.MapKey;
    public const string GameMode = PropiertiesKeys.GameMode;

    /// <summary>The one game-mode value other parts of the game test for.</summary>
    public const string ZombiesMode = GameModeNames.Zombies;
}
