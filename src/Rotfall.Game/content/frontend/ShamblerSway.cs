/*
 * Sways an object with sine waves around the local pose it had at Start, so it must be placed
 * before then. Giving several zombies different Phase values keeps them out of step.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Frontend;

/// <summary>Rocks a backdrop zombie from side to side and lets it creep forward a little.</summary>
public sealed class ShamblerSway : Component
{
    private float _time;
    private Vector3 _origin;
    private Quaternion _rotation;

    public float Phase { get; set; }
    public float Creep { get; set; } = 0.6f;

    protected override void Start()
    {
        _origin = Transform.LocalPosition;
        _rotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        _time += Runtime.Clock.DeltaTime;
        var t = _time + Phase;
        var roll = MathF.Sin(t * 1.7f) * 6f;
        // The lean swings between 5 and 11 degrees, so the body stays tipped the same way.
        var pitch = 8f + MathF.Sin(t * 0.9f) * 3f;
        Transform.LocalRotation = _rotation * RotationUtil.Euler(pitch, 0, roll);
        var forward = Vector3.Transform(Vector3.UnitZ, _rotation);
        // The sine is mapped to 0..1, so the object moves between its origin and Creep units ahead
        // and back; with Phase 0 it begins halfway, at 0.3 for the default.
        Transform.LocalPosition = _origin + forward * (MathF.Sin(t * 0.25f) * 0.5f + 0.5f) * Creep;
    }
}
