using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>Sizes a child wants from a layout group (negative: use its own size), or keeps it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public bool IgnoreLayout { get; set; }
}
