/*
 * Builds the short-lived visual effects of combat as small scene trees of particle systems, lights
 * and meshes. Muzzle flash, sparks, blood and the stock explosion come from ParticlePresets, with
 * an extra layer added to the flash and the blood. Burst picks the explosion by kind: the plain
 * blast goes to the preset, while fire and frost are assembled here from the Add methods, given a
 * fading light and timed for destruction. Each public method returns the root, so a caller can
 * still move or parent it.
 */
using System.Numerics;
using Rotfall.Game.Content.Effects;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The effects of fighting: muzzle flash, spent case, sparks, blood and the three explosions (blast, fire, frost).
/// Each builds its tree at the given pose (cones open along the forward axis) and removes itself when done.
/// </summary>
public static class ArmoryEffects
{
    /// <summary>
    /// The star is a second particle system on the preset's own root, so it shares that root's pose
    /// and lifetime. It is one motionless particle living 0.05 to 0.06 seconds, simulated in local
    /// space so that it stays on the muzzle while the weapon moves.
    /// </summary>
    public static SceneObject MuzzleFlash(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = ParticlePresets.MuzzleFlash(position, rotation, parent);
        // A bright star at the muzzle on top of the sparks, so the flash reads even in one frame.
        root.AddComponent(new ParticleSystem
        {
            Duration = 0.03f, StartLifetime = new FloatRange(0.05f, 0.06f), StartSpeed = new FloatRange(0f, 0f),
            StartSize = new FloatRange(0.13f, 0.19f), StartColor = new Color(1f, 0.9f, 0.6f), StartColorB = new Color(1f, 0.75f, 0.35f),
            ColorOverLifetime = new[] { Color.White, new Color(1f, 0.6f, 0.2f, 0f) }, SizeOverLifetime = new[] { 1f, 0.6f },
            Shape = ParticleShape.Point, Bursts = new[] { new ParticleBurst(0f, 1) }, MaxParticles = 1,
            SimulationSpace = ParticleSpace.Local, Texture = WeaponMaterials.Of(root.Runtime).FlashStar,
        });
        return root;
    }

    /// <summary>A brass case flung out of the port (the pose's forward is the way out).</summary>
    public static SceneObject BulletCase(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // The parent's runtime comes first so that the case joins the same scene as the weapon;
        // Runtime.Current is used only when there is no parent.
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var root = new SceneObject(rt, "BulletCase");
        if (parent != null) root.Transform.SetParent(parent, false);
        // The pose is written as a local one after parenting: with a parent it is relative to that
        // parent, without one it is the world pose.
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        // The 90 degree roll lays the cylinder's long Y axis on its side, across the forward
        // direction in which the case is thrown.
        var shell = Shapes.Primitive(PrimitiveType.Cylinder, "Shell", WeaponMaterials.Of(rt).Brass, Vector3.Zero,
            new Vector3(0.01f, 0.012f, 0.01f), RotationUtil.Euler(0, 0, 90), root.Transform);
        shell.GetComponent<MeshRenderer>()!.CastShadows = false;
        // Nothing here moves the case or schedules its removal; both are left to this component.
        root.AddComponent(new EjectedCase());
        return root;
    }

    public static SceneObject HitSparks(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ParticlePresets.HitSparks(position, rotation, parent);

    /// <summary>
    /// Adds a soft puff to the preset's blood: six large, slow particles that grow from 0.6 to 1.8
    /// times their size as they fade. It blends as transparent so that the dark red can darken what
    /// is behind it.
    /// </summary>
    public static SceneObject Blood(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = ParticlePresets.Blood(position, rotation, parent);
        root.AddComponent(new ParticleSystem
        {
            Duration = 0.1f, StartLifetime = new FloatRange(0.4f, 0.7f), StartSpeed = new FloatRange(0.2f, 0.7f),
            StartSize = new FloatRange(0.15f, 0.3f), StartColor = new Color(0.5f, 0.02f, 0.02f, 0.55f),
            ColorOverLifetime = new[] { Color.White, Color.White.WithAlpha(0f) }, SizeOverLifetime = new[] { 0.6f, 1.8f },
            Shape = ParticleShape.Cone, ConeAngle = 50f, Bursts = new[] { new ParticleBurst(0f, 6) }, Blend = MaterialBlend.Transparent,
            MaxParticles = 8,
        });
        return root;
    }

    public static SceneObject Explosion(Vector3 position, Quaternion rotation, Transform? parent = null, float scale = 1f) =>
        ParticlePresets.Explosion(position, rotation, parent, scale);

    /// <summary>An explosion of the given kind (the blast is the stock one); it removes itself when done.</summary>
    public static SceneObject Burst(ExplosionKind kind, Vector3 position)
    {
        // The blast leaves early, so the light and the destroy timer below belong to fire and
        // frost only; the preset looks after its own.
        if (kind == ExplosionKind.Blast) return Explosion(position, Quaternion.Identity);
        // Any kind other than Blast and Fire ends up as frost, here and in the choices below, so a
        // new kind needs its own branch in each of them.
        var root = new SceneObject(Runtime.Current, kind == ExplosionKind.Fire ? "FireBurst" : "FrostBurst");
        root.Transform.Position = position;
        if (kind == ExplosionKind.Fire) AddFire(root);
        else AddFrost(root);
        // The light has its own child object, so it can fade out within half a second while the
        // particles on the root and the other children play on.
        var flash = new SceneObject(root.Runtime, "Flash");
        flash.Transform.SetParent(root.Transform, false);
        flash.AddComponent(new Light
        {
            Type = LightType.Point, Color = kind == ExplosionKind.Fire ? new Color(1f, 0.45f, 0.1f) : new Color(0.5f, 0.8f, 1f),
            Intensity = 6f, Range = 14f,
        });
        flash.AddComponent(new FadingLight { Duration = 0.5f });
        // The delay must outlast the slowest particles. Flames are emitted for 2 seconds and live
        // up to 0.9, so the last is gone by 2.9; smoke ends by about 2.45 and mist by 2.5. Raise
        // it if any of those grow, or they vanish in mid-air.
        SceneObject.Destroy(root, 3.5f);
        return root;
    }

    /// <summary>
    /// The fireball sits on the root, with smoke and debris on children because they need their own
    /// shape and direction. Only AddFire uses it; the Blast kind takes the preset. Each
    /// MaxParticles stays above its burst (40 for 30, 24 for 18, 50 for 40), otherwise part of the
    /// burst would be cut off.
    /// </summary>
    private static ParticleSystem AddBlast(SceneObject root)
    {
        var fireball = root.AddComponent(new ParticleSystem
        {
            Duration = 0.15f, StartLifetime = new FloatRange(0.5f, 0.9f), StartSpeed = new FloatRange(1.5f, 4f),
            StartSize = new FloatRange(0.9f, 1.5f), StartColor = new Color(1f, 0.8f, 0.35f), StartColorB = new Color(1f, 0.45f, 0.1f),
            ColorOverLifetime = new[] { Color.White, new Color(1f, 0.5f, 0.2f, 0.8f), new Color(0.4f, 0.1f, 0.05f, 0f) },
            SizeOverLifetime = new[] { 0.5f, 1.4f, 1.8f }, Drag = 2.5f, Shape = ParticleShape.Sphere, ShapeRadius = 0.3f,
            Bursts = new[] { new ParticleBurst(0f, 30) }, MaxParticles = 40,
        });
        // Pitched by -90 degrees so that the hemisphere opens upward. The slightly negative
        // gravity lets the smoke keep rising after drag has slowed it, and the burst waits 0.05
        // seconds so that the fireball shows first.
        Child(root, "Smoke", -90f).AddComponent(new ParticleSystem
        {
            Duration = 0.3f, StartLifetime = new FloatRange(1.4f, 2.4f), StartSpeed = new FloatRange(0.5f, 1.8f),
            StartSize = new FloatRange(1f, 1.8f), StartColor = new Color(0.28f, 0.26f, 0.24f, 0.75f),
            StartColorB = new Color(0.45f, 0.42f, 0.4f, 0.6f),
            ColorOverLifetime = new[] { new Color(1, 1, 1, 0f), Color.White, Color.White.WithAlpha(0f) },
            SizeOverLifetime = new[] { 0.6f, 1.5f, 2.2f }, GravityModifier = -0.08f, Drag = 1.2f, Shape = ParticleShape.Hemisphere,
            ShapeRadius = 0.5f, Bursts = new[] { new ParticleBurst(0.05f, 18) }, Blend = MaterialBlend.Transparent, MaxParticles = 24,
        });
        // No pitch is needed, as a sphere throws in all directions; full gravity then pulls the
        // sparks down in arcs.
        Child(root, "Debris", 0f).AddComponent(new ParticleSystem
        {
            Duration = 0.1f, StartLifetime = new FloatRange(0.6f, 1.2f), StartSpeed = new FloatRange(5f, 11f),
            StartSize = new FloatRange(0.05f, 0.1f), StartColor = new Color(1f, 0.9f, 0.5f), StartColorB = new Color(1f, 0.55f, 0.15f),
            GravityModifier = 1f, Shape = ParticleShape.Sphere, Bursts = new[] { new ParticleBurst(0f, 40) }, MaxParticles = 50,
        });
        return fireball;
    }

    /// <summary>
    /// Layers a steady flame emitter over the blast. At 45 particles a second living at most 0.9
    /// seconds, about 41 are alive at once, well under the limit of 80. The empty burst list leaves
    /// the rate as the only source.
    /// </summary>
    private static ParticleSystem AddFire(SceneObject root)
    {
        var blast = AddBlast(root);
        // Flames that lick along the ground for a while after the blast.
        Child(root, "Flames", -90f).AddComponent(new ParticleSystem
        {
            Duration = 2f, StartLifetime = new FloatRange(0.5f, 0.9f), StartSpeed = new FloatRange(0.8f, 2f),
            StartSize = new FloatRange(0.35f, 0.7f), StartColor = new Color(1f, 0.55f, 0.12f), StartColorB = new Color(1f, 0.25f, 0.05f),
            ColorOverLifetime = new[] { Color.White, new Color(1f, 0.4f, 0.1f, 0.6f), new Color(0.3f, 0.05f, 0f, 0f) },
            SizeOverLifetime = new[] { 0.6f, 1.2f, 0.4f }, Shape = ParticleShape.Cone, ConeAngle = 35f, ShapeRadius = 2f,
            RateOverTime = 45f, Bursts = Array.Empty<ParticleBurst>(), MaxParticles = 80,
        });
        return blast;
    }

    /// <summary>
    /// Same layout as the fire: the quick shards sit on the root and the slow mist on a child
    /// turned upward. Shards get half gravity, so they fly out flatter than the blast's debris
    /// before they drop.
    /// </summary>
    private static ParticleSystem AddFrost(SceneObject root)
    {
        var shards = root.AddComponent(new ParticleSystem
        {
            Duration = 0.15f, StartLifetime = new FloatRange(0.5f, 1f), StartSpeed = new FloatRange(3f, 8f),
            StartSize = new FloatRange(0.08f, 0.18f), StartColor = new Color(0.85f, 0.95f, 1f), StartColorB = new Color(0.45f, 0.75f, 1f),
            ColorOverLifetime = new[] { Color.White, new Color(0.6f, 0.85f, 1f, 0f) }, GravityModifier = 0.5f, Drag = 1.5f,
            Shape = ParticleShape.Sphere, ShapeRadius = 0.2f, Bursts = new[] { new ParticleBurst(0f, 45) }, MaxParticles = 60,
        });
        Child(root, "Mist", -90f).AddComponent(new ParticleSystem
        {
            Duration = 0.3f, StartLifetime = new FloatRange(1.5f, 2.5f), StartSpeed = new FloatRange(0.6f, 2.2f),
            StartSize = new FloatRange(1.2f, 2.2f), StartColor = new Color(0.8f, 0.92f, 1f, 0.55f),
            ColorOverLifetime = new[] { new Color(1, 1, 1, 0f), Color.White, Color.White.WithAlpha(0f) },
            SizeOverLifetime = new[] { 0.5f, 1.4f, 2f }, Drag = 1.5f, Shape = ParticleShape.Hemisphere, ShapeRadius = 0.8f,
            Bursts = new[] { new ParticleBurst(0f, 20) }, Blend = MaterialBlend.Transparent, MaxParticles = 24,
        });
        return shards;
    }

    /// <summary>
    /// The child keeps a zero offset from the root and only turns about X. A pitch of -90 points
    /// its forward axis straight up, which is the way cones and hemispheres open.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name, float pitch)
    {
        var child = new SceneObject(root.Runtime, name);
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalRotation = RotationUtil.Euler(pitch, 0, 0);
        return child;
    }
}
