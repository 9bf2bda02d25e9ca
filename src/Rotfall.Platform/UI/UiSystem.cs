/*
 * Lays out, hit-tests and draws the canvases of one runtime, driven by hooks that the constructor
 * installs. ProcessInput refreshes the layout and feeds each pointer sample to a tracker that
 * remembers its hover, press and drag targets between frames; Raycast finds the graphic,
 * FindHandler climbs to the object that should respond, and Execute calls it. DrawRetained lays
 * out again and walks the same tree in the opposite order to hit testing, so what is painted on
 * top is hit first. SortedLayers refills one shared list, so its result lasts only until the next
 * call. Exceptions from widget callbacks are reported to the runtime and the walk goes on.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;

namespace Rotfall.Platform.UI;

/// <summary>
/// The UI of one runtime. In the input stage it lays the canvases out, routes every pointer (enter/exit to the
/// hovered objects, down/up/click/drag/scroll to the topmost raycast target or its nearest ancestor with a
/// handler) and passes the keyboard to the focused widget. In the render stage it draws the canvases in sort
/// order (order 100), then the immediate-mode calls of the frame (order 200).
/// </summary>
public sealed class UiSystem
{

    /// <summary>Pixels a press must travel before it becomes a drag (unless the pressed widget drags at once).</summary>
    public const float DragThreshold = 8f;

    private readonly Runtime _runtime;
    private readonly InputSystem _input;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Scratch list owned by SortedLayers and overwritten by each call, including those made
    /// through Raycast.
    /// </summary>
    private readonly List<Canvas> _layers = new();
    private readonly List<Canvas> _drawOrder = new();
    private readonly List<PointerTracker> _trackers = new();
    /// <summary>
    /// Scratch list for UpdateHover: the hit object first, then its ancestors up to the root.
    /// </summary>
    private readonly List<SceneObject> _chain = new();
    private long _stamp;
    private IUiPainter? _hostPainter;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _input = InputSystem.Of(runtime);
        // Lets the input system ask whether a position is over the UI. It runs a full Raycast per
        // question, so the answer reflects the tree at that moment.
        _input.PointerOverUi = p => Raycast(p) != null;
        Immediate = new ImmediateGuiQueue(this);
        Beneath = new ImmediateGuiQueue(this);
        runtime.Hooks.Input.Add(ProcessInput, HookOrder.InputPointers);
        runtime.Hooks.Render.Add(DrawBeneath, HookOrder.RenderBeneathCanvases);
        runtime.Hooks.Render.Add(DrawRetained, HookOrder.RenderCanvases);
        runtime.Hooks.Render.Add(DrawImmediate, HookOrder.RenderImmediate);
        // The field is read at shutdown, so a host painter installed after construction is
        // covered. A painter set through the Painter property is not disposed here.
        runtime.Hooks.Shutdown.Add(() => (_hostPainter as IDisposable)?.Dispose());
    }

    /// <summary>
    /// Keeps one instance per runtime. The first call constructs it and thereby attaches its hooks;
    /// later calls return the same object.
    /// </summary>
    public static UiSystem Of(Runtime runtime) =>
        runtime.Services.Find<UiSystem>() ?? runtime.Services.GetOrAdd(() => new UiSystem(runtime));

    public Runtime Runtime => _runtime;

    /// <summary>The painter when set (tests record draw calls with one); otherwise the host's painter, else nothing.</summary>
    public IUiPainter? Painter { get; set; }

    /// <summary>
    /// Does not return null: without a painter it yields the NullUiPainter, which the drawing
    /// methods test for so they can skip their work.
    /// </summary>
    public IUiPainter ActivePainter =>
        Painter ?? _hostPainter ?? NullUiPainter.Instance;

    /// <summary>The host's painter (the windowed host installs its window's; headless runs draw nothing).</summary>
    public void InstallHostPainter(IUiPainter painter) => _hostPainter = painter;

    /// <summary>The focused widget (receives the keyboard when it is a text field).</summary>
    public Selectable? Selected { get; private set; }

    internal ImmediateGuiQueue Immediate { get; }

    /// <summary>Immediate-mode calls drawn before the canvases, so HUD panels cover them.</summary>
    internal ImmediateGuiQueue Beneath { get; }

    /// <summary>While set, immediate-mode calls go to <see cref="Beneath"/> (see <see cref="ImmediateGui.BeneathCanvases"/>).</summary>
    internal bool QueueBeneath { get; set; }

    /// <summary>Active canvases, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        // Registering twice is ignored and keeps the old stamp. Unregistering and registering
        // again gives a new, higher stamp, which moves the canvas above others of equal SortOrder.
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationStamp = ++_stamp;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Selecting a widget that is inactive or disabled counts as selecting nothing. Selected
    /// changes before the callbacks run, so OnDeselect already sees the new selection, and
    /// reselecting the same widget calls neither callback.
    /// </summary>
    public void SetSelected(Selectable? selectable)
    {
        if (selectable is { IsActiveAndEnabled: false }) selectable = null;
        if (ReferenceEquals(Selected, selectable)) return;
        var old = Selected;
        Selected = selectable;
        if (old is { IsDestroyed: false }) Guard(() => old.OnDeselect(), "deselect");
        if (selectable != null) Guard(() => selectable.OnSelect(), "select");
    }

    // ---- layout ---------------------------------------------------------------------------------------------

    /// <summary>Runs the layout controllers (layout groups, scroll views) of every active canvas, top-down.</summary>
    public void UpdateLayout()
    {
        var d = Display.Of(_runtime);
        foreach (var c in SortedLayers())
        {
            // Nested layers are reached from their root by LayoutNode; starting at them as well
            // would lay them out twice.
            if (!c.IsRoot) continue;
            var rect = RectLayout.RootRect(c);
            LayoutNode(c.SceneObject, rect, rect, c.ScaleFor(d.Width, d.Height));
        }
    }

    private void LayoutNode(SceneObject obj, Rect parentRect, Rect rootRect, float scale)
    {
        if (!obj.ActiveInHierarchy) return;
        var rl = obj.GetComponent<RectLayout>();
        var isRoot = obj.GetComponent<Canvas>() is { } c && c.IsRoot;
        // An object without a RectLayout passes its parent's rect on unchanged, so plain grouping
        // objects do not disturb the layout below them.
        var rect = isRoot ? rootRect : rl?.ComputeRect(parentRect) ?? parentRect;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutController lc && comps[i].IsActiveAndEnabled)
            {
                try
                {
                    // The returned rect replaces the current one for the next controller on this
                    // object and for the children. This happens before the children are visited,
                    // so a layout group can arrange them first. If a controller throws, the
                    // previous rect is kept.
                    rect = lc.ApplyLayout(parentRect, rect);
                }
                catch (Exception e)
                {
                    _runtime.ReportException(e, "UI layout");
                }
            }
        }
        // Layout runs in canvas units, while the cached rect is in window pixels: at scale 1.5 a
        // width of 200 is stored as 300.
        if (rl != null) rl.CachedScreenRect = rect.Scale(scale);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) LayoutNode(t.GetChild(i).SceneObject, rect, rootRect, scale);
    }

    /// <summary>
    /// Lists active layers from bottom to top: owner-drawn canvases last, then by SortOrder, then
    /// by registration. The stamp is needed because List.Sort does not keep equal items in order.
    /// For example, orders 0, 0, 5 with stamps 3, 1, 2 come out as stamps 1, 3, 2.
    /// </summary>
    private List<Canvas> SortedLayers()
    {
        _layers.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsLayer) _layers.Add(c);
        _layers.Sort(static (a, b) =>
        {
            if (a.DrawnByOwner != b.DrawnByOwner) return a.DrawnByOwner ? 1 : -1;
            if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
            return a.RegistrationStamp.CompareTo(b.RegistrationStamp);
        });
        return _layers;
    }

    // ---- hit testing ----------------------------------------------------------------------------------------

    /// <summary>The topmost graphic that catches the pointer at a window position, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        var layers = SortedLayers();
        var d = Display.Of(_runtime);
        // Runs from the top layer down, so the first hit wins. Owner-drawn canvases are sorted
        // last and are therefore tested first.
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            // HitNode begins at the layer's own object and would miss a non-blocking CanvasGroup
            // above it, so the ancestors are checked here.
            if (!AncestorsAllowRaycast(layer.SceneObject)) continue;
            var scale = layer.RootCanvas.ScaleFor(d.Width, d.Height);
            var hit = HitNode(layer.SceneObject, LayerParentRect(layer), scale, point, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The rect a layer is laid out in: the window for a root canvas, else its parent's rect.</summary>
    private static Rect LayerParentRect(Canvas layer) =>
        !layer.IsRoot && layer.Transform.Parent is { } p ? RectLayout.CanvasRectOf(p) : RectLayout.RootRect(layer);

    private static bool AncestorsAllowRaycast(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false, Enabled: true }) return false;
        return true;
    }

    /// <summary>
    /// Tests children from last to first, then the object's own graphics from last to first, which
    /// reverses the painting order. Rects stay in canvas units down the tree and are scaled to
    /// pixels just for comparison with the point.
    /// </summary>
    private static Graphic? HitNode(SceneObject obj, Rect parentRect, float scale, Vector2 point, bool layerRoot)
    {
        if (!obj.ActiveInHierarchy) return null;
        var comps = obj.Components;
        Rect rect;
        if (comps.Count > 0 && obj.GetComponent<Canvas>() is { } canvas)
        {
            // A nested layer has its own turn in Raycast; testing it here would ignore its sort
            // order.
            if (!layerRoot && canvas.IsLayer) return null;
            rect = canvas.IsRoot ? RectLayout.RootRect(canvas) : obj.GetComponent<RectLayout>()?.ComputeRect(parentRect) ?? parentRect;
        }
        else rect = obj.GetComponent<RectLayout>()?.ComputeRect(parentRect) ?? parentRect;
        // Leaves out the whole subtree, including any deeper group that does block raycasts.
        if (obj.GetComponent<CanvasGroup>() is { BlocksRaycasts: false, Enabled: true }) return null;
        var px = rect.Scale(scale);
        var clipped = false;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IUiClip { ClipEnabled: true } && !px.Contains(point)) clipped = true;
        // A clip shields only the children. The object's own graphics are still tested below.
        if (!clipped)
        {
            var t = obj.Transform;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                var hit = HitNode(t.GetChild(i).SceneObject, rect, scale, point, false);
                if (hit != null) return hit;
            }
        }
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.HitTest(px, point)) return g;
        return null;
    }

    // ---- input stage ----------------------------------------------------------------------------------------

    private void ProcessInput()
    {
        // Remembered because a key can end text entry during this frame. The keyboard then stays
        // captured until the frame is over, so that same key press is not also taken as game
        // input.
        var focusedAtStart = Selected is InputField { IsFocused: true };
        // Must precede the pointers, so that widgets reading their cached rects in a handler get
        // this frame's positions.
        UpdateLayout();
        foreach (var t in _trackers) t.Seen = false;
        var pointers = _input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var sample = pointers[i];
            var tracker = TrackerFor(sample.Id);
            tracker.Seen = true;
            ProcessPointer(tracker, sample.Position, sample.Pressed);
        }
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = _trackers.Count - 1; i >= 0; i--)
        {
            var t = _trackers[i];
            if (t.Seen) continue;
            // The pointer went away (finger lifted, cursor locked): release without a click.
            if (t.Pressed)
            {
                // A vanished pointer with an id of 0 or more can still click, judged at its last
                // position. A negative id loses its eligibility and is released over nothing, so
                // it gets the pointer up without a click.
                t.Data.EligibleForClick = t.Id >= 0 && t.Data.EligibleForClick;
                Release(t, t.Id >= 0 ? HitObject(t.Position) : null);
            }
            UpdateHover(t, null);
            _trackers.RemoveAt(i);
        }
        // Drops a selection that has been disabled or deactivated, possibly by a pointer handler
        // just above, before the keyboard is offered to it.
        if (Selected is { IsActiveAndEnabled: false }) SetSelected(null);
        if (Selected is { } s)
        {
            // Not through Guard: this runs every frame while a widget has focus, and the lambda would allocate.
            try
            {
                s.OnUpdateSelected(_input);
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, "keyboard entry");
            }
        }
        _input.KeyboardCaptured = focusedAtStart || Selected is InputField { IsFocused: true };
    }

    private PointerTracker TrackerFor(int id)
    {
        foreach (var t in _trackers)
            if (t.Id == id) return t;
        var nt = new PointerTracker(id);
        _trackers.Add(nt);
        return nt;
    }

    private SceneObject? HitObject(Vector2 p) => Raycast(p)?.SceneObject;

    private void ProcessPointer(PointerTracker t, Vector2 position, bool pressed)
    {
        var data = t.Data;
        // A new pointer has no earlier position, so its first delta is zero instead of a jump from
        // the origin.
        var delta = t.HasPosition ? position - t.Position : Vector2.Zero;
        t.HasPosition = true;
        t.Position = position;
        var hit = Raycast(position);
        var hitObj = hit?.SceneObject;
        data.Position = position;
        data.Delta = delta;
        data.Hit = hit;
        // Hover is updated first, so a touch that appears already pressed sends enter before down.
        UpdateHover(t, hitObj);

        // One sample causes at most one of these steps; a press that also moved starts no
        // threshold drag until a later frame.
        if (pressed && !t.Pressed) Press(t, hitObj);
        else if (pressed && t.Pressed) Drag(t, delta);
        else if (!pressed && t.Pressed) Release(t, hitObj);

        // The wheel counts for the mouse pointer alone and goes to the nearest ancestor that
        // scrolls, so it works over a row inside a list.
        if (t.Id == InputSystem.MousePointerId && _input.WheelDelta != 0 && FindHandler<IScrollHandler>(hitObj) is { } scroll)
        {
            data.ScrollDelta = _input.WheelDelta;
            Execute<IScrollHandler>(scroll, data, static (h, d) => h.OnScroll(d, d.ScrollDelta));
        }
    }

    private void Press(PointerTracker t, SceneObject? hitObj)
    {
        var data = t.Data;
        t.Pressed = true;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        // Reset before OnPointerDown because a handler may switch it off in the shared data to
        // drag at once; the last line of this method reads the result.
        data.UseDragThreshold = true;
        data.IsDragging = false;
        t.Dragging = false;

        // Pressing anywhere else takes the focus away from the focused widget.
        var selectable = FindHandler<Selectable>(hitObj);
        if (Selected != null && !ReferenceEquals(selectable, Selected?.SceneObject)) SetSelected(null);

        var down = FindHandler<IPointerDownHandler>(hitObj);
        t.ClickTarget = FindHandler<IPointerClickHandler>(hitObj);
        // Without a down handler the click handler stands in as press target, so it still gets the
        // matching pointer up. ClickTarget is kept apart for comparison on release.
        t.PressTarget = down ?? t.ClickTarget;
        data.PointerPress = t.PressTarget;
        if (down != null) Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        // Looked up after the down handler has run, so components it enabled or disabled are taken
        // into account.
        t.DragTarget = FindHandler<IDragHandler>(hitObj);
        if (t.DragTarget != null && !data.UseDragThreshold) BeginDrag(t);
    }

    private void Drag(PointerTracker t, Vector2 delta)
    {
        var data = t.Data;
        if (t.DragTarget == null) return;
        if (!t.Dragging)
        {
            var moved = Vector2.Distance(data.Position, data.PressPosition);
            // The distance is a straight line from the press point, not the path travelled. Moves
            // of 5 and then 4 pixels in one direction make 9, which passes 8, so the drag starts
            // on the second and its first delta is 9. A motionless frame never starts one.
            if (delta == Vector2.Zero || (data.UseDragThreshold && moved < DragThreshold)) return;
            BeginDrag(t);
            // The motion spent crossing the threshold counts, so dragged content stays under the finger.
            data.Delta = data.Position - data.PressPosition;
        }
        if (delta != Vector2.Zero && t.DragTarget != null)
            Execute<IDragHandler>(t.DragTarget, data, static (h, d) => h.OnDrag(d));
    }

    private void BeginDrag(PointerTracker t)
    {
        var data = t.Data;
        t.Dragging = true;
        data.IsDragging = true;
        if (t.DragTarget is { } target) Execute<IBeginDragHandler>(target, data, static (h, d) => h.OnBeginDrag(d));
        // Dragging something other than what was pressed (a list under a button) cancels the click.
        if (t.PressTarget != null && !ReferenceEquals(t.PressTarget, t.DragTarget))
        {
            Execute<IPointerUpHandler>(t.PressTarget, data, static (h, d) => h.OnPointerUp(d));
            t.PressTarget = null;
            data.PointerPress = null;
            data.EligibleForClick = false;
        }
    }

    /// <summary>
    /// Sends up, then click, then end of drag, and clears the targets last because the earlier
    /// steps need them. IsDragging is still true while the up and click handlers run, so they can
    /// tell that a drag took place.
    /// </summary>
    private void Release(PointerTracker t, SceneObject? hitObj)
    {
        var data = t.Data;
        t.Pressed = false;
        data.IsPressed = false;
        if (t.PressTarget is { IsDestroyed: false } press) Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        var clickNow = FindHandler<IPointerClickHandler>(hitObj);
        // Compares handler objects, not graphics: pressing a button's label and releasing on its
        // background still clicks, while releasing over another button does not.
        if (data.EligibleForClick && t.ClickTarget != null && ReferenceEquals(clickNow, t.ClickTarget))
            Execute<IPointerClickHandler>(t.ClickTarget, data, static (h, d) => h.OnPointerClick(d));
        if (t.Dragging && t.DragTarget is { IsDestroyed: false } drag)
            Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        t.Dragging = false;
        data.IsDragging = false;
        t.PressTarget = t.ClickTarget = t.DragTarget = null;
        data.PointerPress = null;
    }

    /// <summary>
    /// Compares the new ancestor chain with the previous one and notifies only the differences.
    /// Moving between two buttons in one panel sends exit and enter to the buttons but nothing to
    /// the panel. A null hit leaves the chain empty, so everything still hovered gets an exit.
    /// </summary>
    private void UpdateHover(PointerTracker t, SceneObject? hitObj)
    {
        _chain.Clear();
        for (var x = hitObj?.Transform; x != null; x = x.Parent) _chain.Add(x.SceneObject);
        var data = t.Data;
        // Exit the objects no longer under the pointer, innermost first.
        for (var i = 0; i < t.Hovered.Count; i++)
        {
            var o = t.Hovered[i];
            if (_chain.Contains(o) || o.IsDestroyed) continue;
            Execute<IPointerExitHandler>(o, data, static (h, d) => h.OnPointerExit(d));
        }
        for (var i = 0; i < _chain.Count; i++)
        {
            var o = _chain[i];
            if (t.Hovered.Contains(o)) continue;
            Execute<IPointerEnterHandler>(o, data, static (h, d) => h.OnPointerEnter(d));
        }
        t.Hovered.Clear();
        t.Hovered.AddRange(_chain);
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component of type T.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private void Execute<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = obj.Components;
        // An exception is caught per component, so one failing handler does not keep the others on
        // the object from being called.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, $"UI event on '{obj.Name}'");
            }
        }
    }

    private void Guard(Action a, string where)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            _runtime.ReportException(e, where);
        }
    }

    // ---- render stage ---------------------------------------------------------------------------------------

    private void DrawRetained()
    {
        var painter = ActivePainter;
        if (painter is NullUiPainter) return;
        // Widgets may have been moved, added or resized since the input stage, so the layout from
        // then can be out of date.
        UpdateLayout();
        // A copy, since drawing may hit-test or lay out again and re-sort the shared list.
        _drawOrder.Clear();
        _drawOrder.AddRange(SortedLayers());
        foreach (var layer in _drawOrder)
            if (!layer.DrawnByOwner) DrawLayer(layer, painter);
    }

    /// <summary>Draws one canvas now (for canvases drawn by their owner, such as the house ad).</summary>
    public void DrawCanvas(Canvas canvas)
    {
        var painter = ActivePainter;
        if (painter is NullUiPainter || !canvas.IsActiveAndEnabled) return;
        UpdateLayout();
        DrawLayer(canvas, painter);
    }

    private void DrawLayer(Canvas layer, IUiPainter painter)
    {
        var d = Display.Of(_runtime);
        var scale = layer.RootCanvas.ScaleFor(d.Width, d.Height);
        var parentRect = LayerParentRect(layer);
        var alpha = 1f;
        // The walk starts at the layer, so fading by groups above it has to be gathered here: two
        // ancestors at 0.5 give a starting alpha of 0.25.
        for (var t = layer.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } g) alpha *= g.Alpha;
        DrawNode(layer.SceneObject, parentRect, scale, alpha, painter, true);
    }

    /// <summary>
    /// Paints the object's own drawables, then its children, then its late drawables, which
    /// therefore appear over the children. Alpha multiplies downward through the groups.
    /// </summary>
    private void DrawNode(SceneObject obj, Rect parentRect, float scale, float alpha, IUiPainter painter, bool layerRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        // A nested layer is painted on its own turn in the sorted order; drawing it here too would
        // paint it twice.
        if (canvas != null && !layerRoot && canvas.IsLayer) return;
        var rect = canvas is { } c && c.IsRoot ? RectLayout.RootRect(c)
            : obj.GetComponent<RectLayout>()?.ComputeRect(parentRect) ?? parentRect;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        // A practically invisible group skips its whole subtree, so the drawables in it are not
        // called at all.
        if (alpha <= 0.001f) return;
        var ctx = new UiDrawContext(painter, rect.Scale(scale), scale, alpha, _runtime.Clock.RealTime);
        var comps = obj.Components;
        var clips = 0;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            if (comp is IUiDrawable drawable)
            {
                try
                {
                    drawable.Draw(ctx);
                }
                catch (Exception e)
                {
                    _runtime.ReportException(e, $"drawing '{obj.Name}'");
                }
            }
        }
        // Pushed after the object's own drawing, so it limits the children and the late drawables
        // but not the object's background. The loop stops at the first active clip, so at most one
        // is pushed.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IUiClip { ClipEnabled: true } && comps[i].IsActiveAndEnabled)
            {
                painter.PushClip(ctx.Rect);
                clips++;
                break;
            }
        var tr = obj.Transform;
        for (var i = 0; i < tr.ChildCount; i++) DrawNode(tr.GetChild(i).SceneObject, rect, scale, alpha, painter, false);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IUiLateDrawable late && comps[i].IsActiveAndEnabled)
            {
                try
                {
                    late.DrawAfterChildren(ctx);
                }
                catch (Exception e)
                {
                    _runtime.ReportException(e, $"drawing '{obj.Name}'");
                }
            }
        // Each push needs its pop, or the clip would affect the siblings drawn next. Exceptions
        // from drawables are caught above, so they do not prevent reaching this line.
        for (var i = 0; i < clips; i++) painter.PopClip();
    }

    private void DrawBeneath()
    {
        var painter = ActivePainter;
        if (painter is not NullUiPainter) Beneath.Draw(painter);
        // Cleared even when nothing was painted; otherwise the queued calls would pile up frame
        // after frame in a run without a painter.
        Beneath.Clear();
    }

    private void DrawImmediate()
    {
        var painter = ActivePainter;
        if (painter is not NullUiPainter) Immediate.Draw(painter);
        // Emptied with or without a painter, as in DrawBeneath, so each call is shown for one
        // frame and must be issued again for the next.
        Immediate.Clear();
    }
}
