/*
 * Assembles a demo panel entirely in code and wires its controls together with small listeners.
 * BuildOnNewCanvas makes a canvas and passes its transform to BuildPanel, which adds the widgets
 * from top to bottom; creation order is layout order, because a vertical group stacks them and
 * horizontal groups fill the rows. Listeners keep the labels beside the controls up to date, while
 * the WidgetGalleryStatus added at the end reads the virtual input each frame.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Gallery;

/// <summary>
/// Builds a panel with one of every widget kind (for the gallery scene): rich and outlined text, button, toggle,
/// slider, text field, drop-down, scrolling list, images (textured, filled, round), a touch stick and hold
/// buttons, and a status line that shows the virtual input they feed; an immediate-mode outlined label is drawn
/// each frame as well.
/// </summary>
public static class WidgetGallery
{
    public const string PanelName = "Widget Gallery";

    /// <summary>A new canvas with the gallery panel on its right-hand side.</summary>
    public static SceneObject BuildOnNewCanvas(Runtime? runtime = null)
    {
        var canvas = UiFactory.CreateCanvas("Gallery Canvas", 0, runtime);
        BuildPanel(canvas.Transform);
        return canvas.SceneObject;
    }

    /// <summary>The gallery panel under a canvas (or any widget), anchored to the right edge.</summary>
    public static SceneObject BuildPanel(Transform parent)
    {
        // The scope comes from the parent's own runtime and covers the whole assembly; the return
        // inside it disposes it only after the status component is attached.
        using (parent.SceneObject.Runtime.Build())
        {
            var panel = UiFactory.CreatePanel(parent, PanelName);
            UiFactory.RectOf(panel).Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(470, 690));
            // The eleven children are 554 units high in all, and ten gaps of 7 bring that to 624,
            // which leaves 66 of the panel's 690 for padding; a taller or extra row must fit in
            // that.
            panel.SceneObject.AddComponent(new VerticalLayoutGroup { Padding = new Padding(16, 12, 16, 12), Spacing = 7 });
            var t = panel.Transform;

            var title = UiFactory.CreateText(t, "Title", "Widgets", 26);
            title.FontStyle = FontStyle.Bold;
            title.Outline = true;
            Height(title, 34);
            // The last tag is no known style, so the line also shows how the text widget treats
            // markup it does not recognise.
            var rich = UiFactory.CreateText(t, "Rich Text",
                "<color=#8BE04E>Rich</color> <b>bold</b> <color=orange>colour</color> <size=13>small</size> <nope>kept</nope>", 18);
            Height(rich, 26);

            var row1 = Row(t, "Buttons Row", 44);
            // The button comes first in the row, so its handler captures this variable before the
            // label exists; the label is assigned below, before a click can arrive.
            Text? clicks = null;
            var count = 0;
            UiFactory.CreateButton(row1, "Button", "Click me", () => clicks!.Value = $"Clicked {++count}×", new Vector2(160, 44));
            var disabled = UiFactory.CreateButton(row1, "Disabled Button", "Disabled", null, new Vector2(120, 44));
            disabled.Interactable = false;
            clicks = UiFactory.CreateText(row1, "Click Count", "Clicked 0×", 17, TextAnchor.MiddleLeft, new Vector2(130, 44));

            var row2 = Row(t, "Toggle Row", 34);
            var toggle = UiFactory.CreateToggle(row2, "Toggle", "Music", false, new Vector2(200, 34));
            // The starting text must agree with the toggle's initial false, since the listener
            // updates it only from then on.
            var toggleLabel = UiFactory.CreateText(row2, "Toggle State", "off", 17, TextAnchor.MiddleLeft, new Vector2(120, 34));
            toggle.OnValueChanged.AddListener(v => toggleLabel.Value = v ? "<color=#8BE04E>on</color>" : "off");

            var row3 = Row(t, "Slider Row", 30);
            var slider = UiFactory.CreateSlider(row3, "Slider", 0.1f, 5f, 1.5f, new Vector2(280, 30));
            var sliderLabel = UiFactory.CreateText(row3, "Slider Value", "1.50", 17, TextAnchor.MiddleRight, new Vector2(120, 30));
            slider.OnValueChanged.AddListener(v => sliderLabel.Value = v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

            var field = UiFactory.CreateInputField(t, "Input Field", "Nickname (placeholder)");
            field.CharacterLimit = 24;
            Height(field, 42);

            var dropdown = UiFactory.CreateDropdown(t, "Dropdown", new[] { "Low", "Medium", "High" }, 1);
            Height(dropdown, 42);

            var list = UiFactory.CreateScrollList(t, "Scroll List", out var content);
            Height(list, 112);
            // Twelve rows of 26 need 312 units in a view of 112, so there is something to scroll.
            // The count runs from 1 to 8: room 1 shows 2/8, room 7 shows 8/8 and room 8 wraps to
            // 1/8.
            for (var i = 1; i <= 12; i++)
            {
                var rowText = UiFactory.CreateText(content, $"Room {i}", $"Room {i}   <color=#9AA3B0>Jurrasic · Zombies</color>   {i % 8 + 1}/8", 16);
                UiFactory.RectOf(rowText).SizeDelta = new Vector2(0, 26);
            }

            var row4 = Row(t, "Images Row", 48);
            // Each texel covers 6 by 6 units of the 48-unit image, and point filtering keeps the
            // edges of the squares hard.
            var checker = new Texture(8, 8, "checker") { Filter = TextureFilter.Point };
            for (var y = 0; y < 8; y++)
                for (var x = 0; x < 8; x++)
                    checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(0.85f, 0.3f, 0.25f) : new Color(0.95f, 0.85f, 0.3f));
            checker.Apply();
            var textured = UiFactory.CreateImage(row4, "Textured Image", Color.White, new Vector2(48, 48));
            textured.Texture = checker;
            var barBack = UiFactory.CreateImage(row4, "Health Bar", new Color(0.15f, 0.05f, 0.05f, 0.9f), new Vector2(200, 48));
            barBack.CornerRadius = 6;
            // The size is zero because Stretch derives it from the parent, 4 units in from the
            // edges. The 0.7 fill and the text "HP 70" are separate fixed values, so change them
            // together.
            var bar = UiFactory.CreateImage(barBack.Transform, "Fill", new Color(0.8f, 0.2f, 0.18f), Vector2.Zero);
            UiFactory.RectOf(bar).Stretch(4);
            bar.FillAmount = 0.7f;
            bar.CornerRadius = 4;
            var hp = UiFactory.CreateText(barBack.Transform, "HP", "HP 70", 18, TextAnchor.MiddleCenter);
            UiFactory.RectOf(hp).Stretch();
            hp.Outline = true;
            var dot = UiFactory.CreateImage(row4, "Circle", UiTheme.Accent, new Vector2(48, 48));
            dot.Shape = ImageShape.Circle;

            var row5 = Row(t, "Touch Row", 120);
            UiFactory.CreateJoystick(row5, "Joystick", 120);
            UiFactory.CreateHoldButton(row5, "Fire", "FIRE", 96);
            UiFactory.CreateHoldButton(row5, "Jump", "JUMP", 80);
            // Row adds this group with cross-size control on, which would override the children's
            // heights; it is turned off here so that the sizes 120, 96 and 80 hold.
            var row5Group = row5.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
            row5Group.ChildAlignment = TextAnchor.MiddleLeft;
            row5Group.ControlChildCrossSize = false;

            var status = UiFactory.CreateText(t, "Input Status", "", 15);
            status.Color = UiTheme.TextDim;
            Height(status, 22);
            panel.SceneObject.AddComponent(new WidgetGalleryStatus { Status = status });
            return panel.SceneObject;
        }
    }

    private static Transform Row(Transform parent, string name, float height)
    {
        var o = UiFactory.CreateChild(parent, name);
        // Width 0 leaves the width to the vertical group around the row; only the height is fixed
        // here.
        o.AddComponent<RectLayout>().SizeDelta = new Vector2(0, height);
        o.AddComponent(new HorizontalLayoutGroup { Spacing = 10, ControlChildCrossSize = true, ChildAlignment = TextAnchor.MiddleLeft });
        return o.Transform;
    }

    private static void Height(Component c, float h) => UiFactory.RectOf(c).SizeDelta = new Vector2(0, h);
}
