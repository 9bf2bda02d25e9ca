namespace Rotfall.Platform.UI;

/// <summary>Inner margins in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}
