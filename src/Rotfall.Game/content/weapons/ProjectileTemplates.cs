using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The projectile templates "Rocket", "GrenadeLauncherAmmo", "FireGrenade" and "FreezeGrenade": a rigid body with
/// a trigger sphere to meet things with, an audio source holding the explosion sound, the visible model (child
/// "Model"), a built-in explosion that waits to be played (child "Explosion", its lead particle system on the
/// object itself) and, for the rocket, a smoke trail. The flight and blast rules are added by the weapons code
/// through the <c>finish</c> step, which gets the template name, the root and the parts it needs.
/// </summary>
public static class ProjectileTemplates
{
    public static IReadOnlyList<string> Names { get; } =
        [TemplateNames.Rocket, TemplateNames.GrenadeLauncherAmmo, TemplateNames.FireGrenade, TemplateNames.FreezeGrenade];

    public static void Register(Runtime runtime, Action<string, ProjectileParts>? finish = null)
    {
        foreach (var name in Names)
            runtime.Templates.Register(name, () =>
            {
                var parts = Build(name);
                finish?.Invoke(name, parts);
                return parts.Root;
            });
    }

    /// <summary>The projectile named <paramref name="name"/> (one of <see cref="Names"/>).</summary>
    public static ProjectileParts Build(string name)
    {
        var rt = Runtime.Current;
        var m = WeaponMaterials.Of(rt);
        var root = new SceneObject(rt, name);
        var model = new SceneObject(rt, "Model");
        model.Transform.SetParent(root.Transform, false);
        var k = new ModelKit(model.Transform);
        var rocket = name == TemplateNames.Rocket;
        float radius;
        ExplosionKind kind;
        switch (name)
        {
            case TemplateNames.Rocket:
                RocketModel(k, m);
                radius = 0.12f;
                kind = ExplosionKind.Blast;
                break;
            case TemplateNames.GrenadeLauncherAmmo:
                k.Tube("Case", m.Brass, new Vector3(0, 0, -0.02f), 0.04f, 0.04f);
                k.Tube("Body", m.Olive, new Vector3(0, 0, 0.02f), 0.04f, 0.04f);
                k.Ball("Nose", m.Olive, new Vector3(0, 0, 0.04f), 0.04f);
                k.Tube("Band", m.Brass, new Vector3(0, 0, 0.005f), 0.042f, 0.006f);
                radius = 0.06f;
                kind = ExplosionKind.Blast;
                break;
            default:
                var fire = name == TemplateNames.FireGrenade;
                ArmoryModels.Build(fire ? "Fire Grenade" : "Freeze Grenade", model.Transform);
                radius = 0.07f;
                kind = fire ? ExplosionKind.Fire : ExplosionKind.Frost;
                break;
        }
        foreach (var r in model.GetComponentsInChildren<Renderer>()) r.CastShadows = false;

        var body = root.AddComponent(new RigidBody { Mass = rocket ? 2f : 0.4f, UseGravity = !rocket, Drag = rocket ? 0f : 0.05f });
        var trigger = root.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        var audio = root.AddComponent(new AudioSource
        {
            Clip = Sounds.Clip(ClipNames.Explosion), PlayOnAwake = false, SpatialBlend = 1f, MinDistance = 4f, MaxDistance = 120f,
        });
        var explosion = ArmoryEffects.BuiltInExplosion(root.Transform, kind);
        if (rocket) AddTrail(root, model);
        return new ProjectileParts(root, model, body, trigger, audio, explosion);
    }

    private static void RocketModel(ModelKit k, WeaponMaterials m)
    {
        k.Tube("Motor", m.Olive, new Vector3(0, 0, -0.12f), 0.045f, 0.26f);
        k.Tube("Neck", m.Olive, new Vector3(0, 0, 0.04f), 0.05f, 0.08f);
        Shapes.Primitive(PrimitiveType.Sphere, "Head", m.Olive, new Vector3(0, 0, 0.14f), new Vector3(0.1f, 0.1f, 0.2f), null, k.Root);
        k.Tube("Fuse", m.BareMetal, new Vector3(0, 0, 0.245f), 0.018f, 0.04f);
        for (var i = 0; i < 4; i++)
        {
            var fin = k.Box("Fin" + i, m.DarkMetal, new Vector3(0, 0, -0.23f), new Vector3(0.004f, 0.09f, 0.07f));
            fin.Transform.LocalRotation = RotationUtil.Euler(0, 0, 45f + 90f * i);
        }
        k.Ball("Exhaust", m.Pilot, new Vector3(0, 0, -0.26f), 0.035f).GetComponent<MeshRenderer>()!.SharedMaterial =
            new Material("RocketExhaust", new Color(1f, 0.75f, 0.35f)) { Unlit = true, EmissionColor = new Color(1f, 0.6f, 0.2f) };
    }

    private static void AddTrail(SceneObject root, SceneObject model)
    {
        var trail = new SceneObject(root.Runtime, "SmokeTrail");
        trail.Transform.SetParent(root.Transform, false);
        trail.Transform.LocalPosition = new Vector3(0, 0, -0.27f);
        trail.Transform.LocalRotation = RotationUtil.Euler(0, 180, 0);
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
        trail.AddComponent(new ParticleSystem
        {
            Duration = 1f, Loop = true, StartLifetime = new FloatRange(0.05f, 0.1f), StartSpeed = new FloatRange(1f, 3f),
            StartSize = new FloatRange(0.1f, 0.18f), StartColor = new Color(1f, 0.8f, 0.4f), StartColorB = new Color(1f, 0.5f, 0.15f),
            ColorOverLifetime = new[] { Color.White, new Color(1f, 0.4f, 0.1f, 0f) }, Shape = ParticleShape.Cone, ConeAngle = 10f,
            RateOverTime = 60f, Bursts = Array.Empty<ParticleBurst>(), MaxParticles = 12, SimulationSpace = ParticleSpace.Local,
        });
        trail.AddComponent(new SmokeTrail { Model = model });
    }
}
