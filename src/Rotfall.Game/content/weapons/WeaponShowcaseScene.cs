/*
 * Registers and builds a small range in which the WeaponShowcase component plays its timed
 * programme. Register only stores Build as the scene's builder; Build then sets the light and fog,
 * the props and the zombie, the first-person views, and finally the second player with a side
 * camera. The component works entirely from what is assigned here, so its points must agree with
 * the props' positions, and the order of its Views decides what is shown when.
 */
using Rotfall.Game.Shared;
using System.Numerics;
using Rotfall.Game.Content.Characters;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The scene "WeaponShowcase" (`--scene WeaponShowcase`): a firing range with a brick wall and a zombie, where
/// <see cref="WeaponShowcase"/> shows every weapon in first person, the zombie's claws, another player firing, and a rocket.
/// </summary>
public static class WeaponShowcaseScene
{
    public const string SceneName = "WeaponShowcase";
    public const int BuildIndex = 91;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var settings = RenderWorld.Of(rt).Settings;
        settings.SkyTop = new Color(0.28f, 0.42f, 0.68f);
        settings.SkyHorizon = new Color(0.74f, 0.76f, 0.78f);
        // Fog takes the horizon's colour so that distant ground fades into the sky instead of
        // ending in a visible line.
        settings.FogColor = settings.SkyHorizon;
        settings.FogStart = 25f;
        settings.FogEnd = 90f;
        settings.Sun = Shapes.Sun("Sun", new Color(1f, 0.95f, 0.85f), 1.05f, 40f, 35f);

        var ground = new Material("RangeGround", Color.White,
            TextureGenerator.Noise(128, new Color(0.34f, 0.31f, 0.26f), new Color(0.5f, 0.46f, 0.38f), seed: 4, cells: 8))
        { TextureScale = new Vector2(30, 30), Smoothness = 0f };
        Shapes.Model("Ground", MeshFactory.Plane(80, 80, 20), ground, Vector3.Zero);
        var brick = new Material("RangeBrick", new Color(0.62f, 0.36f, 0.28f),
            TextureGenerator.Noise(64, new Color(0.7f, 0.7f, 0.7f), Color.White, seed: 9, cells: 6)) { TextureScale = new Vector2(6, 2) };
        // The wall is 0.4 thick and centred at z = 7, so its near face is at 6.8; the hit point
        // and the rocket's end point below depend on that.
        Shapes.Box("Wall", brick, new Vector3(0, 1.5f, 7f), new Vector3(14f, 3f, 0.4f));
        var crate = new Material("RangeCrate", new Color(0.5f, 0.38f, 0.22f));
        Shapes.Box("Crate", crate, new Vector3(-2.6f, 0.45f, 5.5f), new Vector3(0.9f, 0.9f, 0.9f), null, RotationUtil.Euler(0, 20, 0));
        Shapes.Box("Crate2", crate, new Vector3(2.8f, 0.4f, 5.2f), new Vector3(0.8f, 0.8f, 0.8f), null, RotationUtil.Euler(0, -15, 0));

        var zombie = CharacterAnimations.Build("Zombie", CharacterLooks.Zombie1);
        zombie.Transform.Position = new Vector3(1.2f, 0, 6.2f);
        zombie.Transform.Rotation = RotationUtil.Euler(0, 190, 0);

        // First person: the eye of a player standing in the range, the views under its camera.
        var eye = Shapes.MainCamera(new Vector3(0, 1.6f, 0f), new Vector3(0, 1.45f, 7f), 60f);
        // The weapon views hang right under the camera, so the near plane is pulled in to keep it
        // from slicing off their closest parts.
        eye.NearClipPlane = 0.03f;
        // The targets lie slightly on the viewer's side of what they hit: WallPoint is 0.02 in
        // front of the wall's face and ZombiePoint 0.2 in front of the zombie's position. Hits are
        // scattered only in x and y, so sparks and blood keep that depth. Move these along with
        // the wall or the zombie.
        var director = new SceneObject(rt, "Showcase").AddComponent(new WeaponShowcase
        {
            FirstPersonCamera = eye.Transform,
            WallPoint = new Vector3(-1.2f, 1.3f, 6.78f),
            ZombiePoint = new Vector3(1.2f, 1.35f, 6.0f),
            RocketFrom = new Vector3(-7f, 2.6f, 5f),
            RocketTo = new Vector3(0.4f, 1.0f, 6.7f),
        });
        FirstPersonWeapons.AddEffects(eye.SceneObject);
        // List order is show order, two seconds each: the view at index 3 starts at 6 s. Adding a
        // weapon name delays what follows it by 2 s, including the third-person and rocket parts,
        // and so shifts screenshot times.
        foreach (var name in ArmoryModels.Names)
            director.Views.Add(FirstPersonWeapons.Build(name, CharacterLooks.Human1, eye.Transform)!);
        director.Claws = FirstPersonWeapons.BuildClaws(CharacterLooks.ZombieBoss, eye.Transform);
        // The claws need both steps: being in Views gives them a time slot, and the Claws property
        // lets the showcase label them as claws, since their view has the same name as the
        // knife's.
        director.Views.Add(director.Claws);

        // Another player: a character with a rifle in the hand, seen from the side.
        var shooter = CharacterAnimations.Build("Shooter", CharacterLooks.Human2);
        shooter.Transform.Position = new Vector3(-1.5f, 0, 3f);
        shooter.Transform.Rotation = RotationUtil.Euler(0, 15, 0);
        var rifle = ArmoryModels.Build("AK47", shooter.GetComponent<Rig>()!.RightHand)!;
        ArmoryModels.PlaceInHand(rifle);
        var side = Shapes.MainCamera(new Vector3(1.8f, 1.7f, 1.2f), new Vector3(-1.3f, 1.3f, 4.2f), 55f);
        // The side camera starts disabled so the eye's view is the one shown; the showcase later
        // enables one of the two and disables the other.
        side.Enabled = false;
        director.Shooter = shooter;
        // The muzzle point belongs to the rifle in the hand, so flashes follow the arm's
        // animation. If it is not found, the third-person part plays without shots.
        director.ShooterMuzzle = rifle.Transform.Find(WeaponNames.MuzzleFlashPoint);
        director.ThirdPersonCamera = side.Transform;
    }
}
