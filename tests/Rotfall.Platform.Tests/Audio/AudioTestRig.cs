using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Tests.Audio;

/// <summary>A headless runtime with audio installed, and helpers to make sources and step virtual time.</summary>
internal sealed class AudioTestRig : IDisposable
{
    /// <summary>A binary-exact frame length so clip times add up without rounding.</summary>
    public const float Dt = 1f / 64f;

    public AudioTestRig(AudioOptions? options = null, IAudioBackend? backend = null, bool headless = true)
    {
        Runtime = new Runtime(new RuntimeOptions { LogToConsole = false, Headless = headless });
        Audio = AudioSystem.Install(Runtime, options, backend);
    }

    public Runtime Runtime { get; }
    public AudioSystem Audio { get; }

    /// <summary>A clip of that many seconds at 1 kHz: a 250 Hz square wave at half scale.</summary>
    public static AudioClip Tone(float seconds, string name = "tone", int rate = 1000)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (i / 2) % 2 == 0 ? 0.5f : -0.5f;
        return AudioClip.Create(name, samples, rate);
    }

    public AudioSource Source(AudioClip? clip = null, bool loop = false, bool playOnAwake = false, string name = "speaker",
        SceneObject? parent = null)
    {
        var obj = new SceneObject(Runtime, name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnAwake = playOnAwake });
    }

    public void Frames(int count) => Runtime.Step(count, Dt);

    public void Dispose() => Runtime.Dispose();
}
