/*
 * Mixes the two children whose thresholds bracket the parameter. GetLength and Sample both ask
 * Pick for the pair and the fraction, so length and pose follow the same weights for a given
 * parameter value. At or below the first threshold, or above the last, one child plays alone.
 */
namespace Rotfall.Platform.Animation;

/// <summary>
/// Blends child motions by one float parameter (e.g. idle → walk → run by speed). Children play in step: they
/// share the normalized time, and the cycle length blends with them.
/// </summary>
public sealed class BlendMotion : Motion
{
    private readonly (float Threshold, Motion Motion)[] _children;
    /// <summary>
    /// Holds the second child's pose during Sample and is overwritten by later calls, so two
    /// threads must not sample one blend at once.
    /// </summary>
    private readonly Pose _scratch = new();

    public BlendMotion(string name, string parameter, params (float Threshold, Motion Motion)[] children) : base(name, true)
    {
        if (children.Length == 0) throw new ArgumentException("A blend needs at least one motion.", nameof(children));
        Parameter = parameter;
        _children = children.OrderBy(c => c.Threshold).ToArray();
    }

    public string Parameter { get; }

    private (int A, int B, float T) Pick(Animator? p)
    {
        var v = p?.GetFloat(Parameter) ?? 0f;
        var c = _children;
        if (v <= c[0].Threshold || c.Length == 1) return (0, 0, 0f);
        for (var i = 0; i < c.Length - 1; i++)
        {
            if (v > c[i + 1].Threshold) continue;
            var span = c[i + 1].Threshold - c[i].Threshold;
            // With thresholds 0, 2 and 6, a value of 3 gives (1, 2, 0.25): three quarters of the
            // second child, one quarter of the third.
            return (i, i + 1, span <= 0 ? 1f : (v - c[i].Threshold) / span);
        }
        return (c.Length - 1, c.Length - 1, 0f);
    }

    public override float GetLength(Animator? parameters)
    {
        var (a, b, t) = Pick(parameters);
        var la = _children[a].Motion.GetLength(parameters);
        var lb = _children[b].Motion.GetLength(parameters);
        return la + (lb - la) * t;
    }

    public override void Sample(float normalizedTime, Animator? parameters, Pose into)
    {
        var (a, b, t) = Pick(parameters);
        _children[a].Motion.Sample(normalizedTime, parameters, into);
        if (a == b || t <= 0f) return;
        _children[b].Motion.Sample(normalizedTime, parameters, _scratch);
        into.BlendTowards(_scratch, t);
    }
}
