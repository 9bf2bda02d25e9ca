using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// A run of text laid out on one line: top-left of its glyph box relative to the text rectangle, size in pixels per
/// em, its mark-up colour (null: the text's own colour) and weight.
/// </summary>
public readonly record struct TextSegment(string Text, float X, float Y, float Size, Color? Color, FontStyle Style, int Line);
