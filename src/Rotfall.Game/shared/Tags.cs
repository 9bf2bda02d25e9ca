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

    /// <summary>Something that can be hit or removed (a prop, a whole breakable board); also a free car.</summary>
    public const string Prop = "Prop";

    /// <summary>A car (presence zones count it like a prop).</summary>
    public const string Car = "Car";

    /// <summary>No tag: a dead character, a used board.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The local HUD's root carries its template's name as its tag.</summary>
    public const string PlayerCanvas = TemplateNames.PlayerCanvas;
}
