/*
 * Fills three drop-downs from the current graphics settings in Start; each Set method writes the
 * chosen entry back. For quality and multisampling the entry index is the value itself, while
 * render scale is shifted by one to make room for the leading "as the quality level" entry.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Frontend;

/// <summary>Drop-downs of the graphics quality level, multisampling (from the next start) and the 3D render scale.</summary>
public sealed class GraphicSettings : Component
{
    /// <summary>Render scale choices after the first, "as the level": 50 % to 100 % of the window.</summary>
    public static readonly float[] RenderScales = { 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f };

    public Dropdown? dropDown;
    public Dropdown? multisampling;
    public Dropdown? renderScale;

    protected override void Start()
    {
        var options = GraphicsOptions.Of(Runtime);
        if (dropDown != null)
        {
            var quality = GraphicsQuality.Of(Runtime);
            dropDown.AddOptions(quality.Names);
            dropDown.Value = quality.Level;
        }
        if (multisampling != null)
        {
            // The order must match the numeric values of MultisampleMode, because the index is
            // cast to and from it.
            multisampling.AddOptions(new[] { "Auto", "Off", "On" });
            multisampling.Value = (int)options.Multisampling;
        }
        if (renderScale != null)
        {
            renderScale.AddOptions(new[] { "As the quality level" }.Concat(RenderScales.Select(s => $"{s * 100:0} %")));
            // A stored 0.7 is found at index 2 and selects entry 3; a scale not in the list gives
            // -1 and selects entry 0.
            var i = Array.IndexOf(RenderScales, options.RenderScale);
            renderScale.Value = i < 0 ? 0 : i + 1;
        }
    }

    public void SetQuality()
    {
        if (dropDown == null) return;
        GraphicsQuality.Of(Runtime).SetLevel(dropDown.Value);
    }

    public void SetMultisampling()
    {
        if (multisampling == null) return;
        var v = multisampling.Value;
        GraphicsOptions.Of(Runtime).Multisampling = v is >= 0 and <= (int)MultisampleMode.On ? (MultisampleMode)v : MultisampleMode.Auto;
    }

    public void SetRenderScale()
    {
        if (renderScale == null) return;
        var v = renderScale.Value;
        // Entry 3 reads RenderScales[2], 0.7; entry 0 or an index out of range stores 0.
        GraphicsOptions.Of(Runtime).RenderScale = v >= 1 && v <= RenderScales.Length ? RenderScales[v - 1] : 0f;
    }
}
