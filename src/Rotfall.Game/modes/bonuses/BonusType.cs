namespace Rotfall.Game.Modes.Bonuses;

/// <summary>Kind of a bonus (stored as int); a weapon kind's value is its weapon number.</summary>
public enum BonusType
{
    Hp = 0,
    M4A1 = 1,
    AK47 = 2,
    Shotgun = 3,
    RPG = 4,
}
