namespace Rotfall.Platform.Audio;

/// <summary>No device: used headless, when sound is switched off, and when no device opens.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "Silent";
    public bool IsAudible => false;
    public void Pump(AudioMixer mixer) { }
    public void Dispose() { }
}
