/*
 * Holds a colour as four floats and converts it to and from bytes and text. TryParse is the text
 * entry: it trims the input, sends anything starting with # through TryHex to FromBytes, and
 * matches the rest against a fixed list of names. Construction and multiplication do not clamp, so
 * channels may leave 0..1 until ToBytes forces them into byte range.
 */
using System.Globalization;

namespace Rotfall.Platform.Core;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Orange = new(1f, 0.55f, 0f);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Channel-wise product (a tint).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Clamping t means the result never overshoots either end. Alpha is blended like the other
    /// channels and colour is not premultiplied, so fading towards Clear also darkens: White to
    /// Clear at 0.25 gives 0.75 in all four channels.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public (byte R, byte G, byte B, byte A) ToBytes() =>
        (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// The clamp has to come before the byte cast, which would otherwise wrap: 1.2 becomes 306 and
    /// then 255, not 50. Rounding instead of truncating lets a byte survive the trip through
    /// FromBytes and back.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Reads a named colour ("red", "lime", ...) or #RGB, #RRGGBB, #RRGGBBAA. Returns false on anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Every failing path leaves White in the out parameter, so a caller that ignores the
        // result still gets a visible colour.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // Outer whitespace goes first, then any quotes at either end, so a quoted attribute value
        // such as "red" parses. Whitespace inside the quotes stays and makes a name fail.
        var s = text.Trim().Trim('"', '\'');
        if (s.StartsWith('#'))
        {
            var hex = s.AsSpan(1);
            if (hex.Length == 3)
            {
                // Each short digit is doubled, so #F80 is read as FF8800.
                Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
                return TryHex(wide, out color);
            }
            return (hex.Length == 6 || hex.Length == 8) && TryHex(hex, out color);
        }
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            // Names follow the web convention, where green is half intensity and lime is full. The
            // parsed "green" and "orange" therefore differ from the Green and Orange fields.
            case "green": color = new Color(0, 0.5f, 0); return true;
            case "lime": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "cyan": case "aqua": color = Cyan; return true;
            case "magenta": case "fuchsia": color = Magenta; return true;
            case "grey": case "gray": color = Gray; return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            case "brown": color = new Color(0.65f, 0.16f, 0.16f); return true;
            case "purple": color = new Color(0.5f, 0, 0.5f); return true;
            case "silver": color = new Color(0.75f, 0.75f, 0.75f); return true;
            case "maroon": color = new Color(0.5f, 0, 0); return true;
            case "navy": color = new Color(0, 0, 0.5f); return true;
            case "olive": color = new Color(0.5f, 0.5f, 0); return true;
            case "teal": color = new Color(0, 0.5f, 0.5f); return true;
            case "darkblue": color = new Color(0, 0, 0.55f); return true;
            case "lightblue": color = new Color(0.68f, 0.85f, 0.9f); return true;
            default: return false;
        }
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = White;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits are shifted up to make room for an opaque alpha, giving both lengths the same
        // RRGGBBAA layout: FF8800 becomes FF8800FF. Eight digits fill the uint exactly.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
