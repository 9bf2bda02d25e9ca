using System.Globalization;
using System.Text;

namespace Rotfall.Platform.Networking;

/// <summary>Makes text from the network safe for one log line: control and format characters
/// (line breaks, terminal escapes, direction overrides, zero-width marks) are shown as escapes, so
/// a name can neither start a forged line nor drive the terminal; overlong text is cut.</summary>
internal static class LogText
{
    public const int MaxLength = 400;

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        if (!NeedsEscaping(text))
        {
            return text;
        }

        var sb = new StringBuilder(Math.Min(text.Length, MaxLength) + 16);
        foreach (char c in text)
        {
            if (sb.Length >= MaxLength)
            {
                sb.Append('…');
                break;
            }

            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (IsUnsafe(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        return sb.ToString();
    }

    private static bool NeedsEscaping(string text)
    {
        if (text.Length > MaxLength)
        {
            return true;
        }

        foreach (char c in text)
        {
            if (IsUnsafe(c))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsUnsafe(char c) =>
        char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
