/*
 * Moves components through waking, enabling, starting, frame callbacks and destruction, with flags
 * on each component keeping a stage from running twice. New objects wake at once, or are queued
 * between BeginBuild and the outermost EndBuild. Enabling a component queues it for FlushStarts
 * and, if its type has frame methods, adds it to the single list that RunFixed, RunUpdate and
 * RunLate share; Compact later drops inactive entries. Destroy requests wait until
 * ProcessDestroys, which disables a whole subtree before destroying it.
 */
namespace Rotfall.Platform.Core;

/// <summary>
/// The component lifecycle engine of one runtime: waking, enabling, starting, the per-frame lists, and destruction.
/// Objects built by a template or scene builder wake together when the outermost build ends, so builders can set
/// every field before the first Awake.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    private readonly List<SceneObject> _built = new();
    /// <summary>
    /// Holds the same objects as _built: the set answers membership, the list keeps the order in
    /// which they wake.
    /// </summary>
    private readonly HashSet<SceneObject> _builtSet = new();
    private readonly List<Component> _frame = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private readonly List<(SceneObject? Obj, Component? Comp)> _endOfFrame = new();
    private readonly List<(SceneObject? Obj, Component? Comp, float Due)> _delayed = new();
    private int _buildDepth;
    /// <summary>
    /// Set when a component sleeps or is destroyed, so Compact scans the frame list only when
    /// something may have to leave it.
    /// </summary>
    private bool _frameDirty;

    public Lifecycle(Runtime rt) => _rt = rt;

    public bool Building => _buildDepth > 0;

    /// <summary>
    /// Builds nest, so each call needs one matching EndBuild; while the depth stays above zero,
    /// queued objects do not wake.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // The queue is copied and emptied before anything wakes, because an Awake may itself run a
        // build that fills it again.
        var objects = _built.ToArray();
        _built.Clear();
        _builtSet.Clear();
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy) WakeObject(o);
    }

    public void ObjectCreated(SceneObject obj)
    {
        if (Building && _builtSet.Add(obj)) _built.Add(obj);
    }

    public void ComponentAdded(Component c)
    {
        var obj = c.SceneObject;
        if (Building)
        {
            // Adding a component during a build queues its whole object, even one that was awake
            // before; the flags in Wake keep its older components from waking twice.
            if (_builtSet.Add(obj)) _built.Add(obj);
            return;
        }
        if (obj.ActiveInHierarchy) Wake(c);
    }

    private bool IsDeferred(SceneObject obj) => Building && _builtSet.Contains(obj);

    private void WakeObject(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            // Tested for each component, since the callbacks of an earlier one may have destroyed
            // this one or deactivated the object.
            if (c.IsDestroyed || !obj.ActiveInHierarchy) continue;
            Wake(c);
        }
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, Callback.Awake);
        }
        // Awake runs even for a disabled component, but OnEnable needs the component to have
        // survived Awake on an active object and to be enabled.
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableNotified) Enable(c);
    }

    private void Enable(Component c)
    {
        // Set before the callback, so toggling Enabled inside OnEnable does not enter this method
        // a second time for the same enabling.
        c.EnableNotified = true;
        Call(c, Callback.OnEnable);
        // OnEnable may have switched the component off again, in which case it must not be queued
        // for Start or join the frame list.
        if (!c.IsActiveAndEnabled) return;
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
        // A sleeping component stays in the list until Compact, so this flag stops a quick disable
        // and enable from listing it twice and running its callbacks twice per frame.
        if (!c.InFrameLists && ComponentTypeInfo.Of(c.GetType()).HasFrameMethods)
        {
            c.InFrameLists = true;
            _frame.Add(c);
        }
    }

    private void Sleep(Component c)
    {
        if (c.EnableNotified)
        {
            c.EnableNotified = false;
            Call(c, Callback.OnDisable);
        }
        _rt.Sequences.StopAll(c);
        _frameDirty = true;
    }

    public void EnabledChanged(Component c)
    {
        var obj = c.SceneObject;
        // Nothing to do for an inactive or queued object: WakeObject reads Enabled when the object
        // finally wakes.
        if (!obj.ActiveInHierarchy || IsDeferred(obj)) return;
        if (c.Enabled)
        {
            if (!c.Awoken) Wake(c);
            else if (!c.EnableNotified) Enable(c);
        }
        else Sleep(c);
    }

    /// <summary>Re-evaluates active-in-hierarchy for an object and its subtree and runs the callbacks it implies.</summary>
    public void RefreshActivation(SceneObject root)
    {
        // The new state of the whole subtree is stored before any callback runs, so callbacks see
        // consistent flags. The loop then reads the current flag, as a callback may have changed
        // it again.
        var changed = new List<SceneObject>();
        Collect(root, changed);
        foreach (var o in changed)
        {
            if (o.IsDestroyed || IsDeferred(o)) continue;
            if (o.ActiveInHierarchy) WakeObject(o);
            else
                foreach (var c in o.Components.ToArray())
                    if (!c.IsDestroyed) Sleep(c);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> changed)
    {
        var now = o.ComputeActiveInHierarchy();
        // The descent stops at an object whose state stays the same, such as a child that is
        // itself switched off under a parent being activated.
        if (now == o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = now;
        changed.Add(o);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, changed);
    }

    // ---- per-frame ------------------------------------------------------------------------------------------

    public void FlushStarts()
    {
        // Swapping the two lists lets a Start callback queue further components without disturbing
        // the loop; they are started by the next round of the same flush.
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            foreach (var c in _startBatch)
            {
                // Cleared even when Start is skipped, so a component disabled before its Start can
                // be queued again on its next enabling.
                c.PendingStart = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, Callback.Start);
            }
            _startBatch.Clear();
        }
    }

    public void RunFixed() => RunFrameList(Callback.FixedUpdate);
    public void RunUpdate() => RunFrameList(Callback.Update);
    public void RunLate() => RunFrameList(Callback.LateUpdate);

    private void RunFrameList(Callback which)
    {
        // The count is fixed up front, so components enabled by a callback wait for the next run.
        // Entries are only appended meanwhile; Compact shifts the list and must not be called from
        // within this loop.
        var count = _frame.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _frame[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            var info = ComponentTypeInfo.Of(c.GetType());
            switch (which)
            {
                case Callback.Update when info.HasUpdate:
                case Callback.LateUpdate when info.HasLateUpdate:
                case Callback.FixedUpdate when info.HasFixedUpdate:
                    Call(c, which);
                    break;
            }
        }
    }

    public void Compact()
    {
        if (!_frameDirty) return;
        _frameDirty = false;
        _frame.RemoveAll(c =>
        {
            // A component that was disabled and enabled again before this point keeps its place.
            if (!c.IsDestroyed && c.IsActiveAndEnabled) return false;
            c.InFrameLists = false;
            return true;
        });
    }

    // ---- destruction ----------------------------------------------------------------------------------------

    public void ScheduleDestroy(SceneObject? obj, Component? comp, float delay)
    {
        // A delay of zero or less waits for the next ProcessDestroys; a positive one is stored as
        // a clock time, so a delay of 2 asked for at time 10 is due at 12.
        if (delay <= 0f)
        {
            if (obj != null) obj.DestroyPending = true;
            _endOfFrame.Add((obj, comp));
        }
        else _delayed.Add((obj, comp, _rt.Clock.Time + delay));
    }

    public void ProcessDestroys()
    {
        if (_delayed.Count > 0)
        {
            var now = _rt.Clock.Time;
            for (var i = 0; i < _delayed.Count; i++)
            {
                var d = _delayed[i];
                if (d.Due > now) continue;
                _endOfFrame.Add((d.Obj, d.Comp));
                // Stepping the index back keeps the entry that slides into this slot from being
                // skipped.
                _delayed.RemoveAt(i--);
            }
        }
        // Destroy callbacks may destroy more; take them in the same pass.
        for (var i = 0; i < _endOfFrame.Count; i++)
        {
            var (obj, comp) = _endOfFrame[i];
            if (obj is not null) DestroyNow(obj);
            else if (comp is not null) DestroyComponentNow(comp);
        }
        _endOfFrame.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        // An object may be queued more than once, or go with its parent first; later requests end
        // here.
        if (obj.IsDestroyed) return;
        var subtree = new List<SceneObject>();
        Gather(obj, subtree);
        // Every active object in the subtree is marked inactive and gets its OnDisable calls
        // before the first OnDestroy runs anywhere in it.
        foreach (var o in subtree)
        {
            if (!o.ActiveInHierarchy) continue;
            o.ActiveInHierarchy = false;
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed) Sleep(c);
        }
        foreach (var o in subtree)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                // A component that never woke gets no OnDestroy. IsDestroyed is set after the
                // callback, so the component does not yet count as destroyed while cleaning up.
                if (c.Awoken) Call(c, Callback.OnDestroy);
                c.IsDestroyed = true;
                _rt.Invokes.Cancel(c, null);
                _rt.Sequences.StopAll(c);
            }
            o.IsDestroyed = true;
        }
        // Only the top object is unlinked; its descendants stay linked to one another.
        var parent = obj.Transform.Parent;
        if (parent != null) parent.RemoveChildLink(obj.Transform);
        else _rt.RemoveRoot(obj);
        _frameDirty = true;
    }

    private static void Gather(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children) Gather(child.SceneObject, into);
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Sleep(c);
        if (c.Awoken) Call(c, Callback.OnDestroy);
        c.IsDestroyed = true;
        _rt.Invokes.Cancel(c, null);
        c.SceneObject.RemoveComponentLink(c);
        _frameDirty = true;
    }

    private enum Callback { Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy }

    // A switch rather than a delegate per call: this runs for every component every frame.
    private void Call(Component c, Callback which)
    {
        // An exception is reported and swallowed, so one failing component does not stop the
        // others. Flags such as Started are set before the call, so a failed Start is not retried.
        try
        {
            switch (which)
            {
                case Callback.Awake: c.CallAwake(); break;
                case Callback.OnEnable: c.CallOnEnable(); break;
                case Callback.Start: c.CallStart(); break;
                case Callback.Update: c.CallUpdate(); break;
                case Callback.LateUpdate: c.CallLateUpdate(); break;
                case Callback.FixedUpdate: c.CallFixedUpdate(); break;
                case Callback.OnDisable: c.CallOnDisable(); break;
                case Callback.OnDestroy: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            _rt.ReportException(e, $"{which} of {c}");
        }
    }
}
