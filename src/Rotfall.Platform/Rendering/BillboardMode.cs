namespace Rotfall.Platform.Rendering;

public enum BillboardMode
{
    /// <summary>Always turned fully towards the camera.</summary>
    FaceCamera,

    /// <summary>Turns about the world up axis only (trees, signs).</summary>
    Upright,
}
