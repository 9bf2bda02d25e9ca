/*
 * Draws a panel, picture, progress bar or disc for a widget and decides whether the pointer is
 * over it. Draw first narrows the rectangle by the fill amount, then takes either the circle path,
 * which ignores the texture, or the rectangle path, and lays the border on top. HitTest follows
 * the chosen shape.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.UI;

/// <summary>A coloured rectangle (a panel), optionally textured, rounded, bordered, or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Texture? Texture { get; set; }

    /// <summary>Part of the texture shown, in 0..1 texture coordinates (top-left origin).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Keeps the texture's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Border width in canvas units (0: none).</summary>
    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = new(1, 1, 1, 0.25f);

    /// <summary>Share of the width drawn, from the left (health bars, cooldowns).</summary>
    public float FillAmount
    {
        get => _fill;
        // Clamp lets NaN through, so non-finite values become a full bar first; 1.7 is stored as 1
        // and -0.2 as 0.
        set => _fill = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public override void Draw(in UiDrawContext ctx)
    {
        var rect = ctx.Rect;
        if (_fill < 1f) rect = rect with { Width = rect.Width * _fill };
        // An empty fill stops here, so neither body nor border is drawn.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = DrawColor(ctx);
        var p = ctx.Painter;
        if (Shape == ImageShape.Circle)
        {
            var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
            if (color.A > 0) p.FillCircle(rect.Center, r, color);
            if (BorderWidth > 0) p.StrokeCircle(rect.Center, r, BorderWidth * ctx.Scale, DrawColor(ctx, BorderColor));
            return;
        }
        // Canvas units are multiplied by the context's scale to match the rectangle being drawn
        // into.
        var radius = CornerRadius * ctx.Scale;
        if (Texture != null)
        {
            var dest = rect;
            if (PreserveAspect && Texture.Height > 0)
            {
                // Width over height of the shown part of the texture. A 200 by 100 texture shown
                // whole gives 2, so a 100 by 100 rectangle gets a 100 by 50 picture, centred.
                var aspect = Texture.Width * UvRect.Width / MathF.Max(1e-6f, Texture.Height * UvRect.Height);
                var w = MathF.Min(rect.Width, rect.Height * aspect);
                var h = w / aspect;
                dest = new Rect(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
            }
            // The source is cut by the same share as the rectangle, so a partial fill reveals the
            // left part instead of squeezing the whole texture.
            var uv = _fill < 1f ? UvRect with { Width = UvRect.Width * _fill } : UvRect;
            p.DrawTexture(Texture, dest, uv, color);
        }
        else if (color.A > 0) p.FillRect(rect, color, radius);
        if (BorderWidth > 0) p.StrokeRect(rect, BorderWidth * ctx.Scale, DrawColor(ctx, BorderColor), radius);
    }

    public override bool HitTest(Rect screenRect, Vector2 point)
    {
        if (Shape != ImageShape.Circle) return screenRect.Contains(point);
        var r = MathF.Min(screenRect.Width, screenRect.Height) * 0.5f;
        // Comparing squared distances avoids a square root; a point exactly on the edge counts as
        // a hit.
        return Vector2.DistanceSquared(point, screenRect.Center) <= r * r;
    }
}
