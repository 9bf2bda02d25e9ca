namespace Rotfall.Platform.UI;

/// <summary>A component that clips its object's descendants to the object's rectangle (drawing and hits).</summary>
public interface IUiClip
{
    bool ClipEnabled { get; }
}
