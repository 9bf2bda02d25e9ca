namespace Rotfall.Platform.UI;

/// <summary>What a block of text is laid out with. Sizes in pixels per em; Width/Height are the box in pixels.</summary>
public readonly record struct TextSettings(
    float FontSize,
    float Width,
    float Height,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    bool RichText = true,
    FontStyle Style = FontStyle.Normal,
    float LineSpacing = 1f,
    float MarkupSizeScale = 1f);
