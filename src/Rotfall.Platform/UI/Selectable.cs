using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Platform.UI;

/// <summary>
/// Base of the widgets the player operates: an interactable flag (also off inside a non-interactable canvas
/// group), hover and press tracking from pointer events, and state colours on a target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private int _hovering;
    private int _pressing;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyState();
        }
    }

    /// <summary>The graphic that shows the state colours (the button's background).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsHovered => _hovering > 0;
    public bool IsPressed => _pressing > 0;

    /// <summary>This widget has the focus (a clicked field or list).</summary>
    public bool IsSelected => IsActiveAndEnabled && ReferenceEquals(UiSystem.Of(Runtime).Selected, this);

    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Interactable: false, Enabled: true }) return false;
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovering++;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovering = Math.Max(0, _hovering - 1);
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressing++;
        if (TakesFocus) UiSystem.Of(Runtime).SetSelected(this);
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressing = Math.Max(0, _pressing - 1);
        ApplyState();
    }

    /// <summary>Whether a press moves the focus here (fields and lists; plain buttons too, like a desktop UI).</summary>
    protected virtual bool TakesFocus => true;

    /// <summary>Called every frame while selected, after pointer events (keyboard entry).</summary>
    protected internal virtual void OnUpdateSelected(InputSystem input) { }

    protected internal virtual void OnSelect() => ApplyState();

    protected internal virtual void OnDeselect() => ApplyState();

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        _hovering = 0;
        _pressing = 0;
        var ui = UiSystem.Of(Runtime);
        if (ReferenceEquals(ui.Selected, this)) ui.SetSelected(null);
        ApplyState();
    }

    protected internal override void OnCopied(Component original)
    {
        _hovering = 0;
        _pressing = 0;
    }

    /// <summary>Puts the current state's tint on the target graphic.</summary>
    protected void ApplyState()
    {
        if (TargetGraphic is not { } g || !IsActiveAndEnabled) return;
        g.StateTint = CurrentState switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Selected => Colors.Selected,
            _ => Colors.Normal,
        };
    }

    /// <summary>Refreshes the tint (after the interactable flag of a canvas group changed).</summary>
    public void RefreshState() => ApplyState();
}
