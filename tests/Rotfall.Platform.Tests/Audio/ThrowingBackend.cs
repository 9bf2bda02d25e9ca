using Rotfall.Platform.Audio;

namespace Rotfall.Platform.Tests.Audio;

/// <summary>A device that fails on first use, like a sound card pulled out mid-game.</summary>
internal sealed class ThrowingBackend : IAudioBackend
{
    public string Name => "Broken";
    public bool IsAudible => true;
    public bool Disposed { get; private set; }
    public void Pump(AudioMixer mixer) => throw new InvalidOperationException("device lost");
    public void Dispose() => Disposed = true;
}
