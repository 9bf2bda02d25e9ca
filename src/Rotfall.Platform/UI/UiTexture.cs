using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// An RGBA image kept on the CPU; the painter uploads it when first drawn and again after <see cref="Apply"/>.
/// Headless runs never upload anything.
/// </summary>
public sealed class UiTexture
{
    private readonly byte[] _pixels;

    public UiTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be 1..4096².");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }

    /// <summary>Bilinear filtering when scaled (off for crisp pixel art).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the painter re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public static UiTexture FromColor(Color color, string name = "")
    {
        var t = new UiTexture(1, 1, name);
        t.SetPixel(0, 0, color);
        t.Apply();
        return t;
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = color.ToBytes();
        var i = (y * Width + x) * 4;
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, color);
    }

    /// <summary>Marks the pixels changed so the next draw uploads them.</summary>
    public void Apply() => Version++;
}
