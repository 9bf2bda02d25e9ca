using System.Numerics;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Gallery;

/// <summary>Walks (or runs) its character round a circle, feeding the animator's speed, with an attack now and then.</summary>
public sealed class GalleryWalker : Component
{
    private float _angle;
    private float _attackClock;

    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 2.5f;

    /// <summary>Metres per second along the circle.</summary>
    public float Speed { get; set; } = 1.2f;

    /// <summary>Animator "bSpeed" while walking (0.5 walk, 1 run).</summary>
    public float AnimatorSpeed { get; set; } = 0.5f;

    /// <summary>Seconds between attacks (0 = never); the attack flag is "zombie_Attack".</summary>
    public float AttackEvery { get; set; }

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        var animator = GetComponent<Animator>();
        var attacking = false;
        if (AttackEvery > 0)
        {
            _attackClock += dt;
            if (_attackClock > AttackEvery) _attackClock -= AttackEvery;
            attacking = _attackClock > AttackEvery - 1.8f;
        }
        if (!attacking) _angle += Speed / MathF.Max(0.1f, Radius) * dt;
        var pos = Centre + new Vector3(MathF.Cos(_angle) * Radius, 0, MathF.Sin(_angle) * Radius);
        var tangent = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
        Transform.Position = pos;
        Transform.Rotation = RotationUtil.LookRotation(tangent);
        if (animator == null) return;
        animator.SetFloat("bSpeed", attacking ? 0f : AnimatorSpeed, 0.35f, dt);
        animator.SetBool("zombie_Attack", attacking);
    }
}
