using System.Numerics;
using Rotfall.Game.Content.Input;
using Rotfall.Game.Player;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Vehicles;

public sealed class TouchHelperTests
{
    [Theory]
    [InlineData(false, true, 0f)]    // outside the marked area nothing turns
    [InlineData(true, false, 0f)]    // in the area but not held
    [InlineData(true, true, -15f)]   // a drag to the right turns it left, 15 degrees a unit
    public void A_drag_inside_the_touch_area_turns_the_object_against_the_pointer(bool inArea, bool held, float degreesPerUnit)
    {
        using var e = TestRuntimes.CreateEntered();
        var device = InputSystem.Of(e.Runtime).UseFakeDevice();
        DesktopBindings.Register(e.Runtime);
        var model = new SceneObject("Model").AddComponent(new RotateObjectOnTouch());
        if (inArea) model.TouchArea();
        e.Runtime.Step(1f / 60f);
        if (held) device.TouchDown(0, new Vector2(600, 300));
        e.Runtime.Step(1f / 60f);
        var before = model.Transform.EulerAngles.Y;
        InputSystem.Of(e.Runtime).SetAxis("Mouse X", 2f);
        e.Runtime.Step(1f / 60f);
        var turned = MathUtil.DeltaAngle(before, model.Transform.EulerAngles.Y);
        Assert.Equal(degreesPerUnit * 2f, turned, 2);

        // Leaving the area stops it even while the drag goes on.
        model.NotTouchArea();
        var left = model.Transform.EulerAngles.Y;
        e.Runtime.Step(1f / 60f);
        Assert.Equal(left, model.Transform.EulerAngles.Y, 3);
    }
}
