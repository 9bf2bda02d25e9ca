using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>A value drawn between two bounds (or the one value when they agree).</summary>
public sealed record RandomVarianceFloat
{
    public float from;
    public float to;

    public float NextValue() => from == to ? from : Rand.Range(from, to);

    public float NextValue(int digits) => MathF.Round(NextValue(), Math.Clamp(digits, 0, 6), MidpointRounding.AwayFromZero);
}
