namespace Rotfall.Platform.UI;

/// <summary>
/// A component that arranges its object's children (or its own size) during the layout pass, top-down, before
/// the children are laid out. Rectangles are in canvas units.
/// </summary>
public interface ILayoutController
{
    /// <summary>Arranges; returns the object's rectangle to use for its children (changed if it resized itself).</summary>
    Rect ApplyLayout(Rect parentRect, Rect rect);
}
