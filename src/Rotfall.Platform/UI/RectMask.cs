using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>Clips the descendants of its object to the object's rectangle (scroll viewports).</summary>
public sealed class RectMask : Component, IUiClip
{
    public bool ClipEnabled => Enabled;
}
