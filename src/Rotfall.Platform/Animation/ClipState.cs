namespace Rotfall.Platform.Animation;

/// <summary>A clip as held by one player: its name there, its time and speed.</summary>
public sealed class ClipState
{
    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    public float Time { get; set; }
    public float Length => Clip.Length;
    public float NormalizedTime => Time / Clip.Length;
}
