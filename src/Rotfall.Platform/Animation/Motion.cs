namespace Rotfall.Platform.Animation;

/// <summary>
/// Something an animator state plays: it writes a whole pose for a point of its cycle. Motions hold no per-character
/// state, so one motion serves every animator that uses it.
/// </summary>
public abstract class Motion
{
    protected Motion(string name, bool loop)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; }

    /// <summary>Seconds per cycle; may depend on the animator's parameters (blends).</summary>
    public abstract float GetLength(Animator? parameters);

    /// <summary>Writes the pose at <paramref name="normalizedTime"/> (cycles since the state began).</summary>
    public abstract void Sample(float normalizedTime, Animator? parameters, Pose into);

    /// <summary>The phase 0..1 to show: wrapped for loops, held at the end otherwise.</summary>
    protected float Phase(float normalizedTime) =>
        Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);

    public override string ToString() => Name;
}
