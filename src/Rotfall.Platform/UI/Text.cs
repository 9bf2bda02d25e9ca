using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// A text label: size in canvas units, alignment, colour, the &lt;color=…&gt;/&lt;b&gt;/&lt;size=…&gt; mark-up,
/// word wrapping, optional best fit (largest size between the limits that fits) and an outline. Malformed mark-up
/// is shown as typed. Labels do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private TextLayoutResult? _cache;
    private (string Text, float Size, float W, float H, TextAnchor A, bool Wrap, bool Rich, FontStyle S, float Ls, bool Fit, float Min, float Max, float Scale) _cacheKey;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 18f;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks (or grows) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 40f;

    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 1.5f;

    /// <summary>Horizontal scroll in pixels (a text field keeps its caret in view with it).</summary>
    internal float ScrollX;

    /// <summary>The text as shown (mark-up removed).</summary>
    public string VisibleText => RichText ? ColorMarkup.Strip(_text) : _text;

    /// <summary>Lays the text out in a rectangle of window pixels at a scale (pixels per canvas unit).</summary>
    public TextLayoutResult GetLayout(Rect screenRect, float scale)
    {
        var key = (_text, FontSize, screenRect.Width, screenRect.Height, Alignment, Wrap, RichText, FontStyle, LineSpacing,
            BestFit, MinSize, MaxSize, scale);
        if (_cache != null && key.Equals(_cacheKey)) return _cache;
        _cacheKey = key;
        _cache = BestFit ? Fit(screenRect, scale) : LayoutAt(FontSize, screenRect, scale);
        return _cache;
    }

    /// <summary>Layout for the widget's current rectangle.</summary>
    public TextLayoutResult GetLayout()
    {
        var rl = GetComponent<RectLayout>();
        var scale = RectLayout.ScaleOf(Transform);
        var rect = rl != null ? rl.ScreenRect : RectLayout.CanvasRectOf(Transform).Scale(scale);
        return GetLayout(rect, scale);
    }

    /// <summary>Width the text wants on one line, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var s = new TextSettings(FontSize, float.MaxValue / 4, 0, Alignment, false, RichText, FontStyle, LineSpacing);
            return TextLayout.Layout(_text, s).Width;
        }
    }

    private TextLayoutResult LayoutAt(float size, Rect rect, float scale) =>
        TextLayout.Layout(_text, new TextSettings(size * scale, rect.Width, rect.Height, Alignment, Wrap, RichText,
            FontStyle, LineSpacing, scale));

    private TextLayoutResult Fit(Rect rect, float scale)
    {
        var lo = MathF.Max(1f, MathF.Min(MinSize, MaxSize));
        var hi = MathF.Max(lo, MaxSize);
        var best = LayoutAt(lo, rect, scale);
        if (!Fits(best, rect)) return best;
        // Whole canvas-unit sizes, largest that fits.
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        while (a <= b)
        {
            var mid = (a + b) / 2;
            var r = LayoutAt(mid, rect, scale);
            if (Fits(r, rect))
            {
                best = r;
                a = mid + 1;
            }
            else b = mid - 1;
        }
        return best;
    }

    private bool Fits(TextLayoutResult r, Rect rect) =>
        r.Height <= rect.Height + 0.01f && (Wrap ? !r.BrokeWords : r.Width <= rect.Width + 0.01f);

    public override void Draw(in UiDrawContext ctx)
    {
        if (_text.Length == 0) return;
        // Indexed loops: enumerating through the interface would allocate on every draw.
        var segments = GetLayout(ctx.Rect, ctx.Scale).Segments;
        var baseColor = DrawColor(ctx);
        var origin = ctx.Rect.Min - new Vector2(ScrollX, 0);
        var p = ctx.Painter;
        if (Outline && OutlineWidth > 0)
        {
            var w = OutlineWidth * ctx.Scale;
            var oc = DrawColor(ctx, OutlineColor);
            Span<Vector2> dirs = stackalloc Vector2[]
            {
                new(-w, 0), new(w, 0), new(0, -w), new(0, w),
                new(-w * 0.7f, -w * 0.7f), new(w * 0.7f, -w * 0.7f), new(-w * 0.7f, w * 0.7f), new(w * 0.7f, w * 0.7f),
            };
            for (var i = 0; i < segments.Count; i++)
            {
                var seg = segments[i];
                foreach (var d in dirs)
                    p.DrawText(seg.Text, origin + new Vector2(seg.X, seg.Y) + d, seg.Size, oc, seg.Style);
            }
        }
        for (var i = 0; i < segments.Count; i++)
        {
            var seg = segments[i];
            var c = seg.Color is { } mc ? new Color(mc.R, mc.G, mc.B, mc.A * baseColor.A) : baseColor;
            p.DrawText(seg.Text, origin + new Vector2(seg.X, seg.Y), seg.Size, c, seg.Style);
        }
    }
}
