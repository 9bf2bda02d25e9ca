namespace Rotfall.Platform.Core;

/// <summary>Shortcut to the random source of the runtime that is stepping.</summary>
public static class Rand
{
    public static float Value => Runtime.Current.Random.Value;
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
}
