namespace Rotfall.Platform.UI;

public enum ImageShape
{
    Rectangle,

    /// <summary>The largest circle inside the rectangle (stick bases and knobs).</summary>
    Circle,
}
