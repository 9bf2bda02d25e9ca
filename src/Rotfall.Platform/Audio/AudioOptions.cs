namespace Rotfall.Platform.Audio;

/// <summary>Settings of a runtime's audio, given when it is installed (<see cref="AudioSystem.Install"/>).</summary>
public sealed class AudioOptions
{
    /// <summary>Environment variable that keeps every runtime of the process silent when set to anything but "0".</summary>
    public const string DisableVariable = "ROTFALL_NO_AUDIO";

    /// <summary>Never open a sound device (the silent backend plays instead).</summary>
    public bool DisableDevice { get; init; }

    /// <summary>Voices mixed at once; quieter ones beyond this keep their logical state but are not heard.</summary>
    public int MaxVoices { get; init; } = 24;

    /// <summary>Voices tracked at once; past this the oldest one-shot is dropped (guards against runaway PlayOneShot).</summary>
    public int MaxLogicalVoices { get; init; } = 256;

    /// <summary>Output sample rate of the mixer.</summary>
    public int OutputSampleRate { get; init; } = 44100;

    /// <summary>
    /// Least frames mixed ahead of the device besides one and a half game frames (512 at 44.1 kHz ≈ 12 ms); a device
    /// that asks for more at once raises it. Together they set the latency, typically 30–50 ms.
    /// </summary>
    public int BufferFrames { get; init; } = 512;

    internal bool DisabledByEnvironment
    {
        get
        {
            var v = Environment.GetEnvironmentVariable(DisableVariable);
            return !string.IsNullOrEmpty(v) && v != "0";
        }
    }
}
