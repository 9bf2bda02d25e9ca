namespace Rotfall.Game.Shared;

/// <summary>The values of the room property "GameMode" (offered in the room-creation menu in this order).</summary>
public static class GameModeNames
{
    public const string Zombies = "Zombies";
    public const string ZombieEscape = "Zombie Escape";

    public static IReadOnlyList<string> All { get; } = new[] { Zombies, ZombieEscape };
}
