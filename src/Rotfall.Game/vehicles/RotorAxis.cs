namespace Rotfall.Game.Vehicles;

/// <summary>The rotor's own axis it spins about.</summary>
public enum RotorAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
