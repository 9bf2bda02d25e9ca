/*
 * Start runs a sequence at once up to its first wait and lists it only if it has not ended by
 * then. Tick resumes the listed sequences whose wait is over, then sweeps out the stopped ones.
 */
using System.Collections;

namespace Rotfall.Platform.Core;

/// <summary>Steps the running timed sequences of one runtime once per frame, after Update, in start order.</summary>
internal sealed class SequenceRunner
{
    private readonly Runtime _rt;
    private readonly List<Sequence> _running = new();

    public SequenceRunner(Runtime rt) => _rt = rt;

    public int Count => _running.Count(s => s.IsRunning);

    public Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        if (!owner.IsActiveAndEnabled)
        {
            _rt.Log.Warning($"Sequence {name ?? "(anonymous)"} not started: {owner} is inactive or disabled.");
            return Sequence.Finished;
        }
        var seq = new Sequence(owner, name);
        (owner.RunningSequences ??= new List<Sequence>()).Add(seq);
        // Already linked to its owner here, so a StopAll made during the first step reaches it.
        seq.Push(routine);
        if (seq.Advance(_rt)) _running.Add(seq);
        return seq;
    }

    public void StopAll(Component owner)
    {
        if (owner.RunningSequences is not { Count: > 0 } list) return;
        foreach (var s in list.ToArray()) s.Stop();
    }

    public void Tick()
    {
        // Sequences started during this pass land beyond count and wait for the next tick.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning || !s.ReadyToResume(_rt.Clock)) continue;
            s.Advance(_rt);
        }
        _running.RemoveAll(s => !s.IsRunning);
    }
}
