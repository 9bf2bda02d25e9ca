namespace Rotfall.Platform.Animation;

/// <summary>What a layer is playing: its state's name, how far it is (cycles) and its cycle length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
