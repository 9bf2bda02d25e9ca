using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Level.Decor;

/// <summary>Turns 3 degrees a second about its own z axis.</summary>
public sealed class Rotate1 : Component
{
    protected override void Update() => Transform.LocalRotation *= RotationUtil.Euler(new Vector3(0f, 0f, 3f) * GameClock.DeltaTime);
}
