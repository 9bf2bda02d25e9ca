using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.UI;

/// <summary>
/// Immediate-mode drawing for the few places that draw that way (floating labels, debug read-outs, outlined
/// text). Calls made during the frame are collected and drawn after the canvases (render order 200), in window
/// pixels with the origin at the top-left. They belong to the runtime that is stepping.
/// </summary>
public static class ImmediateGui
{
    private static ImmediateGuiQueue Queue
    {
        get
        {
            var ui = UiSystem.Of(Runtime.Current);
            return ui.QueueBeneath ? ui.Beneath : ui.Immediate;
        }
    }

    /// <summary>
    /// Until the returned scope is disposed, calls are drawn before the canvases instead of after them: for
    /// things that belong to the world (labels over characters) and must stay under the HUD's panels.
    /// </summary>
    public static BeneathScope BeneathCanvases()
    {
        var ui = UiSystem.Of(Runtime.Current);
        var was = ui.QueueBeneath;
        ui.QueueBeneath = true;
        return new BeneathScope(ui, was);
    }

    public readonly struct BeneathScope : IDisposable
    {
        private readonly UiSystem? _ui;
        private readonly bool _was;

        internal BeneathScope(UiSystem ui, bool was)
        {
            _ui = ui;
            _was = was;
        }

        public void Dispose()
        {
            if (_ui != null) _ui.QueueBeneath = _was;
        }
    }

    /// <summary>Tint multiplied into the following calls of this frame (reset to white every frame).</summary>
    public static Color Color
    {
        get => Queue.Tint;
        set => Queue.Tint = value;
    }

    public static void Label(Rect rect, string? text, GuiStyle? style = null) => Queue.Label(rect, text, style ?? GuiStyle.Label());

    public static void Box(Rect rect, string? text = null, GuiStyle? style = null, float cornerRadius = 4f) =>
        Queue.Box(rect, text, style ?? GuiStyle.Box(), cornerRadius);

    public static void DrawRect(Rect rect, Color color, float cornerRadius = 0f) => Queue.Fill(rect, color, cornerRadius);

    public static void DrawTexture(Rect rect, Texture texture, Color? tint = null)
    {
        if (texture != null) Queue.Texture(rect, texture, tint ?? Color.White);
    }

    /// <summary>Draws a button and returns true in the frame it is clicked (pressed and released inside it).</summary>
    public static bool Button(Rect rect, string? text, GuiStyle? style = null)
    {
        var rt = Runtime.Current;
        var input = InputSystem.Of(rt);
        style ??= GuiStyle.Button();
        var pointerFree = !input.CursorLockedEffective;
        var hover = pointerFree && rect.Contains(input.MousePosition);
        var drawn = style;
        if (hover && style.Background is { } bg)
        {
            drawn = style.Clone();
            drawn.Background = input.GetMouseButton(MouseButton.Left)
                ? new Color(bg.R * 0.8f, bg.G * 0.8f, bg.B * 0.8f, bg.A)
                : new Color(MathF.Min(1, bg.R * 1.2f), MathF.Min(1, bg.G * 1.2f), MathF.Min(1, bg.B * 1.2f), bg.A);
        }
        Queue.Box(rect, text, drawn, 4f);
        return pointerFree && input.GetMouseButtonUp(MouseButton.Left) && hover && rect.Contains(input.MousePressPosition);
    }

    /// <summary>
    /// Outlined label: the text four times in <paramref name="outColor"/>, shifted by half of <paramref name="size"/>
    /// left, right, up and down, then once in <paramref name="inColor"/> on top. The style's text colour is left at
    /// <paramref name="inColor"/>; the drawing colour is restored.
    /// </summary>
    public static void OutlinedLabel(Rect rect, string? text, GuiStyle style, Color outColor, Color inColor, float size)
    {
        var previous = Color;
        style.TextColor = outColor;
        Color = outColor;
        var h = size / 2f;
        Label(rect with { X = rect.X - h }, text, style);
        Label(rect with { X = rect.X + h }, text, style);
        Label(rect with { Y = rect.Y - h }, text, style);
        Label(rect with { Y = rect.Y + h }, text, style);
        style.TextColor = inColor;
        Color = previous;
        Label(rect, text, style);
    }

    /// <summary>Size of a label's text in pixels (one line unless wrapped inside <paramref name="maxWidth"/>).</summary>
    public static System.Numerics.Vector2 Measure(string? text, GuiStyle? style = null, float maxWidth = float.PositiveInfinity)
    {
        style ??= GuiStyle.Label();
        var wrap = style.WordWrap && float.IsFinite(maxWidth);
        var layout = TextLayout.Layout(text ?? "", new TextSettings(style.FontSize, wrap ? maxWidth : 1e6f, 0,
            TextAnchor.UpperLeft, wrap, style.RichText, style.FontStyle));
        return new System.Numerics.Vector2(layout.Width + style.Padding * 2, layout.Height + style.Padding * 2);
    }
}
