using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// Something a canvas draws for a widget. A graphic with <see cref="RaycastTarget"/> catches the pointer over its
/// rectangle; the topmost one under the pointer is what pointer events are routed from.
/// </summary>
public abstract class Graphic : Component, IUiDrawable
{
    public Color Color { get; set; } = Color.White;

    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>Tint applied by a button or other selectable that uses this graphic for its state colours.</summary>
    internal Color StateTint = Color.White;

    /// <summary>The colour drawn: own colour × state tint × inherited opacity.</summary>
    protected Color DrawColor(in UiDrawContext ctx, Color? baseColor = null)
    {
        var c = baseColor ?? Color;
        return new Color(c.R * StateTint.R, c.G * StateTint.G, c.B * StateTint.B, c.A * StateTint.A * ctx.Alpha);
    }

    public abstract void Draw(in UiDrawContext context);

    /// <summary>True when the pointer at a window position is over this graphic's shape.</summary>
    public virtual bool HitTest(Rect screenRect, System.Numerics.Vector2 point) => screenRect.Contains(point);
}
