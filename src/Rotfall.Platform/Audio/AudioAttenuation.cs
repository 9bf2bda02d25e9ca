namespace Rotfall.Platform.Audio;

/// <summary>Distance attenuation of spatial sources.</summary>
public static class AudioAttenuation
{
    /// <summary>Gain in [0, 1] of a source at that distance from the listener.</summary>
    public static float Gain(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        if (float.IsNaN(distance)) return 0f; // a broken position stays silent rather than blaring
        minDistance = MathF.Max(minDistance, 1e-4f);
        maxDistance = MathF.Max(maxDistance, minDistance);
        if (distance <= minDistance) return 1f;
        switch (rolloff)
        {
            case AudioRolloff.Linear:
                if (distance >= maxDistance) return 0f;
                return 1f - (distance - minDistance) / (maxDistance - minDistance);
            default:
                return minDistance / MathF.Min(distance, maxDistance);
        }
    }
}
