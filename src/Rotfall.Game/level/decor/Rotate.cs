using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Level.Decor;

/// <summary>Turns by <see cref="speed"/> degrees every frame about its own axes (so it turns faster at a higher frame rate).</summary>
public sealed class Rotate : Component
{
    public Vector3 speed;

    protected override void Update() => Transform.LocalRotation *= RotationUtil.Euler(speed);
}
