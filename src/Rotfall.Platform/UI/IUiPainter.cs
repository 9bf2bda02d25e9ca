using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.UI;

/// <summary>
/// Draws UI primitives in window pixels (top-left origin). The windowed backend draws through Raylib; headless
/// runs use <see cref="NullUiPainter"/>. Text sizes are pixels per em; positions are the top-left of the glyph box.
/// </summary>
public interface IUiPainter
{
    void FillRect(Rect rect, Color color, float cornerRadius = 0f);
    void StrokeRect(Rect rect, float thickness, Color color, float cornerRadius = 0f);
    void FillCircle(Vector2 center, float radius, Color color);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint);
    void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style);

    /// <summary>Clips later drawing to the rectangle (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
