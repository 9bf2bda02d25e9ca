/*
 * Steps a layered state machine and turns its states into one pose for a rig. Game code writes
 * parameters at any time; once per frame AnimationSystem calls Evaluate, which advances the layers
 * in order and then composes and applies the pose. Layer states are built lazily from the
 * controller by EnsureLayers, which the public layer methods reach before touching them. Every
 * state change, whether from a transition, Play, CrossFade or a default state, goes through Enter,
 * which runs the state behaviours and sets up the fade.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> for its object: float, bool and trigger parameters (floats can be damped
/// towards a target over the frame time), layers with a current state, transitions taken after every frame's
/// updates, and the resulting pose applied to the <see cref="Rig"/> of the object (or its children). A disabled
/// animator keeps its parameters but does not advance or pose.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Holds integers as well as floats. A name that was never set reads as 0.
    /// </summary>
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    /// <summary>
    /// Speed of change of damped floats, carried from one damped SetFloat call to the next.
    /// </summary>
    private Dictionary<string, float> _floatVelocity = new(StringComparer.Ordinal);
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// State names already reported as missing, so a call repeated every frame logs once.
    /// </summary>
    private HashSet<string> _warned = new(StringComparer.Ordinal);
    private List<LayerState> _layers = new();
    private Pose _final = new();
    private AnimatorController? _controller;
    private AnimatorController? _builtFor;
    private bool _layersBuilt;
    private Rig? _rig;
    private bool _rigSearched;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Assigning even the same controller rebuilds the layers and restarts their default
            // states; the parameters are kept.
            _layersBuilt = false;
        }
    }

    /// <summary>Playback speed of every layer (0 freezes the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Kept for game code that switches it; the box rigs never move their root by animation.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>The rig posed by this animator; found on the object or its children when not set.</summary>
    public Rig? Rig
    {
        get
        {
            if (_rig == null && !_rigSearched)
            {
                // Marked before the result is known, so an object without a rig is searched once
                // and not every frame.
                _rigSearched = true;
                _rig = GetComponent<Rig>() ?? GetComponentInChildren<Rig>(true);
            }
            return _rig;
        }
        set
        {
            _rig = value;
            // Assigning null counts as a finished search: the animator then stays without a rig
            // and does not look for one again.
            _rigSearched = value == null;
        }
    }

    // ---- parameters ---------------------------------------------------------------------------------------

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        // Forgets the damping speed, so a later damped call starts from rest at this value.
        _floatVelocity.Remove(name);
    }

    /// <summary>Moves the parameter towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f)
        {
            SetFloat(name, value);
            return;
        }
        var current = GetFloat(name);
        _floatVelocity.TryGetValue(name, out var velocity);
        _floats[name] = MathUtil.SmoothDamp(current, value, ref velocity, dampTime, MathF.Max(0f, deltaTime));
        _floatVelocity[name] = velocity;
    }

    /// <summary>
    /// The cast drops the fraction, so a float of 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInteger(string name) => (int)GetFloat(name);
    public void SetInteger(string name, int value) => SetFloat(name, value);

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    // ---- layers and states --------------------------------------------------------------------------------

    public int LayerCount
    {
        get
        {
            EnsureLayers();
            return _layers.Count;
        }
    }

    public string GetLayerName(int layer) => Layer(layer)?.Definition?.Name ?? "";

    /// <summary>
    /// Asks the controller directly and so does not build the layers; -1 means no controller or no
    /// such layer.
    /// </summary>
    public int GetLayerIndex(string name) => _controller?.LayerIndex(name) ?? -1;

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        // Out-of-range layers are ignored. Layer 0 stores its weight too, but ComposePose blends
        // that layer as if it were 1.
        if (Layer(layer) is { } l) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// During a fade this describes the state being entered, not the one fading out. NormalizedTime
    /// is not wrapped: 2.25 in a looping state is a quarter of the way through the third cycle. A
    /// state without a motion reports a length of 1.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        var s = l?.Current;
        if (s == null) return new AnimatorStateInfo("", 0f, 0f, false);
        return new AnimatorStateInfo(s.Name, l!.NormalizedTime, s.Motion?.GetLength(this) ?? 1f, s.Motion?.Loop ?? false);
    }

    /// <summary>Name of the state the layer is in ("" without a controller or layer).</summary>
    public string GetCurrentStateName(int layer = 0) => Layer(layer)?.Current?.Name ?? "";

    public bool IsInTransition(int layer) => Layer(layer)?.Previous != null;

    /// <summary>Jumps to a state at once (a negative layer searches every layer, first match).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Go(stateName, layer, normalizedTime, 0f);

    /// <summary>Fades into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1) => Go(stateName, layer, 0f, seconds);

    private void Go(string stateName, int layer, float normalizedTime, float fade)
    {
        EnsureLayers();
        for (var i = 0; i < _layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _layers[i].Definition?.FindState(stateName);
            if (state == null) continue;
            // Enter resets the time to 0, so the requested start time has to be written after it.
            // OnStateEnter therefore still sees 0.
            Enter(i, state, fade);
            _layers[i].NormalizedTime = normalizedTime;
            return;
        }
        if (_warned.Add(stateName))
            Runtime.Log.Warning($"Animator on '{Name}' has no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}." : "."));
    }

    private LayerState? Layer(int index)
    {
        EnsureLayers();
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        return (uint)index < (uint)_layers.Count ? _layers[index] : null;
    }

    private void EnsureLayers()
    {
        if (_layersBuilt && ReferenceEquals(_builtFor, _controller)) return;
        // Both markers are set before any state is entered. Enter may run behaviours, and these
        // come back here through GetCurrentAnimatorStateInfo; with the markers unset that would
        // recurse without end.
        _layersBuilt = true;
        _builtFor = _controller;
        _layers = new List<LayerState>();
        if (_controller == null) return;
        foreach (var def in _controller.Layers) _layers.Add(new LayerState(def));
        // Default states are entered in a second pass, so a behaviour that asks about another
        // layer finds the full list.
        for (var i = 0; i < _layers.Count; i++)
            if (_layers[i].Definition!.DefaultState is { } s) Enter(i, s, 0f);
    }

    // ---- evaluation (after every frame's updates) ----------------------------------------------------------

    internal void Evaluate(float deltaTime)
    {
        EnsureLayers();
        if (_layers.Count == 0) return;
        // A negative Speed stops playback instead of reversing it. Transitions are still tested
        // when the step is 0.
        var dt = MathF.Max(0f, deltaTime * Speed);
        for (var i = 0; i < _layers.Count; i++) Advance(i, dt);
        // Without a rig the states, transitions and behaviours still advance; just the posing is
        // skipped.
        if (Rig is { } rig)
        {
            ComposePose();
            rig.Apply(_final);
        }
    }

    private void Advance(int index, float dt)
    {
        var l = _layers[index];
        // At most one transition is taken per layer and frame, judged on the time reached last
        // frame. The state it enters then receives this frame's step.
        var taken = FindTransition(l);
        if (taken != null)
        {
            // Triggers are used up before Enter, so one set again by an enter or exit behaviour
            // survives. Layers later in the list no longer see a trigger consumed here.
            Consume(taken);
            Enter(index, taken.Destination, taken.Duration);
        }
        var state = l.Current;
        if (state == null) return;
        // Time is counted in cycles: a step of 0.1 s at speed 1.5 in a 0.5 s motion adds 0.3. A
        // state without a motion counts one second as a cycle, so exit times work there too.
        l.NormalizedTime += dt * StateSpeed(state) / (state.Motion?.GetLength(this) ?? 1f);
        if (l.Previous is { } prev)
        {
            l.PreviousNormalizedTime += dt * StateSpeed(prev) / (prev.Motion?.GetLength(this) ?? 1f);
            // The fade grows linearly from 0 to 1: with steps of 0.05 s and a duration of 0.2 s,
            // each adds 0.25. The step is already scaled by Speed, so a slower animator also fades
            // more slowly.
            l.Fade += l.FadeDuration > 0 ? dt / l.FadeDuration : 1f;
            if (l.Fade >= 1f) l.Previous = null;
        }
        if (state.Behaviours.Count > 0) Notify(state, index, BehaviourCall.Update);
    }

    private enum BehaviourCall { Enter, Update, Exit }

    // Kept out of the per-frame path's methods: captured locals there would cost an allocation every frame.
    private void Notify(AnimatorState state, int layer, BehaviourCall call)
    {
        // Read once, so all behaviours of the state get the same snapshot. For an exit call the
        // layer has not switched yet, so it describes the state being left.
        var info = GetCurrentAnimatorStateInfo(layer);
        var list = state.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                switch (call)
                {
                    case BehaviourCall.Enter: list[i].OnStateEnter(this, info, layer); break;
                    case BehaviourCall.Update: list[i].OnStateUpdate(this, info, layer); break;
                    default: list[i].OnStateExit(this, info, layer); break;
                }
            }
            catch (Exception e)
            {
                Runtime.ReportException(e, $"state behaviour of {this}");
            }
        }
    }

    /// <summary>
    /// A speed parameter that was never set reads 0 and holds the state still.
    /// </summary>
    private float StateSpeed(AnimatorState s) => s.Speed * (s.SpeedParameter != null ? GetFloat(s.SpeedParameter) : 1f);

    private AnimatorTransition? FindTransition(LayerState l)
    {
        // Transitions from any state come before the state's own, and within each list the first
        // added that passes wins.
        var any = l.Definition?.AnyStateTransitions;
        if (any != null)
        {
            for (var i = 0; i < any.Count; i++)
            {
                var t = any[i];
                // Without this test, a bool that stays true would restart the destination every
                // frame.
                if (ReferenceEquals(t.Destination, l.Current) && !t.CanTransitionToSelf) continue;
                if (Passes(t, l)) return t;
            }
        }
        var own = l.Current?.Transitions;
        if (own == null) return null;
        for (var i = 0; i < own.Count; i++)
            if (Passes(own[i], l)) return own[i];
        return null;
    }

    private bool Passes(AnimatorTransition t, LayerState l)
    {
        // The time compared keeps growing past 1, so an exit time of 0.75 stays satisfied in later
        // loops of the state.
        if (t.HasExitTime && l.NormalizedTime < t.ExitTime) return false;
        var conditions = t.ConditionList;
        // A transition with neither an exit time nor a condition is not taken, rather than firing
        // at once.
        if (!t.HasExitTime && conditions.Count == 0) return false;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // If and IfNot look at the bool and the trigger of the same name together. Greater and
            // Less are strict, so a value equal to the threshold passes neither.
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => GetBool(c.Parameter) || _triggers.Contains(c.Parameter),
                AnimatorConditionMode.IfNot => !GetBool(c.Parameter) && !_triggers.Contains(c.Parameter),
                AnimatorConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                AnimatorConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        for (var i = 0; i < conditions.Count; i++)
            if (conditions[i].Mode == AnimatorConditionMode.If) _triggers.Remove(conditions[i].Parameter);
    }

    private void Enter(int index, AnimatorState state, float fade)
    {
        var l = _layers[index];
        var old = l.Current;
        // Exit behaviours run while the old state is still current; the enter behaviours below run
        // once the new one is in place at time 0.
        if (old != null && old.Behaviours.Count > 0) Notify(old, index, BehaviourCall.Exit);
        if (fade > 0f && old != null)
        {
            // A layer blends two states at most. Entering a third during a fade drops the one that
            // was fading out, and the interrupted state becomes the outgoing one.
            l.Previous = old;
            l.PreviousNormalizedTime = l.NormalizedTime;
            l.Fade = 0f;
            l.FadeDuration = fade;
        }
        else l.Previous = null;
        l.Current = state;
        l.NormalizedTime = 0f;
        if (state.Behaviours.Count > 0) Notify(state, index, BehaviourCall.Enter);
    }

    /// <summary>
    /// Samples each layer and lays it over the result of the layers before it. A state without a
    /// motion contributes nothing, so fading to or from one fades the layer itself through
    /// activity.
    /// </summary>
    private void ComposePose()
    {
        _final.Clear();
        for (var i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            var def = l.Definition!;
            var cur = l.Current?.Motion;
            var prev = l.Previous?.Motion;
            Pose pose;
            float activity;
            if (cur != null) cur.Sample(l.NormalizedTime, this, l.Pose);
            if (prev != null)
            {
                prev.Sample(l.PreviousNormalizedTime, this, l.Scratch);
                if (cur != null)
                {
                    // The outgoing pose is pulled towards the new one, so at a fade of 0.25 a
                    // quarter of the way is done. The result is in Scratch, which is why that
                    // becomes the layer's pose.
                    l.Scratch.BlendTowards(l.Pose, l.Fade);
                    activity = 1f;
                }
                else activity = 1f - l.Fade;
                pose = l.Scratch;
            }
            else
            {
                if (cur == null) continue;
                pose = l.Pose;
                // Fading in from an empty state: with a layer weight of 0.8 and a fade of 0.25, an
                // upper layer blends at 0.2.
                activity = l.Previous != null ? l.Fade : 1f;
            }
            var weight = (i == 0 ? 1f : l.Weight) * activity;
            // The first layer is the base: its mask and blending mode are not consulted.
            if (i == 0 || def.Blending == LayerBlending.Override) _final.BlendTowards(pose, weight, i == 0 ? BoneMask.All : def.Mask);
            else _final.Add(pose, weight, def.Mask);
        }
    }

    // ---- lifecycle ------------------------------------------------------------------------------------------

    protected override void OnEnable() => AnimationSystem.Of(Runtime).Add(this);
    /// <summary>
    /// Leaving the system stops Evaluate, but layers and parameters stay, so enabling again resumes
    /// where it stopped.
    /// </summary>
    protected override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);

    /// <summary>
    /// Gives the copy its own collections, since shared ones would let two animators change each
    /// other's parameters. Floats and bools carry over; pending triggers, damping speeds and
    /// reported names start empty.
    /// </summary>
    protected internal override void OnCopied(Component original)
    {
        var o = (Animator)original;
        _floats = new Dictionary<string, float>(o._floats, StringComparer.Ordinal);
        _floatVelocity = new Dictionary<string, float>(StringComparer.Ordinal);
        _bools = new Dictionary<string, bool>(o._bools, StringComparer.Ordinal);
        _triggers = new HashSet<string>(StringComparer.Ordinal);
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _final = new Pose();
        _layers = new List<LayerState>();
        // The copy builds its layers on next use and begins in the default states, not in the
        // original's current ones.
        _layersBuilt = false;
        // The rig reference was pointed at the copy's rig by the copier; search again only if it was not set.
        _rigSearched = _rig != null;
    }
}
