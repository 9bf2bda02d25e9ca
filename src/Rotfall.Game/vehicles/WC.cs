using Rotfall.Platform.Physics;

namespace Rotfall.Game.Vehicles;

/// <summary>A car's four wheel colliders.</summary>
public sealed class WC
{
    public Wheel? wheelFL;
    public Wheel? wheelFR;
    public Wheel? wheelRL;
    public Wheel? wheelRR;
}
