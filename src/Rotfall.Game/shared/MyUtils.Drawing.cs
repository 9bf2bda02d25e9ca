using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Shared;

// The drawing helpers: textures and immediate-mode outlined text.
public static partial class MyUtils
{
    /// <summary>A new 1×1 texture of one colour, already applied (uploaded on first use).</summary>
    public static Texture CreateTexture1x1(Color color)
    {
        var texture = new Texture(1, 1, "1x1") { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// An immediate-mode label with an outline: four copies in <paramref name="outColor"/> shifted by half of
    /// <paramref name="size"/> left, right, up and down, then the text in <paramref name="inColor"/>. The caller's
    /// style keeps <paramref name="inColor"/> as its text colour; the drawing colour is put back.
    /// </summary>
    public static void DrawOutlineText(Rect rect, string? text, GuiStyle style, Color outColor, Color inColor, float size) =>
        ImmediateGui.OutlinedLabel(rect, text, style, outColor, inColor, size);
}
