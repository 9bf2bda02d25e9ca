namespace Rotfall.Platform.UI;

/// <summary>Receives pointer click events routed to its object (the topmost hit object or its nearest ancestor with a handler).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
