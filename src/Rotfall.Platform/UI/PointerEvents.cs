using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// Pointer events of any widget as listener lists (enter, exit, down, up, click), for bindings such as touch
/// areas and hold-to-act buttons. The object needs a raycast-target graphic (or a child with one) to be hit.
/// </summary>
public sealed class PointerEvents : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler
{
    public UiEvent<PointerEventData> OnEnter { get; private set; } = new();
    public UiEvent<PointerEventData> OnExit { get; private set; } = new();
    public UiEvent<PointerEventData> OnDown { get; private set; } = new();
    public UiEvent<PointerEventData> OnUp { get; private set; } = new();
    public UiEvent<PointerEventData> OnClick { get; private set; } = new();

    public void OnPointerEnter(PointerEventData eventData) => OnEnter.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => OnExit.Invoke(eventData);
    public void OnPointerDown(PointerEventData eventData) => OnDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => OnUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke(eventData);

    protected internal override void OnCopied(Component original)
    {
        var o = (PointerEvents)original;
        OnEnter = o.OnEnter.Clone();
        OnExit = o.OnExit.Clone();
        OnDown = o.OnDown.Clone();
        OnUp = o.OnUp.Clone();
        OnClick = o.OnClick.Clone();
    }
}
