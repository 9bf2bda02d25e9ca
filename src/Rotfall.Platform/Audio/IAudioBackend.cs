namespace Rotfall.Platform.Audio;

/// <summary>
/// Where mixed sound goes. The audio system keeps every voice's state on the runtime clock itself, so a backend only
/// carries sound out: game logic behaves the same whichever backend plays.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>False for the silent backend: the system then skips mixing altogether.</summary>
    bool IsAudible { get; }

    /// <summary>Called once a frame after voices were updated: pull as much mixed sound as the device wants.</summary>
    void Pump(AudioMixer mixer);
}
