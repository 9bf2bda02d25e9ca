/*
 * Drives a character with the virtual Vertical axis through taking a ladder, climbing, holding
 * still, stepping off and being carried onto the roof. The tests share one pattern: put the
 * character near the foot, push forward until the ladder takes it, then change the axis and step.
 * The ladder and the motor take turns, so onLadder and Motor.Enabled are checked as a pair. The
 * axis keeps its value between frames, so each phase has to set it anew.
 */
using System.Numerics;
using Rotfall.Game.Content.Level.Ladders;
using Rotfall.Game.Player;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Input;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Tests.Level.Climb;

public sealed class LadderTests
{
    /// <summary>
    /// Starts 2 m in front of the foot and 5 cm above the ground, so the ladder has to be reached
    /// by walking. The caller owns the world and disposes it.
    /// </summary>
    private static ClimbWorld AtTheFoot(Vector3 foot)
    {
        var w = new ClimbWorld();
        w.Put(foot + new Vector3(0f, 0.05f, -2f));
        return w;
    }

    [Fact]
    public void ABotClimbsAtTwoMetresASecondIsCarriedOntoTheRoofAndWalksAwayNormally()
    {
        using var w = AtTheFoot(ClimbWorld.Foot);
        VirtualInput.SetAxis("Vertical", 1f);
        w.StepUntil(() => w.Ladder.onLadder, "the walk reaches the ladder and takes it", 3f);
        w.Step(5);
        var (y0, line) = (w.Position.Y, w.Position);
        w.StepSeconds(1f);
        // One second at 2 m/s is 2 m, with a tenth allowed either way.
        Assert.InRange(w.Position.Y - y0, 1.8f, 2.2f);
        Assert.False(w.Motor.Enabled);
        // The climb is purely vertical: x stays on the ladder's line and z stays where it was when
        // the measurement began.
        Assert.Equal(ClimbWorld.Foot.X, w.Position.X, 3);
        Assert.Equal(line.Z, w.Position.Z, 3);

        w.StepUntil(() => w.Ladder.onLadderTop, "the top trigger starts the carry", 4f);
        w.StepUntil(() => !w.Ladder.Climbing && w.Motor.Enabled, "the carry lands and hands back the motor", 2f);
        Assert.InRange(Vector3.Distance(w.Position, ClimbWorld.Landing), 0f, 0.3f);

        // The roof is 6 m deep: half a second of running stays on it.
        var landed = w.Position;
        w.StepSeconds(0.5f);
        VirtualInput.SetAxis("Vertical", 0f);
        w.Step(10);
        // Half a second at the climbing speed of 2 m/s would give just 1 m, so more than 2.5 m
        // shows that normal running is back.
        Assert.True(w.Position.Z - landed.Z > 2.5f, $"walked on from {landed} to {w.Position}");
        Assert.InRange(w.Position.Y, ClimbWorld.RoofY - 0.05f, ClimbWorld.RoofY + 0.1f);
        Assert.True(w.Controller.IsGrounded);
        Assert.False(w.Ladder.onLadder);
    }

    [Fact]
    public void HoldingStillOnTheLadderFreezesTheClimbingPoseAndTheHeight()
    {
        using var w = AtTheFoot(ClimbWorld.Foot);
        VirtualInput.SetAxis("Vertical", 1f);
        w.StepUntil(() => w.Ladder.onLadder, "on the ladder", 3f);
        w.StepSeconds(0.8f);
        VirtualInput.SetAxis("Vertical", 0f);
        // A few frames let the released axis take effect before the height is sampled.
        w.Step(3);
        var y = w.Position.Y;
        w.StepSeconds(1f);
        var animator = w.Character.GetComponent<Animator>()!;
        Assert.Equal(y, w.Position.Y, 3);
        Assert.True(w.Ladder.onLadder);
        // Speed zero with the climbing flag still set means the pose is paused, not left for
        // another one.
        Assert.Equal(0f, animator.Speed);
        Assert.True(animator.GetBool("climbing"));
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, true)]
    public void OnlyForwardInputAboveATenthTakesTheLadder(float forward, bool takes)
    {
        using var w = new ClimbWorld();
        // Stands 0.1 m from the foot, within reach of the ladder without a walk, so the result
        // depends on the input threshold and not on the distance covered.
        w.Put(ClimbWorld.Foot + new Vector3(0f, 0.05f, -0.1f));
        VirtualInput.SetAxis("Vertical", forward);
        w.StepSeconds(0.5f);
        Assert.Equal(takes, w.Ladder.onLadder);
        Assert.Equal(!takes, w.Motor.Enabled);
    }

    [Fact]
    public void PullingBackAtTheBottomStepsOffAndAClimbDownEndsOnTheFloor()
    {
        using var w = AtTheFoot(ClimbWorld.Foot);
        VirtualInput.SetAxis("Vertical", 1f);
        w.StepUntil(() => w.Ladder.onLadder, "on the ladder", 3f);
        w.StepSeconds(0.6f);
        VirtualInput.SetAxis("Vertical", -1f);
        var lowest = float.MaxValue;
        // The 0.6 s climb gains about 1.2 m, so 90 frames (1.5 s) leave time to come down, step
        // off and stand on the floor.
        for (var i = 0; i < 90; i++)
        {
            w.Step();
            // The minimum is taken each frame, so a short dip through the floor is caught even if
            // the character comes back up.
            lowest = MathF.Min(lowest, w.Position.Y);
        }
        Assert.True(lowest > -0.05f, $"went through the floor to {lowest}");
        Assert.False(w.Ladder.onLadder);
        Assert.True(w.Motor.Enabled);
    }

    [Fact]
    public void LeavingTheLastLadderVolumeGivesTheMotorBack()
    {
        using var w = AtTheFoot(ClimbWorld.Foot);
        VirtualInput.SetAxis("Vertical", 1f);
        w.StepUntil(() => w.Ladder.onLadder, "on the ladder", 3f);
        w.StepSeconds(0.5f);
        VirtualInput.SetAxis("Vertical", 0f);
        // Knocked off sideways, mid-climb.
        w.Character.Transform.Position += new Vector3(4f, 0f, -2f);
        // The character was moved by its transform, so physics has to be told before the step can
        // notice that it left the ladder's volume.
        Physics.SyncTransforms();
        w.Step(5);
        Assert.False(w.Ladder.onLadder);
        Assert.True(w.Motor.Enabled);
    }

    [Fact]
    public void ATopWithoutALandingPointIsReportedAndCarriesNobody()
    {
        using var w = AtTheFoot(ClimbWorld.BareFoot);
        // The error is already in the log before any climbing, as it is reported while the level
        // is set up.
        Assert.Contains(w.Runtime.Log.Recent, line => line.Contains(LadderType.MissingEndPointError));
        VirtualInput.SetAxis("Vertical", 1f);
        w.StepUntil(() => w.Ladder.onLadder, "on the bare ladder", 3f);
        var carried = false;
        // Five seconds at 2 m/s would be 10 m, far more than the 4 m wall, so the climber has
        // surely met the top by the end.
        for (var i = 0; i < 5 * 60; i++)
        {
            w.Step();
            // Gathered over all frames, since a carry could start and finish between two checks.
            carried |= w.Ladder.onLadderTop;
        }
        Assert.False(carried);
        // Stopped at its top, not carried past it onto the block.
        Assert.InRange(w.Position.Z, -0.5f, 0.5f);
        Assert.InRange(w.Position.Y, ClimbWorld.RoofY - 1f, ClimbWorld.RoofY + LadderBuilder.TopTriggerAbove);
    }
}
