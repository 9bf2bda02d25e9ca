using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Player;

/// <summary>
/// The player's name floating over a character, drawn as an outlined label at the object's screen position.
/// Far labels shrink and fade, and labels behind the camera are not drawn.
/// </summary>
public sealed class NameLabel : Component
{
    public string text = "";
    public Color color = new(1f, 1f, 1f);
    public float fontSize = 20f;
    public float maxDistance = 80f;

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.MiddleCenter, WordWrap = false, FontStyle = FontStyle.Bold };

    protected override void LateUpdate()
    {
        if (Runtime.IsHeadless || string.IsNullOrEmpty(text)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var gui = cam.WorldToGuiPoint(Transform.Position);
        if (gui.Z <= 0.2f || gui.Z > maxDistance) return;

        // Near names read large; far ones shrink towards two thirds and fade out at the limit.
        var nearness = 1f - gui.Z / maxDistance;
        _style.FontSize = fontSize * (0.65f + 0.35f * nearness);
        var alpha = MathUtil.Clamp01(nearness * 3f);
        var size = ImmediateGui.Measure(text, _style);
        var rect = new Rect(gui.X - size.X / 2f - 4f, gui.Y - size.Y / 2f, size.X + 8f, size.Y);
        // Under the canvases: the scoreboard and other panels cover a name behind them.
        using var beneath = ImmediateGui.BeneathCanvases();
        ImmediateGui.OutlinedLabel(rect, text, _style, new Color(0f, 0f, 0f, 0.85f * alpha), color.WithAlpha(alpha), 2f);
    }
}
