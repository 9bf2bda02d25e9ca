/*
 * Puts the fighting bot into a small offline match and checks that it really lands a bite or fires
 * a shot. Match builds the scene from FlatMap, spawns the local player on the requested side and
 * returns the runtime with its entered scope. Each test then places an opponent, attaches the bot
 * and steps frames until a weapon counter moves or the frame budget runs out. Both tests end by
 * requiring that the runtime counted no exceptions.
 */
using System.Numerics;
using Rotfall.Bots;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Tests.Bots;

/// <summary>The fighting bot on an offline flat match: it plays only through the virtual input and the HUD.</summary>
public sealed class FightBotTests
{
    /// <summary>
    /// The caller owns both results and must dispose them; the scope stays entered so that statics
    /// such as GameManager.Instance resolve to this runtime.
    /// </summary>
    private static (Runtime Runtime, IDisposable Scope) Match(bool zombie)
    {
        var rt = TestRuntimes.Create(5);
        var scope = rt.Enter();
        NetworkClient.Of(rt);
        CharacterTemplates.Register(rt);
        PlayerCanvasTemplate.Register(rt);
        var match = MatchScenes.Create(FlatMap);
        match.GameModes.Fallback = _ => { };
        match.Register(rt, "Match", 4);
        rt.Scenes.Load("Match");
        // The scene gets two frames after Load before GameManager.Instance is used.
        rt.Step(2, 1f / 60f);
        // The side is set before the spawn call, so the player's first character is already a
        // zombie.
        if (zombie) GameManager.SetIsZombie(true, Network.LocalPlayer);
        GameManager.Instance!.FirstTimeSpawnPlayer();
        rt.Step(30, 1f / 60f);
        return (rt, scope);
    }

    /// <summary>
    /// Builds the least a match needs here: ground, one spawn point, a scene camera, empty holders
    /// for level objects and markers, bounds and a height grid.
    /// </summary>
    private static MapDescription FlatMap(Runtime rt)
    {
        var ground = new SceneObject(rt, "Ground");
        // A box 1 m high centred at -0.5 has its top at y = 0, which agrees with the constant
        // height 0 of the TerrainGrid below. Change them together.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(120, 1, 120) });
        var points = new SceneObject(rt, MapDescription.SpawnPointsName);
        var spawn = new SceneObject(rt, MapDescription.SpawnPointName);
        spawn.Transform.SetParent(points.Transform, false);
        var cam = new SceneObject(rt, MapDescription.SceneCameraName);
        cam.AddComponent(new Camera());
        return new MapDescription
        {
            Root = ground,
            SpawnPoints = new List<Transform> { spawn.Transform },
            SceneCamera = cam,
            LevelObjects = new SceneObject(rt, MapDescription.LevelObjectsName),
            Markers = new SceneObject(rt, MapDescription.MarkersName),
            Bounds = Bounds.FromMinMax(new Vector3(-60, -1, -60), new Vector3(60, 20, 60)),
            Ground = new TerrainGrid(-60, -60, 120, 2, 2, (_, _) => 0f),
        };
    }

    [Fact]
    public void AZombieBotRunsToTheHumanAndBites()
    {
        var (rt, scope) = Match(zombie: true);
        // The inner using ends first, so the runtime is disposed while its scope is still entered.
        using (scope)
        using (rt)
        {
            var me = GameManager.Instance!.player!;
            // About 12 m from the origin (the root of 64 + 81), so the bot has to run before it
            // can bite.
            var human = Network.Instantiate(TemplateNames.Human1, new Vector3(-8, 0, 9), Quaternion.Identity)!;
            FightBot.Attach(rt);
            var weapons = me.GetComponent<WeaponManager>()!;
            // At most 900 steps of 1/60 s, which is 15 seconds of game time.
            for (var i = 0; i < 900 && weapons.MeleeHits == 0; i++) rt.Step(1f / 60f);

            Assert.True(weapons.MeleeHits > 0, $"no bite or claw landed; zombie at {me.Transform.Position}, human at {human.Transform.Position}");
            Assert.True(Vector3.Distance(me.Transform.Position, human.Transform.Position) < 2f);
            Assert.Equal(0, rt.ExceptionCount);
        }
    }

    [Fact]
    public void AHumanBotPicksAPrimaryTurnsToTheZombieAndFires()
    {
        var (rt, scope) = Match(zombie: false);
        using (scope)
        using (rt)
        {
            var me = GameManager.Instance!.player!;
            FightBot.Attach(rt);
            // The weapon panel is opened by hand; the bot has the next five frames to choose from
            // it.
            GuiManager.Instance!.choose_weapon_panel!.SetActive(true);
            rt.Step(5, 1f / 60f);
            var weapons = me.GetComponent<WeaponManager>()!;
            Assert.Contains(weapons.weapons, w => HudNames.Primaries.Contains(w.Name));

            var zombie = Network.Instantiate(TemplateNames.ZombieBoss, me.Transform.Position + new Vector3(10, 0, -6), Quaternion.Identity)!;
            // With its controller disabled the zombie does not run its own movement code, so the
            // aim check below has a steady target.
            zombie.GetComponent<Rotfall.Game.Player.FirstPersonController>()!.Enabled = false;
            for (var i = 0; i < 600 && weapons.ShotsFired == 0 && weapons.ProjectilesSpawned == 0; i++) rt.Step(1f / 60f);

            Assert.True(weapons.ShotsFired > 0, "the bot never fired");
            var eye = me.GetComponent<PlayerManager>()!.look_camera!;
            // Aims 1.2 m above the zombie's position, at the body instead of the feet.
            var toZombie = Vector3.Normalize(zombie.Transform.Position + new Vector3(0, 1.2f, 0) - eye.Position);
            // A dot product of 0.95 between unit vectors allows an error of about 18 degrees.
            Assert.True(Vector3.Dot(eye.Forward, toZombie) > 0.95f, "the bot is not looking at the zombie");
            Assert.Equal(0, rt.ExceptionCount);
        }
    }
}
