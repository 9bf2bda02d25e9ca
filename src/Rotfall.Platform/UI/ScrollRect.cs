using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// A vertically scrolling view: <see cref="Content"/> (anchored to the top of <see cref="Viewport"/>) moves up and
/// down by dragging and by the wheel, clamped to its height. Put a <see cref="RectMask"/> on the viewport.
/// </summary>
public sealed class ScrollRect : Component, ILayoutController, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _scroll;

    public RectLayout? Content { get; set; }

    /// <summary>The visible window (a direct child); null uses this object's rectangle.</summary>
    public RectLayout? Viewport { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Distance scrolled from the top, in canvas units.</summary>
    public float ScrollOffset
    {
        get => _scroll;
        set => _scroll = Math.Clamp(float.IsFinite(value) ? value : 0, 0, MaxScroll);
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxScroll <= 0 ? 1f : 1f - _scroll / MaxScroll;
        set => ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * MaxScroll;
    }

    private float _viewportHeight;

    private float ContentHeight
    {
        get
        {
            if (Content == null) return 0;
            if (Content.GetComponent<LinearLayoutGroup>() is VerticalLayoutGroup { FitToContent: true } g) return g.PreferredMainSize();
            return Content.Size.Y;
        }
    }

    public float MaxScroll => MathF.Max(0, ContentHeight - _viewportHeight);

    public Rect ApplyLayout(Rect parentRect, Rect rect)
    {
        var view = Viewport != null && Viewport.Transform.Parent == Transform ? Viewport.ComputeRect(rect) : rect;
        _viewportHeight = view.Height;
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        if (Content != null) Content.AnchoredPosition = Content.AnchoredPosition with { Y = -_scroll + Content.SizeDelta.Y * Content.Pivot.Y };
        return rect;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        var scale = RectLayout.ScaleOf(Transform);
        ScrollOffset = _scroll - eventData.Delta.Y / MathF.Max(0.01f, scale);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData, float notches) => ScrollOffset = _scroll - notches * ScrollSensitivity;
}
