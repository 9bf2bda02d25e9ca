using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Level.Decor;

/// <summary>Turns <see cref="speed"/> degrees a second about its own y axis (a radar dish, windmill sails on a turned hub).</summary>
public sealed class RotateVisual : Component
{
    public float speed;

    protected override void Update()
    {
        var step = GameClock.DeltaTime * speed;
        if (float.IsFinite(step)) Transform.LocalRotation *= RotationUtil.Euler(new Vector3(0f, 1f, 0f) * step);
    }
}
