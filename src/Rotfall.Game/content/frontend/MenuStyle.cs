/*
 * Gives front-end controls a shared look by letting UiFactory create them and then overwriting
 * their placement, colours, borders and fonts. Helpers that take a topLeft anchor to the parent's
 * top-left corner, with y growing downwards, so a larger Y sits lower. The palette lives in static
 * fields that ServerButtonTemplate reads too, so a change here can also restyle the room rows.
 * Styling has to follow creation, because it changes the graphics and texts the factory has just
 * made. The class keeps no mutable state, and the controls belong to the tree under the given
 * parent.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Frontend;

/// <summary>The front end's look: dark translucent panels, bone-white text, blood-red accents.</summary>
public static class MenuStyle
{
    /// <summary>
    /// The fourth component is opacity: at 0.80 a fifth of the backdrop still shows through the
    /// panel.
    /// </summary>
    public static readonly Color PanelColor = new(0.035f, 0.04f, 0.05f, 0.80f);
    public static readonly Color PanelBorder = new(1f, 1f, 1f, 0.10f);
    public static readonly Color HeaderBand = new(0.50f, 0.07f, 0.06f, 0.92f);
    public static readonly Color Blood = new(0.70f, 0.10f, 0.08f);
    public static readonly Color BloodBright = new(0.90f, 0.20f, 0.15f);
    public static readonly Color Bone = new(0.93f, 0.90f, 0.84f);
    public static readonly Color Dim = new(0.62f, 0.62f, 0.60f);
    public static readonly Color Control = new(0.16f, 0.17f, 0.19f, 0.95f);
    public static readonly Color FieldColor = new(0.02f, 0.02f, 0.03f, 0.85f);
    public static readonly Color Toxic = new(0.45f, 0.78f, 0.22f);
    public static readonly Color RowColor = new(0.10f, 0.11f, 0.12f, 0.92f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.62f);

    /// <summary>
    /// One block can serve red, grey and black buttons because it holds only neutral tints; the
    /// colour that tells the kinds apart goes on the background image in Button.
    /// </summary>
    public static readonly ColorBlock ButtonColors = new(
        Color.White, new Color(1.25f, 1.25f, 1.25f), new Color(0.7f, 0.7f, 0.7f), Color.White,
        new Color(0.5f, 0.5f, 0.5f, 0.5f));

    public static SceneObject Child(Transform parent, string name) => UiFactory.CreateChild(parent, name);

    /// <summary>A panel placed by its top-left corner inside its parent (canvas units).</summary>
    public static Image Panel(Transform parent, string name, Vector2 topLeft, Vector2 size, Color? color = null,
        float radius = 10f)
    {
        var panel = UiFactory.CreatePanel(parent, name, color ?? PanelColor, radius);
        panel.BorderColor = PanelBorder;
        // Anchor and pivot are both zero, so topLeft is the distance from the parent's top-left
        // corner to the panel's own: (20, 30) puts it 20 right and 30 down.
        UiFactory.RectOf(panel).Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        return panel;
    }

    /// <summary>A panel centred in its parent.</summary>
    public static Image CentredPanel(Transform parent, string name, Vector2 size, Vector2? offset = null)
    {
        var panel = UiFactory.CreatePanel(parent, name, PanelColor, 12f);
        panel.BorderColor = PanelBorder;
        // Anchoring at (0.5, 0.5) makes the offset count from the parent's middle, and a null
        // offset means dead centre.
        UiFactory.RectOf(panel).Place(new Vector2(0.5f, 0.5f), offset ?? Vector2.Zero, size);
        return panel;
    }

    /// <summary>Full-window shade that also catches clicks, so a modal panel is the only thing to press.</summary>
    public static Image Blocker(Transform parent, string name)
    {
        var o = Child(parent, name);
        // Stretching ties the shade to the parent's rectangle, so it covers the window only if the
        // parent does.
        o.AddComponent<RectLayout>().Stretch();
        // RaycastTarget is left at its default here, unlike in Header, because this image is meant
        // to receive the clicks.
        return o.AddComponent(new Image { Color = Shade });
    }

    public static Text Label(Transform parent, string name, string text, Vector2 topLeft, Vector2 size, float fontSize = 18f,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = UiFactory.CreateText(parent, name, text, fontSize, alignment, size);
        t.Color = color ?? Bone;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // The size goes to the factory and again to Place, which fixes the final rectangle; keep
        // the two equal.
        UiFactory.RectOf(t).Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        return t;
    }

    /// <summary>A red band across the top of a panel with a bold caption.</summary>
    public static Text Header(Transform panel, string caption, float height = 46f)
    {
        var band = Child(panel, "Header");
        var rect = band.AddComponent<RectLayout>();
        // The anchors span the parent's full width but meet at its top edge, so SizeDelta adds 0
        // to the width and gives the height outright: a panel 600 wide gets a band of 600 by 46.
        rect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0, height);
        // The band is decoration, so it is kept out of hit testing. Its radius equals Panel's
        // default of 10, which lets the rounded corners line up.
        band.AddComponent(new Image { Color = HeaderBand, CornerRadius = 10f, RaycastTarget = false });
        var text = UiFactory.CreateText(band.Transform, "Caption", caption, 20f, TextAnchor.MiddleLeft);
        // The caption fills the band with 20 units kept free at the left and right.
        UiFactory.RectOf(text).Stretch(20, 0, 20, 0);
        text.FontStyle = FontStyle.Bold;
        text.Color = Bone;
        return text;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 topLeft, Vector2 size, Action onClick,
        MenuButtonKind kind = MenuButtonKind.Secondary, float fontSize = 18f)
    {
        var b = UiFactory.CreateButton(parent, name, label, onClick, size, fontSize);
        UiFactory.RectOf(b).Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        b.Colors = ButtonColors;
        // Only an Image background can take the corner, fill and border settings; with another
        // graphic the button keeps the factory's look but still gets its tints and caption style.
        if (b.TargetGraphic is Image bg)
        {
            bg.CornerRadius = 6f;
            // There is no default case, so a kind added to MenuButtonKind keeps the factory's fill
            // and border until it gets a case here.
            switch (kind)
            {
                case MenuButtonKind.Primary:
                    bg.Color = Blood;
                    bg.BorderWidth = 1.5f;
                    bg.BorderColor = new Color(1f, 0.55f, 0.45f, 0.45f);
                    break;
                case MenuButtonKind.Secondary:
                    bg.Color = Control;
                    bg.BorderWidth = 1f;
                    bg.BorderColor = new Color(1, 1, 1, 0.14f);
                    break;
                case MenuButtonKind.Link:
                    bg.Color = new Color(0, 0, 0, 0.35f);
                    bg.BorderWidth = 1f;
                    bg.BorderColor = new Color(1, 1, 1, 0.10f);
                    break;
            }
        }
        // The caption is found by the child name "Text", which must match the name UiFactory gives
        // it. If the lookup yields null, the caption styling is skipped without an error.
        var caption = b.SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (caption != null)
        {
            // Links are told apart by weight and brightness: normal and dim, against bold and
            // bone-white for the other kinds.
            caption.FontStyle = kind == MenuButtonKind.Link ? FontStyle.Normal : FontStyle.Bold;
            caption.Color = kind == MenuButtonKind.Link ? Dim : Bone;
        }
        return b;
    }

    public static InputField Field(Transform parent, string name, string placeholder, Vector2 topLeft, Vector2 size,
        float fontSize = 20f)
    {
        var f = UiFactory.CreateInputField(parent, name, placeholder, size, fontSize);
        UiFactory.RectOf(f).Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        // Fill and border are changed only when the field's graphic is an Image; the caret colour
        // below is set either way.
        if (f.TargetGraphic is Image bg)
        {
            bg.Color = FieldColor;
            bg.BorderColor = new Color(1, 1, 1, 0.18f);
        }
        f.CaretColor = BloodBright;
        return f;
    }

    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, Vector2 topLeft, Vector2 size)
    {
        var d = UiFactory.CreateDropdown(parent, name, options, 0, size);
        UiFactory.RectOf(d).Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        if (d.TargetGraphic is Image bg) bg.Color = Control;
        return d;
    }

    /// <summary>A small caption over a form field.</summary>
    public static Text Caption(Transform parent, string text, Vector2 topLeft, float width = 300f) =>
        Label(parent, "Caption " + text, text, topLeft, new Vector2(width, 22), 14f, Dim, bold: true);

    /// <summary>The game's name in big letters with its tag line under it.</summary>
    public static void Title(Transform parent, Vector2 topLeft, float size = 84f)
    {
        // Box heights and the tag line's offset scale with the font size. At 84 the title box is
        // 100.8 high and the tag line starts 96.6 down with a 20.16 font, overlapping the box's
        // bottom by 4.2 units.
        var title = Label(parent, "Title", "ROTFALL", topLeft, new Vector2(640, size * 1.2f), size, Bone, bold: true);
        title.Outline = true;
        title.OutlineColor = new Color(0.45f, 0.02f, 0.02f, 0.9f);
        title.OutlineWidth = 3f;
        // With wrapping off the name stays on one line, even if a large size makes it wider than
        // the 640 box.
        title.Wrap = false;
        var tag = Label(parent, "Tagline", "ONLINE  ZOMBIE  INFECTION", topLeft + new Vector2(6, size * 1.15f),
            new Vector2(640, 28), size * 0.24f, BloodBright, bold: true);
        tag.Wrap = false;
        // Only the switch is set, so the tag line's outline keeps the Text defaults for colour and
        // width, unlike the title's.
        tag.Outline = true;
    }
}
