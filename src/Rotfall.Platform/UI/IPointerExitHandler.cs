namespace Rotfall.Platform.UI;

/// <summary>Told when the pointer leaves its object and all of its descendants.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
