using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle. Coordinates are canvas units with the origin at the top-left
/// and y growing downwards: anchor (0,0) is the parent's top-left corner, (1,1) its bottom-right. The anchors
/// mark a region of the parent; <see cref="SizeDelta"/> is the size beyond that region and
/// <see cref="AnchoredPosition"/> moves the pivot from its anchored place. With equal anchors this is a plain
/// position and size; with anchors apart the widget stretches with its parent, inset by the offsets.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point (0..1 of the widget's own size) that anchoring and rotation refer to.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Top-left corner relative to the anchor region's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Bottom-right corner relative to the anchor region's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Rectangle set by the last layout pass, in window pixels.</summary>
    internal Rect CachedScreenRect;

    /// <summary>This widget's rectangle given its parent's (any consistent unit).</summary>
    public Rect ComputeRect(Rect parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        return Rect.FromMinMax(aMin + OffsetMin, aMax + OffsetMax);
    }

    /// <summary>The rectangle in canvas units from the canvas's top-left corner, from the current settings.</summary>
    public Rect CanvasRect => CanvasRectOf(Transform);

    /// <summary>The rectangle in window pixels, from the current settings.</summary>
    public Rect ScreenRect => CanvasRect.Scale(ScaleOf(Transform));

    /// <summary>Current size in canvas units.</summary>
    public Vector2 Size => CanvasRect.Size;

    // ---- set-up helpers ------------------------------------------------------------------------------------

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public RectLayout Stretch(float inset = 0f) => Stretch(inset, inset, inset, inset);

    public RectLayout Stretch(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Places a fixed-size widget: its pivot at <paramref name="anchor"/> of the parent, moved by <paramref name="position"/>.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public RectLayout SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    // ---- rectangle maths ------------------------------------------------------------------------------------

    /// <summary>Canvas-unit rectangle of a transform inside a UI tree (the window for a root canvas).</summary>
    internal static Rect CanvasRectOf(Transform t)
    {
        var obj = t.SceneObject;
        if (obj.GetComponent<Canvas>() is { } canvas && canvas.IsRoot) return RootRect(canvas);
        var parent = t.Parent == null ? ScreenUnits(obj.Runtime) : CanvasRectOf(t.Parent);
        return obj.GetComponent<RectLayout>() is { } rl ? rl.ComputeRect(parent) : parent;
    }

    /// <summary>Pixels per canvas unit for a transform (1 outside any canvas).</summary>
    internal static float ScaleOf(Transform t)
    {
        Canvas? root = null;
        for (var x = t; x != null; x = x.Parent)
            if (x.SceneObject.GetComponent<Canvas>() is { } c) root = c;
        if (root == null) return 1f;
        var d = Display.Of(t.SceneObject.Runtime);
        return root.ScaleFor(d.Width, d.Height);
    }

    internal static Rect RootRect(Canvas canvas)
    {
        var d = Display.Of(canvas.Runtime);
        var s = canvas.ScaleFor(d.Width, d.Height);
        return new Rect(0, 0, d.Width / s, d.Height / s);
    }

    private static Rect ScreenUnits(Runtime rt)
    {
        var d = Display.Of(rt);
        return new Rect(0, 0, d.Width, d.Height);
    }
}
