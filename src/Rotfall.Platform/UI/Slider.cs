/*
 * Keeps a number between two bounds and mirrors it in the anchors of a fill and a handle. Property
 * writes, presses and drags end in Set, which clamps and optionally rounds the value, moves the
 * visuals and then tells listeners. Pointer input takes the longer way through SetFromPointer and
 * NormalizedValue, so it obeys the same rules as code that assigns Value.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). Pressing or dragging
/// sets the value under the pointer; the fill and handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectLayout? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectLayout? HandleRect { get; set; }

    /// <summary>
    /// Read only inside Set, so switching it on rounds the value at the next assignment, not at
    /// once.
    /// </summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            // A new bound can push the value: raising the minimum from 0 to 5 while the value is 0
            // sets it to 5 and notifies listeners.
            _min = Finite(value, 0);
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, 1);
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they count as 0. With 10 and 20 as bounds, 12.5
        // gives 0.25.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value, 0), 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // NaN or infinity keeps the current value.
        var v = Finite(value, _value);
        // Sorted because Math.Clamp throws when its lower bound exceeds the upper; MinValue may be
        // the larger one.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a moved bound shifts its relative position.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    protected override void Awake() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        eventData.UseDragThreshold = false;
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 position)
    {
        // With a left edge at 100 and a width of 200, a pointer at 150 gives 0.25; positions past
        // the ends are clamped by NormalizedValue.
        var rl = GetComponent<RectLayout>();
        if (rl == null) return;
        var r = rl.ScreenRect;
        if (r.Width <= 0) return;
        NormalizedValue = (position.X - r.X) / r.Width;
    }

    protected override bool TakesFocus => false;

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        // Gives the copy its own list, so later listener changes on one slider don't reach the
        // other.
        OnValueChanged = ((Slider)original).OnValueChanged.Clone();
    }
}
