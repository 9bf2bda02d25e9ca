namespace Rotfall.Game.Weapons.Framework;

/// <summary>Marks a shell-casing template that a launcher ejects.</summary>
public abstract class VantageShellCasingBase : VantageMonobehaviorBase
{
}
