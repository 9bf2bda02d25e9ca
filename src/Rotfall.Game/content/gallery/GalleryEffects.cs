/*
 * Counts two independent clocks down by frame time and spawns a particle preset whenever one runs
 * out. The starting values differ, so sparks come first, after 0.5 seconds, and the explosion
 * after 1.
 */
using System.Numerics;
using Rotfall.Game.Content.Effects;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Gallery;

/// <summary>Sets off an explosion and sparks against a wall now and then, so every effect shows.</summary>
public sealed class GalleryEffects : Component
{
    private float _explosionClock = 1f;
    private float _sparkClock = 0.5f;
    private int _sparkIndex;

    public Vector3 ExplosionAt { get; set; }
    public float ExplosionEvery { get; set; } = 3.5f;
    public Vector3 WallPoint { get; set; }
    public Vector3 WallNormal { get; set; } = -Vector3.UnitZ;

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        _explosionClock -= dt;
        if (_explosionClock <= 0)
        {
            // The clock restarts from the full interval and drops any overshoot, so a long frame
            // causes one explosion, not a burst of them.
            _explosionClock = ExplosionEvery;
            ParticlePresets.Explosion(ExplosionAt, Quaternion.Identity);
        }
        _sparkClock -= dt;
        if (_sparkClock <= 0)
        {
            _sparkClock = 0.45f;
            _sparkIndex++;
            // The running index scatters hits repeatably within 1.2 sideways and 0.5 up or down. Z
            // stays 0, which suits a wall facing along Z.
            var offset = new Vector3(MathF.Sin(_sparkIndex * 2.1f) * 1.2f, MathF.Cos(_sparkIndex * 1.3f) * 0.5f, 0);
            ParticlePresets.HitSparks(WallPoint + offset, RotationUtil.LookRotation(WallNormal));
        }
    }
}
