using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Audio;

/// <summary>
/// The audio of one runtime: the synthesised clips as assets, every playing voice, the listener, master volume and
/// mute, and the backend that carries sound out. Voice state (playing, time) advances on the runtime clock in the
/// frame's NetworkOut stage (order <see cref="UpdateOrder"/>, after LateUpdate so positions are final), the same way
/// with or without a device. A sound device is opened only for a windowed, non-headless runtime and only when sound
/// is not switched off; if it cannot be opened the runtime plays silently.
/// </summary>
public sealed class AudioSystem
{

    /// <summary>Voices quieter than this are not mixed.</summary>
    public const float AudibleThreshold = 0.0005f;

    private const float Sqrt2 = 1.41421356f;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly IAudioBackend? _givenBackend;
    private readonly SilentAudioBackend _silent = new();
    private Func<AudioOptions, Logger, IAudioBackend?>? _openDevice;
    private readonly Comparison<AudioVoice> _byLoudness = (a, b) => a.Gain != b.Gain ? b.Gain.CompareTo(a.Gain) : a.Id.CompareTo(b.Id);
    private readonly List<AudioVoice> _ranked = new();
    private IAudioBackend _backend;
    private bool _backendSettled;
    private bool _shutDown;
    private bool _warnedListeners;
    private float _masterVolume = 1f;
    private long _nextVoiceId = 1;

    private AudioSystem(Runtime runtime, AudioOptions options, IAudioBackend? backend)
    {
        Runtime = runtime;
        Options = options;
        _givenBackend = backend;
        _backend = _silent;
        runtime.Hooks.Audio.Add(Update, HookOrder.AudioMix);
        runtime.Hooks.Shutdown.Add(Shutdown);
    }

    /// <summary>The runtime's audio, installed with default options on first use.</summary>
    public static AudioSystem Of(Runtime runtime) => runtime.Services.Find<AudioSystem>() ?? Install(runtime);

    /// <summary>
    /// Installs audio in a runtime (hosts call this at start-up with their options). A backend given here is used
    /// as it is (tests); otherwise the system picks the sound device or silence itself.
    /// </summary>
    public static AudioSystem Install(Runtime runtime, AudioOptions? options = null, IAudioBackend? backend = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Find<AudioSystem>() != null) throw new InvalidOperationException("Audio is already installed in this runtime.");
        var system = new AudioSystem(runtime, options ?? new AudioOptions(), backend);
        runtime.Services.Set(system);
        return system;
    }

    public Runtime Runtime { get; }
    public AudioOptions Options { get; }

    /// <summary>Master volume in [0, 1] over every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
    }

    /// <summary>Silences everything without changing any source (the sound toggle of the menus).</summary>
    public bool Muted { get; set; }

    /// <summary>"Raylib" or "Silent" (before the first frame: the backend chosen so far).</summary>
    public string BackendName => _backend.Name;

    public bool IsAudible => _backend.IsAudible;

    /// <summary>The mixer, once an audible backend is in use.</summary>
    public AudioMixer? Mixer { get; private set; }

    /// <summary>The listener in use: the one enabled last that is still active and enabled.</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            for (var i = _listeners.Count - 1; i >= 0; i--)
                if (_listeners[i].IsActiveAndEnabled) return _listeners[i];
            return null;
        }
    }

    /// <summary>Sounds playing or paused now, heard or not.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Sounds being mixed now.</summary>
    public int MixedVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
                if (v.Slot >= 0) n++;
            return n;
        }
    }

    /// <summary>A clip by name from the runtime's assets (synthesised ones and any the game registered).</summary>
    public AudioClip? Clip(string name) => Runtime.Templates.LoadAsset<AudioClip>(name);

    /// <summary>
    /// How loud a source is heard now, in [0, 1]: master, mute, the source's volume and its distance attenuation
    /// blended by its spatial blend. Pan in [-1, 1] (negative is left) of the listener's view.
    /// </summary>
    public float EffectiveVolume(AudioSource source, float volumeScale, out float pan)
    {
        pan = 0f;
        if (Muted || source.Mute) return 0f;
        var gain = _masterVolume * source.Volume * volumeScale;
        var blend = source.SpatialBlend;
        if (blend <= 0f || gain <= 0f) return gain;
        var listener = ActiveListener;
        if (listener is null) return gain;
        var offset = source.Transform.Position - listener.Transform.Position;
        var distance = offset.Length();
        var attenuation = AudioAttenuation.Gain(distance, source.MinDistance, source.MaxDistance, source.Rolloff);
        if (distance > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / distance, listener.Transform.Right), -1f, 1f) * blend;
        return gain * (1f + (attenuation - 1f) * blend);
    }

    public float EffectiveVolume(AudioSource source) => EffectiveVolume(source, 1f, out _);

    // ---- voices (used by AudioSource) -------------------------------------------------------------------------

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (_voices.Count >= Math.Max(1, Options.MaxLogicalVoices)) DropOldestVoice();
        var voice = new AudioVoice(_nextVoiceId++, source, clip, oneShot, volumeScale, Runtime.Clock.FrameCount);
        _voices.Add(voice);
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (voice.Ended) return;
        var i = _voices.IndexOf(voice);
        if (i >= 0) RemoveAt(i);
        else voice.Ended = true;
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        if (_warnedListeners) return;
        var active = 0;
        foreach (var l in _listeners)
            if (l.IsActiveAndEnabled) active++;
        if (active <= 1) return;
        _warnedListeners = true;
        // brief overlaps are normal (a character copy wakes with its listener before it is set up as remote)
        Runtime.Log.Debug($"Audio: {active} audio listeners are enabled; the last enabled ('{listener.Name}') is used.");
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    // ---- the frame ----------------------------------------------------------------------------------------------

    private void Update()
    {
        if (_shutDown) return;
        var clock = Runtime.Clock;
        var dt = clock.FrameDeltaTime;
        var frame = clock.FrameCount;
        for (var i = 0; i < _voices.Count;)
        {
            var v = _voices[i];
            var source = v.Source;
            if (!source.IsPaused && v.StartFrame != frame) v.Time += dt * source.Pitch;
            var length = v.Clip.Length;
            if (v.Time >= length)
            {
                if (v.Loop && length > 0f) v.Time %= length;
                else
                {
                    RemoveAt(i);
                    continue;
                }
            }
            i++;
        }
        SettleBackend();
        if (!_backend.IsAudible) return;
        Mixer ??= new AudioMixer(Options.OutputSampleRate, Options.MaxVoices);
        Mix(Mixer);
        try
        {
            _backend.Pump(Mixer);
        }
        catch (Exception e)
        {
            Runtime.Log.Error($"Audio: the {_backend.Name} backend failed ({e.Message}); playing silently from now on.");
            DisposeBackend();
            _backend = _silent;
            _backendSettled = true;
            foreach (var v in _voices) v.Slot = -1;
        }
    }

    /// <summary>Gives mixer slots to the loudest voices, takes them from the rest, and updates gains and pitch.</summary>
    private void Mix(AudioMixer mixer)
    {
        _ranked.Clear();
        foreach (var v in _voices)
        {
            v.Gain = v.Source.IsPaused ? 0f : EffectiveVolume(v.Source, v.VolumeScale, out v.Pan);
            v.Wanted = false;
            if (v.Gain > AudibleThreshold) _ranked.Add(v);
        }
        _ranked.Sort(_byLoudness);
        var carried = Math.Min(_ranked.Count, mixer.MaxVoices);
        for (var i = 0; i < carried; i++) _ranked[i].Wanted = true;
        foreach (var v in _voices)
        {
            if (v.Slot >= 0 && (!v.Wanted || v.NeedsResync))
            {
                mixer.Release(v.Slot);
                v.Slot = -1;
            }
            v.NeedsResync = false;
        }
        for (var i = 0; i < carried; i++)
        {
            var v = _ranked[i];
            // equal-power pan scaled so a centred source plays at full gain on both sides
            var angle = (v.Pan + 1f) * MathF.PI / 4f;
            var gl = MathF.Min(1f, MathF.Cos(angle) * Sqrt2) * v.Gain;
            var gr = MathF.Min(1f, MathF.Sin(angle) * Sqrt2) * v.Gain;
            if (v.Slot < 0) v.Slot = mixer.Start(v.Clip, v.Time, v.Loop, gl, gr, v.Source.Pitch);
            else mixer.Set(v.Slot, v.Clip, gl, gr, v.Source.Pitch, v.Loop);
        }
    }

    private void SettleBackend()
    {
        if (_backendSettled) return;
        if (_givenBackend != null)
        {
            _backend = _givenBackend;
            _backendSettled = true;
            return;
        }
        if (Runtime.IsHeadless || Options.DisableDevice || Options.DisabledByEnvironment)
        {
            _backendSettled = true;
            return;
        }
        // The window may open after audio was installed: stay silent until the host gives a device, then open it once.
        if (_openDevice == null) return;
        _backendSettled = true;
        var device = _openDevice(Options, Runtime.Log);
        if (device != null) _backend = device;
    }

    /// <summary>
    /// The host's sound device (the windowed host installs one; headless runs have none and stay silent). It is
    /// opened on the next frame unless a backend was given, the runtime is headless or the device is disabled.
    /// </summary>
    public void InstallHostDevice(Func<AudioOptions, Logger, IAudioBackend?> open) => _openDevice = open;

    private void RemoveAt(int index)
    {
        var v = _voices[index];
        var last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices.RemoveAt(last);
        v.Ended = true;
        if (v.Slot >= 0)
        {
            Mixer?.Release(v.Slot);
            v.Slot = -1;
        }
        v.Source.VoiceEnded(v);
    }

    private void DropOldestVoice()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (oldest < 0) oldest = i;
            else
            {
                var o = _voices[oldest];
                // one-shots go before main clips, older before newer
                if ((v.IsOneShot && !o.IsOneShot) || (v.IsOneShot == o.IsOneShot && v.Id < o.Id)) oldest = i;
            }
        }
        if (oldest >= 0) RemoveAt(oldest);
    }

    private void Shutdown()
    {
        if (_shutDown) return;
        while (_voices.Count > 0) RemoveAt(_voices.Count - 1);
        Mixer?.Clear();
        DisposeBackend();
        _backend = _silent;
        _backendSettled = true;
        _shutDown = true;
    }

    private void DisposeBackend()
    {
        try
        {
            _backend.Dispose();
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Audio: closing the {_backend.Name} backend failed ({e.Message}).");
        }
    }
}
