/*
 * Polls the runtime's virtual input once per frame and writes two axes and two buttons into a text
 * supplied from outside, then issues the overlay label again, since immediate-mode drawing lasts
 * one frame.
 */
using System.Globalization;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Gallery;

/// <summary>Shows what the gallery's controls feed into the virtual input, and draws an immediate-mode label.</summary>
public sealed class WidgetGalleryStatus : Component
{
    public Text? Status { get; set; }

    private readonly GuiStyle _style = new() { FontSize = 20, FontStyle = FontStyle.Bold, WordWrap = false };

    protected override void Update()
    {
        var input = InputSystem.Of(Runtime);
        // Without a text only the readout is skipped; the label is still drawn.
        if (Status != null)
        {
            Status.Value = string.Format(CultureInfo.InvariantCulture,
                "Horizontal {0:0.00}  Vertical {1:0.00}  Fire {2}  Jump {3}",
                input.GetAxis("Horizontal"), input.GetAxis("Vertical"), OnOff(input.GetButton("Fire")), OnOff(input.GetButton("Jump")));
        }
        ImmediateGui.OutlinedLabel(new Rect(16, 12, 520, 30), "Immediate-mode outlined label", _style,
            new Color(0, 0, 0, 1), new Color(1f, 0.85f, 0.3f), 2f);
    }

    /// <summary>
    /// The colour tag needs a text that reads rich markup.
    /// </summary>
    private static string OnOff(bool v) => v ? "<color=#8BE04E>down</color>" : "up";
}
