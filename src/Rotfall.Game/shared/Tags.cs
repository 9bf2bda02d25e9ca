namespace Rotfall.Game.Shared;

/// <summary>Scene-object tags that several parts of the game test for.</summary>
public static class Tags
{
    /// <summary>A human character.</summary>
    public const string Player = "Player";

    /// <summary>A zombie character.</summary>
    public const string ZombiePlayer = "ZombiePlayer";

    /// <summary>A live creature of the "Zombies" mode (a dead one is retagged <see cref="Untagged"/>).</summary>
    public const string Enemy = "Enemy";

    /// <summary>A dead character or creature.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The local HUD's root carries its template's name as its tag.</summary>
    public const string PlayerCanvas = TemplateNames.PlayerCanvas;
}
