/*
 * Drives the game frame by frame and keeps the list of root objects from which the searches walk
 * the scene tree. Step makes the runtime current on its thread, then runs input hooks, zero or
 * more fixed steps, updates, output hooks, destroys and a pending scene load, in that order.
 * Exceptions from hooks are logged and counted one by one, so the rest of the frame still runs.
 * Dispose runs the shutdown hooks and saves preferences before it closes the log.
 */
namespace Rotfall.Platform.Core;

/// <summary>
/// One running copy of the game: clock, random source, scenes, templates, preferences, log, the subsystems
/// plugged into its frame, and its objects. Static shortcuts of the game resolve through <see cref="Current"/>,
/// which is set while the runtime steps, so several runtimes live in one process without sharing state.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>
    /// One slot per thread: a runtime entered on one thread is not current on another, where
    /// Current throws until that thread enters one too.
    /// </summary>
    [ThreadStatic] private static Runtime? t_current;

    private readonly List<SceneObject> _roots = new();
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = new Clock(Options.VirtualTime);
        Random = new RandomSource(Options.Seed);
        var logFile = Options.PreferencesDirectory == null ? null : Path.Combine(Options.PreferencesDirectory, "rotfall.log");
        // The log comes before the preferences because loading them may already write a warning.
        // The subsystems below receive a runtime still under construction, so in their
        // constructors they can rely only on what is assigned above them.
        Log = new Logger(logFile, Options.LogToConsole, () => Clock.RealTime, Options.Name) { MinimumLevel = Options.LogLevel };
        Preferences = new PreferenceStore(Options.PreferencesDirectory, Log);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Invokes = new InvokeScheduler(this);
        Templates = new TemplateRegistry(this);
        Scenes = new SceneRegistry(this);
    }

    /// <summary>The runtime stepping on this thread.</summary>
    public static Runtime Current =>
        t_current ?? throw new InvalidOperationException("No runtime is current on this thread (step it or Enter() it).");

    public static Runtime? CurrentOrNull => t_current;

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public Logger Log { get; }
    public PreferenceStore Preferences { get; }
    public TemplateRegistry Templates { get; }
    public SceneRegistry Scenes { get; }
    public FrameHooks Hooks { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public bool IsHeadless => Options.Headless;

    internal Lifecycle Lifecycle { get; }
    internal SequenceRunner Sequences { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>
    /// This is the live list, not a copy: creating, destroying or reparenting roots while
    /// enumerating it can make the enumeration throw.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Exceptions thrown by game code during callbacks; they are logged and the frame goes on.</summary>
    public int ExceptionCount { get; private set; }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    public void Quit(int exitCode = 0)
    {
        // Only records the request; Step does not look at it, so the current frame runs to its
        // end. A later call overwrites the exit code.
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Makes this runtime current on the thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new Scope(previous);
    }

    /// <summary>
    /// Puts back whatever was current before, so scopes nest. Dispose them on the thread that
    /// entered, innermost first, or the wrong runtime stays current.
    /// </summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Runtime? _previous;
        internal Scope(Runtime? previous) => _previous = previous;
        public void Dispose() => t_current = _previous;
    }

    /// <summary>Runs one frame of the given length.</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var scope = Enter();
        Clock.BeginFrame(deltaTime);
        RunHooks(Hooks.NetworkIn);
        RunHooks(Hooks.Input);
        Lifecycle.FlushStarts();
        var fixedDt = Clock.FixedDeltaTime;
        // Spends the accumulated time in whole steps: 0.05 with a step of 0.02 runs two and leaves
        // 0.01. The small tolerance lets a step run when rounding left the accumulator just short
        // of it.
        while (Clock.Accumulator >= fixedDt - 1e-7)
        {
            Clock.Accumulator -= fixedDt;
            Clock.AdvanceFixed();
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunFixed();
                foreach (var h in Hooks.PhysicsStep.Items)
                {
                    try
                    {
                        h(fixedDt);
                    }
                    catch (Exception e)
                    {
                        ReportException(e, "physics step");
                    }
                }
            }
            finally
            {
                // Reset in a finally block so that an exception leaving RunFixed cannot leave the
                // clock marked as inside a fixed step.
                Clock.InFixedStep = false;
            }
            // Flushed after each fixed step, so starts that became due in it are handled before
            // the next one.
            Lifecycle.FlushStarts();
        }
        // The fraction of a fixed step left over, for example 0.01 / 0.02 = 0.5; it is passed to
        // the hooks that follow the fixed steps.
        var alpha = (float)(Clock.Accumulator / fixedDt);
        foreach (var h in Hooks.AfterFixedSteps.Items)
        {
            try
            {
                h(alpha);
            }
            catch (Exception e)
            {
                ReportException(e, "after fixed steps");
            }
        }
        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        Sequences.Tick();
        Invokes.Tick();
        RunHooks(Hooks.AfterUpdate);
        Lifecycle.RunLate();
        RunHooks(Hooks.NetworkOut);
        RunHooks(Hooks.Audio);
        RunHooks(Hooks.Render);
        // Scheduled destroys wait until the render hooks have run, and the scene load comes after
        // the last hooks, so no hook of this frame runs after the scene change.
        Lifecycle.ProcessDestroys();
        RunHooks(Hooks.EndOfFrame);
        Scenes.ProcessPendingLoad();
        Lifecycle.Compact();
    }

    /// <summary>Runs several frames of equal length (tests).</summary>
    public void Step(int frames, float deltaTime = 1f / 60f)
    {
        // Beware of the overloads: Step(1) runs one frame of 1/60 second, while Step(1f) runs one
        // frame of a whole second.
        for (var i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Builds objects whose components wake together when the block ends.</summary>
    public BuildScope Build()
    {
        // Must be matched by EndBuild, which the returned scope calls on Dispose; hold it in a
        // using statement so that an exception still ends the build.
        Lifecycle.BeginBuild();
        return new BuildScope(this);
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly Runtime _rt;
        internal BuildScope(Runtime rt) => _rt = rt;
        public void Dispose() => _rt.Lifecycle.EndBuild();
    }

    internal void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        Log.Error($"Exception in {where}: {e}");
    }

    private void RunHooks(HookList<Action> hooks)
    {
        foreach (var h in hooks.Items) GuardHook(h, "frame hook");
    }

    /// <summary>Runs a hook; what it throws is logged and counted, and the caller goes on.</summary>
    internal void GuardHook(Action a, string where)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            ReportException(e, where);
        }
    }

    // ---- objects --------------------------------------------------------------------------------------------

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void ParentChanged(SceneObject obj)
    {
        // An object is in the root list exactly while it has no parent. The Contains check
        // prevents a second entry, and an object that loses its parent goes to the end of the
        // list.
        if (obj.Transform.Parent == null)
        {
            if (!_roots.Contains(obj)) _roots.Add(obj);
        }
        else _roots.Remove(obj);
    }

    /// <summary>Every live object in hierarchy order (roots in creation order, children in order).</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<Transform>();
        // Pushed in reverse so that they pop in order: roots A and B, with children A1 and A2
        // under A, come out as A, A1, A2, B.
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            // Skipping an object skips its whole subtree, as its children are never pushed. The
            // walk is lazy: children are read only when the caller asks for the next object, so
            // changes made meanwhile can show up.
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            yield return o;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    internal SceneObject? FindByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var slash = name.IndexOf('/');
        // A plain name matches at any depth, but a path is anchored at a root: "A/B/C" takes root
        // A and looks up "B/C" below it, trying the next active root named A if that fails.
        if (slash < 0) return AllObjects(false).FirstOrDefault(o => o.Name == name);
        var rootName = name[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || !r.ActiveInHierarchy) continue;
            var t = r.Transform.Find(name[(slash + 1)..]);
            if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        return null;
    }

    internal SceneObject? FindByTag(string tag) => AllObjects(false).FirstOrDefault(o => o.Tag == tag);

    internal SceneObject[] FindAllByTag(string tag) => AllObjects(false).Where(o => o.Tag == tag).ToArray();

    /// <summary>
    /// Kept between calls so that counting reuses its storage; CountByTag clears it first, and two
    /// walks must not use it at once.
    /// </summary>
    private readonly Stack<Transform> _countStack = new();

    /// <summary>How many active objects carry the tag: the same walk as <see cref="FindAllByTag"/> without
    /// building an array, for checks that run every frame.</summary>
    internal int CountByTag(string tag)
    {
        var stack = _countStack;
        stack.Clear();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        var count = 0;
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (o.Tag == tag) count++;
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }

        return count;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
            if (o.GetComponent<T>() is { } c) return c;
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        // An object with several matching components adds each of them. The result is a snapshot,
        // so callers may create or destroy objects while looping over it.
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Entered so that shutdown hooks can use the static shortcuts. Saving follows the hooks to
        // include preferences they set, and the log closes last because both steps may write to
        // it.
        using (Enter())
        {
            RunHooks(Hooks.Shutdown);
            Preferences.Save();
        }
        _disposed = true;
        Log.Dispose();
    }
}
