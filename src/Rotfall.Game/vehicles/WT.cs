using Rotfall.Platform.Core;

namespace Rotfall.Game.Vehicles;

/// <summary>A car's four visible tyres, posed from the wheel colliders of the same names.</summary>
public sealed class WT
{
    public Transform? wheelFL;
    public Transform? wheelFR;
    public Transform? wheelRL;
    public Transform? wheelRR;
}
