/*
 * Supplies plain, ready-to-use versions of what the weapons spawn: sparks, blood, muzzle flash,
 * spent case, explosion and projectiles. Register offers each builder to the runtime's template
 * registry through Default, which leaves a taken name alone. BuildProjectile is also called
 * directly by ProjectileTemplates, which keeps its physics and Rocket settings and replaces the
 * contents of "Model".
 */
using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Effects;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The effect and projectile templates the weapons spawn by name. A template already registered under a name
/// (a richer model) is kept; these are the defaults.
/// </summary>
public static class WeaponEffects
{
    public const string Explosion = "RocketExplosion";

    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        // The effects are built at the origin without any turn, so placing them is left to whoever
        // spawns them.
        Default(t, TemplateNames.HitSparks, () => ParticlePresets.HitSparks(Vector3.Zero, Quaternion.Identity));
        Default(t, TemplateNames.BloodSplash, () => ParticlePresets.Blood(Vector3.Zero, Quaternion.Identity));
        Default(t, TemplateNames.MuzzleFlash, () => ParticlePresets.MuzzleFlash(Vector3.Zero, Quaternion.Identity));
        Default(t, TemplateNames.BulletCase, BuildBulletCase);
        Default(t, Explosion, () => ParticlePresets.Explosion(Vector3.Zero, Quaternion.Identity));
        foreach (var p in WeaponTable.Projectiles)
        {
            var stats = p;
            Default(t, stats.Template, () => BuildProjectile(stats));
        }
    }

    /// <summary>
    /// The first registration of a name wins, so calling Register again, or after richer templates,
    /// replaces nothing.
    /// </summary>
    private static void Default(TemplateRegistry t, string name, Func<SceneObject> build)
    {
        if (!t.Has(name)) t.Register(name, build);
    }

    private static SceneObject BuildBulletCase()
    {
        var rt = Runtime.Current;
        var root = new SceneObject(rt, "BulletCase");
        Shapes.Box("Case", new Material("Brass", new Color(0.85f, 0.65f, 0.25f)) { Smoothness = 0.6f }, Vector3.Zero,
            new Vector3(0.012f, 0.012f, 0.03f), root.Transform);
        // The case is set to be destroyed 1.2 s after it is built, so spent cases do not pile up
        // and need no clearing by the caller.
        SceneObject.Destroy(root, 1.2f);
        return root;
    }

    /// <summary>A projectile: a light body with a trigger ball that goes off on the first solid thing it meets.</summary>
    public static SceneObject BuildProjectile(ProjectileStats stats)
    {
        var rt = Runtime.Current;
        var root = new SceneObject(rt, stats.Template) { Layer = Physics.IgnoreRaycastLayer };
        // The visible parts hang under "Model", apart from body, trigger and sound on the root, so
        // they can be hidden or swapped without touching those. ProjectileTemplates finds this
        // child by its name.
        var model = new SceneObject(rt, "Model");
        model.Transform.SetParent(root.Transform, false);
        if (stats.Grenade)
        {
            // Freeze is tested before fire, and a grenade with neither flag gets the dull green
            // shell.
            var color = stats.Freeze ? new Color(0.55f, 0.75f, 0.9f) : stats.Fire ? new Color(0.75f, 0.22f, 0.1f) : new Color(0.3f, 0.34f, 0.22f);
            Shapes.Box("Body", new Material("GrenadeShell", color) { Smoothness = 0.35f }, Vector3.Zero, new Vector3(0.09f, 0.09f, 0.11f), model.Transform);
        }
        else
        {
            Shapes.Box("Body", new Material("RocketBody", new Color(0.3f, 0.34f, 0.22f)), Vector3.Zero, new Vector3(0.09f, 0.09f, 0.5f), model.Transform);
            // The warhead spans 0.24 to 0.36 along Z and so dips 1 cm into the body, which ends at
            // 0.25.
            Shapes.Box("Warhead", new Material("RocketTip", new Color(0.2f, 0.2f, 0.22f)) { Smoothness = 0.5f }, new Vector3(0, 0, 0.3f), new Vector3(0.07f, 0.07f, 0.12f), model.Transform);
            var trail = ParticlePresets.Smoke(new Vector3(0, 0, -0.3f), model.Transform);
            trail.Name = "SmokeTrail";
        }
        // Gravity follows the Grenade flag: grenades fall in an arc, while rockets are not pulled
        // down.
        root.AddComponent(new RigidBody { Mass = 1f, UseGravity = stats.Grenade });
        // The grenade's box reaches about 0.084 from its centre at the corners, so the 0.12
        // trigger encloses it; a larger shell needs a larger radius.
        root.AddComponent(new SphereCollider { Radius = stats.Grenade ? 0.12f : 0.2f, IsTrigger = true });
        root.AddComponent(new AudioSource { Clip = Sounds.Clip(ClipNames.Explosion), PlayOnAwake = false, SpatialBlend = 1f, MaxDistance = 80f });
        // Speed, damage, radius and lifetime come straight from the stats, so balance changes
        // belong in WeaponTable. The explosion loaded here is the common one, whatever the fire
        // and freeze flags say; ProjectileTemplates puts the matching one in its place.
        root.AddComponent(new Rocket
        {
            speed = stats.Speed,
            damage = stats.Damage,
            radius = stats.Radius,
            life_time = stats.LifeTime,
            grenade = stats.Grenade,
            rocket = model,
            explosion_particle = rt.Templates.Load(Explosion),
            isFireGrenade = stats.Fire,
            isFreezeGrenade = stats.Freeze,
        });
        return root;
    }
}
