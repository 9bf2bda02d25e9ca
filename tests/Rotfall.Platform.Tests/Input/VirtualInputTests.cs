/*
 * Presses keys, moves the mouse and sets virtual controls on a UiRig, then checks what the named
 * buttons and axes read. The usual order is to change the device or the input, call Step to run a
 * frame, and only then read, because edges and eased values are worked out frame by frame. Most
 * tests use rig.Input directly; the one about separate runtimes goes through the static
 * VirtualInput, which acts on whichever runtime has been entered. The expected numbers depend on
 * 60 frames a second and on the names and keys of the rig's binding table.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Tests.UI;

namespace Rotfall.Platform.Tests.Input;

public class VirtualInputTests
{
    [Fact]
    public void A_registered_table_binds_its_controls_and_a_later_binding_of_a_name_wins()
    {
        using var rig = new UiRig();
        // "Use" has no binding yet, so only code can press it. It is let go again before the table
        // is registered, so that the later read of "Use" can come from the F key alone.
        rig.Input.SetButtonDown("Use");
        rig.Step();
        Assert.True(rig.Input.GetButton("Use"));
        rig.Input.SetButtonUp("Use");

        rig.Input.RegisterBindings([DesktopBinding.Button("Use", "use", Key.F), DesktopBinding.Button("Jump", "jump", Key.J)]);
        rig.Device.PressKey(Key.F);
        // Space stays held to show that the new Jump entry replaces the old one instead of adding
        // J to it.
        rig.Device.PressKey(Key.Space);
        rig.Step();
        Assert.True(rig.Input.GetButton("Use"));
        Assert.False(rig.Input.GetButton("Jump"));
        rig.Device.PressKey(Key.J);
        rig.Step();
        Assert.True(rig.Input.GetButtonDown("Jump"));
    }

    [Fact]
    public void Mouse_buttons_fire_and_aim()
    {
        using var rig = new UiRig();
        rig.Device.PressMouse(MouseButton.Left);
        rig.Device.PressMouse(MouseButton.Right);
        rig.Step();
        Assert.True(rig.Input.GetButtonDown("Fire"));
        Assert.True(rig.Input.GetButtonDown("Aim"));
    }

    [Fact]
    public void Key_axes_are_raw_at_once_and_ease_in_and_out()
    {
        using var rig = new UiRig();
        rig.Step();
        rig.Device.PressKey(Key.D);
        rig.Step();
        Assert.Equal(1f, rig.Input.GetAxisRaw("Horizontal"));
        // The eased value moves by 3 per second, so one frame gives 3 / 60 = 0.05 while the raw
        // value is already 1. Full deflection takes 20 frames; the 30 that follow show that it
        // stops at exactly 1.
        Assert.Equal(3f / 60f, rig.Input.GetAxis("Horizontal"), 4);
        rig.Step(30);
        Assert.Equal(1f, rig.Input.GetAxis("Horizontal"));

        // Reversing snaps through zero.
        rig.Device.ReleaseKey(Key.D);
        rig.Device.PressKey(Key.Left);
        rig.Step();
        Assert.Equal(-1f, rig.Input.GetAxisRaw("Horizontal"));
        // Easing back from 1 without the snap would give 0.95 here; starting again from zero gives
        // -0.05.
        Assert.Equal(-3f / 60f, rig.Input.GetAxis("Horizontal"), 4);

        // Left is still down, so the two opposite keys cancel out.
        rig.Device.PressKey(Key.Right);
        rig.Step();
        Assert.Equal(0f, rig.Input.GetAxisRaw("Horizontal"));
        rig.Device.ReleaseAllKeys();
        rig.Device.PressKey(Key.W);
        rig.Step(40);
        rig.Device.ReleaseKey(Key.W);
        rig.Step(10);
        // After 40 frames Vertical is at 1, and 10 frames of release take off 10 × 0.05, leaving
        // 0.5. Another 20 frames are more than the fall needs, so the last check proves that it
        // stops at 0 and does not go negative.
        Assert.Equal(1f - 10 * 3f / 60f, rig.Input.GetAxis("Vertical"), 3);
        rig.Step(20);
        Assert.Equal(0f, rig.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Mouse_motion_looks_only_while_the_cursor_is_locked_and_escape_unlocks()
    {
        using var rig = new UiRig();
        rig.Device.MoveMouse(new Vector2(30, -20));
        rig.Step();
        Assert.Equal(0f, rig.Input.GetAxis("Mouse X"));

        rig.Input.CursorLockMode = CursorLockMode.Locked;
        // The requested lock mode reaches the device during a step, so one must run before the
        // device is checked or the mouse is moved.
        rig.Step();
        Assert.Equal(CursorLockMode.Locked, rig.Device.AppliedLockMode);
        rig.Device.MoveMouse(new Vector2(30, -20));
        rig.Step();
        // Motion is scaled by 0.1 and the vertical sign is turned round: 30 becomes 3 and -20
        // becomes 2.
        Assert.Equal(3f, rig.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, rig.Input.GetAxis("Mouse Y"), 4);
        // Motion counts for one frame only; with no new movement the axis drops straight to 0
        // without easing.
        rig.Step();
        Assert.Equal(0f, rig.Input.GetAxis("Mouse X"));

        rig.Device.TapKey(Key.Escape);
        rig.Step();
        Assert.Equal(CursorLockMode.None, rig.Input.CursorLockMode);
        Assert.Equal(CursorLockMode.None, rig.Device.AppliedLockMode);
        Assert.True(rig.Device.AppliedCursorVisible);
    }

    [Fact]
    public void Code_and_on_screen_presses_give_edges_across_frames_and_merge_with_keys()
    {
        using var rig = new UiRig();
        rig.Input.SetButtonDown("Jump");
        rig.Step();
        Assert.True(rig.Input.GetButtonDown("Jump"));
        // The button is already held by code, so the key adds a second holder and no new down
        // edge. The up edge comes only when the last holder lets go, which is why SetButtonUp
        // alone leaves Jump pressed.
        rig.Device.PressKey(Key.Space);
        rig.Step();
        Assert.False(rig.Input.GetButtonDown("Jump"));
        rig.Input.SetButtonUp("Jump");
        rig.Step();
        Assert.True(rig.Input.GetButton("Jump"));
        Assert.False(rig.Input.GetButtonUp("Jump"));
        rig.Device.ReleaseKey(Key.Space);
        rig.Step();
        Assert.True(rig.Input.GetButtonUp("Jump"));

        // Pressed and released between two frames: still one press, released the frame after.
        rig.Input.SetButtonDown("Reload");
        rig.Input.SetButtonUp("Reload");
        rig.Step();
        Assert.True(rig.Input.GetButtonDown("Reload"));
        rig.Step();
        Assert.True(rig.Input.GetButtonUp("Reload"));
    }

    [Fact]
    public void Virtual_axes_add_to_keys_and_unknown_names_read_idle()
    {
        using var rig = new UiRig();
        rig.Input.SetAxis("Horizontal", -0.4f);
        rig.Step();
        Assert.Equal(-0.4f, rig.Input.GetAxis("Horizontal"), 4);
        // The key's -1 and the virtual -0.4 would sum to -1.4; the result is held at -1.
        rig.Device.PressKey(Key.A);
        rig.Step();
        Assert.Equal(-1f, rig.Input.GetAxisRaw("Horizontal"));
        // A NaN let into the sum would make the axis unreadable. With A still down the raw value
        // must stay -1, whether the earlier -0.4 is kept or dropped.
        rig.Input.SetAxis("Horizontal", float.NaN);
        // A delta given by code shows up although the cursor is not locked, unlike motion from the
        // device.
        rig.Input.AddAxisDelta("Mouse X", 0.7f);
        rig.Step();
        Assert.Equal(0.7f, rig.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, rig.Input.GetAxisRaw("Horizontal"));

        Assert.False(rig.Input.GetButton("No Such Button"));
        Assert.Equal(0f, rig.Input.GetAxis(null!));
        rig.Input.SetButtonDown("Custom");
        rig.Step();
        Assert.True(rig.Input.GetButtonDown("Custom"));
    }

    [Fact]
    public void Each_runtime_has_its_own_virtual_input()
    {
        using var a = new UiRig();
        using var b = new UiRig();
        // The static call needs an entered runtime to know which input it means; leaving the using
        // block ends that choice.
        using (a.Runtime.Enter()) VirtualInput.SetButtonDown("Fire");
        a.Step();
        b.Step();
        using (a.Runtime.Enter()) Assert.True(VirtualInput.GetButton("Fire"));
        using (b.Runtime.Enter()) Assert.False(VirtualInput.GetButton("Fire"));
    }

    [Fact]
    public void A_click_on_a_widget_does_not_fire_the_weapon()
    {
        using var rig = new UiRig();
        var button = Rotfall.Platform.UI.UiFactory.CreateButton(rig.Root, "Menu", "Menu");
        Rotfall.Platform.UI.UiFactory.RectOf(button).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 50));
        // This point lies over the 100 by 50 button, so the press belongs to the widget. The same
        // press at (600, 400) is off it and reaches Fire, which shows that the first one was held
        // back by the widget.
        rig.Device.SetMousePosition(50, 25);
        rig.Step();
        rig.Device.PressMouse();
        rig.Step();
        Assert.False(rig.Input.GetButton("Fire"));
        rig.Device.ReleaseMouse();
        rig.Device.SetMousePosition(600, 400);
        rig.Step();
        rig.Device.PressMouse();
        rig.Step();
        Assert.True(rig.Input.GetButtonDown("Fire"));
    }
}
