using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Level.Decor;

/// <summary>Turns an icon 50 degrees a second backwards about its own z axis.</summary>
public sealed class RotateIcon : Component
{
    protected override void Update() => Transform.LocalRotation *= RotationUtil.Euler(new Vector3(0f, 0f, -1f) * 50f * GameClock.DeltaTime);
}
