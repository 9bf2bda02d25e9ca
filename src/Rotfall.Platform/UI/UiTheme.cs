/*
 * Holds the shared colours as read-only statics, so code that reads them follows a single edit
 * here. Entries are independent values: Border and TouchControl are equal now, but changing one
 * leaves the other as it was.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>The default look of widgets made by <see cref="UiFactory"/>: dark translucent panels, light text, blue accents.</summary>
public static class UiTheme
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.82f);
    public static readonly Color PopupBackground = new(0.10f, 0.11f, 0.14f, 0.98f);
    public static readonly Color Border = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Text = new(0.94f, 0.95f, 0.97f);
    public static readonly Color TextDim = new(0.62f, 0.65f, 0.70f);
    public static readonly Color Accent = new(0.20f, 0.45f, 0.80f);
    public static readonly Color Control = new(0.17f, 0.19f, 0.23f, 0.95f);
    public static readonly Color Field = new(0.04f, 0.05f, 0.07f, 0.9f);
    public static readonly Color Danger = new(0.78f, 0.22f, 0.20f);
    public static readonly Color TouchControl = new(1f, 1f, 1f, 0.16f);
    /// <summary>
    /// Same white as TouchControl; only the alpha rises, from 0.16 to 0.38.
    /// </summary>
    public static readonly Color TouchControlPressed = new(1f, 1f, 1f, 0.38f);

    /// <summary>
    /// The second entry's 1.3 differs from white only as long as Color keeps components above 1.
    /// </summary>
    public static readonly ColorBlock ListItemColors = new(
        Color.White,
        new Color(1.3f, 1.3f, 1.3f, 1f),
        new Color(0.8f, 0.8f, 0.8f, 1f),
        Color.White,
        new Color(0.6f, 0.6f, 0.6f, 0.5f));
}
