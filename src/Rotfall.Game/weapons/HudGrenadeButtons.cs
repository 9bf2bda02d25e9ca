namespace Rotfall.Game.Weapons;

/// <summary>The HUD's weapon buttons for the two grenades (keys 4 and 5), when the HUD does not link them itself.</summary>
public static class HudGrenadeButtons
{
    public const string Freeze = "Weapon (3)";
    public const string Fire = "Weapon (4)";
}
