/*
 * Stands in for the real painter and turns each drawing call into a Call record, so tests can
 * check order, text, position and colour without a screen. A test assigns it to rig.Ui.Painter,
 * steps the runtime, and then reads Calls or Texts. Records pile up over frames until the test
 * clears Calls.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.Tests.UI;

/// <summary>Remembers what would have been drawn, in order.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    /// <summary>
    /// Size depends on Kind: the width for fill, texture and clip, the thickness for stroke, the
    /// radius for circle and ring, and the font size for text.
    /// </summary>
    public readonly record struct Call(string Kind, string? Text, Vector2 Position, Color Color, float Size);

    public List<Call> Calls { get; } = new();

    /// <summary>
    /// Filters Calls anew each time it is read, so take a ToList before stepping again if the old
    /// result is needed.
    /// </summary>
    public IEnumerable<Call> Texts => Calls.Where(c => c.Kind == "text");

    public void FillRect(Rect rect, Color color, float cornerRadius = 0) => Calls.Add(new("fill", null, rect.Min, color, rect.Width));
    public void StrokeRect(Rect rect, float thickness, Color color, float cornerRadius = 0) => Calls.Add(new("stroke", null, rect.Min, color, thickness));
    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add(new("circle", null, center, color, radius));
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls.Add(new("ring", null, center, color, radius));
    public void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint) => Calls.Add(new("texture", texture.Name, destination.Min, tint, destination.Width));
    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style) => Calls.Add(new("text", text, topLeft, color, size));
    public void PushClip(Rect rect) => Calls.Add(new("clip", null, rect.Min, Color.White, rect.Width));
    public void PopClip() => Calls.Add(new("unclip", null, Vector2.Zero, Color.White, 0));
}
