namespace Rotfall.Platform.UI;

/// <summary>Receives pointer up events routed to its object (the topmost hit object or its nearest ancestor with a handler).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
