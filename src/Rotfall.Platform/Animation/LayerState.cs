namespace Rotfall.Platform.Animation;

/// <summary>What one layer of one animator is doing: its state, time, fade from the previous state and weight.</summary>
internal sealed class LayerState
{
    public LayerState(AnimatorLayer? definition)
    {
        Definition = definition;
        Weight = definition?.DefaultWeight ?? 1f;
    }

    public AnimatorLayer? Definition { get; }
    public float Weight;
    public AnimatorState? Current;
    public float NormalizedTime;
    public AnimatorState? Previous;
    public float PreviousNormalizedTime;
    public float Fade;
    public float FadeDuration;
    public readonly Pose Pose = new();
    public readonly Pose Scratch = new();
}
