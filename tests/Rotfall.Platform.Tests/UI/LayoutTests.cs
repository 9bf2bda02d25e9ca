/*
 * Checks how rectangles are worked out, from one RectLayout inside a given parent up to scaled
 * canvases and layout groups. The anchor and offset tests call ComputeRect with a fixed parent, so
 * the window plays no part in them. The others read ScreenRect, which is in pixels after canvas
 * scaling, and the group tests run UpdateLayout first so that the group has placed its children.
 * AssertRect compares the results with a small tolerance.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Its right edge is 500 and its bottom 350. The origin is not zero, so a result that forgets
    /// the parent's position fails.
    /// </summary>
    private static readonly Rect Parent = new(100, 50, 400, 300);

    /// <summary>
    /// The size is the anchor span times the parent size, plus sizeDelta. The pivot point is taken
    /// at the pivot's fraction of the anchor span and moved by anchoredPosition; the top-left lies
    /// pivot times size before it. In the first case the anchor point is (300, 200), and half of
    /// 100×40 taken off gives (250, 180).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rectangle inside Parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40), new Rect(250, 180, 100, 40) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30), new Rect(110, 70, 50, 30) },
        // top-right corner, pivot on the corner, pushed 10 left and 10 down
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(80, 20), new Rect(410, 60, 80, 20) },
        // bottom edge, stretched across with 10 in from each side, 50 high
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(-20, 50), new Rect(110, 300, 380, 50) },
        // full stretch, 5 in on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-10, -10), new Rect(105, 55, 390, 290) },
        // anchors at 25%..75% horizontally, centred vertically
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.5f), new(0, -15), new(0, 30), new Rect(200, 170, 200, 30) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_position_and_size_give_the_expected_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 pos, Vector2 size, Rect expected)
    {
        using var rig = new UiRig();
        var rl = UiFactory.CreateChild(rig.Root, "W").AddComponent(new RectLayout
        {
            AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, AnchoredPosition = pos, SizeDelta = size,
        });
        AssertRect(expected, rl.ComputeRect(Parent));
    }

    [Fact]
    public void Offsets_describe_the_same_rectangle_and_can_be_set()
    {
        using var rig = new UiRig();
        // The uneven pivot shows that the offsets describe edges and do not depend on where the
        // pivot is.
        var rl = UiFactory.CreateChild(rig.Root, "W").AddComponent(new RectLayout { Pivot = new Vector2(0.2f, 0.7f) });
        // The insets are left, top, right and bottom: the width is 400 - 12 - 30 = 358 and the
        // height 300 - 7 - 4 = 289. Right and bottom insets read back as a negative OffsetMax.
        rl.Stretch(12, 7, 30, 4);
        AssertRect(new Rect(112, 57, 358, 289), rl.ComputeRect(Parent));
        Assert.Equal(new Vector2(12, 7), rl.OffsetMin);
        Assert.Equal(new Vector2(-30, -4), rl.OffsetMax);
        // Moves just the right and bottom edges, so the width becomes 400 - 12 - 10 = 378 and the
        // height 300 - 7 - 10 = 283.
        rl.OffsetMax = new Vector2(-10, -10);
        Assert.Equal(new Vector2(12, 7), rl.OffsetMin);
        AssertRect(new Rect(112, 57, 378, 283), rl.ComputeRect(Parent));
    }

    /// <summary>
    /// The scale is 1 at 1280×720. Match 0 follows the width ratio, 1 the height ratio, and 0.5
    /// their geometric mean: at 1920×720 the ratios are 1.5 and 1, giving √1.5 ≈ 1.2247. At
    /// 720×1280 the ratios 0.5625 and 1.7778 cancel out to 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(1920, 720, 0.5f, 1.2247449f)]
    [InlineData(720, 1280, 0.5f, 1f)]
    public void Canvas_scale_follows_the_window_from_the_reference_resolution(int w, int h, float match, float expected)
    {
        using var rig = new UiRig();
        rig.Canvas.MatchWidthOrHeight = match;
        Display.Of(rig.Runtime).Width = w;
        Display.Of(rig.Runtime).Height = h;
        Assert.Equal(expected, rig.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Nested_widgets_scale_with_the_window_and_stretch_to_it()
    {
        using var rig = new UiRig();
        var display = Display.Of(rig.Runtime);
        // Twice the reference size in both directions, so one canvas unit is two pixels below.
        display.Width = 2560;
        display.Height = 1440;
        var panel = UiFactory.CreatePanel(rig.Root, "Panel");
        UiFactory.RectOf(panel).Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(300, 200));
        var inner = UiFactory.CreateChild(panel.Transform, "Inner").AddComponent<RectLayout>().Stretch(10);
        var full = UiFactory.CreateChild(rig.Root, "Full").AddComponent<RectLayout>().Stretch();

        AssertRect(new Rect(0, 0, 2560, 1440), full.ScreenRect);
        // 300×200 units at the bottom-right, 20 in: twice that in pixels.
        AssertRect(new Rect(2560 - 40 - 600, 1440 - 40 - 400, 600, 400), UiFactory.RectOf(panel).ScreenRect);
        // The inset of 10 units is 20 pixels on each side of the 600×400 panel.
        AssertRect(new Rect(1920 + 20, 1000 + 20, 560, 360), inner.ScreenRect);
        // Size stays in canvas units, 300 - 20 by 200 - 20, while ScreenRect is in pixels.
        Assert.Equal(new Vector2(280, 180), inner.Size);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_with_padding_spacing_and_fits_its_height()
    {
        using var rig = new UiRig();
        var list = UiFactory.CreateChild(rig.Root, "List");
        var listRect = list.AddComponent<RectLayout>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 10));
        // Left and right padding of 5 make the children 190 wide. FitToContent replaces the list's
        // starting height of 10.
        list.AddComponent(new VerticalLayoutGroup { Padding = new Padding(5, 10, 5, 10), Spacing = 4, FitToContent = true });
        var a = rig.Box("A", new Rect(0, 0, 50, 30), list.Transform);
        var hidden = rig.Box("Hidden", new Rect(0, 0, 50, 100), list.Transform);
        // An inactive child must take up neither its height of 100 nor a gap of spacing.
        hidden.SetActive(false);
        var b = rig.Box("B", new Rect(0, 0, 50, 20), list.Transform);
        // The preferred height wins over the 20 the box was made with.
        b.AddComponent(new LayoutElement { PreferredHeight = 40 });
        var ignored = rig.Box("Ignored", new Rect(3, 3, 7, 7), list.Transform);
        ignored.AddComponent(new LayoutElement { IgnoreLayout = true });

        rig.Ui.UpdateLayout();

        AssertRect(new Rect(105, 110, 190, 30), a.GetComponent<RectLayout>()!.ScreenRect);
        // B starts at 110 + 30 + 4 = 144, right after A and one gap.
        AssertRect(new Rect(105, 144, 190, 40), b.GetComponent<RectLayout>()!.ScreenRect);
        // The ignored child keeps its own offset of 3 from the list's corner and adds nothing to
        // the height.
        AssertRect(new Rect(103, 103, 7, 7), ignored.GetComponent<RectLayout>()!.ScreenRect);
        Assert.Equal(10 + 30 + 4 + 40 + 10, listRect.Size.Y);
    }

    [Fact]
    public void Horizontal_group_can_share_the_free_width()
    {
        using var rig = new UiRig();
        var row = UiFactory.CreateChild(rig.Root, "Row");
        row.AddComponent<RectLayout>().Place(Vector2.Zero, Vector2.Zero, new Vector2(310, 40));
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 10, ExpandChildMainSize = true });
        var a = rig.Box("A", new Rect(0, 0, 50, 10), row.Transform);
        var b = rig.Box("B", new Rect(0, 0, 100, 10), row.Transform);

        rig.Ui.UpdateLayout();

        // 150 of content + 10 spacing leaves 150 free, 75 each.
        AssertRect(new Rect(0, 0, 125, 40), a.GetComponent<RectLayout>()!.ScreenRect);
        // B starts after A's 125 and the gap of 10, and its 100 grows by 75. Both children also
        // take the row's full height of 40.
        AssertRect(new Rect(135, 0, 175, 40), b.GetComponent<RectLayout>()!.ScreenRect);
    }

    /// <summary>
    /// Allows 0.01 per component, since scaling and anchors are worked out in floats. On failure
    /// the message shows both rectangles.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f &&
                    Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
