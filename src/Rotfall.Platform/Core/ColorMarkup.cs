/*
 * Turns marked-up text into a list of styled runs in one left-to-right pass. Parse gathers
 * characters in a buffer and, at each tag it accepts, emits the buffer as a run before changing
 * the style. TryTag checks only the shape of a tag, while Parse decides whether its name, value
 * and nesting make sense. Strip reuses Parse and joins the run texts, so both agree on what counts
 * as a tag.
 */
using System.Text;

namespace Rotfall.Platform.Core;

/// <summary>One run of text with the style the mark-up gave it.</summary>
public readonly record struct TextRun(string Text, Color? Color, bool Bold, bool Italic, float? Size);

/// <summary>
/// The small rich-text mark-up game texts use: &lt;color=red&gt;, &lt;color=#RRGGBB&gt;, &lt;b&gt;, &lt;i&gt;,
/// &lt;size=N&gt; and their closing tags, nested. Anything that is not a well-formed known tag is shown as text.
/// </summary>
public static class ColorMarkup
{
    /// <summary>
    /// Null or empty text gives an empty list. Each style is tracked separately, so tags may close
    /// in a different order than they opened, and an unclosed tag lasts to the end of the text.
    /// </summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // Counters rather than flags, so after two opening b tags a single closing one leaves the
        // text bold.
        int bold = 0, italic = 0;
        var sb = new StringBuilder();
        // Reads the style in force now, so it must run before a stack or counter changes;
        // otherwise the buffered text would take the new style. An empty buffer adds nothing,
        // which keeps adjacent tags from producing empty runs.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0,
                sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var value, out var closing))
                {
                    var handled = true;
                    switch (tag)
                    {
                        // A bad colour, or a closing tag with nothing open, fails its guard and
                        // reaches the default case, leaving the tag visible as text.
                        case "color" when !closing && Color.TryParse(value, out var c): Flush(); colors.Push(c); break;
                        case "color" when closing && colors.Count > 0: Flush(); colors.Pop(); break;
                        case "b" when !closing: Flush(); bold++; break;
                        case "b" when closing && bold > 0: Flush(); bold--; break;
                        case "i" when !closing: Flush(); italic++; break;
                        case "i" when closing && italic > 0: Flush(); italic--; break;
                        case "size" when !closing && float.TryParse(value, System.Globalization.NumberStyles.Float,
                            System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 && s < 1000:
                            Flush(); sizes.Push(s); break;
                        case "size" when closing && sizes.Count > 0: Flush(); sizes.Pop(); break;
                        default: handled = false; break;
                    }
                    if (handled)
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only one character is consumed after a rejected tag, so a real tag inside it is
            // still found: in "<<b>x" the first bracket is kept as text and x becomes bold.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var runs = Parse(text);
        if (runs.Count == 1) return runs[0].Text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Splits the text between the brackets, so "color=#F00" gives tag "color" and value "#F00".
    /// The out values may be partly filled when it returns false.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> inner, out string tag, out string? value, out bool closing)
    {
        tag = "";
        value = null;
        closing = false;
        if (inner.Length == 0 || inner.Length > 40) return false;
        if (inner[0] == '/')
        {
            closing = true;
            inner = inner[1..];
        }
        var eq = inner.IndexOf('=');
        var name = eq >= 0 ? inner[..eq] : inner;
        // Spaces, digits and symbols in the name reject the tag, which keeps prose like "a < b >
        // c" intact. An empty name passes this loop and is caught by the final length check.
        foreach (var ch in name)
            if (!char.IsAsciiLetter(ch)) return false;
        tag = name.ToString().ToLowerInvariant();
        if (eq >= 0)
        {
            if (closing) return false;
            value = inner[(eq + 1)..].ToString();
        }
        return tag.Length > 0;
    }
}
