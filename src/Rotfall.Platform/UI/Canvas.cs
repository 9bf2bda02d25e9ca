using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// The root of a screen-space UI tree. Its rectangle is the window, measured in canvas units that scale with the
/// window from a reference resolution (1280×720), so layouts keep their proportions. Canvases draw in sort order
/// (higher on top); a nested canvas with <see cref="OverrideSorting"/> draws as its own layer (pop-up lists).
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>Nested canvases only: draw and hit-test in their own layer at <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(Display.ReferenceWidth, Display.ReferenceHeight);

    /// <summary>0 follows the width, 1 the height, 0.5 (default) a blend of both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ConstantScale { get; set; } = 1f;

    /// <summary>Drawn by its owner rather than with the other canvases (the house ad draws late); hit-tested above all.</summary>
    public bool DrawnByOwner { get; set; }

    internal long RegistrationStamp;

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(0.01f, ConstantScale);
        var rw = MathF.Max(1f, ReferenceResolution.X);
        var rh = MathF.Max(1f, ReferenceResolution.Y);
        if (width <= 0 || height <= 0) return 1f;
        var logW = MathF.Log2(width / rw);
        var logH = MathF.Log2(height / rh);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>Pixels per canvas unit now (nested canvases use their root's).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var d = Display.Of(Runtime);
            return root.ScaleFor(d.Width, d.Height);
        }
    }

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool IsRoot => ReferenceEquals(RootCanvas, this);

    /// <summary>Root canvases and nested ones with their own sorting are layers.</summary>
    public bool IsLayer => IsRoot || OverrideSorting;

    protected override void OnEnable() => UiSystem.Of(Runtime).Register(this);

    protected override void OnDisable() => UiSystem.Of(Runtime).Unregister(this);
}
