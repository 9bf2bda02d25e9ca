/*
 * Builds a small night scene out of the game's own ladder, light-effect and decoration builders.
 * Register stores Build with the runtime's scenes under a name and an index; Build works on
 * whichever runtime is current when it is called, sets that runtime's render settings first and
 * then creates the objects. Beacon makes a post, a glass and a light and hands the light to an
 * effect, while Place positions a finished object. The camera and the physics sync come last, once
 * everything stands in its place.
 */
using System.Numerics;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Level.Ladders;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Level.Decor;

/// <summary>
/// The scene "LevelShowcase" (`--scene LevelShowcase`): the level's moving and lit pieces at night, where their
/// contrast shows: a block with a ladder and a climber on it, a pulsing red beacon, a blinking lamp, a pulsing
/// green pad light, the radar, the wind pump and two camera-facing signs, seen from a fixed camera.
/// </summary>
public static class LevelShowcaseScene
{
    public const string SceneName = "LevelShowcase";
    public const int BuildIndex = 92;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var s = RenderWorld.Of(rt).Settings;
        s.SkyTop = new Color(0.01f, 0.02f, 0.06f);
        s.SkyHorizon = new Color(0.06f, 0.07f, 0.13f);
        s.SkyGround = new Color(0.02f, 0.02f, 0.03f);
        s.AmbientSky = new Color(0.25f, 0.3f, 0.5f);
        s.AmbientGround = new Color(0.1f, 0.1f, 0.1f);
        s.AmbientIntensity = 0.2f;
        s.Fog = true;
        // Fog ends in the horizon's colour, so distant ground fades into the sky without a visible
        // edge.
        s.FogColor = s.SkyHorizon;
        s.FogStart = 25f;
        s.FogEnd = 90f;
        s.Sun = Shapes.Sun("Moon", new Color(0.55f, 0.65f, 1f), 0.12f, 40f, -30f);

        var ground = new Material("NightGround", new Color(0.2f, 0.26f, 0.18f)) { Smoothness = 0f };
        Shapes.Model("Ground", MeshFactory.Plane(120, 120, 20), ground, Vector3.Zero);
        var wall = new Material("NightWall", new Color(0.6f, 0.58f, 0.52f));
        // The near face is at z = 3.55 - 3 = 0.55, which is JurrasicClimbs.WallGap from the ladder
        // at the origin, and the top is at y = 5.
        Shapes.Box("Block", wall, new Vector3(0, 2.5f, 3.55f), new Vector3(6f, 5f, 6f));
        var landing = new SceneObject(rt, "Landing");
        var foot = new SceneObject(rt, "LadderFoot");
        // Ladder measures its climb from the landing's parent, so the landing needs one: 5.1 - 0 -
        // 0.1 gives 5 m, the block's height.
        landing.Transform.SetParent(foot.Transform, false);
        landing.Transform.LocalPosition = new Vector3(0, 5.1f, 1.8f);
        LadderBuilder.Ladder(rt, landing.Transform);
        var climber = CharacterAnimations.Build("Climber", CharacterLooks.Human1);
        climber.Transform.Position = new Vector3(0, 2.2f, 0);
        climber.GetComponent<Platform.Animation.Animator>()?.SetBool("climbing", true);

        Beacon(rt, "Beacon", new Vector3(-5f, 0, 1f), new Color(1f, 0.25f, 0.1f), light => LightEffects.Pulse(light, 0.1f, 2.2f, 3f));
        Beacon(rt, "Lamp", new Vector3(2.6f, 0, -0.6f), new Color(1f, 0.85f, 0.5f), light => LightEffects.Blink(light));
        Beacon(rt, "PadLight", new Vector3(8f, 0, 6f), new Color(0.5f, 1f, 0.6f), light => LightEffects.Pulse(light, 0.3f, 1.6f, 1.2f));

        Place(DecorBuilders.Radar(rt), new Vector3(-9f, 0, 8f), 0f);
        Place(DecorBuilders.Windmill(rt), new Vector3(12f, 0, 16f), 200f);
        Place(DecorBuilders.Sign(rt, 0), new Vector3(-3.5f, 0, -3f), 0f);
        Place(DecorBuilders.Sign(rt, 1), new Vector3(6.5f, 0, -2f), 0f);

        Shapes.MainCamera(new Vector3(1f, 4.2f, -13f), new Vector3(0.5f, 3.2f, 3f), 62f);
        // Objects were moved after they were created, so physics is brought up to date with their
        // final transforms.
        Physics.SyncTransforms();
    }

    private static void Place(SceneObject obj, Vector3 at, float yaw)
    {
        obj.Transform.Position = at;
        obj.Transform.Rotation = RotationUtil.Euler(0, yaw, 0);
    }

    private static void Beacon(Runtime rt, string name, Vector3 at, Color colour, Action<Light> effect)
    {
        var post = new Material(name + "Post", new Color(0.15f, 0.16f, 0.17f));
        Shapes.Box(name + "Post", post, at + new Vector3(0, 1.6f, 0), new Vector3(0.15f, 3.2f, 0.15f));
        Shapes.Box(name + "Glass", new Material(name + "Glass", colour) { EmissionColor = colour, Unlit = true }, at + new Vector3(0, 3.35f, 0),
            new Vector3(0.35f, 0.35f, 0.35f));
        // The light sits 0.4 before the glass centre, outside its 0.175 half-width and on the
        // camera's side.
        var light = Shapes.PointLight(name, colour, 1.5f, 9f, at + new Vector3(0, 3.3f, -0.4f));
        effect(light);
    }
}
