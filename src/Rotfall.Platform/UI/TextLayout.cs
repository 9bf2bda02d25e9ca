/*
 * Turns a string into positioned segments in three passes over a shared list of pieces. Split cuts
 * each mark-up run into words, spaces and new lines and measures them; Layout fills lines with
 * them greedily, handing a word piece that does not fit to BreakWord; Position then works out line
 * heights and alignment and merges pieces into segments. The lines must be complete before
 * Position runs, since vertical alignment needs the total height. The class keeps no state of its
 * own between calls.
 */
using System.Text;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// Lays out text with the colour mark-up: breaks at spaces (and inside words longer than a line), honours new
/// lines, aligns lines and the block, and sits runs of different sizes on one baseline.
/// </summary>
public static class TextLayout
{
    private enum PieceKind { Word, Space, NewLine }

    /// <summary>
    /// Width is measured at the piece's own size and style, so a piece whose Text changes needs a
    /// new Width too, as BreakWord does.
    /// </summary>
    private readonly record struct Piece(PieceKind Kind, string Text, float Size, Color? Color, FontStyle Style, float Width);

    /// <summary>Width of one line of plain text in pixels.</summary>
    public static float Measure(ReadOnlySpan<char> text, float size, FontStyle style = FontStyle.Normal)
    {
        var m = UiFonts.Metrics(style);
        var w = 0f;
        foreach (var r in text.EnumerateRunes()) w += m.Advance(r.Value, size);
        return w;
    }

    /// <summary>Height of one line of text in pixels.</summary>
    public static float LineHeight(float size, FontStyle style = FontStyle.Normal) => UiFonts.Metrics(style).LineHeightEm * size;

    public static TextLayoutResult Layout(string? text, in TextSettings s)
    {
        text ??= "";
        var runs = s.RichText ? ColorMarkup.Parse(text) : new List<TextRun> { new(text, null, false, false, null) };
        var pieces = new List<Piece>();
        var visible = new StringBuilder();
        foreach (var run in runs)
        {
            visible.Append(run.Text);
            var style = run.Bold || s.Style == FontStyle.Bold ? FontStyle.Bold : FontStyle.Normal;
            // FontSize is already in pixels, but a mark-up size is not: a size of 24 at a
            // MarkupSizeScale of 2 becomes 48.
            var size = run.Size is { } rs ? rs * s.MarkupSizeScale : s.FontSize;
            Split(run.Text, size, run.Color, style, pieces);
        }

        var lines = new List<List<Piece>>();
        var line = new List<Piece>();
        // Spaces wait here until the next word shows whether they stay on the line or vanish at a
        // wrap.
        var pendingSpaces = new List<Piece>();
        var lineWidth = 0f;
        // At least one pixel, so a box of zero or negative width still gives a usable limit.
        // Without wrapping the limit is infinite and no word counts as broken.
        var maxWidth = s.Wrap ? MathF.Max(1f, s.Width) : float.PositiveInfinity;
        var brokeWords = false;

        void EndLine()
        {
            lines.Add(line);
            line = new List<Piece>();
            lineWidth = 0;
            pendingSpaces.Clear();
        }

        var i = 0;
        while (i < pieces.Count)
        {
            var p = pieces[i];
            if (p.Kind == PieceKind.NewLine)
            {
                // Spaces before an explicit new line stay in the line's text, though Position
                // leaves them out of its width.
                if (pendingSpaces.Count > 0) line.AddRange(pendingSpaces);
                EndLine();
                i++;
                continue;
            }
            if (p.Kind == PieceKind.Space)
            {
                pendingSpaces.Add(p);
                i++;
                continue;
            }
            // A word may span several runs ("<color=red>Zom</color>bie"): gather it whole.
            var end = i;
            var wordWidth = 0f;
            while (end < pieces.Count && pieces[end].Kind == PieceKind.Word) wordWidth += pieces[end++].Width;
            // Best fit in Text reads this flag to reject a size at which a word must be split.
            if (wordWidth > maxWidth) brokeWords = true;
            var spaceWidth = 0f;
            foreach (var sp in pendingSpaces) spaceWidth += sp.Width;
            // With a limit of 100, a line at 60, a space of 5 and a word of 40 need 105, so the
            // word starts a new line and the space is dropped. On an empty line the spaces are
            // kept as indentation.
            if (line.Count > 0 && lineWidth + spaceWidth + wordWidth > maxWidth) EndLine();
            else
            {
                line.AddRange(pendingSpaces);
                lineWidth += spaceWidth;
                pendingSpaces.Clear();
            }
            for (var k = i; k < end; k++)
            {
                var w = pieces[k];
                if (lineWidth + w.Width <= maxWidth || !s.Wrap)
                {
                    line.Add(w);
                    lineWidth += w.Width;
                    continue;
                }
                // Longer than a whole line: break inside the word.
                BreakWord(w, maxWidth, ref line, ref lineWidth, lines);
            }
            i = end;
        }
        if (pendingSpaces.Count > 0) line.AddRange(pendingSpaces);
        // Empty text still yields one line, and a trailing new line yields an empty last one:
        // "a\n" has two lines, so the height includes the line after the break.
        if (line.Count > 0 || lines.Count == 0 || (pieces.Count > 0 && pieces[^1].Kind == PieceKind.NewLine)) lines.Add(line);

        return Position(lines, s, visible.ToString(), brokeWords);
    }

    /// <summary>
    /// Fills the open line rune by rune and leaves the remainder in it, so following text continues
    /// there. With runes 10 wide and a limit of 25, "abcde" becomes "ab", "cd" and "e". Walking
    /// runes keeps surrogate pairs together.
    /// </summary>
    private static void BreakWord(Piece w, float maxWidth, ref List<Piece> line, ref float lineWidth, List<List<Piece>> lines)
    {
        var m = UiFonts.Metrics(w.Style);
        var sb = new StringBuilder();
        var width = 0f;
        foreach (var r in w.Text.EnumerateRunes())
        {
            var adv = m.Advance(r.Value, w.Size);
            // The second condition places at least one rune on each line, so a rune wider than the
            // limit is still laid out and no empty line is added before it.
            if (lineWidth + width + adv > maxWidth && (sb.Length > 0 || line.Count > 0))
            {
                if (sb.Length > 0) line.Add(w with { Text = sb.ToString(), Width = width });
                lines.Add(line);
                line = new List<Piece>();
                lineWidth = 0;
                sb.Clear();
                width = 0;
            }
            sb.Append(r.ToString());
            width += adv;
        }
        if (sb.Length > 0)
        {
            line.Add(w with { Text = sb.ToString(), Width = width });
            lineWidth += width;
        }
    }

    private static void Split(string text, float size, Color? color, FontStyle style, List<Piece> into)
    {
        // Carriage returns go first, so Windows line ends produce a single new line piece.
        if (text.Contains('\r')) text = text.Replace("\r", "");
        var m = UiFonts.Metrics(style);
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            // Grows the part while the kind stays the same. New lines never merge, so two in a row
            // give an empty line between them. The loop runs to text.Length inclusive to flush the
            // last part.
            if (i < text.Length && KindOf(text[i]) == KindOf(text[start]) && KindOf(text[i]) != PieceKind.NewLine) continue;
            var kind = KindOf(text[start]);
            var part = text[start..i];
            var width = 0f;
            // Tabs are expanded before measuring so that the width matches the text that is drawn.
            if (kind == PieceKind.Space) part = part.Replace("\t", "    ");
            if (kind != PieceKind.NewLine)
                foreach (var r in part.EnumerateRunes()) width += m.Advance(r.Value, size);
            into.Add(new Piece(kind, part, size, color, style, width));
            start = i;
        }
    }

    private static PieceKind KindOf(char c) => c switch
    {
        '\n' => PieceKind.NewLine,
        ' ' or '\t' => PieceKind.Space,
        _ => PieceKind.Word,
    };

    /// <summary>
    /// First measures every line, then places them from the alignment factors.
    /// </summary>
    private static TextLayoutResult Position(List<List<Piece>> lines, in TextSettings s, string visible, bool brokeWords)
    {
        var segments = new List<TextSegment>();
        var lineHeights = new float[lines.Count];
        var ascents = new float[lines.Count];
        var widths = new float[lines.Count];
        var total = 0f;
        for (var li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float asc = 0, height = 0;
            if (l.Count == 0)
            {
                // An empty line has no pieces to take a height from, so the block's own style and
                // size supply it.
                var m = UiFonts.Metrics(s.Style);
                asc = m.AscentEm * s.FontSize;
                height = m.LineHeightEm * s.FontSize;
            }
            foreach (var p in l)
            {
                var m = UiFonts.Metrics(p.Style);
                asc = MathF.Max(asc, m.AscentEm * p.Size);
                height = MathF.Max(height, m.LineHeightEm * p.Size);
            }
            var w = 0f;
            // Trailing spaces don't count towards the width, otherwise centred and right-aligned
            // lines would look shifted.
            var lastVisible = l.Count - 1;
            while (lastVisible >= 0 && l[lastVisible].Kind == PieceKind.Space) lastVisible--;
            for (var k = 0; k <= lastVisible; k++) w += l[k].Width;
            widths[li] = w;
            // Extra spacing is split evenly above and below: a height of 20 at a spacing of 1.5
            // gives a line of 30 and moves the baseline down by 5.
            ascents[li] = asc + height * (s.LineSpacing - 1f) * 0.5f;
            lineHeights[li] = height * s.LineSpacing;
            total += lineHeights[li];
        }

        var (hx, vy) = Factors(s.Alignment);
        // Text taller than the box gives a negative start unless aligned to the top, so centred
        // text overflows both edges equally.
        var y = (s.Height - total) * vy;
        var maxW = 0f;
        for (var li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            maxW = MathF.Max(maxW, widths[li]);
            var x = (s.Width - widths[li]) * hx;
            var baseline = y + ascents[li];
            var k = 0;
            while (k < l.Count)
            {
                var p = l[k];
                var sb = new StringBuilder(p.Text);
                var w = p.Width;
                var j = k + 1;
                // Neighbours that look the same merge into one segment, so a plain line is drawn
                // with one call instead of one per word.
                while (j < l.Count && l[j].Size == p.Size && l[j].Color == p.Color && l[j].Style == p.Style)
                {
                    sb.Append(l[j].Text);
                    w += l[j].Width;
                    j++;
                }
                var m = UiFonts.Metrics(p.Style);
                // Subtracting each run's own ascent from the shared baseline gives its top edge,
                // so larger runs start higher.
                segments.Add(new TextSegment(sb.ToString(), x, baseline - m.AscentEm * p.Size, p.Size, p.Color, p.Style, li));
                x += w;
                k = j;
            }
            y += lineHeights[li];
        }
        return new TextLayoutResult(segments, lines.Count, maxW, total, s.FontSize, visible, brokeWords);
    }

    /// <summary>Horizontal and vertical placement factors (0 start, 0.5 centre, 1 end) of an alignment.</summary>
    public static (float X, float Y) Factors(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (0.5f, 0),
        TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1),
        TextAnchor.LowerCenter => (0.5f, 1),
        _ => (1, 1),
    };
}
