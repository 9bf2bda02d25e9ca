using Rotfall.Platform.Core;

namespace Rotfall.Platform.Animation;

/// <summary>Colours and build of a box character.</summary>
public sealed record CharacterLook
{
    public Color Skin { get; init; } = new(0.89f, 0.72f, 0.58f);
    public Color Shirt { get; init; } = new(0.20f, 0.36f, 0.62f);
    public Color Pants { get; init; } = new(0.17f, 0.19f, 0.26f);
    public Color Shoes { get; init; } = new(0.12f, 0.09f, 0.07f);
    public Color Hair { get; init; } = new(0.25f, 0.16f, 0.09f);
    public Color Eyes { get; init; } = new(0.08f, 0.08f, 0.1f);
    public bool HasHair { get; init; } = true;

    /// <summary>Torn clothes, wounds, a bare arm and glowing eyes.</summary>
    public bool Ragged { get; init; }

    /// <summary>Standing height in metres (the rig is built for 1.8 m and scaled).</summary>
    public float Height { get; init; } = 1.8f;

    /// <summary>Extra width of the body (1 = normal; a boss is broader).</summary>
    public float Bulk { get; init; } = 1f;
}
