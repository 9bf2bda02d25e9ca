/*
 * Implements IUiPainter with empty methods, so drawing code can make its usual calls without a
 * graphics context. PushClip and PopClip keep no stack, so unbalanced calls go unnoticed here.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.UI;

/// <summary>Draws nothing: the painter of headless runs (no window, no GL).</summary>
public sealed class NullUiPainter : IUiPainter
{
    /// <summary>
    /// One instance can serve all callers because the class holds no state.
    /// </summary>
    public static readonly NullUiPainter Instance = new();

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) { }
    public void StrokeRect(Rect rect, float thickness, Color color, float cornerRadius = 0f) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
    public void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint) { }
    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style) { }
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
