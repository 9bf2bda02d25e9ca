/*
 * Lets a component react to pointer drags, given their event data.
 */
namespace Rotfall.Platform.UI;

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
