using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>A push button: <see cref="OnClick"/> runs when it is pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code (bots, keyboard shortcuts); does nothing when not interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }

    protected override bool TakesFocus => false;

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        OnClick = ((Button)original).OnClick.Clone();
    }
}
