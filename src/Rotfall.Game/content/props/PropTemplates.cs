/*
 * Registers the spawnable crate, barrels and board with the runtime, together with the explosion
 * effect, and builds them on demand. Each prop builder starts with Body, which makes the root with
 * its collider and rigid body plus an empty Model child, then adds shapes under Model, and ends
 * with AddProp, which attaches the behaviour and networking. Sizes given to Body drive the
 * physics, while the shapes only set the looks, so the two have to be kept in step by hand.
 */
using System.Numerics;
using Rotfall.Game.Content.Audio;
using Rotfall.Game.Content.Effects;
using Rotfall.Game.Level.Props;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Props;

/// <summary>
/// The spawnable props (network-instantiated by name as room objects) and the blast effect they make. Each prop
/// is a solid box collider on a rigid body, tagged "Prop", with a network view anyone may take over that carries
/// the prop's flags and its pose.
/// </summary>
public static class PropTemplates
{
    /// <summary>The explosion effect of props (local, never networked).</summary>
    public const string Explosion = "Explosion1";

    public const int ExplosiveHealth = 5;
    public const float ExplosiveDamage = 150f;
    public const float ExplosiveRadius = 6f;

    /// <summary>
    /// AddProp loads the explosion by name while an explosive barrel is being built, so that
    /// template has to be registered by then. The network client is given the names in
    /// SpawnMenuEntries.Props, so a new prop needs an entry there as well as a builder here.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        t.Register(Explosion, BuildExplosion);
        t.Register(SpawnMenuEntries.Crate, BuildCrate);
        t.Register(SpawnMenuEntries.Barrel, () => BuildBarrel(SpawnMenuEntries.Barrel, explosive: false));
        t.Register(SpawnMenuEntries.ExplosiveBarrel, () => BuildBarrel(SpawnMenuEntries.ExplosiveBarrel, explosive: true));
        t.Register(SpawnMenuEntries.WoodBoard, BuildWoodBoard);
        NetworkClient.Of(runtime).RegisterNetworkTemplate(SpawnMenuEntries.Props.ToArray());
    }

    public static SceneObject BuildCrate()
    {
        var m = PropMaterials.Of(Runtime.Current);
        var (root, model) = Body(SpawnMenuEntries.Crate, new Vector3(1f, 1f, 1f), mass: 25f);
        // The planks end at 0.48 from the centre, while battens and rails reach 0.51 (0.47 +
        // 0.04). The frame therefore stands out from the planks and passes the 1 m collider by
        // only 0.01.
        Shapes.Box("Planks", m.Planks, Vector3.Zero, new Vector3(0.96f, 0.96f, 0.96f), model);
        // Edge battens, so the crate reads as one at a distance.
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            Shapes.Box("Batten", m.CrateFrame, new Vector3(x * 0.47f, 0, z * 0.47f), new Vector3(0.08f, 1f, 0.08f), model);
        // Each pass lays four rails around the crate, first at the bottom edge and then at the
        // top, eight in all.
        foreach (var y in new[] { -1, 1 })
        {
            Shapes.Box("Rail", m.CrateFrame, new Vector3(0, y * 0.47f, -0.47f), new Vector3(1f, 0.08f, 0.08f), model);
            Shapes.Box("Rail", m.CrateFrame, new Vector3(0, y * 0.47f, 0.47f), new Vector3(1f, 0.08f, 0.08f), model);
            Shapes.Box("Rail", m.CrateFrame, new Vector3(-0.47f, y * 0.47f, 0), new Vector3(0.08f, 0.08f, 1f), model);
            Shapes.Box("Rail", m.CrateFrame, new Vector3(0.47f, y * 0.47f, 0), new Vector3(0.08f, 0.08f, 1f), model);
        }
        AddProp(root, PropType.Default, null);
        return root;
    }

    public static SceneObject BuildBarrel(string name, bool explosive)
    {
        var m = PropMaterials.Of(Runtime.Current);
        // The box collider encloses the drum, which is 0.6 across and 2 × 0.45 = 0.9 tall. The
        // barrel therefore collides as a square post and does not roll like a cylinder.
        var (root, model) = Body(name, new Vector3(0.62f, 0.9f, 0.62f), mass: explosive ? 30f : 20f);
        var paint = explosive ? m.RedPaint : m.Steel;
        // The unit cylinder is 1 wide and 2 tall.
        Shapes.Primitive(PrimitiveType.Cylinder, "Drum", paint, Vector3.Zero, new Vector3(0.6f, 0.45f, 0.6f), parent: model);
        // Rims are 0.625 across against the drum's 0.6, so they show as raised rings. The outer
        // pair ends at 0.445, just inside the drum's end at 0.45.
        foreach (var y in new[] { -0.43f, 0.43f, -0.15f, 0.15f })
            Shapes.Primitive(PrimitiveType.Cylinder, "Rim", m.Rim, new Vector3(0, y, 0), new Vector3(0.625f, 0.015f, 0.625f), parent: model);
        // The stripes cover heights 0.23 to 0.35 on each half, between the inner rim (up to 0.165)
        // and the outer one (from 0.415). Their width of 0.615 lies between drum and rim, so they
        // cover the paint but stay below the rings.
        if (explosive)
        {
            Shapes.Primitive(PrimitiveType.Cylinder, "HazardStripes", m.Hazard, new Vector3(0, 0.29f, 0), new Vector3(0.615f, 0.06f, 0.615f), parent: model);
            Shapes.Primitive(PrimitiveType.Cylinder, "HazardStripes", m.Hazard, new Vector3(0, -0.29f, 0), new Vector3(0.615f, 0.06f, 0.615f), parent: model);
        }
        // The explosive barrel passes its Model transform, at the barrel's centre, as the place
        // where the blast effect appears. The plain one passes null because it has no effect to
        // place.
        AddProp(root, explosive ? PropType.Explode : PropType.Default, explosive ? model : null);
        return root;
    }

    public static SceneObject BuildWoodBoard()
    {
        var m = PropMaterials.Of(Runtime.Current);
        var (root, model) = Body(SpawnMenuEntries.WoodBoard, new Vector3(2f, 0.08f, 0.45f), mass: 10f);
        Shapes.Box("Board", m.Board, Vector3.Zero, new Vector3(2f, 0.08f, 0.45f), model);
        AddProp(root, PropType.Default, null);
        return root;
    }

    /// <summary>
    /// The collider has no offset, so the root's origin is the middle of the prop and not its base.
    /// Callers place their shapes around zero to match.
    /// </summary>
    private static (SceneObject Root, Transform Model) Body(string name, Vector3 size, float mass)
    {
        var rt = Runtime.Current;
        var root = new SceneObject(rt, name) { Tag = Prop.PropTag };
        var model = new SceneObject(rt, "Model");
        model.Transform.SetParent(root.Transform, false);
        root.AddComponent(new BoxCollider { Size = size });
        root.AddComponent(new RigidBody { Mass = mass });
        return (root, model.Transform);
    }

    /// <summary>
    /// Only PropType.Explode turns on the blast: 5 health, 150 damage, a radius of 6 and chain
    /// reactions. Other props get 30 health, zero damage and radius, and no effect.
    /// </summary>
    private static void AddProp(SceneObject root, PropType type, Transform? effectPoint)
    {
        var explosive = type == PropType.Explode;
        var prop = root.AddComponent(new Prop
        {
            prop_type = type,
            health = explosive ? ExplosiveHealth : 30,
            explode_setup = new ExplodeSetup
            {
                chain_reaction = explosive,
                damage = explosive ? ExplosiveDamage : 0f,
                radius = explosive ? ExplosiveRadius : 0f,
                explosion_particle = explosive ? root.Runtime.Templates.Load(Explosion) : null,
                exp_particle_spawn = effectPoint,
            },
        });
        // The pose component is made before the view because the view's observed list needs both
        // references.
        var pose = root.AddComponent(new NetworkTransform());
        root.AddComponent(new NetworkView { OpenToTakeover = true, ObservedComponents = { prop, pose } });
    }

    /// <summary>
    /// The sound plays on awake, so spawning the effect is enough to be heard and no caller has to
    /// start it.
    /// </summary>
    private static SceneObject BuildExplosion()
    {
        var root = ParticlePresets.Explosion(Vector3.Zero, Quaternion.Identity, scale: 1.4f);
        root.AddComponent(new AudioSource { Clip = Sounds.Clip(ClipNames.Explosion), PlayOnAwake = true, SpatialBlend = 1f, MaxDistance = 120f });
        return root;
    }
}
