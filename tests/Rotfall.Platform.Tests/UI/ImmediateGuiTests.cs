/*
 * Drives the immediate-mode GUI through a UiRig, whose constructor enters the runtime the static
 * ImmediateGui calls work against. Drawing is checked by putting a RecordingPainter into
 * rig.Ui.Painter before a step and reading back what that step painted. Button clicks are checked
 * by feeding the fake mouse, stepping, and then asking the button for its answer.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.UI;

public class ImmediateGuiTests
{
    private sealed class Labeller : Component
    {
        public string Label = "frame";

        /// <summary>
        /// Issues the label again on each update, so disabling the component is enough to make it
        /// vanish from the next frame.
        /// </summary>
        protected override void Update() => ImmediateGui.Label(new Rect(10, 10, 300, 30), Label);
    }

    [Fact]
    public void Calls_of_a_frame_are_drawn_after_the_canvases_and_then_forgotten()
    {
        using var rig = new UiRig();
        UiFactory.CreateText(rig.Root, "Retained", "retained");
        var labeller = new SceneObject(rig.Runtime, "Labeller").AddComponent(new Labeller());
        var painter = new RecordingPainter();
        rig.Ui.Painter = painter;
        rig.Step();
        Assert.Equal(new[] { "retained", "frame" }, painter.Texts.Select(c => c.Text));

        labeller.Enabled = false;
        painter.Calls.Clear();
        rig.Step();
        Assert.Equal(new[] { "retained" }, painter.Texts.Select(c => c.Text));
    }

    [Fact]
    public void Outlined_label_draws_four_shifted_copies_then_the_text_and_restores_the_colour()
    {
        using var rig = new UiRig();
        var style = GuiStyle.Label();
        ImmediateGui.Color = new Color(1, 1, 1, 0.5f);
        // The call is made between frames and held until the next step draws it, which is why the
        // painter can be set afterwards.
        ImmediateGui.OutlinedLabel(new Rect(100, 100, 200, 40), "Alive", style, Color.Black, Color.Yellow, 4);

        Assert.Equal(Color.Yellow, style.TextColor);
        Assert.Equal(new Color(1, 1, 1, 0.5f), ImmediateGui.Color);
        var painter = new RecordingPainter();
        rig.Ui.Painter = painter;
        rig.Runtime.Step(UiRig.Frame);
        var texts = painter.Texts.ToList();
        Assert.Equal(5, texts.Count);
        var x = texts.Select(t => t.Position.X).ToArray();
        var y = texts.Select(t => t.Position.Y).ToArray();
        // An outline width of 4 shifts the copies by 2: left, right, up, then down. Entry 4 is the
        // unshifted text they are measured against.
        Assert.Equal(new[] { x[4] - 2, x[4] + 2, x[4], x[4] }, x[..4]);
        Assert.Equal(new[] { y[4], y[4], y[4] - 2, y[4] + 2 }, y[..4]);
        Assert.All(texts.Take(4), t => Assert.Equal(Color.Black, t.Color));
        // The alpha of 0.5 comes from ImmediateGui.Color, multiplied into the yellow of the text.
        Assert.Equal(new Color(1, 0.92f, 0.016f, 0.5f), texts[4].Color);
    }

    [Fact]
    public void Immediate_button_reports_a_click_inside_it()
    {
        using var rig = new UiRig();
        var rect = new Rect(50, 50, 100, 40);
        // Asks for the button outside a step, so the answer rests on the mouse state left by the
        // last rig.Step.
        bool Frame()
        {
            bool clicked;
            using (rig.Runtime.Enter()) clicked = ImmediateGui.Button(rect, "Go");
            return clicked;
        }
        rig.Device.SetMousePosition(70, 60);
        rig.Step();
        rig.Device.PressMouse();
        rig.Step();
        Assert.False(Frame());
        rig.Device.ReleaseMouse();
        rig.Step();
        Assert.True(Frame());
        rig.Step();
        Assert.False(Frame());
    }
}
