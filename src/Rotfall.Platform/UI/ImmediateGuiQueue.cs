/*
 * Records immediate-mode calls as commands and replays them on a painter in the order they were
 * made, so later calls cover earlier ones. Label, Box, Fill and Texture add commands with the
 * current Tint already multiplied in. Draw leaves the list intact, so Clear has to run between
 * frames to empty it, reset the tint and advance the frame counter. Text layouts outlive the
 * commands in a cache, which that counter ages.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.UI;

/// <summary>The immediate-mode calls of one frame, drawn after the canvases and then forgotten.</summary>
internal sealed class ImmediateGuiQueue
{
    private enum Kind { Label, Box, Fill, Texture }

    /// <summary>
    /// One flat record serves all kinds: a fill keeps its colour in Background, a texture its tint
    /// in TextColor. Style values are copied in when queued, so a caller may alter the same
    /// GuiStyle between calls, as outlined labels do.
    /// </summary>
    private readonly record struct Command(Kind Kind, Rect Rect, string? Text, float FontSize, FontStyle Style,
        TextAnchor Alignment, bool Wrap, bool Rich, Color TextColor, Color? Background, float Padding, Texture? Texture,
        float Radius);

    /// <summary>
    /// Holds the inputs that shape a layout. Position and colour are left out, so a label that only
    /// moves or fades reuses its cached layout.
    /// </summary>
    private readonly record struct LayoutKey(string Text, float Size, float W, float H, TextAnchor A, bool Wrap, bool Rich, FontStyle S);

    private readonly UiSystem _ui;
    private readonly List<Command> _commands = new();
    /// <summary>
    /// Frame is the value of _frame when the layout was last used, not when it was made.
    /// </summary>
    private readonly Dictionary<LayoutKey, (TextLayoutResult Layout, int Frame)> _cache = new();
    private int _frame;

    public ImmediateGuiQueue(UiSystem ui) => _ui = ui;

    /// <summary>Tint multiplied into everything queued after it is set (the immediate-mode drawing colour).</summary>
    public Color Tint { get; set; } = Color.White;

    public int Count => _commands.Count;

    public void Label(Rect rect, string? text, GuiStyle style)
    {
        // A label without text draws nothing and is dropped here, whereas a box is queued
        // regardless because its background may still show.
        if (string.IsNullOrEmpty(text)) return;
        // Null is passed for the background, so a label shows no fill even if its style sets one.
        _commands.Add(new Command(Kind.Label, rect, text, style.FontSize, style.FontStyle, style.Alignment, style.WordWrap,
            style.RichText, style.TextColor * Tint, null, style.Padding, null, 0));
    }

    public void Box(Rect rect, string? text, GuiStyle style, float radius)
    {
        _commands.Add(new Command(Kind.Box, rect, text, style.FontSize, style.FontStyle, style.Alignment, style.WordWrap,
            style.RichText, style.TextColor * Tint, style.Background is { } b ? b * Tint : null,
            style.Padding, null, radius));
    }

    public void Fill(Rect rect, Color color, float radius) =>
        _commands.Add(new Command(Kind.Fill, rect, null, 0, FontStyle.Normal, TextAnchor.UpperLeft, false, false, Color.White,
            color * Tint, 0, null, radius));

    public void Texture(Rect rect, Texture texture, Color tint) =>
        _commands.Add(new Command(Kind.Texture, rect, null, 0, FontStyle.Normal, TextAnchor.UpperLeft, false, false,
            tint * Tint, null, 0, texture, 0));

    /// <summary>Lays out a label the way it will be drawn (tests and measuring).</summary>
    public TextLayoutResult LayoutOf(Rect rect, string text, float size, FontStyle style, TextAnchor alignment, bool wrap,
        bool rich, float padding)
    {
        // Text is laid out inside the padding, so segment positions are relative to the inner
        // rectangle; DrawText adds the padding back to the origin.
        var inner = rect.Inset(padding, padding, padding, padding);
        var key = new LayoutKey(text, size, inner.Width, inner.Height, alignment, wrap, rich, style);
        if (_cache.TryGetValue(key, out var hit))
        {
            // Stamping the entry with the current frame keeps a layout in use from being evicted
            // by Clear.
            _cache[key] = (hit.Layout, _frame);
            return hit.Layout;
        }
        var layout = TextLayout.Layout(text, new TextSettings(size, inner.Width, inner.Height, alignment, wrap, rich, style));
        _cache[key] = (layout, _frame);
        return layout;
    }

    public void Draw(IUiPainter painter)
    {
        foreach (var c in _commands)
        {
            switch (c.Kind)
            {
                case Kind.Fill:
                    // Fill always sets Background, so the value is present for this kind.
                    painter.FillRect(c.Rect, c.Background!.Value, c.Radius);
                    break;
                case Kind.Texture:
                    painter.DrawTexture(c.Texture!, c.Rect, new Rect(0, 0, 1, 1), c.TextColor);
                    break;
                case Kind.Box:
                    if (c.Background is { } bg) painter.FillRect(c.Rect, bg, c.Radius);
                    if (!string.IsNullOrEmpty(c.Text)) DrawText(painter, c);
                    break;
                default:
                    DrawText(painter, c);
                    break;
            }
        }
    }

    private void DrawText(IUiPainter painter, in Command c)
    {
        var layout = LayoutOf(c.Rect, c.Text!, c.FontSize, c.Style, c.Alignment, c.Wrap, c.Rich, c.Padding);
        var origin = new Vector2(c.Rect.X + c.Padding, c.Rect.Y + c.Padding);
        var segments = layout.Segments;
        for (var i = 0; i < segments.Count; i++)
        {
            var seg = segments[i];
            // A segment's own colour replaces the text colour, but the alphas multiply so that
            // coloured parts fade with the rest: 0.5 and 0.5 give 0.25.
            var color = seg.Color is { } mc ? new Color(mc.R, mc.G, mc.B, mc.A * c.TextColor.A) : c.TextColor;
            painter.DrawText(seg.Text, origin + new Vector2(seg.X, seg.Y), seg.Size, color, seg.Style);
        }
    }

    public void Clear()
    {
        _commands.Clear();
        Tint = Color.White;
        _frame++;
        // Eviction runs on every 60th call and only above 64 entries, dropping layouts unused for
        // more than 120 frames. At frame 240, one last used at 100 goes and one used at 120 stays.
        if (_frame % 60 == 0 && _cache.Count > 64)
        {
            // The array is a snapshot, so removing entries does not disturb the enumeration.
            foreach (var (k, v) in _cache.ToArray())
                if (_frame - v.Frame > 120) _cache.Remove(k);
        }
    }


    public UiSystem Ui => _ui;
}
