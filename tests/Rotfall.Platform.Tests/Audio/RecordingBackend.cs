using Rotfall.Platform.Audio;

namespace Rotfall.Platform.Tests.Audio;

/// <summary>An audible backend that mixes a fixed number of frames per game frame and keeps the last block.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    private readonly int _frames;

    public RecordingBackend(int framesPerPump = 512) => _frames = framesPerPump;

    public string Name => "Recording";
    public bool IsAudible => true;
    public float[] Last { get; private set; } = [];
    public int Pumps { get; private set; }
    public bool Disposed { get; private set; }

    public void Pump(AudioMixer mixer)
    {
        Last = new float[_frames * 2];
        mixer.Render(Last);
        Pumps++;
    }

    public void Dispose() => Disposed = true;

    /// <summary>Root mean square of the left (0) or right (1) channel of the last block.</summary>
    public double Rms(int channel)
    {
        double sum = 0;
        for (var i = channel; i < Last.Length; i += 2) sum += Last[i] * (double)Last[i];
        return Math.Sqrt(sum / (Last.Length / 2));
    }
}
