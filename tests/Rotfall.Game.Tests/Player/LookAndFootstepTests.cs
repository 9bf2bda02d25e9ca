/*
 * Checks two parts of the first-person motor: the mouse look, with its clamp on pitch, and the
 * choice of footstep clip. The clamp is called directly on a made-up quaternion. The other tests
 * build a MatchWorld without automatic spawning, mark the local player as human, spawn him and
 * step the world while VirtualInput feeds an axis. An axis keeps its value over the steps, so each
 * test sets it back to zero itself.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Tests.Match;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Player;

public sealed class LookAndFootstepTests
{
    /// <summary>
    /// A turn by angle a about X has X = sin(a/2) and W = cos(a/2), so twice the arctangent of X/W
    /// gives a back. For 60 degrees that is 0.5 / 0.866 = 0.577, whose arctangent is 30, doubled to
    /// 60.
    /// </summary>
    private static float PitchOf(Quaternion q) => 2f * MathUtil.Rad2Deg * MathF.Atan(q.X / q.W);

    [Theory]
    // pitch in, scale of the quaternion, limits, pitch out
    [InlineData(30f, 1f, -90f, 90f, 30f)]
    [InlineData(-89.5f, 1f, -90f, 90f, -89.5f)]
    [InlineData(120f, 1f, -90f, 90f, 90f)]
    [InlineData(-150f, 1f, -90f, 90f, -90f)]
    [InlineData(60f, 1f, -45f, 45f, 45f)]
    [InlineData(-60f, 1f, -45f, 20f, -45f)]
    [InlineData(35f, 1f, -45f, 20f, 20f)]
    // Not a unit quaternion: the pitch is read after dividing by w, so the scale does not matter.
    [InlineData(50f, 3f, -90f, 90f, 50f)]
    [InlineData(100f, 0.25f, -90f, 90f, 90f)]
    [InlineData(-100f, -2f, -90f, 90f, -90f)]
    public void PitchIsClampedThroughTheHalfAngleTangent(float pitch, float scale, float min, float max, float expected)
    {
        var q = RotationUtil.AngleAxis(pitch, VectorUtil.Right);
        // A negative scale flips X and W together, so their quotient, and with it the pitch, stays
        // the same.
        q = new Quaternion(q.X * scale, q.Y * scale, q.Z * scale, q.W * scale);
        var clamped = MouseLook.ClampRotationAroundXAxis(q, min, max);
        // The result is left with W at 1 and is not of unit length: at a pitch of 90 its X is also
        // 1.
        Assert.Equal(1f, clamped.W);
        Assert.Equal(expected, PitchOf(clamped), 3);
    }

    [Fact]
    public void MouseUpRaisesTheViewAndStopsAtStraightUp()
    {
        using var w = new MatchWorld(autoSpawn: false);
        GameManager.SetIsZombie(false, Network.LocalPlayer);
        w.Manager.FirstTimeSpawnPlayer();
        var character = w.SpawnedCharacter();
        var motor = character.GetComponent<FirstPersonController>()!;
        var camera = motor.m_Camera!.Transform;

        VirtualInput.SetAxis("Mouse Y", 10f);
        w.Step(3);
        Assert.True(camera.Forward.Y > 0.3f, $"view should rise, forward {camera.Forward}");
        w.Step(30);
        VirtualInput.SetAxis("Mouse Y", 0f);
        // Negative pitch looks up. By now 33 frames of input have pushed the target against its
        // limit.
        Assert.Equal(-90f, PitchOf(motor.m_MouseLook.m_CameraTargetRot), 2);
        Assert.True(camera.Forward.Y > 0.999f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AFootstepNeverRepeatsTheLastClipAndMovesItToTheFront(int count)
    {
        using var w = new MatchWorld(autoSpawn: false);
        GameManager.SetIsZombie(false, Network.LocalPlayer);
        w.Manager.FirstTimeSpawnPlayer();
        var character = w.SpawnedCharacter();
        w.StepUntil(() => character.GetComponent<CharacterController>()!.IsGrounded, "standing on the ground");
        w.Step(5); // past the landing, which also moves the next-step mark
        var motor = character.GetComponent<FirstPersonController>()!;
        var clips = Enumerable.Range(0, count)
            .Select(i => AudioClip.Create("Step" + i, new float[64], 22050)).ToArray();
        // The motor gets a copy, because it reorders its array and the set comparison below needs
        // the untouched list.
        motor.m_FootstepSounds = clips.ToArray();

        var steps = 0;
        VirtualInput.SetAxis("Vertical", 1f);
        for (var frame = 0; frame < 240; frame++)
        {
            var front = motor.m_FootstepSounds[0];
            var next = motor.m_NextStep;
            w.Step(1);
            // A changed next-step mark is the sign that a footstep sounded in this frame; other
            // frames have nothing to check.
            if (motor.m_NextStep == next) continue;
            steps++;
            var played = motor.m_FootstepSounds[0];
            Assert.NotSame(front, played);
            Assert.Same(played, motor.m_AudioSource!.Clip);
            // The reordering may only swap clips: none may be lost or doubled.
            Assert.Equal(clips.ToHashSet(), motor.m_FootstepSounds.ToHashSet());
            // With two clips the rule leaves no choice: they alternate.
            if (count == 2) Assert.Same(front, motor.m_FootstepSounds[1]);
        }
        VirtualInput.SetAxis("Vertical", 0f);
        Assert.True(steps >= 5, $"only {steps} footsteps in four seconds of running");
    }
}
