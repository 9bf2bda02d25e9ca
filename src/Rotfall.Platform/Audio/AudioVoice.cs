namespace Rotfall.Platform.Audio;

/// <summary>
/// One sound a source is playing: its clip and its time on the runtime clock. This is the state game logic sees;
/// the mixer slot (if any) only carries it to the speakers.
/// </summary>
internal sealed class AudioVoice
{
    public AudioVoice(long id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale, int startFrame)
    {
        Id = id;
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        StartFrame = startFrame;
    }

    public long Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool IsOneShot { get; }
    public float VolumeScale { get; }

    /// <summary>Frame in which it started; time does not advance in that frame.</summary>
    public int StartFrame { get; set; }

    public double Time;
    public bool Ended;

    /// <summary>Main voices follow the source's loop flag; one-shots never loop.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    // mixing
    public int Slot = -1;
    public bool NeedsResync;
    public bool Wanted;
    public float Gain;
    public float Pan;
}
