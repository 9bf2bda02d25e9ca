/*
 * Keeps a GPU copy of each texture used and returns it from Get. As the texture's GpuHandle points
 * to its Entry, a repeat call only compares versions and rewrites the pixels if they differ. The
 * list shares those entries but refers to the textures weakly, which lets Sweep unload the copies
 * of collected ones.
 */
using Raylib_cs;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using RlTexture = Raylib_cs.Texture2D;
using TextureFilter = Rotfall.Platform.Rendering.TextureFilter;
using TextureWrap = Rotfall.Platform.Rendering.TextureWrap;

namespace Rotfall.Platform.Backends;

/// <summary>Uploaded copies of textures, refreshed when a texture is applied again; collected ones are swept.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public WeakReference<Texture> Owner = null!;
    }

    private readonly List<Entry> _entries = new();

    public RlTexture Get(Texture texture)
    {
        if (texture.GpuHandle is Entry e)
        {
            if (e.Version != texture.Version)
            {
                // Rewrites the existing texture in place, so the pixels must still match the size
                // it was uploaded with. Filter and wrap are set in Upload only.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Texture, p);
                // The smaller levels still hold the old pixels until they are rebuilt.
                if (e.Texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Texture);
                e.Version = texture.Version;
            }
            return e.Texture;
        }
        var entry = new Entry { Texture = Upload(texture), Version = texture.Version, Owner = new WeakReference<Texture>(texture) };
        texture.GpuHandle = entry;
        _entries.Add(entry);
        return entry.Texture;
    }

    private static RlTexture Upload(Texture t)
    {
        RlTexture tex;
        fixed (byte* p = t.Pixels)
        {
            var id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        // A texture one pixel wide or high gets point filtering whatever its Filter says.
        var smooth = t.Filter == TextureFilter.Bilinear && t.Width > 1 && t.Height > 1;
        if (smooth && IsPowerOfTwo(t.Width) && IsPowerOfTwo(t.Height))
        {
            // Must precede the trilinear filter, which needs the mipmaps. A bilinear 256x256
            // texture comes here; a 300x200 one stays at one level with plain bilinear.
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        Raylib.SetTextureWrap(tex, t.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// A power of two has a single bit set: 64 &amp; 63 is 0, while 96 &amp; 95 is 64. Zero passes
    /// as well, but the caller has already required sizes above 1.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => (v & (v - 1)) == 0;

    public void Sweep()
    {
        // Backwards, so a removal does not skip the next entry.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_entries[i].Texture);
            _entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            Raylib.UnloadTexture(e.Texture);
            // Clears the handle so that a texture still in use is uploaded afresh instead of
            // returning a dead id.
            if (e.Owner.TryGetTarget(out var t)) t.GpuHandle = null;
        }
        _entries.Clear();
    }
}
