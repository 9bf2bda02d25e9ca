/*
 * Builds particle effects entirely in code. Each public method calls Root to place an object,
 * hangs one or more ParticleSystem components on it and returns it; MuzzleFlash and Explosion also
 * add a light through AddFlash. Cleanup takes one of three forms: a stop action where a single
 * system is used, a timed Destroy where several systems share the root, and none for the looping
 * Smoke and SparkFountain, which last until the caller destroys them or their parent. No state is
 * kept between calls.
 */
using System.Numerics;
using Rotfall.Platform.Core;

using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Effects;

/// <summary>
/// Ready-made effects built from particle systems (and brief lights). Each returns its root object, placed at the
/// given pose (cones fire along the rotation's forward axis), and removes itself when done.
/// </summary>
public static class ParticlePresets
{
    public static SceneObject MuzzleFlash(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Root("MuzzleFlash", position, rotation, parent);
        // Local simulation space makes the particles move with the root, so a flash parented to a
        // moving weapon stays at the muzzle instead of trailing behind. This is the only system
        // here, so its stop action can remove the root, and the light child goes with it.
        root.AddComponent(new ParticleSystem
        {
            Duration = 0.05f, StartLifetime = new FloatRange(0.04f, 0.07f), StartSpeed = new FloatRange(2f, 6f),
            StartSize = new FloatRange(0.12f, 0.25f), StartColor = new Color(1f, 0.85f, 0.45f), StartColorB = new Color(1f, 0.6f, 0.2f),
            ColorOverLifetime = new[] { Color.White, new Color(1f, 0.5f, 0.1f, 0f) }, SizeOverLifetime = new[] { 1f, 1.8f },
            Shape = ParticleShape.Cone, ConeAngle = 12f, ShapeRadius = 0.01f, Bursts = new[] { new ParticleBurst(0f, 8) },
            MaxParticles = 12, SimulationSpace = ParticleSpace.Local, StopAction = ParticleStopAction.Destroy,
        });
        // The light's 0.06 s falls inside the particles' lifetime range of 0.04 to 0.07 s, so glow
        // and particles end at about the same moment.
        AddFlash(root, new Color(1f, 0.75f, 0.4f), 2.5f, 5f, 0.06f);
        return root;
    }

    public static SceneObject HitSparks(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Root("HitSparks", position, rotation, parent);
        // Small, quick sparks that gravity pulls down. No stop action is set, because the dust
        // system below shares this root and can outlive the sparks: 0.8 s against 0.45 s.
        root.AddComponent(new ParticleSystem
        {
            Duration = 0.1f, StartLifetime = new FloatRange(0.2f, 0.45f), StartSpeed = new FloatRange(2f, 5f),
            StartSize = new FloatRange(0.03f, 0.06f), StartColor = new Color(1f, 0.9f, 0.6f), StartColorB = new Color(1f, 0.6f, 0.2f),
            GravityModifier = 0.6f, Shape = ParticleShape.Cone, ConeAngle = 40f, Bursts = new[] { new ParticleBurst(0f, 14) },
            MaxParticles = 20,
        });
        // A slower, larger puff of dust in a narrower cone. It grows from 0.6 to 1.6 times its
        // start size while its alpha falls to zero, so it thins out rather than popping away.
        root.AddComponent(new ParticleSystem
        {
            Duration = 0.1f, StartLifetime = new FloatRange(0.4f, 0.8f), StartSpeed = new FloatRange(0.3f, 0.8f),
            StartSize = new FloatRange(0.1f, 0.2f), StartColor = new Color(0.55f, 0.52f, 0.48f, 0.6f),
            ColorOverLifetime = new[] { Color.White, Color.White.WithAlpha(0f) }, SizeOverLifetime = new[] { 0.6f, 1.6f },
            Shape = ParticleShape.Cone, ConeAngle = 30f, Bursts = new[] { new ParticleBurst(0f, 5) }, Blend = MaterialBlend.Transparent,
            MaxParticles = 8,
        });
        // Both bursts fire at time 0 and the longest particle lives 0.8 s, so one second leaves
        // 0.2 s to spare. If a lifetime is raised past that, raise this delay too, or particles
        // vanish in mid-flight.
        SceneObject.Destroy(root, 1f);
        return root;
    }

    public static SceneObject Blood(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Root("Blood", position, rotation, parent);
        // One system does everything, so its stop action is enough and no timed Destroy is needed.
        // The repeated white key keeps the drops opaque for longer before the last key fades them
        // out.
        root.AddComponent(new ParticleSystem
        {
            Duration = 0.1f, StartLifetime = new FloatRange(0.3f, 0.6f), StartSpeed = new FloatRange(1f, 3.5f),
            StartSize = new FloatRange(0.05f, 0.12f), StartColor = new Color(0.6f, 0.02f, 0.02f), StartColorB = new Color(0.35f, 0f, 0f),
            ColorOverLifetime = new[] { Color.White, Color.White, Color.White.WithAlpha(0f) }, GravityModifier = 1f,
            Shape = ParticleShape.Cone, ConeAngle = 35f, Bursts = new[] { new ParticleBurst(0f, 18) }, Blend = MaterialBlend.Transparent,
            MaxParticles = 24, StopAction = ParticleStopAction.Destroy,
        });
        return root;
    }

    /// <summary>
    /// The scale multiplies most speeds and sizes, the emitter radii of fireball and smoke, and the
    /// light. Lifetimes, particle counts, gravity and drag stay fixed. At scale 2 the embers fly at
    /// 10 to 22 and the light reaches 28, yet the effect still ends after 2.6 s.
    /// </summary>
    public static SceneObject Explosion(Vector3 position, Quaternion rotation, Transform? parent = null, float scale = 1f)
    {
        var root = Root("Explosion", position, rotation, parent);
        root.AddComponent(new ParticleSystem
        {
            Duration = 0.15f, StartLifetime = new FloatRange(0.5f, 0.9f), StartSpeed = new FloatRange(1.5f * scale, 4f * scale),
            StartSize = new FloatRange(0.8f * scale, 1.4f * scale), StartColor = new Color(1f, 0.8f, 0.35f),
            StartColorB = new Color(1f, 0.45f, 0.1f),
            ColorOverLifetime = new[] { Color.White, new Color(1f, 0.5f, 0.2f, 0.8f), new Color(0.4f, 0.1f, 0.05f, 0f) },
            SizeOverLifetime = new[] { 0.5f, 1.4f, 1.8f }, Drag = 2.5f, Shape = ParticleShape.Sphere, ShapeRadius = 0.3f * scale,
            Bursts = new[] { new ParticleBurst(0f, 30) }, MaxParticles = 40,
        });
        // Smoke needs a child because its hemisphere must open upwards whereas the root keeps the
        // caller's rotation. The -90 degree pitch turns forward to up in the root's own space, so
        // a tilted root tilts the smoke as well. The slightly negative gravity lets it keep
        // rising, and the first colour key has zero alpha so it fades in behind the fireball.
        Child(root, "Smoke", RotationUtil.Euler(-90, 0, 0)).AddComponent(new ParticleSystem
        {
            Duration = 0.3f, StartLifetime = new FloatRange(1.4f, 2.4f), StartSpeed = new FloatRange(0.5f * scale, 1.8f * scale),
            StartSize = new FloatRange(1f * scale, 1.8f * scale), StartColor = new Color(0.28f, 0.26f, 0.24f, 0.75f),
            StartColorB = new Color(0.45f, 0.42f, 0.4f, 0.6f),
            ColorOverLifetime = new[] { new Color(1, 1, 1, 0f), Color.White, Color.White.WithAlpha(0f) },
            SizeOverLifetime = new[] { 0.6f, 1.5f, 2.2f }, GravityModifier = -0.08f, Drag = 1.2f, Shape = ParticleShape.Hemisphere,
            ShapeRadius = 0.5f * scale, Bursts = new[] { new ParticleBurst(0.05f, 18) }, Blend = MaterialBlend.Transparent,
            MaxParticles = 24,
        });
        // Embers: their speed follows the scale but their size does not, so a bigger blast throws
        // them further without turning them into large blobs.
        root.AddComponent(new ParticleSystem
        {
            Duration = 0.1f, StartLifetime = new FloatRange(0.6f, 1.2f), StartSpeed = new FloatRange(5f * scale, 11f * scale),
            StartSize = new FloatRange(0.05f, 0.1f), StartColor = new Color(1f, 0.9f, 0.5f), StartColorB = new Color(1f, 0.55f, 0.15f),
            GravityModifier = 1f, Shape = ParticleShape.Sphere, Bursts = new[] { new ParticleBurst(0f, 40) }, MaxParticles = 50,
        });
        AddFlash(root, new Color(1f, 0.6f, 0.25f), 6f * scale, 14f * scale, 0.5f);
        // The smoke lasts longest: its burst comes at 0.05 s and a particle lives up to 2.4 s, so
        // the last is gone by 2.45 s. Destroying the root also takes the smoke and light children.
        SceneObject.Destroy(root, 2.6f);
        return root;
    }

    /// <summary>A steady plume of smoke (loops until its object goes).</summary>
    public static SceneObject Smoke(Vector3 position, Transform? parent = null)
    {
        var root = Root("Smoke", position, RotationUtil.Euler(-90, 0, 0), parent);
        // Particles come from the rate alone, as the burst list is empty. At 8 per second and at
        // most 3.5 s of life, about 28 are alive at once, which stays under the cap of 40.
        root.AddComponent(new ParticleSystem
        {
            Duration = 1f, Loop = true, StartLifetime = new FloatRange(2f, 3.5f), StartSpeed = new FloatRange(0.5f, 1.1f),
            StartSize = new FloatRange(0.4f, 0.7f), StartColor = new Color(0.35f, 0.35f, 0.36f, 0.5f),
            StartColorB = new Color(0.55f, 0.55f, 0.56f, 0.4f),
            ColorOverLifetime = new[] { new Color(1, 1, 1, 0f), Color.White, Color.White.WithAlpha(0f) },
            SizeOverLifetime = new[] { 0.5f, 1.5f, 2.5f }, Shape = ParticleShape.Cone, ConeAngle = 15f, ShapeRadius = 0.2f,
            RateOverTime = 8f, Bursts = Array.Empty<ParticleBurst>(), Blend = MaterialBlend.Transparent, MaxParticles = 40,
        });
        return root;
    }

    /// <summary>A looping fountain of sparks (for showing particles off).</summary>
    public static SceneObject SparkFountain(Vector3 position, Transform? parent = null)
    {
        var root = Root("SparkFountain", position, RotationUtil.Euler(-90, 0, 0), parent);
        // At 90 per second and up to 1.5 s of life, about 135 sparks can be alive, so the cap of
        // 200 does not choke the stream. Raise the cap along with the rate or the lifetime.
        root.AddComponent(new ParticleSystem
        {
            Duration = 1f, Loop = true, StartLifetime = new FloatRange(0.9f, 1.5f), StartSpeed = new FloatRange(4f, 6.5f),
            StartSize = new FloatRange(0.05f, 0.11f), StartColor = new Color(0.5f, 0.8f, 1f), StartColorB = new Color(1f, 0.9f, 0.5f),
            ColorOverLifetime = new[] { Color.White, Color.White, new Color(1f, 0.4f, 0.2f, 0f) }, GravityModifier = 0.9f,
            Shape = ParticleShape.Cone, ConeAngle = 14f, RateOverTime = 90f, Bursts = Array.Empty<ParticleBurst>(), MaxParticles = 200,
        });
        return root;
    }

    /// <summary>
    /// The light sits on its own child at the root's origin, with a duration separate from that of
    /// the particles. In Explosion it gets 0.5 s while the root stays for 2.6 s.
    /// </summary>
    private static void AddFlash(SceneObject root, Color color, float intensity, float range, float duration)
    {
        var flash = new SceneObject(root.Runtime, "Flash");
        flash.Transform.SetParent(root.Transform, false);
        flash.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = intensity, Range = range });
        flash.AddComponent(new FadingLight { Duration = duration });
    }

    private static SceneObject Child(SceneObject root, string name, Quaternion rotation)
    {
        var child = new SceneObject(root.Runtime, name);
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalRotation = rotation;
        return child;
    }

    /// <summary>
    /// Position and rotation are written as local values after parenting, so they are relative to
    /// the parent when one is given and act as a world pose when it is null. The runtime comes from
    /// the parent if there is one, otherwise from Runtime.Current.
    /// </summary>
    private static SceneObject Root(string name, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var root = new SceneObject(rt, name);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        return root;
    }
}
