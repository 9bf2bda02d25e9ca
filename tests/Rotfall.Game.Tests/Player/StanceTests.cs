/*
 * Tests how crouch, run, jump and the can't-move notice change a human's speed, collider shapes
 * and eye height. Most tests use the nested Human, which spawns one character in its own world and
 * offers button taps and a measured walk; the speed rule is checked on a bare motor without a
 * world. The last test puts two clients in a room through MatchRig and follows one player's stance
 * and speed on the other's copy. Stance changes need frames to take effect, so each input is
 * followed by steps before anything is read.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Game.Tests.MultiClient;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Player;

/// <summary>The player controller's stance: crouch and run change the speed, the colliders and the eye height.</summary>
public sealed class StanceTests
{
    /// <summary>
    /// Owns its world, so a test must dispose it. The constructor returns only once the character
    /// stands on the ground.
    /// </summary>
    private sealed class Human : IDisposable
    {
        public readonly MatchWorld World = new(autoSpawn: false);
        public readonly SceneObject Body;
        public readonly PlayerMyController Controller;

        public Human()
        {
            // No side is set before this spawn; the tests rely on the local player starting out as
            // a human.
            World.Manager.FirstTimeSpawnPlayer();
            Body = World.SpawnedCharacter();
            Controller = Body.GetComponent<PlayerMyController>()!;
            World.StepUntil(() => Body.GetComponent<CharacterController>()!.IsGrounded, "standing on the ground");
        }

        /// <summary>
        /// These properties look the component up on each read, so they show the state after the
        /// latest step.
        /// </summary>
        public CharacterController Cc => Body.GetComponent<CharacterController>()!;
        public CapsuleCollider Capsule => Body.GetComponent<CapsuleCollider>()!;
        public float Eye => Controller.fpsCharacterCamera!.Transform.LocalPosition.Y;

        /// <summary>
        /// The frame after the release matters: it lets the game see the button up, so that a
        /// following tap counts as a new press.
        /// </summary>
        public void Tap(string button)
        {
            VirtualInput.SetButtonDown(button);
            World.Step(1);
            VirtualInput.SetButtonUp(button);
            World.Step(1);
        }

        /// <summary>Ground covered in one second of walking forward.</summary>
        public float WalkOneSecond()
        {
            var start = Body.Transform.Position;
            VirtualInput.SetAxis("Vertical", 1f);
            World.StepSeconds(1f);
            VirtualInput.SetAxis("Vertical", 0f);
            // A few frames without input let the character come to a stop before the distance is
            // taken.
            World.Step(3);
            var d = Body.Transform.Position - start;
            // Height is left out, so only ground covered counts.
            return new Vector2(d.X, d.Z).Length();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void CrouchLowersTheEyeTheCollidersAndTheSpeedAndRunStandsUpAgain()
    {
        using var p = new Human();
        var standingEye = p.Eye;
        Assert.InRange(standingEye, 1.5f, 1.7f);
        // A fresh human already moves at the run speed of 7.5; the walk speed of 4.5 has to be
        // switched to with Run.
        Assert.InRange(p.WalkOneSecond(), 7.5f * 0.9f, 7.5f * 1.05f);

        p.Tap("Sit");
        // The eye is compared to three decimals, so its move to the new height must be over by
        // then.
        p.World.StepSeconds(0.6f);
        Assert.True(p.Controller.crouching);
        Assert.Equal(standingEye - PlayerMyController.CrouchEyeDrop, p.Eye, 3);
        // Feet pivot: the shapes keep their bottom on the ground and lose height at the top.
        Assert.Equal((1.2f, 0.6f), (p.Cc.Height, p.Cc.Center.Y));
        // The bottom is the centre minus half the height: 0.6 - 0.6 = 0 for the controller and
        // 0.58 - 0.55 = 0.03 for the capsule.
        Assert.Equal((1.1f, 0.58f), (p.Capsule.Height, p.Capsule.Center.Y));
        Assert.InRange(p.WalkOneSecond(), 3.75f * 0.9f, 3.75f * 1.05f);

        p.Tap("Run");
        p.World.StepSeconds(0.6f);
        Assert.False(p.Controller.crouching);
        // Run pressed in a crouch stands the player up and leaves him running; it does not toggle
        // to walking.
        Assert.True(p.Controller.run);
        Assert.Equal(standingEye, p.Eye, 3);
        Assert.Equal((1.8f, 0.9f), (p.Cc.Height, p.Cc.Center.Y));
        Assert.Equal(1.8f, p.Capsule.Height);
        Assert.InRange(p.WalkOneSecond(), 7.5f * 0.9f, 7.5f * 1.05f);

        // Run switches to walking when standing, and back.
        p.Tap("Run");
        Assert.InRange(p.WalkOneSecond(), 4.5f * 0.9f, 4.5f * 1.05f);
        p.Tap("Run");
        Assert.InRange(p.WalkOneSecond(), 7.5f * 0.9f, 7.5f * 1.05f);
    }

    [Fact]
    public void JumpingOutOfACrouchStandsUpInTheSameFrame()
    {
        using var p = new Human();
        p.Tap("Sit");
        Assert.True(p.Controller.crouching);
        VirtualInput.SetButtonDown("Jump");
        // A single frame between the press and the checks is what proves the stance changes at
        // once.
        p.World.Step(1);
        VirtualInput.SetButtonUp("Jump");
        Assert.False(p.Controller.crouching);
        Assert.False(p.Controller.last_sit);
        Assert.Equal(1.8f, p.Capsule.Height);
    }

    [Fact]
    public void TheHudsCantMoveNoticeHoldsAHumanInPlaceAndReleasesHim()
    {
        using var p = new Human();
        var gui = GuiManager.Instance!;
        gui.CantMovePanel!.SetActive(true);
        // The motor steps before the controller, so the hold acts from the physics step after it was seen.
        p.World.Step(5);
        Assert.True(p.Controller.held);
        Assert.InRange(p.WalkOneSecond(), 0f, 0.05f);
        Assert.True(p.Controller.frozen);

        gui.CantMovePanel.SetActive(false);
        // Two frames are enough for the controller to see the hidden panel and release the motor.
        p.World.Step(2);
        Assert.False(p.Controller.frozen);
        Assert.InRange(p.WalkOneSecond(), 7.5f * 0.9f, 7.5f * 1.05f);
    }

    [Theory]
    // tag, slow, freeze, held, crouch -> walk, run
    [InlineData(Tags.Player, false, false, false, false, 4.5f, 7.5f)]
    [InlineData(Tags.Player, false, false, false, true, 3.75f, 3.75f)]
    [InlineData(Tags.Player, true, true, false, false, 4.5f, 7.5f)] // humans are neither slowed nor frozen by the flags
    [InlineData(Tags.Player, false, false, true, false, 0f, 0f)]
    [InlineData(Tags.ZombiePlayer, true, true, false, false, 3.75f, 5.25f)] // the slow row wins over the freeze
    [InlineData(Tags.ZombiePlayer, false, true, false, true, 0f, 0f)]
    [InlineData(Tags.ZombiePlayer, true, false, false, true, 3.75f, 3.75f)]
    [InlineData(Tags.ZombiePlayer, true, false, true, false, 0f, 0f)] // held beats everything
    public void TheSpeedRule(string tag, bool slow, bool freeze, bool held, bool crouch, float walk, float run)
    {
        // A motor made by hand has the human base speeds (4.5, 7.5 and crouch 3.75), so only
        // zombie rows overwrite them.
        var m = new FirstPersonController { slowPlayer = slow, freezePlayer = freeze };
        if (tag == Tags.ZombiePlayer) (m.org_WalkSpeed, m.org_RunSpeed, m.org_CrouchSpeed) = (7.5f, 10.5f, 7.5f);
        // Order of the rule: held gives zero, then for zombies slow halves and freeze gives zero.
        // A crouch puts the crouch speed in both fields, so a slowed crouching zombie gets 7.5 / 2
        // = 3.75 twice.
        PlayerMyController.WriteMotorSpeeds(m, tag, crouch, held);
        Assert.Equal((walk, run), (m.m_WalkSpeed, m.m_RunSpeed));
    }

    [Fact]
    public void TheCrouchReachesTheOtherPlayersCopyAndItsHitCapsule()
    {
        using var rig = new MatchRig();
        var clients = rig.Start("Stance", "Ann", "Bob");
        var (ann, bob) = (clients[0], clients[1]);
        // Start only waits for each client's own character. The copy of Ann on Bob's side can
        // arrive later.
        rig.Net.StepUntil(() => MatchRig.CharacterOf(bob, ann) != null, "Bob sees Ann");
        var annOnBob = MatchRig.CharacterOf(bob, ann)!;
        ann.Do(() =>
        {
            VirtualInput.SetButtonDown("Sit");
        });
        // The button stays down over two steps so that Ann's client runs a frame with it pressed.
        rig.Net.Step(2);
        ann.Do(() => VirtualInput.SetButtonUp("Sit"));
        rig.Net.StepUntil(() => annOnBob.GetComponent<PlayerMyController>()!.IS_CROUCHING_Network, "Bob sees Ann crouch");
        Assert.Equal(1.1f, annOnBob.GetComponent<CapsuleCollider>()!.Height);

        // Walking crouched, then running out of the crouch: Bob's copy gets the slower and the faster speed too.
        var motion = annOnBob.GetComponent<CharacterMotionSync>()!;
        ann.Do(() => VirtualInput.SetAxis("Vertical", 1f));
        // The speed arrives over the network, so the test waits for it to come within 0.3 of the
        // crouch speed instead of reading it once.
        rig.Net.StepUntil(() => MathF.Abs(motion.NetworkSpeed - 3.75f) < 0.3f, "Bob sees Ann walk crouched");
        ann.Do(() => VirtualInput.SetButtonDown("Run"));
        rig.Net.Step(2);
        ann.Do(() => VirtualInput.SetButtonUp("Run"));
        // Ann is still walking here, so Run must end the crouch while she moves.
        rig.Net.StepUntil(() => !annOnBob.GetComponent<PlayerMyController>()!.IS_CROUCHING_Network, "Bob sees Ann stand");
        Assert.Equal(1.8f, annOnBob.GetComponent<CapsuleCollider>()!.Height);
        rig.Net.StepUntil(() => MathF.Abs(motion.NetworkSpeed - 7.5f) < 0.3f, "Bob sees Ann run");
        ann.Do(() => VirtualInput.SetAxis("Vertical", 0f));
    }
}
