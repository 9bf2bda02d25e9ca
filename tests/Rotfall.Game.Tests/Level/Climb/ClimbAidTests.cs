/*
 * Holds W on a fake input device for 60 steps, then releases it, and compares the climber's height
 * and its controller's state over three combinations of the two flags.
 */
using Rotfall.Game.Player;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Level.Climb;

public sealed class ClimbAidTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void HoldingWInsideSwitchesTheControllerOffAndTheAutopilotRisesTwoMetresASecond(bool inside, bool autopilot)
    {
        using var rt = TestRuntimes.CreateEntered();
        var device = InputSystem.Of(rt.Runtime).UseFakeDevice();
        var obj = new SceneObject(rt.Runtime, "Climber");
        var controller = obj.AddComponent(new PlayerMyController());
        var climb = obj.AddComponent(new Rotfall.Game.Player.Climb { insideTrigger = inside, autoPilotStandard = autopilot });
        device.PressKey(Key.W);
        rt.Step(60);
        Assert.Equal(inside, climb.wPressed);
        Assert.Equal(!inside, controller.Enabled);
        // The rise follows the autopilot flag alone: the (false, true) row still expects 2 m
        // although its controller stays enabled.
        Assert.Equal(autopilot ? 2f : 0f, obj.Transform.Position.Y, 1);

        device.ReleaseKey(Key.W);
        // Two steps after the release every row must end in the same state, whichever flags it
        // began with.
        rt.Step(2);
        Assert.False(climb.wPressed);
        Assert.True(controller.Enabled);
    }
}
