using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>How an immediate-mode call draws its text and box. Sizes are window pixels.</summary>
public sealed class GuiStyle : ICopiedWithOwner
{
    public float FontSize { get; set; } = 16f;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The text colour in the normal state.</summary>
    public Color TextColor { get; set; } = Color.White;

    public bool WordWrap { get; set; } = true;
    public bool RichText { get; set; } = true;

    /// <summary>Box fill (null: none for labels).</summary>
    public Color? Background { get; set; }

    /// <summary>Inner margin between the rectangle and the text, in pixels.</summary>
    public float Padding { get; set; }

    public static GuiStyle Label() => new();

    public static GuiStyle Box() => new()
    {
        Alignment = TextAnchor.UpperCenter,
        Background = new Color(0.08f, 0.09f, 0.11f, 0.72f),
        Padding = 6,
    };

    public static GuiStyle Button() => new()
    {
        Alignment = TextAnchor.MiddleCenter,
        Background = new Color(0.18f, 0.36f, 0.62f, 0.95f),
        Padding = 4,
        WordWrap = false,
    };

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();
}
