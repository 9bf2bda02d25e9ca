/*
 * Clears the target pose, then lets the given function fill it for the wrapped or clamped phase,
 * so bones the function leaves alone stay at rest.
 */
namespace Rotfall.Platform.Animation;

/// <summary>A motion computed by a function of its phase.</summary>
public sealed class ProceduralMotion : Motion
{
    private readonly PoseFunction _pose;
    private readonly float _length;

    public ProceduralMotion(string name, float length, bool loop, PoseFunction pose) : base(name, loop)
    {
        // Keeps the length above zero for callers that divide by it.
        _length = MathF.Max(1e-3f, length);
        _pose = pose;
    }

    public override float GetLength(Animator? parameters) => _length;

    public override void Sample(float normalizedTime, Animator? parameters, Pose into)
    {
        into.Clear();
        _pose(Phase(normalizedTime), parameters, into);
    }
}
