/*
 * Boots an offline match and hands ladder tests its spawned character, with helpers to place it
 * and to advance time. The constructor enters the runtime's scope, registers the content, loads
 * the match and steps until the player exists, so a test starts with a live character. BuildMap is
 * static and needs no instance, so the riding rig builds on the same map. A test must dispose the
 * world when done.
 */
using System.Numerics;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Content.Input;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Tests.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Level.Climb;

/// <summary>
/// An offline match on flat ground with one 4 m block and, through the game's own level step, a ladder up its
/// south face: the climber's line at (0, 0, 0) facing +z, the landing 1.25 m in on the roof. A ladder without a
/// landing point stands at x = 20 on an equal block.
/// </summary>
public sealed class ClimbWorld : IDisposable
{
    public const float RoofY = 4f;
    public static readonly Vector3 Foot = Vector3.Zero;
    public static readonly Vector3 Landing = new(0f, RoofY + 0.1f, JurrasicClimbs.WallGap + JurrasicClimbs.LandingInset);
    public static readonly Vector3 BareFoot = new(20f, 0f, 0f);

    private readonly Runtime.Scope _scope;

    public ClimbWorld()
    {
        Runtime = TestRuntimes.Create(3);
        // The scope stays entered for the life of the object, because later calls such as
        // GameManager.Instance and Physics.SyncTransforms name no runtime.
        _scope = Runtime.Enter();
        NetworkClient.Of(Runtime);
        DesktopBindings.Register(Runtime);
        CharacterTemplates.Register(Runtime);
        PlayerCanvasTemplate.Register(Runtime);
        Rotfall.Game.Content.Weapons.WeaponContent.Register(Runtime);
        var match = MatchScenes.Create(BuildMap);
        match.GameModes.Fallback = c => c.Manager.SceneObject.AddComponent(new SpawnAtSceneStart());
        match.Register(Runtime, "Match", 4);
        Runtime.Scenes.Load("Match");
        Step(2);
        StepUntil(() => GameManager.Instance?.player != null, "the first spawn");
        Step(2);
        // Read once after the first spawn: should the match replace the player object, this would
        // still be the first one.
        Character = GameManager.Instance!.player!;
    }

    public Runtime Runtime { get; }
    public SceneObject Character { get; }
    public Ladder Ladder => Character.GetComponent<Ladder>()!;
    public FirstPersonController Motor => Character.GetComponent<FirstPersonController>()!;
    public CharacterController Controller => Character.GetComponent<CharacterController>()!;
    public Vector3 Position => Character.Transform.Position;

    public static MapDescription BuildMap(Runtime rt)
    {
        var map = MatchWorld.BuildFlatMap(rt);
        foreach (var x in new[] { Foot.X, BareFoot.X })
        {
            var block = new SceneObject(rt, "Block") { Layer = MapBuilder.LevelGeometryLayer };
            // With a height of 4 the centre at y = 2 puts the block between 0 and 4, and with a
            // depth of 6 the centre at WallGap + 3 puts its south face at z = WallGap.
            block.Transform.Position = new Vector3(x, RoofY / 2f, JurrasicClimbs.WallGap + 3f);
            block.AddComponent(new BoxCollider { Size = new Vector3(6f, RoofY, 6f) });
        }
        var ladder = new SceneObject(rt, JurrasicClimbs.LadderMarker);
        ladder.Transform.SetParent(map.Markers.Transform, false);
        var end = new SceneObject(rt, JurrasicClimbs.LadderTopEndMarker);
        end.Transform.SetParent(ladder.Transform, false);
        // A world position, set after parenting, so the landing does not depend on where the
        // ladder's parent stands.
        end.Transform.Position = Landing;
        // This ladder gets no top end marker, which is the case the missing landing test needs.
        var bare = new SceneObject(rt, JurrasicClimbs.LadderMarker);
        bare.Transform.SetParent(map.Markers.Transform, false);
        bare.Transform.Position = BareFoot;
        return map;
    }

    /// <summary>Stands the character at <paramref name="feet"/> looking along +z.</summary>
    public void Put(Vector3 feet)
    {
        Character.Transform.Position = feet;
        Character.Transform.Rotation = Quaternion.Identity;
        // The mouse look holds a target rotation of its own; it is set along with the transform so
        // that an older target does not turn the body away from +z.
        Motor.m_MouseLook.m_CharacterTargetRot = Quaternion.Identity;
        Physics.SyncTransforms();
        Step(3);
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Step(frames, dt);

    /// <summary>
    /// Rounds up to whole frames: 0.51 s is 30.6 frames and runs 31.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    public void StepUntil(Func<bool> condition, string what, float maxSeconds = 10f)
    {
        // The condition is tested before each step, so one that already holds costs no frame, and
        // once more after the loop, so one met on the very last frame still counts.
        for (var i = 0; i < maxSeconds * 60f && !condition(); i++) Step();
        if (!condition()) throw new TimeoutException($"not reached within {maxSeconds} s: {what}");
    }

    public void Dispose()
    {
        _scope.Dispose();
        Runtime.Dispose();
    }
}
