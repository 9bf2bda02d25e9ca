/*
 * Registers and builds a showcase scene entirely from code. Build sets up sky, fog, sun and ground
 * first, then calls one helper each for primitives, characters and effects, and ends with the
 * camera and the optional widget panel. Objects are placed by literal world positions, and several
 * depend on each other: halos sit on lamps, the hero on the plinth, sparks on the wall. When
 * moving one of these, move its partner as well.
 */
using System.Numerics;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Effects;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Gallery;

/// <summary>
/// The gallery scene "Gallery": a lit, fogged ground under a sky with primitives, textures, lights, billboards, a
/// box character going through every pose, walking zombies, and particle effects — one of each feature of the
/// presentation layer. The camera looks along +Z, so the primitives on the +X side show on the right.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "Gallery";
    public const int DefaultBuildIndex = 90;

    /// <summary>Registers the scene; <paramref name="widgetPanel"/> builds the widget panel into it.</summary>
    public static void Register(Runtime runtime, int buildIndex = DefaultBuildIndex, Action<Scene>? widgetPanel = null) =>
        runtime.Scenes.Register(SceneName, buildIndex, scene => Build(scene, widgetPanel));

    /// <summary>
    /// Also the callback handed to the scene registry by Register; it works on Runtime.Current, and
    /// the scene argument is only passed on to the widget builder.
    /// </summary>
    public static void Build(Scene scene, Action<Scene>? widgetPanel = null)
    {
        var rt = Runtime.Current;
        var settings = RenderWorld.Of(rt).Settings;
        settings.SkyTop = new Color(0.20f, 0.40f, 0.75f);
        settings.SkyHorizon = new Color(0.78f, 0.80f, 0.82f);
        // Fog takes the horizon's colour so that distant ground fades into the sky instead of
        // ending in a visible edge.
        settings.FogColor = settings.SkyHorizon;
        settings.FogStart = 18f;
        settings.FogEnd = 75f;

        // Light: a low warm sun from behind the camera's left shoulder, plus coloured point lights.
        var sun = Shapes.Sun("Sun", new Color(1f, 0.94f, 0.82f), 1.0f, 48f, 30f);
        settings.Sun = sun;

        // Ground with a noise texture, and a checkered plinth.
        var grass = new Material("Grass", Color.White,
            TextureGenerator.Noise(256, new Color(0.22f, 0.36f, 0.14f), new Color(0.42f, 0.56f, 0.24f), seed: 7, cells: 8))
        {
            // Repeats the 256 pixel noise 45 times each way, which keeps the grain fine on a plane
            // 120 units wide.
            TextureScale = new Vector2(45, 45), Smoothness = 0f,
        };
        Shapes.Model("Ground", MeshFactory.Plane(120, 120, 40), grass, Vector3.Zero);
        var tiles = new Material("Tiles", Color.White,
            TextureGenerator.Checker(64, 8, new Color(0.78f, 0.76f, 0.72f), new Color(0.55f, 0.53f, 0.5f)))
        {
            TextureScale = new Vector2(3, 3), Smoothness = 0.25f,
        };
        // Centred at 0.05 with a height of 0.1, the plinth has its top at 0.1, the height
        // BuildCharacters gives the hero.
        Shapes.Box("Plinth", tiles, new Vector3(0, 0.05f, 0), new Vector3(4f, 0.1f, 4f));

        BuildPrimitives(rt);
        BuildCharacters(rt);
        BuildEffects(rt);

        // This position holds only until GalleryOrbit's first LateUpdate, which computes its own
        // from Target, Radius and Height: about (0.6, 2.3, -6.3) at the start of the swing.
        var camera = Shapes.MainCamera(new Vector3(0, 2.2f, -7f), new Vector3(0.8f, 1f, 1f), 55f);
        camera.SceneObject.AddComponent(new GalleryOrbit { Target = new Vector3(0.6f, 1f, 1.2f), Radius = 7.5f, Height = 2.3f, AimOffset = 2.2f });

        // ==== Widget panel ==========================================================================================
        // The UI layer's gallery panel (one widget of every kind) is built here; the host passes its builder in.
        // The panel sits on the right-hand side, so the camera aims to the right of the scene to keep it clear.
        widgetPanel?.Invoke(scene);
        // ============================================================================================================
    }

    private static void BuildPrimitives(Runtime rt)
    {
        var red = new Material("ShinyRed", new Color(0.8f, 0.1f, 0.08f)) { Smoothness = 0.85f };
        var gold = new Material("Gold", new Color(0.9f, 0.7f, 0.2f)) { Smoothness = 0.6f };
        var camo = new Material("Woodland", Color.White, TextureGenerator.Camouflage(128,
            new[] { new Color(0.33f, 0.36f, 0.22f), new Color(0.22f, 0.25f, 0.15f), new Color(0.45f, 0.38f, 0.25f),
                new Color(0.1f, 0.1f, 0.08f) }, seed: 3));
        // An alpha of 0.35 needs the transparent blend to show what lies behind, and both sides
        // are drawn because a quad is a single flat face.
        var glass = new Material("Glass", new Color(0.4f, 0.7f, 1f, 0.35f))
        {
            Blend = MaterialBlend.Transparent, Smoothness = 0.9f, DoubleSided = true,
        };
        var glow = new Material("Glow", new Color(0.2f, 1f, 0.6f)) { EmissionColor = new Color(0.1f, 0.8f, 0.45f) };
        var stone = new Material("Stone", Color.White,
            TextureGenerator.Noise(128, new Color(0.42f, 0.42f, 0.44f), new Color(0.68f, 0.66f, 0.64f), seed: 11, cells: 6));

        // The parent stays at the origin, so the children's local positions are also their world
        // positions.
        var row = new SceneObject(rt, "Primitives");
        var t = row.Transform;
        Shapes.Primitive(PrimitiveType.Box, "Box", camo, new Vector3(2.0f, 0.5f, 0.2f), Vector3.One, RotationUtil.Euler(0, 25, 0), t)
            .AddComponent(new GallerySpin { DegreesPerSecond = 20f });
        Shapes.Primitive(PrimitiveType.Sphere, "Sphere", red, new Vector3(3.1f, 0.6f, 1.6f), new Vector3(1.2f), null, t);
        Shapes.Primitive(PrimitiveType.Cylinder, "Cylinder", gold, new Vector3(4.3f, 0.7f, 0.4f), new Vector3(0.8f, 0.7f, 0.8f), null, t);
        Shapes.Primitive(PrimitiveType.Capsule, "Capsule", stone, new Vector3(1.9f, 0.9f, 3.2f), new Vector3(0.7f, 0.9f, 0.7f),
            RotationUtil.Euler(0, 0, 20), t);
        Shapes.Primitive(PrimitiveType.Quad, "GlassPane", glass, new Vector3(3.9f, 1.1f, 3.3f), new Vector3(1.6f, 2f, 1f),
            RotationUtil.Euler(0, -30, 0), t);
        Shapes.Primitive(PrimitiveType.Box, "GlowCube", glow, new Vector3(1.5f, 1.9f, -0.8f), new Vector3(0.4f), null, t)
            .AddComponent(new GallerySpin { Axis = new Vector3(1, 1, 0), DegreesPerSecond = 90f });

        // A wall behind everything, hit by sparks.
        var brick = new Material("Brick", new Color(0.62f, 0.34f, 0.26f), stone.MainTexture) { TextureScale = new Vector2(4, 1) };
        // Centred at z 6 and 0.4 thick, the wall has its near face at z 5.8; the spark point in
        // BuildEffects relies on that.
        Shapes.Box("Wall", brick, new Vector3(0, 1.25f, 6f), new Vector3(12f, 2.5f, 0.4f));
        // Stacks two crates per level through integer division. Crate 3 gets column 1, level 1 and
        // depth step 0, so it sits at (-5.6, 1.2, 3.5), turned by 51 degrees.
        for (var i = 0; i < 5; i++)
            Shapes.Box("Crate" + i, camo, new Vector3(-6.5f + (i % 2) * 0.9f, 0.4f + (i / 2) * 0.8f, 3.5f - (i % 3) * 0.3f),
                new Vector3(0.8f), null, RotationUtil.Euler(0, i * 17, 0));

        // The position is repeated in the HaloWarm entry below, so the glow appears at the lamp;
        // CoolLamp and HaloCool are paired the same way.
        var warm = Shapes.PointLight("WarmLamp", new Color(1f, 0.55f, 0.2f), 2.2f, 6f, new Vector3(3.2f, 2.2f, 0.6f));
        warm.SceneObject.AddComponent(new GalleryPulse { Min = 0.5f, Max = 3f, Period = 2.5f });
        Shapes.PointLight("CoolLamp", new Color(0.3f, 0.6f, 1f), 1.6f, 6f, new Vector3(-3.2f, 1.8f, -1.2f));

        // Billboards: glows that always face the camera.
        var halo = new Material("Halo", new Color(1f, 0.8f, 0.5f, 0.8f), TextureGenerator.SoftCircle(64, 0.1f));
        // Both halos share one material, so a change to it shows on both.
        foreach (var (name, pos) in new[] { ("HaloWarm", new Vector3(3.2f, 2.2f, 0.6f)), ("HaloCool", new Vector3(-3.2f, 1.8f, -1.2f)) })
        {
            var b = new SceneObject(rt, name);
            b.Transform.Position = pos;
            b.AddComponent(new BillboardRenderer { Size = new Vector2(0.9f, 0.9f), SharedMaterial = halo });
        }
    }

    private static void BuildCharacters(Runtime rt)
    {
        var metal = new Material("GunMetal", new Color(0.16f, 0.17f, 0.18f)) { Smoothness = 0.7f };
        var wood = new Material("Wood", new Color(0.42f, 0.26f, 0.14f)) { Smoothness = 0.2f };

        var hero = CharacterAnimations.Build("Hero", CharacterLooks.Human1);
        hero.Transform.Position = new Vector3(0, 0.1f, 0);
        // The camera stands on the -Z side, so a yaw near 180 turns the hero towards it, here 20
        // degrees off straight.
        hero.Transform.Rotation = RotationUtil.Euler(0, 200, 0);
        var rig = hero.GetComponent<Rig>()!;
        // Parenting the rifle to the hand makes it follow the animated arm. The rig and its right
        // hand must exist, as neither is checked for null.
        var rifle = GalleryModels.Rifle(rig.RightHand!, metal, wood);
        rifle.Transform.LocalPosition = new Vector3(0, -0.05f, 0.03f);
        // Turns the barrel from the hand's Z axis onto its Y axis.
        rifle.Transform.LocalRotation = RotationUtil.Euler(90, 0, 0);
        // Find depends on the child name set in GalleryModels.Rifle; with a null Muzzle the pose
        // show would skip the flashes.
        hero.AddComponent(new GalleryPoseShow { Weapon = rifle, Muzzle = rifle.Transform.Find("MuzzleFlash") });

        var zombie = CharacterAnimations.Build("Zombie", CharacterLooks.Zombie1);
        zombie.AddComponent(new GalleryWalker { Centre = new Vector3(-4f, 0, 1.5f), Radius = 2f, Speed = 0.9f, AttackEvery = 6f });

        var runner = CharacterAnimations.Build("Runner", CharacterLooks.Human2);
        runner.AddComponent(new GalleryWalker { Centre = new Vector3(0.5f, 0, 3.5f), Radius = 4.5f, Speed = 4.2f, AnimatorSpeed = 1f });

        var boss = CharacterAnimations.Build("Boss", CharacterLooks.ZombieBoss);
        boss.Transform.Position = new Vector3(-6f, 0, 4.5f);
        boss.Transform.Rotation = RotationUtil.Euler(0, 160, 0);

        // A creature driven by the clip player instead of the animator.
        var goblin = CharacterAnimations.Build("Goblin", CharacterLooks.Goblin, withAnimator: false);
        goblin.Transform.Position = new Vector3(5.2f, 0, 2.6f);
        goblin.Transform.Rotation = RotationUtil.Euler(0, 230, 0);
        var clips = goblin.AddComponent(new ClipPlayer { Clip = AnimationClip.FromMotion("run", CharacterMotions.ZombieRun()) });
        // Adds a second clip next to "run", which was assigned as the player's Clip.
        clips.AddClip(AnimationClip.FromMotion("attack1", CharacterMotions.ZombieAttack()));
    }

    private static void BuildEffects(Runtime rt)
    {
        ParticlePresets.SparkFountain(new Vector3(-2.2f, 0.1f, -1.8f));
        ParticlePresets.Smoke(new Vector3(-8f, 0f, 7.5f));
        var effects = new SceneObject(rt, "Effects");
        // The wall point at z 5.78 lies 0.02 in front of the wall's near face, so sparks start
        // outside the brick, and the normal points back towards the camera.
        effects.AddComponent(new GalleryEffects
        {
            ExplosionAt = new Vector3(-5.5f, 0.5f, 9f), WallPoint = new Vector3(-1.5f, 1.3f, 5.78f), WallNormal = -Vector3.UnitZ,
        });
    }
}
