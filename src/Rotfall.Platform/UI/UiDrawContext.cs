namespace Rotfall.Platform.UI;

/// <summary>What a widget draws with: the painter, its rectangle in window pixels, pixels per canvas unit, the
/// opacity inherited from canvas groups, and the real time (for blinking carets).</summary>
public readonly record struct UiDrawContext(IUiPainter Painter, Rect Rect, float Scale, float Alpha, double Time);
