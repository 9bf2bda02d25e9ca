using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>Tints a selectable puts on its target graphic in each state (multiplied with the graphic's colour).</summary>
public sealed record ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(1.15f, 1.15f, 1.15f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(1.1f, 1.1f, 1.1f),
        new Color(0.6f, 0.6f, 0.6f, 0.55f));
}
