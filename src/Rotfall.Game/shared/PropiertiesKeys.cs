namespace Rotfall.Game.Shared;

/// <summary>Names of the room and player properties the game keeps (spelled as the wire has them).</summary>
public static class PropiertiesKeys
{
    public const string MapKey = "Map";
    public const string GameMode = "GameMode";
    public const string Kills = "Kills";
    public const string Deaths = "Deaths";
}
