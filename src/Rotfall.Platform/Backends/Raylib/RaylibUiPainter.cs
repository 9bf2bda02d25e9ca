/*
 * Turns UI shape, picture and text calls into immediate Raylib draws, and keeps the GPU copies
 * those draws need. Shapes go straight through after a few early exits, while pictures pass
 * through Upload, which creates or refreshes a GPU texture. Text goes through AtlasFor, which
 * finds or loads a glyph atlas for the style and pixel height. Both caches grow on demand and are
 * released only in Dispose, which needs the GL context to be still alive. Clip rectangles form a
 * stack, so each push must be matched by a pop.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;
using Color = Rotfall.Platform.Core.Color;
using Texture = Rotfall.Platform.Rendering.Texture;

namespace Rotfall.Platform.Backends;

/// <summary>
/// Draws the UI through Raylib. Text uses the shipped TrueType font rasterised at the exact pixel size asked
/// for (atlases made on first use and kept), with glyphs placed by the same metrics the layout used, snapped to
/// whole pixels so small text stays crisp. Only created when a window exists.
/// </summary>
internal sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    /// <summary>
    /// A soft limit: past it AtlasFor prefers a larger atlas it already has, but still loads a new
    /// one when none fits.
    /// </summary>
    private const int MaxAtlases = 40;
    private const int LargestAtlasPixels = 96;

    private sealed class Atlas
    {
        public Font Font;
        public Dictionary<int, int> Index = new();
        public int PixelHeight;
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
    }

    private static readonly int[] Codepoints = BuildCodepoints();
    /// <summary>
    /// A null value records a failed load, so the font file is not tried again for that style and
    /// size; such entries count towards MaxAtlases too.
    /// </summary>
    private readonly Dictionary<(FontStyle, int), Atlas?> _atlases = new();
    /// <summary>
    /// Keyed by object identity, so two textures with equal content get separate GPU copies. The
    /// key also keeps the texture object alive until Dispose.
    /// </summary>
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Rect> _clips = new();
    private bool _disposed;

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        if (color.A <= 0) return;
        var rec = ToRec(rect);
        if (cornerRadius > 0.5f && rect.Width > 1 && rect.Height > 1)
            Raylib.DrawRectangleRounded(rec, Roundness(rect, cornerRadius), 8, ToRl(color));
        else Raylib.DrawRectangleRec(rec, ToRl(color));
    }

    public void StrokeRect(Rect rect, float thickness, Color color, float cornerRadius = 0f)
    {
        if (color.A <= 0 || thickness <= 0) return;
        var rec = ToRec(rect);
        if (cornerRadius > 0.5f && rect.Width > 1 && rect.Height > 1)
            Raylib.DrawRectangleRoundedLinesEx(rec, Roundness(rect, cornerRadius), 8, thickness, ToRl(color));
        else Raylib.DrawRectangleLinesEx(rec, thickness, ToRl(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (color.A > 0 && radius > 0) Raylib.DrawCircleV(center, radius, ToRl(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (color.A <= 0 || radius <= 0) return;
        // A thickness above the radius gives an inner radius of 0, so the ring becomes a full
        // disc.
        Raylib.DrawRing(center, MathF.Max(0, radius - thickness), radius, 0, 360, 48, ToRl(color));
    }

    public void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint)
    {
        var entry = Upload(texture);
        if (entry == null) return;
        // Converts uv fractions to texels: uv (0.5, 0, 0.5, 1) on a 64x32 texture selects the
        // 32x32 right half.
        var src = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(entry.Texture, src, ToRec(destination), Vector2.Zero, 0, ToRl(tint));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0 || size <= 0.5f) return;
        var metrics = UiFonts.Metrics(style);
        var pixelHeight = size * metrics.HeightEm;
        var atlas = AtlasFor(style, pixelHeight);
        if (atlas == null) return;
        var font = atlas.Font;
        // Makes up for the atlas having a whole, clamped or borrowed size. A height of 120 uses
        // the 96 pixel atlas at scale 1.25; a height of 19.2 uses the 19 pixel one at about 1.01.
        var scale = pixelHeight / font.BaseSize;
        var pad = font.GlyphPadding;
        var tint = ToRl(color);
        var x = topLeft.X;
        var y = MathF.Round(topLeft.Y);
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            var advance = metrics.Advance(cp, size);
            // Spaces and control characters draw nothing but still advance the pen. A character
            // missing from the atlas is drawn as '?', yet keeps the advance the metrics give for
            // its own code.
            if (cp > 32 && (atlas.Index.TryGetValue(cp, out var gi) || atlas.Index.TryGetValue('?', out gi)))
            {
                var glyph = font.Glyphs[gi];
                var rec = font.Recs[gi];
                // Only the drawn position is rounded; x keeps its fraction so errors don't add up.
                // With advances of 7.4 the glyphs land at 0, 7 and 15, where rounded advances
                // would reach 14.
                var gx = MathF.Round(x);
                // Source and destination both grow by the glyph padding, so the glyph keeps its
                // place and size while its softened edge is not cut off.
                var dst = new Rectangle(gx + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, tint);
            }
            x += advance;
        }
    }

    public void PushClip(Rect rect)
    {
        // Raylib holds a single scissor rectangle, so nesting is done here: each entry is already
        // cut down by its parents, and PopClip only has to reapply the top one.
        var r = _clips.Count > 0 ? rect.Intersect(_clips.Peek()) : rect;
        _clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void Scissor(Rect r)
    {
        // Rounds outwards so partly covered pixels stay visible: 10.4 to 20.2 becomes 10 to 21, a
        // width of 11. An inverted rectangle gives a size of 0.
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private Atlas? AtlasFor(FontStyle style, float pixelHeight)
    {
        var px = Math.Clamp((int)MathF.Round(pixelHeight), 4, LargestAtlasPixels);
        if (_atlases.TryGetValue((style, px), out var atlas)) return atlas;
        if (_atlases.Count >= MaxAtlases)
        {
            // Too many distinct sizes: reuse the nearest larger one already made.
            Atlas? best = null;
            // With 18, 24 and 32 loaded, a request for 20 gets 24, since shrinking loses less than
            // enlarging. The result is not stored under the requested size, so the search runs
            // again on each call.
            foreach (var ((s, p), a) in _atlases)
                if (s == style && a != null && p >= px && (best == null || p < best.PixelHeight)) best = a;
            if (best != null) return best;
        }
        atlas = Load(style, px);
        _atlases[(style, px)] = atlas;
        return atlas;
    }

    private static Atlas? Load(FontStyle style, int px)
    {
        var path = UiFonts.PathOf(style);
        if (!File.Exists(path)) return null;
        var metrics = UiFonts.Metrics(style);
        // Leaves out characters the font lacks, so they stay out of Index and DrawText falls back
        // to '?'.
        var cps = Codepoints.Where(metrics.HasGlyph).ToArray();
        var font = Raylib.LoadFontEx(path, px, cps, cps.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = new Atlas { Font = font, PixelHeight = px };
        for (var i = 0; i < font.GlyphCount; i++) atlas.Index[font.Glyphs[i].Value] = i;
        return atlas;
    }

    private TextureEntry? Upload(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // Overwrites the existing GPU texture in place, so the pixel data must still have
                // the dimensions it was first uploaded with.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(entry.Texture, p);
                entry.Version = texture.Version;
            }
            return entry;
        }
        Texture2D tex;
        // The array is pinned only for the upload, which copies it to the GPU. The image must not
        // be passed to UnloadImage, because its data is managed memory.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        // A failed upload is not cached, so the next draw tries again.
        if (tex.Id == 0) return null;
        var smooth = texture.Filter == Rendering.TextureFilter.Bilinear && texture.Width > 1 && texture.Height > 1;
        Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        entry = new TextureEntry { Texture = tex, Version = texture.Version };
        _textures[texture] = entry;
        return entry;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int a, int b)
        {
            for (var c = a; c <= b; c++) list.Add(c);
        }
        Range(32, 126);
        Range(160, 383);      // Latin-1 and Latin Extended-A
        list.Remove(0x134);   // taller than the line box; the rasteriser warns about it at every size
        Range(0x400, 0x45F);  // Cyrillic
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        list.Add(0x20AC);     // euro
        Range(0x2190, 0x2195); // arrows
        Range(0x25A0, 0x25CF); // squares, triangles, circles
        list.Add(0x2713);
        list.Add(0x2715);
        list.Add(0x2716);
        return list.ToArray();
    }

    /// <summary>
    /// Raylib wants roundness as a fraction of the shorter side: radius 4 on a 40x20 rectangle
    /// gives 8 / 20 = 0.4. The callers' checks for sides above 1 keep the divisor from being zero.
    /// </summary>
    private static float Roundness(Rect r, float radius) => Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f);

    private static Rectangle ToRec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var a in _atlases.Values)
            if (a != null) Raylib.UnloadFont(a.Font);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _atlases.Clear();
        _textures.Clear();
    }
}
