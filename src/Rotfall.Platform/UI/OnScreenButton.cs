using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Platform.UI;

/// <summary>
/// A touch button that holds a virtual button ("Fire", "Jump", ...) while a pointer presses it, for the game to
/// read through <see cref="VirtualInput"/>; <see cref="OnPress"/>/<see cref="OnRelease"/> run at the edges.
/// </summary>
public sealed class OnScreenButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<int> _pointers = new();

    /// <summary>The virtual button held while pressed (empty: none, only the events run).</summary>
    public string ButtonName { get; set; } = "";

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = UiTheme.TouchControl;
    public Color PressedColor { get; set; } = UiTheme.TouchControlPressed;

    public UiEvent OnPress { get; private set; } = new();
    public UiEvent OnRelease { get; private set; } = new();

    public bool IsHeld => _pointers.Count > 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        var first = _pointers.Count == 0;
        if (!_pointers.Contains(eventData.PointerId)) _pointers.Add(eventData.PointerId);
        if (!first) return;
        if (ButtonName.Length > 0) InputSystem.Of(Runtime).SetButtonDown(ButtonName);
        Paint();
        OnPress.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pointers.Remove(eventData.PointerId) || _pointers.Count > 0) return;
        ReleaseNow();
    }

    private void ReleaseNow()
    {
        if (ButtonName.Length > 0) InputSystem.Of(Runtime).SetButtonUp(ButtonName);
        Paint();
        OnRelease.Invoke();
    }

    private void Paint()
    {
        if (TargetGraphic != null) TargetGraphic.Color = IsHeld ? PressedColor : NormalColor;
    }

    protected override void OnDisable()
    {
        if (_pointers.Count == 0) return;
        _pointers.Clear();
        ReleaseNow();
    }

    protected internal override void OnCopied(Component original)
    {
        var o = (OnScreenButton)original;
        OnPress = o.OnPress.Clone();
        OnRelease = o.OnRelease.Clone();
    }
}
