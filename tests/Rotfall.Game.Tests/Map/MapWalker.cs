using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Map;

/// <summary>
/// A character-sized controller walked through the map with the controller's own Move, the way the motor moves a
/// player: a steady walking speed towards each waypoint, gravity when in the air.
/// </summary>
public sealed class MapWalker : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SceneObject _obj;
    private readonly CharacterController _controller;
    private float _fall;

    public MapWalker(Runtime rt, Vector3 feet)
    {
        _obj = new SceneObject(rt, "Walker");
        _obj.Transform.Position = feet;
        _controller = _obj.AddComponent(new CharacterController
        {
            Height = 1.8f, Radius = 0.35f, StepOffset = 0.4f, SlopeLimit = 50f, SkinWidth = 0.04f,
        });
        _controller.Center = new Vector3(0, 0.9f, 0);
    }

    public Vector3 Feet => _obj.Transform.Position;

    /// <summary>Walks through the waypoints in turn; the reason when it gets stuck, else null.</summary>
    public string? Walk(params Vector3[] waypoints)
    {
        foreach (var target in waypoints)
        {
            var best = float.MaxValue;
            var sinceBetter = 0;
            while (true)
            {
                var to = new Vector2(target.X - Feet.X, target.Z - Feet.Z);
                var dist = to.Length();
                if (dist < 0.5f) break;
                if (dist < best - 0.05f)
                {
                    best = dist;
                    sinceBetter = 0;
                }
                else if (++sinceBetter > 120) return $"stuck at {Feet} on the way to {target}";
                var step = Vector2.Normalize(to) * MathF.Min(4.5f * Dt, dist);
                _fall = _controller.IsGrounded ? -2f : _fall - 9.81f * Dt;
                _controller.Move(new Vector3(step.X, _fall * Dt, step.Y));
                if (Feet.Y < -20f) return $"fell out of the world near {target}";
            }
        }
        // Settle on whatever is underfoot.
        for (var i = 0; i < 30; i++)
        {
            _fall = _controller.IsGrounded ? -2f : _fall - 9.81f * Dt;
            _controller.Move(new Vector3(0, _fall * Dt, 0));
        }
        return null;
    }

    public void Dispose() => SceneObject.DestroyImmediate(_obj);
}
