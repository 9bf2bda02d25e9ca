namespace Rotfall.Platform.UI;

public interface IScrollHandler
{
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    void OnScroll(PointerEventData eventData, float notches);
}
