/*
 * Names the text weights that styles pass to layout and painter.
 */
namespace Rotfall.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
}
