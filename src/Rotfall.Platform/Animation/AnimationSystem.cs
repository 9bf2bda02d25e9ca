/*
 * Keeps the lists of enabled animators and clip players of one runtime and steps them from its
 * AfterUpdate hook. Animators add themselves in OnEnable and leave in OnDisable, so the lists
 * follow what is enabled. Tick passes the same frame time to the animators first and the clip
 * players second.
 */
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Animation;

/// <summary>
/// Advances the runtime's enabled animators and clip players once per frame, after every component's Update
/// (so parameters set in Update show the same frame) and before LateUpdate (so late code can adjust bones).
/// </summary>
public sealed class AnimationSystem
{
    private readonly Runtime _runtime;
    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _players = new();

    private AnimationSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Hooks.AfterUpdate.Add(Tick);
    }

    /// <summary>
    /// Created on first use and then shared through the runtime's services, so Tick is hooked once
    /// per runtime.
    /// </summary>
    public static AnimationSystem Of(Runtime runtime) =>
        runtime.Services.Find<AnimationSystem>() ?? runtime.Services.GetOrAdd(() => new AnimationSystem(runtime));

    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a)
    {
        // A second entry would advance the animator twice in a frame.
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(ClipPlayer p)
    {
        if (!_players.Contains(p)) _players.Add(p);
    }

    internal void Remove(ClipPlayer p) => _players.Remove(p);

    private void Tick()
    {
        var dt = _runtime.Clock.DeltaTime;
        // An index loop, because state behaviours run inside Evaluate and may enable or disable
        // animators; changing the list under a foreach would throw.
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                // Caught per animator, so the rest still run. The failing one stays listed and is
                // tried again next frame.
                _runtime.ReportException(e, $"animator of {a}");
            }
        }
        for (var i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (!p.IsActiveAndEnabled) continue;
            try
            {
                p.Advance(dt);
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, $"clip player of {p}");
            }
        }
    }
}
