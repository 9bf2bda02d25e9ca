namespace Rotfall.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are scaled so the reference resolution fills the window (blend of width and height).</summary>
    ScaleWithScreenSize,

    /// <summary>Canvas units are pixels times <see cref="Canvas.ConstantScale"/>.</summary>
    ConstantPixelSize,
}
