using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Gallery;

/// <summary>Swings the camera slowly to and fro around a point, looking at it.</summary>
public sealed class GalleryOrbit : Component
{
    private float _time;

    public Vector3 Target { get; set; } = new(0, 1.1f, 0);
    public float Radius { get; set; } = 9f;
    public float Height { get; set; } = 2.6f;

    /// <summary>Largest swing either side of the −Z side, degrees.</summary>
    public float Swing { get; set; } = 35f;

    public float Speed { get; set; } = 0.18f;

    /// <summary>Metres to the camera's right of the target to aim at, which moves the target left on screen.</summary>
    public float AimOffset { get; set; }

    protected override void LateUpdate()
    {
        _time += Runtime.Clock.DeltaTime;
        var a = Swing * MathUtil.Deg2Rad * MathF.Sin(_time * Speed * MathF.PI * 2f);
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height - Target.Y, -MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
        if (AimOffset != 0) Transform.LookAt(Target + Transform.Right * AimOffset);
    }
}
