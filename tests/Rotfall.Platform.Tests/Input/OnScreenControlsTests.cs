/*
 * Checks that touch controls feed the same virtual buttons and axes as other input. UiRig supplies
 * a root, a fake touch device and an input system; a test places a control, moves numbered fingers
 * on the device and steps a frame before reading the result. Touch changes count only once a frame
 * is stepped. Screen Y grows downwards, while the Vertical and Mouse Y axes grow upwards.
 */
using System.Numerics;
using Rotfall.Platform.Input;
using Rotfall.Platform.Tests.UI;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.Input;

public class OnScreenControlsTests
{
    [Fact]
    public void Hold_button_holds_its_virtual_button_while_pressed()
    {
        using var rig = new UiRig();
        var fire = UiFactory.CreateHoldButton(rig.Root, "Fire", "FIRE", 100);
        // The button covers X from 1000 to 1100 and Y from 500 to 600, so the touch at (1050, 550)
        // hits its middle.
        UiFactory.RectOf(fire).Place(Vector2.Zero, new Vector2(1000, 500), new Vector2(100, 100));
        var edges = new List<string>();
        fire.OnPress.AddListener(() => edges.Add("press"));
        fire.OnRelease.AddListener(() => edges.Add("release"));

        rig.Device.TouchDown(0, new Vector2(1050, 550));
        rig.Step();
        Assert.True(rig.Input.GetButtonDown("Fire"));
        rig.Step(5);
        Assert.True(rig.Input.GetButton("Fire"));
        Assert.False(rig.Input.GetButtonDown("Fire"));
        // The finger slides far outside the button, which stays held because the touch that
        // pressed it is still down.
        rig.Device.TouchMove(0, new Vector2(300, 300));
        rig.Step();
        Assert.True(rig.Input.GetButton("Fire"));
        rig.Device.TouchUp(0);
        rig.Step();
        Assert.True(rig.Input.GetButtonUp("Fire"));
        // One press and one release in spite of the many held frames: the listeners hear edges,
        // not state.
        Assert.Equal(new[] { "press", "release" }, edges);
    }

    [Fact]
    public void Joystick_sets_axes_from_the_drag_and_centres_on_release()
    {
        using var rig = new UiRig();
        var stick = UiFactory.CreateJoystick(rig.Root, "Stick", 200);
        UiFactory.RectOf(stick).Place(Vector2.Zero, new Vector2(100, 400), new Vector2(200, 200));
        // The top left corner (100, 400) plus half of the 200 by 200 size.
        var centre = new Vector2(200, 500);

        rig.Device.TouchDown(3, centre + new Vector2(50, 0));
        rig.Step();
        // The drag of 50 is divided by the stick's radius of 100.
        Assert.Equal(0.5f, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, rig.Input.GetAxis("Vertical"), 3);
        // A drag of 300 upwards is cut to the radius, so the axis stops at 1 and the handle at 100
        // above centre.
        rig.Device.TouchMove(3, centre + new Vector2(0, -300));
        rig.Step();
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, rig.Input.GetAxis("Vertical"), 3);
        Assert.Equal(new Vector2(0, -100), stick.Handle!.AnchoredPosition);
        rig.Device.TouchUp(3);
        rig.Step();
        Assert.Equal(0f, rig.Input.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
    }

    [Fact]
    public void Stick_and_buttons_work_with_several_fingers_at_once()
    {
        using var rig = new UiRig();
        var stick = UiFactory.CreateJoystick(rig.Root, "Stick", 200);
        UiFactory.RectOf(stick).Place(Vector2.Zero, new Vector2(0, 400), new Vector2(200, 200));
        var jump = UiFactory.CreateHoldButton(rig.Root, "Jump", "JUMP", 100);
        UiFactory.RectOf(jump).Place(Vector2.Zero, new Vector2(1100, 500), new Vector2(100, 100));

        // The stick's centre is at (100, 500), so a touch 100 above it gives full Vertical from
        // the first frame.
        rig.Device.TouchDown(0, new Vector2(100, 400));
        rig.Device.TouchDown(1, new Vector2(1150, 550));
        rig.Step();
        Assert.Equal(1f, rig.Input.GetAxis("Vertical"), 3);
        Assert.True(rig.Input.GetButtonDown("Jump"));
        // A second finger on the stick does not take it over.
        rig.Device.TouchDown(2, new Vector2(199, 500));
        rig.Step();
        // Finger 2 is level with the centre and would bring Vertical to 0 if the stick followed
        // it.
        Assert.Equal(1f, rig.Input.GetAxis("Vertical"), 3);
        rig.Device.TouchUp(1);
        rig.Step();
        Assert.True(rig.Input.GetButtonUp("Jump"));
        // Lifting the button's finger ends only the jump; the stick still follows finger 0.
        Assert.Equal(1f, rig.Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Hiding_a_held_control_releases_what_it_held()
    {
        using var rig = new UiRig();
        var run = UiFactory.CreateHoldButton(rig.Root, "Run", "RUN", 100);
        UiFactory.RectOf(run).Place(Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100));
        rig.Device.TouchDown(0, new Vector2(50, 50));
        rig.Step();
        Assert.True(rig.Input.GetButton("Run"));
        // The finger is still down, so the release has to come from hiding the control; otherwise
        // Run would stay held with nothing on screen to let go of.
        run.SceneObject.SetActive(false);
        rig.Step();
        Assert.True(rig.Input.GetButtonUp("Run"));
    }

    [Fact]
    public void Touch_pad_drags_look_like_mouse_motion_for_one_frame()
    {
        using var rig = new UiRig();
        var pad = UiFactory.CreateTouchPad(rig.Root);
        _ = pad;
        rig.Device.TouchDown(0, new Vector2(800, 300));
        rig.Step();
        rig.Device.TouchMove(0, new Vector2(820, 290));
        rig.Step();
        // The finger moved by (20, -10), which gives 2 and 1: a tenth of the distance, with Y
        // flipped.
        Assert.Equal(2f, rig.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(1f, rig.Input.GetAxis("Mouse Y"), 3);
        // The finger rests without moving, so the motion must fall back to zero instead of
        // repeating.
        rig.Step();
        Assert.Equal(0f, rig.Input.GetAxis("Mouse X"));
    }
}
