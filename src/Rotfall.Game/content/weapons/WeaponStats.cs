using Rotfall.Game.Weapons;

namespace Rotfall.Game.Content.Weapons;

/// <summary>One row of the weapon table. Projectile weapons carry their explosion in <see cref="Blast"/>.</summary>
public sealed record WeaponStats(
    string Name,
    WeaponType Type,
    float Damage,
    float AttackRate,
    int Clip,
    int Reserve,
    float Spread,
    float ReloadRate,
    string? FireSound,
    float SpeedBonus = 0f,
    ProjectileStats? Blast = null);

/// <summary>A projectile's flight and explosion.</summary>
public sealed record ProjectileStats(
    string Template,
    float Damage,
    float Radius,
    bool Grenade,
    float Speed = 30f,
    float LifeTime = 10f,
    bool Fire = false,
    bool Freeze = false);
