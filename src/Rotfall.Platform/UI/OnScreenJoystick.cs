using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Platform.UI;

/// <summary>
/// A touch stick: a press inside it and the drag that follows set two virtual axes (default "Horizontal" and
/// "Vertical") from the offset to its centre, −1..1 at <see cref="Radius"/> (right and up positive). Releasing
/// centres it. The first pointer that presses it owns it until it lets go.
/// </summary>
public sealed class OnScreenJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private int? _pointer;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";

    /// <summary>Travel for a full deflection, in canvas units (0: half the widget's smaller side).</summary>
    public float Radius { get; set; }

    /// <summary>Deflections below this read as zero.</summary>
    public float DeadZone { get; set; } = 0.05f;

    /// <summary>The knob graphic moved with the stick.</summary>
    public RectLayout? Handle { get; set; }

    public Vector2 Value { get; private set; }

    public bool IsHeld => _pointer.HasValue;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer.HasValue) return;
        _pointer = eventData.PointerId;
        eventData.UseDragThreshold = false;
        Track(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_pointer == eventData.PointerId) Track(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointer != eventData.PointerId) return;
        _pointer = null;
        Apply(Vector2.Zero, Vector2.Zero);
    }

    private void Track(Vector2 position)
    {
        var rl = GetComponent<RectLayout>();
        if (rl == null) return;
        var rect = rl.ScreenRect;
        var scale = RectLayout.ScaleOf(Transform);
        var radiusUnits = Radius > 0 ? Radius : MathF.Min(rl.Size.X, rl.Size.Y) * 0.5f;
        var radiusPx = MathF.Max(1f, radiusUnits * scale);
        var offset = (position - rect.Center) / radiusPx;
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        var value = new Vector2(offset.X, -offset.Y);
        if (value.Length() < DeadZone) value = Vector2.Zero;
        Apply(value, offset * radiusUnits);
    }

    private void Apply(Vector2 value, Vector2 knob)
    {
        Value = value;
        var input = InputSystem.Of(Runtime);
        input.SetAxis(HorizontalAxis, value.X);
        input.SetAxis(VerticalAxis, value.Y);
        if (Handle != null) Handle.AnchoredPosition = knob;
    }

    protected override void OnDisable()
    {
        if (!_pointer.HasValue && Value == Vector2.Zero) return;
        _pointer = null;
        Apply(Vector2.Zero, Vector2.Zero);
    }
}
