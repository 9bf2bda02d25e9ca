/*
 * Builds the dressed projectiles by taking the working one from WeaponEffects.BuildProjectile and
 * changing only its looks. Register ties each entry of WeaponTable.Projectiles to a builder; Build
 * then empties the "Model" child, fills it with the matching model and picks the explosion. A
 * rocket also gets a trail beside its model, with a SmokeTrail component watching that model to
 * know when to stop. Body, trigger and flight values stay as BuildProjectile set them.
 */
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The projectile templates "Rocket", "GrenadeLauncherAmmo", "FireGrenade" and "FreezeGrenade" as players see
/// them: the weapons code's projectile (body, trigger, flight and blast rules) wearing the armoury's model, the
/// rocket with its smoke trail, and each going off with its own explosion (blast, fire or frost).
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// Registers without looking for an existing entry, whereas WeaponEffects.Register skips names
    /// already taken. Run ahead of that method, these templates are the ones kept.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        foreach (var p in WeaponTable.Projectiles)
        {
            var stats = p;
            runtime.Templates.Register(stats.Template, () => Build(stats));
        }
    }

    public static SceneObject Build(ProjectileStats stats)
    {
        var root = Weapons.WeaponEffects.BuildProjectile(stats);
        var rt = root.Runtime;
        // The "Model" object itself must survive, because the Rocket component already refers to
        // it; only its children are swapped. They have to be destroyed immediately: a deferred
        // destroy would leave ChildCount unchanged and the loop would never end.
        var model = root.Transform.Find("Model")!.SceneObject;
        // The plain stand-in goes; the dressed model takes its place (the blast rules hide "Model").
        while (model.Transform.ChildCount > 0) SceneObject.DestroyImmediate(model.Transform.GetChild(0).SceneObject);
        var m = WeaponMaterials.Of(rt);
        var k = new ModelKit(model.Transform);
        switch (stats.Template)
        {
            case TemplateNames.Rocket:
                RocketModel(k, m);
                AddTrail(root, model);
                break;
            case TemplateNames.GrenadeLauncherAmmo:
                // Along Z the case fills -0.04 to 0 and the body 0 to 0.04. The ball centred on
                // the body's front end shows half of itself, bringing the tip to 0.06, and the
                // band stands 1 mm proud of the tubes.
                k.Tube("Case", m.Brass, new Vector3(0, 0, -0.02f), 0.04f, 0.04f);
                k.Tube("Body", m.Olive, new Vector3(0, 0, 0.02f), 0.04f, 0.04f);
                k.Ball("Nose", m.Olive, new Vector3(0, 0, 0.04f), 0.04f);
                k.Tube("Band", m.Brass, new Vector3(0, 0, 0.005f), 0.042f, 0.006f);
                break;
            // Every other template takes a hand grenade's model, and one without the Fire flag
            // gets the freeze grenade, so a new kind of projectile needs its own case.
            default:
                ArmoryModels.Build(stats.Fire ? WeaponNames.FireGrenade : WeaponNames.FreezeGrenade, model.Transform);
                break;
        }
        foreach (var r in model.GetComponentsInChildren<Renderer>()) r.CastShadows = false;
        var rocket = root.GetComponent<Rocket>();
        // Fire is tested before freeze, and a projectile with neither uses the common explosion.
        // If the chosen template does not load, the one set by BuildProjectile stays.
        if (rocket != null)
            rocket.explosion_particle = rt.Templates.Load(stats.Fire ? EffectTemplates.FireExplosion
                : stats.Freeze ? EffectTemplates.FrostExplosion : Weapons.WeaponEffects.Explosion) ?? rocket.explosion_particle;
        return root;
    }

    private static void RocketModel(ModelKit k, WeaponMaterials m)
    {
        // The parts overlap so that no gaps show: motor from -0.25 to 0.01, neck from 0 to 0.08,
        // head from 0.04 to 0.24 and fuse from 0.225 to 0.265.
        k.Tube("Motor", m.Olive, new Vector3(0, 0, -0.12f), 0.045f, 0.26f);
        k.Tube("Neck", m.Olive, new Vector3(0, 0, 0.04f), 0.05f, 0.08f);
        // Made directly through Shapes because ModelKit.Ball takes a single diameter, and the head
        // is twice as long as it is wide.
        Shapes.Primitive(PrimitiveType.Sphere, "Head", m.Olive, new Vector3(0, 0, 0.14f), new Vector3(0.1f, 0.1f, 0.2f), null, k.Root);
        k.Tube("Fuse", m.BareMetal, new Vector3(0, 0, 0.245f), 0.018f, 0.04f);
        for (var i = 0; i < 4; i++)
        {
            var fin = k.Box("Fin" + i, m.DarkMetal, new Vector3(0, 0, -0.23f), new Vector3(0.004f, 0.09f, 0.07f));
            // Each fin is centred on the rocket's axis, so rolling it about its own centre to 45,
            // 135, 225 or 315 degrees also turns it round the tube. A fin moved off the axis would
            // need its position turned too.
            fin.Transform.LocalRotation = RotationUtil.Euler(0, 0, 45f + 90f * i);
        }
        k.Ball("Exhaust", m.Exhaust, new Vector3(0, 0, -0.26f), 0.035f);
    }

    // The trail hangs off the projectile, not its model, so the smoke in the air stays after the blast.
    private static void AddTrail(SceneObject root, SceneObject model)
    {
        var trail = new SceneObject(root.Runtime, "SmokeTrail");
        trail.Transform.SetParent(root.Transform, false);
        // Just behind the exhaust ball at -0.26, with the half turn pointing the cones backwards.
        trail.Transform.LocalPosition = new Vector3(0, 0, -0.27f);
        trail.Transform.LocalRotation = RotationUtil.Euler(0, 180, 0);
        // Smoke is simulated in world space so that puffs stay where they were emitted while the
        // rocket flies on. At 70 a second living up to 2 s, about 140 are alive at once, under the
        // cap of 160; raise the cap along with rate or lifetime.
        trail.AddComponent(new ParticleSystem
        {
            Duration = 1f, Loop = true, StartLifetime = new FloatRange(1.2f, 2f), StartSpeed = new FloatRange(0.2f, 0.6f),
            StartSize = new FloatRange(0.18f, 0.3f), StartColor = new Color(0.75f, 0.74f, 0.72f, 0.55f),
            StartColorB = new Color(0.55f, 0.54f, 0.52f, 0.45f),
            ColorOverLifetime = new[] { Color.White, Color.White.WithAlpha(0.5f), Color.White.WithAlpha(0f) },
            SizeOverLifetime = new[] { 0.5f, 1.6f, 2.6f }, GravityModifier = -0.02f, Drag = 0.8f, Shape = ParticleShape.Cone,
            ConeAngle = 8f, RateOverTime = 70f, Bursts = Array.Empty<ParticleBurst>(), Blend = MaterialBlend.Transparent,
            MaxParticles = 160, SimulationSpace = ParticleSpace.World,
        });
        // The flame is simulated in local space, so it travels with the rocket.
        trail.AddComponent(new ParticleSystem
        {
            Duration = 1f, Loop = true, StartLifetime = new FloatRange(0.05f, 0.1f), StartSpeed = new FloatRange(1f, 3f),
            StartSize = new FloatRange(0.1f, 0.18f), StartColor = new Color(1f, 0.8f, 0.4f), StartColorB = new Color(1f, 0.5f, 0.15f),
            ColorOverLifetime = new[] { Color.White, new Color(1f, 0.4f, 0.1f, 0f) }, Shape = ParticleShape.Cone, ConeAngle = 10f,
            RateOverTime = 60f, Bursts = Array.Empty<ParticleBurst>(), MaxParticles = 12, SimulationSpace = ParticleSpace.Local,
        });
        // Has to sit on the same object as the two particle systems, since it stops those it finds
        // on its own object.
        trail.AddComponent(new SmokeTrail { Model = model });
    }
}
