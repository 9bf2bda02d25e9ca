using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Weapons;

/// <summary>A spent case flung out of the port: it arcs up to the right and back, tumbling, and is gone within a second.</summary>
public sealed class EjectedCase : Component
{
    private Vector3 _velocity;
    private float _age;

    public float Lifetime { get; set; } = 0.9f;
    public float Gravity { get; set; } = 9.8f;

    protected override void Start()
    {
        // Spawned turned like the view: out to the right, a little up and back, with some scatter between shots.
        var r = Runtime.Random;
        _velocity = Transform.Right * (1.4f + r.Range(0f, 0.8f)) + VectorUtil.Up * (1.0f + r.Range(0f, 0.6f))
            - Transform.Forward * (0.2f + r.Range(0f, 0.3f));
    }

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        _age += dt;
        _velocity.Y -= Gravity * dt;
        Transform.Position += _velocity * dt;
        Transform.Rotation *= RotationUtil.Euler(720f * dt, 240f * dt, 0f);
        if (_age >= Lifetime) Destroy(SceneObject);
    }
}
