namespace Rotfall.Platform.Audio;

/// <summary>One voice inside the mixer: a clip, a read position and smoothed stereo gains.</summary>
internal struct MixerSlot
{
    public MixerSlotState State;
    public float[] Data;
    public double Position; // in clip samples
    public double Step; // clip samples per output frame
    public bool Loop;
    public bool Ended;
    public float GainL, GainR, TargetL, TargetR;
}
