/*
 * Runs dropdown, slider, toggle and button widgets under a UiRig, which supplies the root object
 * and a simulated mouse. Where a test clicks, it first places the widget at fixed coordinates, so
 * the pointer position that hits a given row or value can be worked out by hand. Listeners append
 * to a list or raise a counter, which shows how many notifications were raised as well as the
 * final state. Each test owns its rig and disposes it at the end.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Dropdown_opens_on_click_selects_an_option_and_closes()
    {
        using var rig = new UiRig();
        var dd = UiFactory.CreateDropdown(rig.Root, "Mode", new[] { "Zombies", "Escape", "Sandbox" });
        UiFactory.RectOf(dd).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(240, 40));
        var changes = new List<int>();
        dd.OnValueChanged.AddListener(changes.Add);
        Assert.Equal("Zombies", dd.CaptionText!.Value);

        rig.Click(dd);
        Assert.True(dd.IsExpanded);
        // Rows hang below the control, ItemHeight each, after a 4-unit inset.
        rig.Click(new Vector2(200, 100 + 40 + 2 + 4 + 34 * 2 + 17));
        // That click is at y 231: the control ends at 140, the gap and inset take 6, two rows of
        // 34 are skipped and 17 is half a row, so it hits the third option, index 2.
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("Sandbox", dd.CaptionText.Value);
        Assert.Equal(new[] { 2 }, changes);

        // A click outside both the control and its open list closes the list and keeps the
        // selection.
        rig.Click(dd);
        rig.Click(new Vector2(900, 600));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
    }

    [Fact]
    public void Dropdown_value_stays_inside_the_options()
    {
        using var rig = new UiRig();
        var dd = UiFactory.CreateDropdown(rig.Root, "Players", new[] { "8", "9" });
        dd.Value = 7;
        Assert.Equal(1, dd.Value);
        dd.Value = -3;
        Assert.Equal(0, dd.Value);
        dd.ClearOptions();
        dd.Value = 4;
        Assert.Equal(0, dd.Value);
        Assert.Equal("", dd.SelectedText);
        dd.AddOptions(new[] { "Low", "Medium", "High" });
        dd.SetValueWithoutNotify(2);
        Assert.Equal("High", dd.CaptionText!.Value);
    }

    [Fact]
    public void Slider_takes_the_value_under_the_pointer_and_clamps()
    {
        using var rig = new UiRig();
        var s = UiFactory.CreateSlider(rig.Root, "Sensitivity", 0, 10, 5);
        UiFactory.RectOf(s).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 30));
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);

        // The pointer is 150 units into a 200-unit track, and 150 / 200 of the range 0 to 10 is
        // 7.5.
        rig.Click(new Vector2(250, 115));
        Assert.Equal(7.5f, s.Value, 3);
        // The press repeats 7.5 and so adds no event. Dragging past the right end then gives 10.
        rig.Device.PressMouse();
        rig.Step();
        rig.Device.SetMousePosition(900, 115);
        rig.Step();
        rig.Device.ReleaseMouse();
        rig.Step();
        Assert.Equal(10f, s.Value);
        s.Value = -4;
        Assert.Equal(0f, s.Value);
        s.WholeNumbers = true;
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
        Assert.Equal(new[] { 7.5f, 10f, 0f, 4f }, seen);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var rig = new UiRig();
        var t = UiFactory.CreateToggle(rig.Root, "Music", "Music");
        UiFactory.RectOf(t).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 30));
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        Assert.False(t.Checkmark!.Enabled);

        rig.Click(t);
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark.Enabled);
        rig.Click(t);
        // Already off after the second click, so this assignment notifies nobody. The silent
        // setter adds no event either but still updates the checkmark.
        t.IsOn = false;
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(t.Checkmark.Enabled);
    }

    [Fact]
    public void Copied_widgets_get_their_own_listener_lists()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var b = UiFactory.CreateButton(rig.Root, "B", "B", () => clicks++);
        var copy = SceneObject.Instantiate(b.SceneObject).GetComponent<Button>()!;
        copy.OnClick.RemoveAllListeners();
        b.Press();
        copy.Press();
        Assert.Equal(1, clicks);
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);
    }
}
