/*
 * Checks the desktop input table from two sides. A fake device drives every control of every
 * button binding through a runtime and reads the result back by binding name, while a fixed list
 * of keys is looked up in the table directly. The driven cases come from the table itself, so a
 * new button entry is tested without a change here. Each case owns a fresh runtime, and the device
 * is always changed before the step whose result is asserted.
 */
using Rotfall.Game.Content.Input;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Tests.Content;

public class DesktopBindingTests
{
    public static TheoryData<string> ButtonNames()
    {
        var data = new TheoryData<string>();
        // Bindings of other kinds are left out because the test reads its results through the
        // button calls.
        foreach (var b in DesktopBindings.Table)
            if (b.Kind == BindingKind.Button) data.Add(b.Name);
        return data;
    }

    /// <summary>
    /// Whatever is not a key goes to the mouse, so button bindings may hold only keys and mouse
    /// buttons for this helper to press them correctly.
    /// </summary>
    private static void Hold(FakeInputDevice d, InputControl c, bool down)
    {
        if (c.Kind == InputControlKind.Key)
        {
            if (down) d.PressKey(c.Key);
            else d.ReleaseKey(c.Key);
        }
        else if (down) d.PressMouse(c.Button);
        else d.ReleaseMouse(c.Button);
    }

    [Theory]
    [MemberData(nameof(ButtonNames))]
    public void Every_bound_control_gives_down_then_held_then_up(string name)
    {
        using var rig = new InputRig();
        // The controls share one rig, so each pass must end released and with its up edge gone.
        // Otherwise the next control would not start from rest.
        foreach (var control in DesktopBindings.Find(name)!.Controls)
        {
            Hold(rig.Device, control, true);
            rig.Step();
            Assert.True(rig.Input.GetButtonDown(name), $"{control} → {name} down");
            Assert.True(rig.Input.GetButton(name));
            // With the control still down, a second step must clear the down edge but keep the
            // held state.
            rig.Step();
            Assert.False(rig.Input.GetButtonDown(name));
            Assert.True(rig.Input.GetButton(name));
            Hold(rig.Device, control, false);
            rig.Step();
            Assert.True(rig.Input.GetButtonUp(name));
            Assert.False(rig.Input.GetButton(name));
            rig.Step();
            Assert.False(rig.Input.GetButtonUp(name));
        }
    }

    [Theory]
    [InlineData(Key.Space, "Jump")]
    [InlineData(Key.LeftShift, "Run")]
    [InlineData(Key.C, "Sit")]
    [InlineData(Key.R, "Reload")]
    [InlineData(Key.Q, "ZombieAttack")]
    [InlineData(Key.X, "Remove")]
    [InlineData(Key.Tab, "Score")]
    [InlineData(Key.P, "Pause")]
    [InlineData(Key.M, "Music")]
    [InlineData(Key.E, "Action")]
    [InlineData(Key.T, "Chat")]
    [InlineData(Key.Enter, "Chat")]
    public void The_desktop_table_binds_the_usual_keys(Key key, string name)
    {
        Assert.Contains(DesktopBindings.Find(name)!.Controls, c => c.Kind == InputControlKind.Key && c.Key == key);
        // The bars and spaces make this match a whole table cell, so "Run" cannot pass by being
        // part of a longer name.
        Assert.Contains($"| {name} |", DesktopBindings.ToMarkdown());
    }

    private sealed class InputRig : IDisposable
    {
        public InputRig()
        {
            Runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
            DesktopBindings.Register(Runtime);
            Input = InputSystem.Of(Runtime);
            Device = Input.UseFakeDevice();
        }

        public Runtime Runtime { get; }
        public InputSystem Input { get; }
        public FakeInputDevice Device { get; }

        public void Step() => Runtime.Step(1f / 60f);

        public void Dispose() => Runtime.Dispose();
    }
}
