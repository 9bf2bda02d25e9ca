using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Gallery;

/// <summary>Turns its object about a local axis at a steady rate.</summary>
public sealed class GallerySpin : Component
{
    public Vector3 Axis { get; set; } = VectorUtil.Up;
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(Axis, DegreesPerSecond * Runtime.Clock.DeltaTime);
}
