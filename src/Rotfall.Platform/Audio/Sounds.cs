using Rotfall.Platform.Core;

namespace Rotfall.Platform.Audio;

/// <summary>Shortcuts to the audio of the runtime that is stepping.</summary>
public static class Sounds
{
    public static AudioSystem System => AudioSystem.Of(Runtime.Current);

    /// <summary>A clip by name (registered by the game); null when there is none.</summary>
    public static AudioClip? Clip(string name) => System.Clip(name);

    public static float MasterVolume
    {
        get => System.MasterVolume;
        set => System.MasterVolume = value;
    }

    public static bool Muted
    {
        get => System.Muted;
        set => System.Muted = value;
    }
}
