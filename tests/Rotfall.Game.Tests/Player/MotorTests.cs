/*
 * Drives a spawned character's motor through VirtualInput, its flags and its slow and freeze
 * calls, then reads back speeds, positions and timers. Each test gets its world from Spawn,
 * already standing on the ground, and must dispose it. Base speeds sit in the org_ fields, and the
 * speeds in force in m_WalkSpeed and m_RunSpeed are rewritten as the world steps, so a test steps
 * a couple of frames between changing a flag and reading a speed.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Tests.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Player;

public sealed class MotorTests
{
    /// <summary>
    /// Returns the world along with the character because the caller owns it and has to dispose it.
    /// Waiting for the ground keeps the fall after spawning out of the measurements.
    /// </summary>
    private static (MatchWorld World, SceneObject Character, FirstPersonController Motor) Spawn(bool zombie)
    {
        var w = new MatchWorld(autoSpawn: false);
        // The side is chosen before the spawn, since the character made there takes its tag and
        // base speeds from it.
        GameManager.SetIsZombie(zombie, Network.LocalPlayer);
        w.Manager.FirstTimeSpawnPlayer();
        var character = w.SpawnedCharacter();
        w.StepUntil(() => character.GetComponent<CharacterController>()!.IsGrounded, "standing on the ground");
        return (w, character, character.GetComponent<FirstPersonController>()!);
    }

    [Theory]
    [InlineData(false, 4.5f, 7.5f, 3.75f)]
    [InlineData(true, 7.5f, 10.5f, 7.5f)]
    public void BaseSpeedsFollowTheTagAndTheControllerWritesThem(bool zombie, float walk, float run, float crouch)
    {
        var (w, _, motor) = Spawn(zombie);
        using (w)
        {
            Assert.Equal((walk, run, crouch), (motor.org_WalkSpeed, motor.org_RunSpeed, motor.org_CrouchSpeed));
            w.Step(2);
            // Crouch speed is not compared here: it is a base value that shows up in the walk and
            // run speeds only while crouching.
            Assert.Equal((walk, run), (motor.m_WalkSpeed, motor.m_RunSpeed));
        }
    }

    [Fact]
    public void TheCharacterRunsForwardAtItsRunSpeedAndJumps()
    {
        var (w, character, _) = Spawn(zombie: false);
        using (w)
        {
            var start = character.Transform.Position;
            var forward = character.Transform.Forward;
            VirtualInput.SetAxis("Vertical", 1f);
            w.StepSeconds(1f);
            VirtualInput.SetAxis("Vertical", 0f);
            // Projecting on the starting forward direction leaves out sideways and vertical drift.
            // One second at 7.5 m/s must give between 6.75 and 7.875 m.
            var travelled = Vector3.Dot(character.Transform.Position - start, forward);
            Assert.InRange(travelled, 7.5f * 0.9f, 7.5f * 1.05f);

            var groundY = character.Transform.Position.Y;
            VirtualInput.SetButtonDown("Jump");
            w.Step(1);
            VirtualInput.SetButtonUp("Jump");
            var peak = groundY;
            // The highest point is gathered frame by frame, as the character must be back on the
            // ground, at its old height, when the loop ends.
            for (var i = 0; i < 60; i++)
            {
                w.Step(1);
                peak = MathF.Max(peak, character.Transform.Position.Y);
            }
            Assert.InRange(peak - groundY, 0.5f, 2.5f);
            Assert.True(character.GetComponent<CharacterController>()!.IsGrounded);
            Assert.InRange(character.Transform.Position.Y - groundY, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void ANewSlowEndsARunningFreezeAndLastsItsOwnTime()
    {
        var (w, _, motor) = Spawn(zombie: true);
        using (w)
        {
            motor.FreezePlayers(10f);
            w.Step(2);
            Assert.True(motor.freezePlayer);
            Assert.Equal((0f, 0f), (motor.m_WalkSpeed, motor.m_RunSpeed));

            w.StepSeconds(2f);
            // About eight seconds of the freeze are left here. The slow has to clear the freeze
            // flag within the call, before another frame runs.
            motor.SlowPlayers(5f);
            Assert.False(motor.freezePlayer);
            Assert.True(motor.slowPlayer);
            w.Step(2);
            // Half of the zombie's 7.5 and 10.5.
            Assert.Equal((3.75f, 5.25f), (motor.m_WalkSpeed, motor.m_RunSpeed));

            // Two frames and 4.8 s stay just short of the slow's five seconds; the next 0.3 s goes
            // past them. The end therefore follows the slow's own length and not what was left of
            // the freeze.
            w.StepSeconds(4.8f);
            Assert.True(motor.slowPlayer);
            w.StepSeconds(0.3f);
            Assert.False(motor.slowPlayer);
            Assert.False(motor.freezePlayer);
            Assert.Equal((7.5f, 10.5f), (motor.m_WalkSpeed, motor.m_RunSpeed));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASlowOrFreezeStopsEverySequenceOnTheMotorIncludingALandingBob(bool freeze)
    {
        var (w, _, motor) = Spawn(zombie: true);
        using (w)
        {
            // This sequence never ends by itself, so it can only stop running because the slow or
            // freeze stopped it.
            var other = motor.StartSequence(KeepRunning());
            motor.StartSequence(motor.m_JumpBob.DoBobCycle());
            w.Step(3);
            var dip = motor.m_JumpBob.Offset();
            // The bob must be caught in mid-dip, or the later comparison would also hold for one
            // that had already finished.
            Assert.True(dip > 0f);

            if (freeze) motor.FreezePlayers(1f);
            else motor.SlowPlayers(1f);
            // Six frames are well inside the one-second effect, so its flag is still set when it
            // is checked below.
            w.Step(6);
            Assert.False(other.IsRunning);
            // The bob stopped where it was instead of finishing its dip.
            Assert.Equal(dip, motor.m_JumpBob.Offset());
            Assert.Equal((freeze, !freeze), (motor.freezePlayer, motor.slowPlayer));
        }

        static System.Collections.IEnumerator KeepRunning()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void ASlowedFrozenZombieMovesAtHalfSpeedAndAFrozenHumanIsNotHeld()
    {
        var (w, character, motor) = Spawn(zombie: true);
        using (w)
        {
            motor.slowPlayer = true;
            motor.freezePlayer = true;
            w.Step(2);
            // With both flags set the slow decides: half speed, not zero.
            Assert.Equal((3.75f, 5.25f), (motor.m_WalkSpeed, motor.m_RunSpeed));

            // Only the tag changes. The base speeds remain the zombie's, so 7.5 and 10.5 show that
            // the freeze flag, still set, is ignored for a human.
            character.Tag = "Player";
            motor.slowPlayer = false;
            w.Step(2);
            Assert.Equal((7.5f, 10.5f), (motor.m_WalkSpeed, motor.m_RunSpeed));
        }
    }

    [Fact]
    public void KnockbackWaitsForTheGroundActsForOneStepAndNeedsAnAttacker()
    {
        var (w, character, motor) = Spawn(zombie: true);
        using (w)
        {
            var attacker = new SceneObject("Shooter");

            // Without an attacker the request stays pending and nothing moves.
            var before = character.Transform.Position;
            motor.playerShotBy = null;
            motor.knockback = true;
            w.Step(5);
            Assert.True(motor.knockback);
            Assert.True(Vector3.Distance(before, character.Transform.Position) < 0.01f);

            // Airborne: still pending until the feet touch the ground.
            character.Transform.Position += new Vector3(0, 3f, 0);
            w.Step(1);
            // Ten metres along negative X at the victim's height makes victim minus attacker point
            // along positive X with a length of 10.
            attacker.Transform.Position = character.Transform.Position + new Vector3(-10f, 0, 0);
            motor.playerShotBy = attacker;
            w.Step(10);
            Assert.False(character.GetComponent<CharacterController>()!.IsGrounded);
            Assert.True(motor.knockback);

            w.StepUntil(() => !motor.knockback, "the knockback acts on landing", 300);
            // The fall is straight down, so X from before the lift still serves as the starting
            // point.
            var x0 = before.X;
            w.Step(30);
            // One physics step of (victim - attacker): about 10 m/s for 0.02 s, away from the shooter.
            var pushed = character.Transform.Position.X - x0;
            // 10 m/s for 0.02 s is 0.2 m, and the range leaves some room on both sides.
            Assert.InRange(pushed, 0.12f, 0.3f);
        }
    }

    [Fact]
    public void LookSensitivityComesFromThePreferencesWithAFallbackOf1Point5()
    {
        var (w, _, motor) = Spawn(zombie: false);
        using (w)
        {
            Assert.Equal((1.5f, 1.5f), (motor.m_MouseLook.XSensitivity, motor.m_MouseLook.YSensitivity));
        }

        // The first world is disposed before this one is built. The preference is then stored
        // before the spawn, so the new character's look picks it up on both axes.
        using var w2 = new MatchWorld(autoSpawn: false);
        Preferences.SetFloat("Sensitivity", 3.25f);
        w2.Manager.FirstTimeSpawnPlayer();
        var m2 = w2.SpawnedCharacter().GetComponent<FirstPersonController>()!;
        Assert.Equal((3.25f, 3.25f), (m2.m_MouseLook.XSensitivity, m2.m_MouseLook.YSensitivity));
    }
}
