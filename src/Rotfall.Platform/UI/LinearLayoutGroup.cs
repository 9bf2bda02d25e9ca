using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// Lines up the active children (with a <see cref="RectLayout"/>) one after another along an axis with spacing and
/// padding. Along the axis each child keeps its own size (or its <see cref="LayoutElement"/> preference), or the
/// children share the free space; across the axis they stretch to the inner width or keep their size and align.
/// </summary>
public abstract class LinearLayoutGroup : Component, ILayoutController
{
    protected abstract int Axis { get; }

    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Children take the full inner size across the axis.</summary>
    public bool ControlChildCrossSize { get; set; } = true;

    /// <summary>Children share the free space along the axis equally.</summary>
    public bool ExpandChildMainSize { get; set; }

    /// <summary>Resizes this object along the axis to fit its children (needs equal anchors on that axis).</summary>
    public bool FitToContent { get; set; }

    private readonly List<RectLayout> _children = new();

    /// <summary>Size along the axis the children need, padding included, in canvas units.</summary>
    public float PreferredMainSize()
    {
        Collect();
        var total = 0f;
        foreach (var c in _children) total += MainSizeOf(c);
        if (_children.Count > 1) total += Spacing * (_children.Count - 1);
        return total + PadStart + PadEnd;
    }

    private float PadStart => Axis == 1 ? Padding.Top : Padding.Left;
    private float PadEnd => Axis == 1 ? Padding.Bottom : Padding.Right;
    private float CrossStart => Axis == 1 ? Padding.Left : Padding.Top;
    private float CrossEnd => Axis == 1 ? Padding.Right : Padding.Bottom;

    private void Collect()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            if (o.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            if (o.GetComponent<RectLayout>() is { } rl) _children.Add(rl);
        }
    }

    private float MainSizeOf(RectLayout c)
    {
        var le = c.GetComponent<LayoutElement>();
        var pref = le == null ? -1 : Axis == 1 ? le.PreferredHeight : le.PreferredWidth;
        return pref >= 0 ? pref : Get(c.SizeDelta, Axis);
    }

    public Rect ApplyLayout(Rect parentRect, Rect rect)
    {
        var content = PreferredMainSize();
        if (FitToContent && GetComponent<RectLayout>() is { } own)
        {
            own.SizeDelta = Set(own.SizeDelta, Axis, content);
            rect = own.ComputeRect(parentRect);
        }
        var main = Get(rect.Size, Axis);
        var cross = Get(rect.Size, 1 - Axis);
        var innerCross = MathF.Max(0, cross - CrossStart - CrossEnd);
        var free = MathF.Max(0, main - content);
        var extra = ExpandChildMainSize && _children.Count > 0 ? free / _children.Count : 0f;
        var (fx, fy) = TextLayout.Factors(ChildAlignment);
        var alignMain = Axis == 1 ? fy : fx;
        var alignCross = Axis == 1 ? fx : fy;
        var pos = PadStart + (ExpandChildMainSize ? 0 : (main - content) * alignMain);
        foreach (var c in _children)
        {
            var size = MainSizeOf(c) + extra;
            var crossSize = ControlChildCrossSize ? innerCross : Get(c.SizeDelta, 1 - Axis);
            var crossPos = CrossStart + (innerCross - crossSize) * alignCross;
            c.AnchorMin = c.AnchorMax = Vector2.Zero;
            var sz = Axis == 1 ? new Vector2(crossSize, size) : new Vector2(size, crossSize);
            var min = Axis == 1 ? new Vector2(crossPos, pos) : new Vector2(pos, crossPos);
            c.SizeDelta = sz;
            c.AnchoredPosition = min + sz * c.Pivot;
            pos += size + Spacing;
        }
        return rect;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
