namespace Rotfall.Platform.UI;

/// <summary>Receives pointer down events routed to its object (the topmost hit object or its nearest ancestor with a handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
