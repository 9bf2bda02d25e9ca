/*
 * Tests which widget the pointer reaches and what events follow. A test lays out boxes on the
 * rig's canvas, moves and presses the fake mouse with a step after each change, and compares a log
 * that the listeners fill. Widgets often share one log, so its order shows who was clicked and
 * when. The cases cover stacking, bubbling, hover, blocked or hidden widgets, listener failures
 * and dragging a scroll list.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Makes a box whose Image is both the hit area and the button's target graphic. Passing an
    /// earlier log lets two buttons write to one list; without a parent the box goes on the rig's
    /// canvas.
    /// </summary>
    private static (Button Button, List<string> Log) LoggedButton(UiRig rig, string name, Rect rect, List<string>? log = null,
        Transform? parent = null)
    {
        log ??= new List<string>();
        var o = rig.Box(name, rect, parent);
        var b = o.AddComponent(new Button { TargetGraphic = o.GetComponent<Image>() });
        var l = log;
        b.OnClick.AddListener(() => l.Add(name));
        return (b, log);
    }

    [Fact]
    public void Only_the_topmost_of_overlapping_widgets_is_clicked()
    {
        using var rig = new UiRig();
        var (_, log) = LoggedButton(rig, "Under", new Rect(100, 100, 200, 100));
        var (over, _) = LoggedButton(rig, "Over", new Rect(150, 120, 200, 100), log);

        // This point is inside both rectangles, and the later sibling lies on top. The next click,
        // at (120, 110), is left of and above "Over", so it reaches "Under".
        rig.Click(new Vector2(200, 150));
        Assert.Equal(new[] { "Over" }, log);

        rig.Click(new Vector2(120, 110));
        Assert.Equal(new[] { "Over", "Under" }, log);

        // Takes the image out of hit testing while the button stays active, so the pointer falls
        // through to the widget below.
        over.GetComponent<Image>()!.RaycastTarget = false;
        rig.Click(new Vector2(200, 150));
        Assert.Equal("Under", log[^1]);

        over.GetComponent<Image>()!.RaycastTarget = true;
        // With the image a target again, it is the inactive object that now lets the click
        // through.
        over.SceneObject.SetActive(false);
        rig.Click(new Vector2(200, 150));
        Assert.Equal(new[] { "Over", "Under", "Under", "Under" }, log);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var rig = new UiRig();
        // The higher canvas is made first, so going by creation order would wrongly put "Low" on
        // top.
        var top = UiFactory.CreateCanvas("Top", 10, rig.Runtime);
        var (_, log) = LoggedButton(rig, "High", new Rect(0, 0, 300, 300), parent: top.Transform);
        var low = UiFactory.CreateCanvas("Low", 1, rig.Runtime);
        LoggedButton(rig, "LowButton", new Rect(0, 0, 300, 300), log, low.Transform);

        rig.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "High" }, log);
        // Changing the order on a live canvas has to count from the next click, as 0 is now below
        // 1.
        top.SortOrder = 0;
        rig.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "High", "LowButton" }, log);
    }

    [Fact]
    public void Events_bubble_from_a_child_graphic_to_the_nearest_handler()
    {
        using var rig = new UiRig();
        var (button, log) = LoggedButton(rig, "Button", new Rect(0, 0, 200, 60));
        // The icon's image is hit first but has no click handler, so the click has to climb to the
        // parent button.
        var icon = rig.Box("Icon", new Rect(10, 10, 20, 20), button.Transform);
        _ = icon;

        rig.Click(new Vector2(15, 15));
        Assert.Equal(new[] { "Button" }, log);
    }

    [Fact]
    public void Press_on_one_widget_and_release_on_another_clicks_neither()
    {
        using var rig = new UiRig();
        var (_, log) = LoggedButton(rig, "A", new Rect(0, 0, 100, 100));
        LoggedButton(rig, "B", new Rect(200, 0, 100, 100), log);

        // Each change gets its own step, so the press is seen over A and the release over B. A
        // click needs both on the same widget.
        rig.Device.SetMousePosition(50, 50);
        rig.Step();
        rig.Device.PressMouse();
        rig.Step();
        rig.Device.SetMousePosition(250, 50);
        rig.Step();
        rig.Device.ReleaseMouse();
        rig.Step();
        Assert.Empty(log);

        // Leaving and coming back before the release still clicks.
        rig.Device.SetMousePosition(50, 50);
        rig.Step();
        rig.Device.PressMouse();
        rig.Step();
        rig.Device.SetMousePosition(250, 50);
        rig.Step();
        rig.Device.SetMousePosition(60, 60);
        rig.Step();
        rig.Device.ReleaseMouse();
        rig.Step();
        Assert.Equal(new[] { "A" }, log);
    }

    [Fact]
    public void Enter_exit_down_up_reach_any_widget_in_order_and_ancestors_stay_entered()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var parent = rig.Box("Parent", new Rect(0, 0, 400, 200));
        var a = rig.Box("A", new Rect(10, 10, 100, 100), parent.Transform);
        var b = rig.Box("B", new Rect(200, 10, 100, 100), parent.Transform);
        foreach (var o in new[] { parent, a, b })
        {
            var ev = o.AddComponent<PointerEvents>();
            var n = o.Name;
            ev.OnEnter.AddListener(_ => log.Add($"{n} enter"));
            ev.OnExit.AddListener(_ => log.Add($"{n} exit"));
            ev.OnDown.AddListener(_ => log.Add($"{n} down"));
            ev.OnUp.AddListener(_ => log.Add($"{n} up"));
            ev.OnClick.AddListener(_ => log.Add($"{n} click"));
        }

        rig.Device.SetMousePosition(50, 50);
        rig.Step();
        // Entering goes from the innermost widget outwards.
        Assert.Equal(new[] { "A enter", "Parent enter" }, log);
        log.Clear();
        rig.Device.SetMousePosition(250, 50);
        rig.Step();
        // Parent contains both A and B, so the pointer never left it and it gets neither exit nor
        // enter.
        Assert.Equal(new[] { "A exit", "B enter" }, log);
        log.Clear();
        rig.Device.PressMouse();
        rig.Step();
        rig.Device.ReleaseMouse();
        rig.Step();
        // The nearest handler takes the press, release and click, so Parent, which listens for the
        // same events, logs nothing.
        Assert.Equal(new[] { "B down", "B up", "B click" }, log);
        log.Clear();
        rig.Device.SetMousePosition(900, 600);
        rig.Step();
        // The pointer now leaves the whole chain, again innermost first.
        Assert.Equal(new[] { "B exit", "Parent exit" }, log);
    }

    [Fact]
    public void Hidden_or_pass_through_widgets_are_not_hit_and_not_drawn()
    {
        using var rig = new UiRig();
        var shown = rig.Box("Shown", new Rect(0, 0, 100, 100));
        var hiddenParent = rig.Box("HiddenParent", new Rect(0, 0, 100, 100));
        var child = rig.Box("Child", new Rect(0, 0, 100, 100), hiddenParent.Transform);
        // Red marks the child, so its absence can be checked among the recorded calls.
        child.GetComponent<Image>()!.Color = Color.Red;
        hiddenParent.SetActive(false);
        var glass = rig.Box("Glass", new Rect(0, 0, 100, 100));
        // Glass is made last and so lies on top, but its group lets the ray pass to "Shown". It is
        // still drawn.
        glass.AddComponent(new CanvasGroup { BlocksRaycasts = false });

        Assert.Same(shown.GetComponent<Image>(), rig.Ui.Raycast(new Vector2(50, 50)));

        var painter = new RecordingPainter();
        rig.Ui.Painter = painter;
        rig.Step();
        Assert.DoesNotContain(painter.Calls, c => c.Color == Color.Red);
        // The two fills are Shown and Glass; the inactive parent and its child add none.
        Assert.Equal(2, painter.Calls.Count(c => c.Kind == "fill"));
    }

    [Fact]
    public void A_disabled_button_blocks_the_pointer_but_does_not_click()
    {
        using var rig = new UiRig();
        var (_, log) = LoggedButton(rig, "Under", new Rect(0, 0, 100, 100));
        var (over, _) = LoggedButton(rig, "Over", new Rect(0, 0, 100, 100), log);
        // A disabled button still takes the hit, so the click must not fall through to "Under".
        over.Interactable = false;
        rig.Click(new Vector2(50, 50));
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, over.CurrentState);
        over.Interactable = true;
        rig.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "Over" }, log);
    }

    [Fact]
    public void Listeners_are_added_removed_and_a_failing_one_does_not_stop_the_rest()
    {
        using var rig = new UiRig();
        var (button, log) = LoggedButton(rig, "B", new Rect(0, 0, 100, 100));
        // Sits between two working listeners, so "third" in the log shows that the call went on
        // past the exception. The runtime counts the failure once.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(() => log.Add("third"));
        rig.Click(button);
        Assert.Equal(new[] { "B", "third" }, log);
        Assert.Equal(1, rig.Runtime.ExceptionCount);

        button.OnClick.RemoveAllListeners();
        var again = 0;
        button.OnClick.AddListener(() => again++);
        rig.Click(button);
        // The log has not grown, so the earlier listeners, the failing one included, are gone.
        Assert.Equal(2, log.Count);
        Assert.Equal(1, again);
    }

    [Fact]
    public void Dragging_a_list_under_a_button_scrolls_it_and_cancels_the_click()
    {
        using var rig = new UiRig();
        var scroll = UiFactory.CreateScrollList(rig.Root, "List", out var content);
        UiFactory.RectOf(scroll).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        for (var i = 0; i < 10; i++)
        {
            var b = UiFactory.CreateButton(content, $"Row {i}", $"Row {i}", () => clicks++);
            UiFactory.RectOf(b).SizeDelta = new Vector2(0, 30);
        }
        // Lays out the rows before the pointer is used, so the press lands on a real row.
        rig.Step();

        rig.Device.SetMousePosition(100, 60);
        rig.Step();
        rig.Device.PressMouse();
        rig.Step();
        // Eight moves of 5 take the pointer from 60 to 20. The offset of 40 checked below is the
        // full distance from the press, with nothing lost to the start of the drag.
        for (var y = 55; y >= 20; y -= 5)
        {
            rig.Device.SetMousePosition(100, y);
            rig.Step();
        }
        rig.Device.ReleaseMouse();
        rig.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(40, scroll.ScrollOffset, 1);

        rig.Device.SetMousePosition(100, 60);
        // Scrolls far beyond the end, so the offset must stop at MaxScroll.
        rig.Device.Scroll(-100);
        rig.Step();
        Assert.Equal(scroll.MaxScroll, scroll.ScrollOffset);
        // Ten rows of 30 and nine gaps of 4 make 336; less 92 this leaves 244 to scroll.
        Assert.Equal(10 * 30 + 9 * 4 - 92, scroll.MaxScroll, 1);
    }
}
