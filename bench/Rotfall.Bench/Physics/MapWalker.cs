/*
 * Start caches the controller; each fixed step turns the heading, updates the fall speed and makes
 * one combined move, or does nothing without a controller.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Bench.Physics;

/// <summary>Walks a character controller in wide curves with gravity, like a player holding forward.</summary>
internal sealed class MapWalker : Component
{
    private CharacterController? _cc;
    private float _fall;

    public float Heading { get; set; }

    protected override void Start() => _cc = GetComponent<CharacterController>();

    protected override void FixedUpdate()
    {
        if (_cc == null) return;
        var dt = Runtime.Clock.FixedDeltaTime;
        // 20 degrees per second at 5 m/s walks a circle of about 14 m radius.
        Heading += 20f * dt;
        var dir = Vector3.Transform(VectorUtil.Forward, RotationUtil.Euler(0f, Heading, 0f));
        // Being grounded resets the speed to a slight downward push, so it doesn't build up
        // between falls.
        _fall = _cc.IsGrounded ? -2f : _fall - 9.81f * dt;
        _cc.Move(dir * (5f * dt) + new Vector3(0f, _fall * dt, 0f));
    }
}
