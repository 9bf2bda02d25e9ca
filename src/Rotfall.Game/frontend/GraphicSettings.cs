using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Frontend;

/// <summary>A drop-down of the graphics quality levels.</summary>
public sealed class GraphicSettings : Component
{
    public Dropdown? dropDown;

    protected override void Start()
    {
        if (dropDown == null) return;
        var quality = GraphicsQuality.Of(Runtime);
        dropDown.AddOptions(quality.Names);
        dropDown.Value = quality.Level;
    }

    public void SetQuality()
    {
        if (dropDown == null) return;
        GraphicsQuality.Of(Runtime).SetLevel(dropDown.Value);
    }
}
