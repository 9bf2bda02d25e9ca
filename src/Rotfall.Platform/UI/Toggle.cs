/*
 * Holds a boolean that clicks and code change through Set, which updates the checkmark before
 * telling listeners, so a listener sees the finished state.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>An on/off switch; a click flips it. The checkmark graphic is shown exactly while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // Assigning the same value raises no event but still refreshes the checkmark, which may
        // have been assigned since the last change.
        if (_isOn == value)
        {
            ShowCheckmark();
            return;
        }
        _isOn = value;
        ShowCheckmark();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    protected override void Awake() => ShowCheckmark();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !IsOn;
    }

    /// <summary>
    /// A press therefore leaves the current focus where it is.
    /// </summary>
    protected override bool TakesFocus => false;

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        // Copies the list, so listeners later added to one toggle don't fire for the other.
        OnValueChanged = ((Toggle)original).OnValueChanged.Clone();
    }
}
