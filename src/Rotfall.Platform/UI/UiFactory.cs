/*
 * Assembles widgets as small object trees and returns the component that drives each one. A widget
 * builder opens a Build scope on the parent's runtime, makes a child object, gives it a
 * RectLayout, adds graphics and sub-objects, and adds the behaviour component last because its
 * fields point at those earlier parts. Pointer handling depends on this shape: the behaviour sits
 * on the outer object, and UiSystem climbs from whatever graphic was hit to the nearest ancestor
 * with a handler. The class holds no state; sizes and positions can be changed afterwards through
 * the returned component's RectLayout.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.UI;

/// <summary>
/// Builds ready-made widgets with the default theme. Every widget gets a <see cref="RectLayout"/> (reach it with
/// <see cref="RectOf"/> to place it); objects made in one call wake together, after all their fields are set.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// May change the object: if there is no RectLayout yet, one is added and returned, so callers
    /// can place the result without a null check.
    /// </summary>
    public static RectLayout RectOf(Component c) => c.GetComponent<RectLayout>() ?? c.SceneObject.AddComponent<RectLayout>();

    /// <summary>
    /// Takes the runtime from the parent, not from Runtime.Current, so a tree can be extended while
    /// another runtime is current. It opens no Build scope of its own; the builders here call it
    /// inside theirs.
    /// </summary>
    public static SceneObject CreateChild(Transform parent, string name)
    {
        var o = new SceneObject(parent.SceneObject.Runtime, name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A root canvas that fills the window (reference 1280×720).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0, Runtime? runtime = null)
    {
        // A root has no parent to take a runtime from, so the current one is used unless the
        // caller names another.
        var rt = runtime ?? Runtime.Current;
        using (rt.Build())
        {
            var o = new SceneObject(rt, name);
            return o.AddComponent(new Canvas { SortOrder = sortOrder });
        }
    }

    /// <summary>A panel filling its parent (place it with <see cref="RectOf"/>).</summary>
    public static Image CreatePanel(Transform parent, string name = "Panel", Color? color = null, float cornerRadius = 6f)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            o.AddComponent<RectLayout>().Stretch();
            return o.AddComponent(new Image
            {
                Color = color ?? UiTheme.Panel,
                CornerRadius = cornerRadius,
                BorderWidth = 1,
                BorderColor = UiTheme.Border,
            });
        }
    }

    public static Image CreateImage(Transform parent, string name, Color color, Vector2 size)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            // Only the size is set; the anchors keep the RectLayout defaults, so the caller
            // positions the image through RectOf.
            o.AddComponent<RectLayout>().SizeDelta = size;
            return o.AddComponent(new Image { Color = color });
        }
    }

    public static Text CreateText(Transform parent, string name, string text, float fontSize = 18f,
        TextAnchor alignment = TextAnchor.MiddleLeft, Vector2? size = null)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            // Without a size the box is 240 wide and 1.6 font sizes high, for example 28.8 at the
            // default 18. The width does not follow the text, so pass a size for long strings.
            o.AddComponent<RectLayout>().SizeDelta = size ?? new Vector2(240, fontSize * 1.6f);
            return o.AddComponent(new Text
            {
                Value = text,
                FontSize = fontSize,
                Alignment = alignment,
                Color = UiTheme.Text,
            });
        }
    }

    public static Button CreateButton(Transform parent, string name, string label, Action? onClick = null,
        Vector2? size = null, float fontSize = 18f)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            o.AddComponent<RectLayout>().SizeDelta = size ?? new Vector2(200, 44);
            // The background is made first because the button needs it as its TargetGraphic.
            var bg = o.AddComponent(new Image { Color = UiTheme.Accent, CornerRadius = 6 });
            var button = o.AddComponent(new Button { TargetGraphic = bg });
            // With a null callback the button starts without a listener, and the caller can add
            // one to OnClick later.
            if (onClick != null) button.OnClick.AddListener(onClick);
            // The label is a child without handlers. If it catches the pointer, the search for a
            // handler climbs to the Button on the parent, so pressing the words works like
            // pressing the background.
            var text = CreateChild(o.Transform, "Text");
            text.AddComponent<RectLayout>().Stretch(8, 2, 8, 2);
            text.AddComponent(new Text
            {
                Value = label,
                FontSize = fontSize,
                Alignment = TextAnchor.MiddleCenter,
                Wrap = false,
                Color = Color.White,
            });
            return button;
        }
    }

    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false, Vector2? size = null)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            o.AddComponent<RectLayout>().SizeDelta = size ?? new Vector2(220, 36);
            // A clear background so the whole row, label included, takes the click.
            o.AddComponent(new Image { Color = Color.Clear });
            // The box stays a raycast target; a hit on it climbs to the Toggle on the row object,
            // as a hit on the row background does.
            var box = CreateChild(o.Transform, "Background");
            box.AddComponent<RectLayout>().Place(new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(26, 26));
            var boxImage = box.AddComponent(new Image { Color = UiTheme.Field, CornerRadius = 5, BorderWidth = 1.5f, BorderColor = UiTheme.Border });
            var check = CreateChild(box.Transform, "Checkmark");
            check.AddComponent<RectLayout>().Stretch(5);
            // Not a raycast target, so the pointer falls through the mark to the box under it.
            var checkImage = check.AddComponent(new Image { Color = UiTheme.Accent, CornerRadius = 3, RaycastTarget = false });
            var text = CreateChild(o.Transform, "Label");
            // Starts 38 units from the left, which leaves room for the 26-unit box and a gap.
            text.AddComponent<RectLayout>().Stretch(38, 0, 0, 0);
            text.AddComponent(new Text { Value = label, FontSize = 18, Alignment = TextAnchor.MiddleLeft, Wrap = false, Color = UiTheme.Text });
            var toggle = o.AddComponent(new Toggle { TargetGraphic = boxImage, Checkmark = checkImage });
            // Applied last, when the Checkmark reference is already assigned, and through the
            // setter that does not notify, so building the widget does not count as a user change.
            toggle.SetIsOnWithoutNotify(isOn);
            return toggle;
        }
    }

    public static Slider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f,
        Vector2? size = null)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            o.AddComponent<RectLayout>().SizeDelta = size ?? new Vector2(220, 30);
            // The track, fill and handle below all refuse raycasts, so this clear image is what
            // catches the pointer. The whole row, 30 units high by default, can be grabbed instead
            // of just the 8-unit track.
            o.AddComponent(new Image { Color = Color.Clear });
            var track = CreateChild(o.Transform, "Background");
            var trackRect = track.AddComponent<RectLayout>();
            // Anchored to the left and right edges at mid height, so with a SizeDelta of (0, 8)
            // the track is as wide as the row and 8 high, and it follows later changes of the
            // row's width.
            trackRect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
            trackRect.SizeDelta = new Vector2(0, 8);
            track.AddComponent(new Image { Color = UiTheme.Field, CornerRadius = 4, RaycastTarget = false });
            var fill = CreateChild(track.Transform, "Fill");
            var fillRect = fill.AddComponent<RectLayout>();
            // Both anchors sit on the left edge and the size delta is zero, so the fill begins
            // with no width and spans the track's height. The Slider receives this rect as
            // FillRect.
            fillRect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
            fillRect.SizeDelta = Vector2.Zero;
            fill.AddComponent(new Image { Color = UiTheme.Accent, CornerRadius = 4, RaycastTarget = false });
            // A child of the row and not of the track, created after it, so it is drawn over both
            // the track and the fill.
            var handle = CreateChild(o.Transform, "Handle");
            var handleRect = handle.AddComponent<RectLayout>();
            handleRect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            handleRect.SizeDelta = new Vector2(22, 22);
            var handleImage = handle.AddComponent(new Image { Color = Color.White, Shape = ImageShape.Circle, RaycastTarget = false });
            var slider = o.AddComponent(new Slider { FillRect = fillRect, HandleRect = handleRect, TargetGraphic = handleImage });
            // The range goes in before the value, so the value is judged against the final limits.
            // With min 10, max 20 and value 15, setting the value first would meet the slider's
            // default range instead.
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.SetValueWithoutNotify(value);
            return slider;
        }
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder = "Enter text...",
        Vector2? size = null, float fontSize = 18f)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            o.AddComponent<RectLayout>().SizeDelta = size ?? new Vector2(260, 42);
            var bg = o.AddComponent(new Image { Color = UiTheme.Field, CornerRadius = 5, BorderWidth = 1, BorderColor = UiTheme.Border });
            // The placeholder and the typed text have the same insets and so occupy the same
            // rectangle; the InputField gets references to both.
            var ph = CreateChild(o.Transform, "Placeholder");
            ph.AddComponent<RectLayout>().Stretch(10, 2, 10, 2);
            var phText = ph.AddComponent(new Text
            {
                Value = placeholder,
                FontSize = fontSize,
                Alignment = TextAnchor.MiddleLeft,
                Wrap = false,
                Color = UiTheme.TextDim,
            });
            var tx = CreateChild(o.Transform, "Text");
            tx.AddComponent<RectLayout>().Stretch(10, 2, 10, 2);
            // Starts with no Value. RichText is off so that markup typed by the user is shown as
            // typed and not interpreted.
            var text = tx.AddComponent(new Text
            {
                FontSize = fontSize,
                Alignment = TextAnchor.MiddleLeft,
                Wrap = false,
                RichText = false,
                Color = UiTheme.Text,
            });
            return o.AddComponent(new InputField { TargetGraphic = bg, TextComponent = text, Placeholder = phText });
        }
    }

    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, int value = 0,
        Vector2? size = null)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            o.AddComponent<RectLayout>().SizeDelta = size ?? new Vector2(240, 42);
            var bg = o.AddComponent(new Image { Color = UiTheme.Control, CornerRadius = 5, BorderWidth = 1, BorderColor = UiTheme.Border });
            var label = CreateChild(o.Transform, "Label");
            // The larger right inset, 34 against 12 on the left, keeps a long caption from running
            // under the arrow.
            label.AddComponent<RectLayout>().Stretch(12, 2, 34, 2);
            var caption = label.AddComponent(new Text { FontSize = 18, Alignment = TextAnchor.MiddleLeft, Wrap = false, Color = UiTheme.Text });
            var arrow = CreateChild(o.Transform, "Arrow");
            arrow.AddComponent<RectLayout>().Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(18, 18));
            arrow.AddComponent(new Text { Value = "\u25BC", FontSize = 13, Alignment = TextAnchor.MiddleCenter, Wrap = false, Color = UiTheme.TextDim });
            var dd = o.AddComponent(new Dropdown { TargetGraphic = bg, CaptionText = caption });
            // The options must be in the list before the value is set, because the value is an
            // index into them.
            dd.AddOptions(options);
            dd.SetValueWithoutNotify(value);
            return dd;
        }
    }

    /// <summary>A vertical scrolling list; add rows (with a height in their RectLayout) under <paramref name="content"/>.</summary>
    public static ScrollRect CreateScrollList(Transform parent, string name, out Transform content, float spacing = 4f)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            // The size is fixed here because the method has no size parameter; use RectOf on the
            // result to change it.
            o.AddComponent<RectLayout>().SizeDelta = new Vector2(260, 180);
            o.AddComponent(new Image { Color = UiTheme.Field, CornerRadius = 5 });
            var viewport = CreateChild(o.Transform, "Viewport");
            var viewportRect = viewport.AddComponent<RectLayout>().Stretch(4);
            // The mask belongs to the inset viewport, not the outer object, so rows are cut off 4
            // units inside the frame and the frame's own background is left whole.
            viewport.AddComponent<RectMask>();
            var c = CreateChild(viewport.Transform, "Content");
            var contentRect = c.AddComponent<RectLayout>();
            // Spans the viewport's width and is pinned to its y = 0 edge. With the pivot on that
            // same edge, added height extends away from it, so the first row stays in place as the
            // list grows. The height starts at zero and is left to the layout group's
            // FitToContent.
            contentRect.AnchorMin = Vector2.Zero;
            contentRect.AnchorMax = new Vector2(1, 0);
            contentRect.Pivot = new Vector2(0.5f, 0);
            contentRect.SizeDelta = Vector2.Zero;
            c.AddComponent(new VerticalLayoutGroup { Spacing = spacing, FitToContent = true });
            // Rows belong under this transform, not under the returned ScrollRect's own object,
            // where they would be neither masked nor arranged by the layout group.
            content = c.Transform;
            return o.AddComponent(new ScrollRect { Content = contentRect, Viewport = viewportRect });
        }
    }

    /// <summary>A touch stick feeding "Horizontal"/"Vertical" (or the given axes).</summary>
    public static OnScreenJoystick CreateJoystick(Transform parent, string name = "Joystick", float size = 200f,
        string horizontalAxis = "Horizontal", string verticalAxis = "Vertical")
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            o.AddComponent<RectLayout>().SizeDelta = new Vector2(size, size);
            o.AddComponent(new Image { Color = UiTheme.TouchControl, Shape = ImageShape.Circle, BorderWidth = 2, BorderColor = new Color(1, 1, 1, 0.35f) });
            var knob = CreateChild(o.Transform, "Handle");
            var knobRect = knob.AddComponent<RectLayout>();
            // The knob is 42% of the base and the travel radius half of it: a 200-unit stick has
            // an 84-unit knob and a Radius of 100. The knob refuses raycasts, so the base catches
            // the touch even when it starts on the knob.
            knobRect.SizeDelta = new Vector2(size * 0.42f, size * 0.42f);
            knob.AddComponent(new Image { Color = new Color(1, 1, 1, 0.55f), Shape = ImageShape.Circle, RaycastTarget = false });
            return o.AddComponent(new OnScreenJoystick
            {
                HorizontalAxis = horizontalAxis,
                VerticalAxis = verticalAxis,
                Handle = knobRect,
                Radius = size * 0.5f,
            });
        }
    }

    /// <summary>A round touch button holding a virtual button while pressed.</summary>
    public static OnScreenButton CreateHoldButton(Transform parent, string virtualButton, string label, float size = 110f)
    {
        using (parent.SceneObject.Runtime.Build())
        {
            // The object is named after the virtual button, so "Fire" gives "Fire Button"; the
            // visible label is separate.
            var o = CreateChild(parent, virtualButton + " Button");
            o.AddComponent<RectLayout>().SizeDelta = new Vector2(size, size);
            var bg = o.AddComponent(new Image { Color = UiTheme.TouchControl, Shape = ImageShape.Circle, BorderWidth = 2, BorderColor = new Color(1, 1, 1, 0.35f) });
            var text = CreateChild(o.Transform, "Text");
            text.AddComponent<RectLayout>().Stretch();
            text.AddComponent(new Text
            {
                Value = label,
                FontSize = MathF.Max(12, size * 0.2f),
                FontStyle = FontStyle.Bold,
                Alignment = TextAnchor.MiddleCenter,
                Wrap = false,
                Color = Color.White,
                Outline = true,
            });
            return o.AddComponent(new OnScreenButton { ButtonName = virtualButton, TargetGraphic = bg });
        }
    }

    /// <summary>A touch area whose drags feed "Mouse X"/"Mouse Y".</summary>
    public static OnScreenTouchPad CreateTouchPad(Transform parent, string name = "Touch Pad")
    {
        using (parent.SceneObject.Runtime.Build())
        {
            var o = CreateChild(parent, name);
            o.AddComponent<RectLayout>().Stretch();
            // Covers the whole parent and catches every pointer that reaches it. Hit testing tries
            // the last child first, so create the pad before sibling buttons; siblings made
            // earlier lie beneath it and would get no touches.
            o.AddComponent(new Image { Color = Color.Clear });
            return o.AddComponent(new OnScreenTouchPad());
        }
    }
}
