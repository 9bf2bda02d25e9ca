using System.Diagnostics;

namespace Rotfall.Platform.Core;

/// <summary>The runtime's time: game time advanced per frame, a fixed physics step, and wall time.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly bool _virtual;
    private double _virtualRealTime;

    internal Clock(bool isVirtual) => _virtual = isVirtual;

    /// <summary>True when time only moves through explicit steps (tests).</summary>
    public bool IsVirtual => _virtual;

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public float Time { get; private set; }

    /// <summary>Length of this frame (the fixed step while inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game time of the current (or last) fixed step.</summary>
    public float FixedTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Longest frame the game steps through at once; longer hitches are cut.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>Seconds since the runtime started: wall time, or the sum of steps on a virtual clock.</summary>
    public double RealTime => _virtual ? _virtualRealTime : _wall.Elapsed.TotalSeconds;

    internal double Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (_virtual) _virtualRealTime += realDelta;
        var dt = MathF.Min(MathF.Max(realDelta, 0f), MaximumDeltaTime) * TimeScale;
        FrameCount++;
        FrameDeltaTime = dt;
        Time += dt;
        Accumulator += dt;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
