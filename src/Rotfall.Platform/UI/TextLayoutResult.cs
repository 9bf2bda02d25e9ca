namespace Rotfall.Platform.UI;

/// <summary>Text broken into lines and positioned inside its box.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(List<TextSegment> segments, int lines, float width, float height, float fontSize, string visible,
        bool brokeWords)
    {
        BrokeWords = brokeWords;
        Segments = segments;
        LineCount = lines;
        Width = width;
        Height = height;
        FontSize = fontSize;
        VisibleText = visible;
    }

    public IReadOnlyList<TextSegment> Segments { get; }
    public int LineCount { get; }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>The size used (after best fit).</summary>
    public float FontSize { get; }

    /// <summary>The text as the player sees it (mark-up removed).</summary>
    public string VisibleText { get; }

    /// <summary>A word longer than a line had to be split.</summary>
    public bool BrokeWords { get; }

    /// <summary>The text of one line as laid out.</summary>
    public string LineText(int line) => string.Concat(Segments.Where(s => s.Line == line).Select(s => s.Text));
}
