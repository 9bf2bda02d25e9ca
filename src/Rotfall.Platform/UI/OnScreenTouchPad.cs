using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Platform.UI;

/// <summary>
/// A touch area whose drags feed look axes (default "Mouse X"/"Mouse Y") the way mouse motion does with the cursor
/// locked: right and up positive, <see cref="Sensitivity"/> × 0.1 units per pixel.
/// </summary>
public sealed class OnScreenTouchPad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private int? _pointer;

    public string HorizontalAxis { get; set; } = "Mouse X";
    public string VerticalAxis { get; set; } = "Mouse Y";
    public float Sensitivity { get; set; } = 1f;

    public bool IsTouching => _pointer.HasValue;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer.HasValue) return;
        _pointer = eventData.PointerId;
        eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_pointer != eventData.PointerId) return;
        var k = InputSystem.MouseUnitsPerPixel * Sensitivity;
        var input = InputSystem.Of(Runtime);
        input.AddAxisDelta(HorizontalAxis, eventData.Delta.X * k);
        input.AddAxisDelta(VerticalAxis, -eventData.Delta.Y * k);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointer == eventData.PointerId) _pointer = null;
    }

    protected override void OnDisable() => _pointer = null;
}
