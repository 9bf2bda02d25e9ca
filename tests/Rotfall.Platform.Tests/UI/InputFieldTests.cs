/*
 * Tests the text field from the user's side: the fake device queues typed text and keys, a step
 * delivers them, and the field's text, focus and events are checked. Field builds the widget and
 * records its three events in one list, so tests can compare their order as well as their content.
 * A field has to be clicked before it takes keys, so the tests that type click it first.
 */
using System.Numerics;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Places the field at 100..400 by 100..140, the area that clicks must hit or miss. The
    /// listeners write to a local list because a lambda cannot capture an out parameter.
    /// </summary>
    private static InputField Field(UiRig rig, out List<string> log)
    {
        var f = UiFactory.CreateInputField(rig.Root, "Name", "Enter a nickname");
        UiFactory.RectOf(f).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 40));
        var l = new List<string>();
        f.OnValueChanged.AddListener(v => l.Add($"changed {v}"));
        f.OnSubmit.AddListener(v => l.Add($"submit {v}"));
        f.OnEndEdit.AddListener(v => l.Add($"end {v}"));
        log = l;
        return f;
    }

    [Fact]
    public void Placeholder_is_shown_exactly_while_the_text_is_empty()
    {
        using var rig = new UiRig();
        var f = Field(rig, out _);
        var placeholder = f.Placeholder!;
        Assert.True(placeholder.Enabled);

        f.Text = "Zed";
        Assert.False(placeholder.Enabled);
        f.Text = "";
        Assert.True(placeholder.Enabled);
        // Setting the text without notifying must still refresh the placeholder, as it skips the
        // event and not the display.
        f.SetTextWithoutNotify("x");
        Assert.False(placeholder.Enabled);
        f.SetTextWithoutNotify("");

        rig.Click(f);
        rig.Device.TypeText("ab");
        rig.Step();
        Assert.False(placeholder.Enabled);
        rig.Tap(Key.Backspace);
        // One of the two typed letters is left, so the placeholder has to stay hidden until the
        // second Backspace.
        Assert.False(placeholder.Enabled);
        rig.Tap(Key.Backspace);
        Assert.Equal("", f.Text);
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void Click_focuses_typing_edits_and_enter_submits_then_ends()
    {
        using var rig = new UiRig();
        var f = Field(rig, out var log);
        // The field has no focus yet, so this text must be dropped rather than kept for the later
        // click.
        rig.Device.TypeText("ignored");
        rig.Step();
        Assert.Equal("", f.Text);

        rig.Click(f);
        Assert.True(f.IsFocused);
        rig.Device.TypeText("Hello");
        rig.Step();
        // Moves the caret from 5 to 4, so the next character lands before the "o".
        rig.Device.TapKey(Key.Left);
        rig.Step();
        rig.Device.TypeText("!");
        rig.Step();
        Assert.Equal("Hell!o", f.Text);

        rig.Device.TapKey(Key.Enter);
        rig.Step();
        Assert.False(f.IsFocused);
        // Text typed within one frame gives one change event, not one per letter. Submit comes
        // before end, and both carry the final text.
        Assert.Equal(new[] { "changed Hello", "changed Hell!o", "submit Hell!o", "end Hell!o" }, log);
    }

    [Fact]
    public void Clicking_elsewhere_or_escape_ends_the_edit_without_submitting()
    {
        using var rig = new UiRig();
        var f = Field(rig, out var log);
        rig.Click(f);
        rig.Device.TypeText("a");
        rig.Step();
        // This point lies outside the field, so the press takes the focus away.
        rig.Click(new Vector2(900, 600));
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "changed a", "end a" }, log);

        rig.Click(f);
        rig.Device.TapKey(Key.Escape);
        rig.Step();
        Assert.False(f.IsFocused);
        Assert.Equal("end a", log[^1]);
        Assert.DoesNotContain(log, l => l.StartsWith("submit"));
    }

    [Fact]
    public void Character_limit_and_content_type_filter_what_is_typed()
    {
        using var rig = new UiRig();
        var f = Field(rig, out _);
        f.CharacterLimit = 4;
        f.ContentType = InputContentType.IntegerNumber;
        rig.Click(f);
        rig.Device.TypeText("-1a2b-345");
        rig.Step();
        // The leading minus and the 1 pass, "a" is dropped, 2 passes, "b" and the second minus are
        // dropped, and 3 fills the limit of four. The 4 and 5 no longer fit.
        Assert.Equal("-123", f.Text);

        f.ContentType = InputContentType.Standard;
        // The limit also cuts text set from code, not just typed text.
        f.Text = "overflowing";
        Assert.Equal("over", f.Text);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        using var rig = new UiRig();
        var f = Field(rig, out _);
        f.Text = "abcdefghij";
        rig.Click(f);
        rig.Device.PressKey(Key.Backspace);
        // The press itself deletes one letter at once; the delay applies to the repeats after it.
        rig.Step();
        Assert.Equal("abcdefghi", f.Text);
        rig.Step(20); // 0.33 s: still inside the delay
        Assert.Equal("abcdefghi", f.Text);
        // Now 32 frames, about 0.53 s, have passed since the press frame. The check asks just for
        // some repeat, not an exact count, so it does not hang on frame rounding.
        rig.Step(12); // past 0.45 s: repeating every 0.04 s
        Assert.True(f.Text.Length < 9);
        rig.Device.ReleaseKey(Key.Backspace);
        rig.Step();
        var left = f.Text;
        rig.Step(30);
        Assert.Equal(left, f.Text);
    }

    [Fact]
    public void While_a_field_has_the_keyboard_key_bindings_are_silent()
    {
        using var rig = new UiRig();
        var f = Field(rig, out _);
        rig.Click(f);
        rig.Device.PressKey(Key.W);
        rig.Device.TypeText("w");
        rig.Step(3);
        // W is physically down here, yet the axis reads zero because the focused field owns the
        // keyboard.
        Assert.Equal(0f, rig.Input.GetAxisRaw("Vertical"));
        Assert.Equal("w", f.Text);

        // Enter submits and must not also open the chat in the same frame.
        rig.Device.ReleaseKey(Key.W);
        rig.Device.TapKey(Key.Enter);
        rig.Step();
        Assert.False(rig.Input.GetButtonDown("Chat"));
        // Enter ended the edit, so the same key drives the axis again.
        rig.Device.PressKey(Key.W);
        rig.Step();
        Assert.Equal(1f, rig.Input.GetAxisRaw("Vertical"));
    }
}
