using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Procedural textures. Every generator is a pure function of its arguments (the seed included), so two runs and
/// two clients make the same pixels.
/// </summary>
public static class TextureGenerator
{
    /// <summary>Smooth value noise between two colours, tileable over the texture size.</summary>
    public static Texture Noise(int size, Color dark, Color light, int seed = 1, int cells = 8, int octaves = 4,
        string name = "Noise")
    {
        var t = new Texture(size, size, name);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var v = Fractal(x / (float)size, y / (float)size, seed, cells, octaves);
                t.SetPixel(x, y, Color.Lerp(dark, light, v));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Camouflage: layered noise thresholded into blotches of the palette colours (first colour is the base).
    /// </summary>
    public static Texture Camouflage(int size, IReadOnlyList<Color> palette, int seed = 1, int cells = 5,
        string name = "Camouflage")
    {
        if (palette.Count == 0) throw new ArgumentException("A camouflage needs at least one colour.", nameof(palette));
        var t = new Texture(size, size, name);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = x / (float)size;
                var v = y / (float)size;
                var index = 0;
                // Each further colour is its own noise field; later layers paint over earlier ones.
                for (var layer = 1; layer < palette.Count; layer++)
                {
                    var n = Fractal(u, v, seed * 7919 + layer * 104729, cells + layer, 3);
                    if (n > 0.55f) index = layer;
                }
                t.SetPixel(x, y, palette[index]);
            }
        }
        t.Apply();
        return t;
    }

    public static Texture Checker(int size, int squares, Color a, Color b, string name = "Checker")
    {
        var t = new Texture(size, size, name) { Filter = TextureFilter.Point };
        var cell = Math.Max(1, size / Math.Max(1, squares));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>White disc with a soft edge in the alpha channel (particles and glows).</summary>
    public static Texture SoftCircle(int size = 64, float hardness = 0.2f, string name = "SoftCircle")
    {
        var t = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                var a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Fractal value noise in 0..1, tileable with period 1 in u and v.</summary>
    public static float Fractal(float u, float v, int seed, int cells, int octaves)
    {
        var sum = 0f;
        var amp = 0.5f;
        var total = 0f;
        var c = Math.Max(1, cells);
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(u * c, v * c, c, seed + o * 1013);
            total += amp;
            amp *= 0.5f;
            c *= 2;
        }
        return total > 0 ? sum / total : 0f;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(Mod(x0, period), Mod(y0, period), seed);
        var b = Hash(Mod(x0 + 1, period), Mod(y0, period), seed);
        var c = Hash(Mod(x0, period), Mod(y0 + 1, period), seed);
        var d = Hash(Mod(x0 + 1, period), Mod(y0 + 1, period), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
