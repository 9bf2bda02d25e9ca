namespace Rotfall.Game.Content.Weapons;

/// <summary>How a projectile's explosion looks: a plain blast (rocket, launcher grenade), fire or frost.</summary>
public enum ExplosionKind
{
    Blast,
    Fire,
    Frost,
}
