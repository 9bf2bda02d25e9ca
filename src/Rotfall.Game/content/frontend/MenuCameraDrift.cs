using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Frontend;

/// <summary>Drifts the menu camera slowly around a point so the backdrop feels alive.</summary>
public sealed class MenuCameraDrift : Component
{
    private float _time;

    public Vector3 Target { get; set; }
    public float Radius { get; set; } = 14f;
    public float Height { get; set; } = 3f;
    public float StartAngle { get; set; }

    /// <summary>Degrees either side of the start angle.</summary>
    public float Swing { get; set; } = 18f;

    /// <summary>Full swings per second.</summary>
    public float Speed { get; set; } = 0.02f;

    /// <summary>Where the camera looks, relative to the target (lets the title side stay empty).</summary>
    public Vector3 LookOffset { get; set; }

    protected override void LateUpdate()
    {
        _time += Runtime.Clock.DeltaTime;
        var angle = (StartAngle + Swing * MathF.Sin(_time * Speed * MathF.PI * 2f)) * MathUtil.Deg2Rad;
        var bob = MathF.Sin(_time * 0.37f) * 0.15f;
        Transform.Position = Target + new Vector3(MathF.Sin(angle) * Radius, Height + bob, -MathF.Cos(angle) * Radius);
        Transform.LookAt(Target + LookOffset);
    }
}
