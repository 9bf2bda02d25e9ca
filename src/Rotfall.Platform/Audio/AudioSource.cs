using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Audio;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> plays the source's own <see cref="Clip"/> (restarting it);
/// <see cref="PlayOneShot"/> layers another clip on top without touching it. State lives on the runtime clock:
/// <see cref="IsPlaying"/> turns false once a non-looping clip's length has passed (faster with a higher pitch),
/// whether or not a sound device exists. Disabling the source or its object stops everything; with
/// <see cref="PlayOnAwake"/> the clip starts again whenever it is enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem? _system;
    private AudioClip? _clip;
    private AudioVoice? _main;
    private List<AudioVoice> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    public const float MaxPitch = 3f;

    /// <summary>The source's own clip. Changing it stops the clip that was playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed and pitch together, 0..<see cref="MaxPitch"/>; 0 holds the sound where it is.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : _pitch;
    }

    /// <summary>The own clip repeats until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences this source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Play the clip whenever the source becomes enabled (on creation too).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = heard the same everywhere (interface, own weapon), 1 = fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _spatialBlend;
    }

    /// <summary>Distance within which the source is heard at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            if (!float.IsFinite(value)) return;
            _minDistance = MathF.Max(0.01f, value);
            if (_maxDistance < _minDistance) _maxDistance = _minDistance;
        }
    }

    /// <summary>Distance past which the source stops getting quieter (Logarithmic) or is silent (Linear).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set
        {
            if (!float.IsFinite(value)) return;
            _maxDistance = MathF.Max(_minDistance, value);
        }
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Paused by <see cref="Pause"/>; nothing advances until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The own clip or any one-shot is sounding (not paused).</summary>
    public bool IsPlaying => !IsPaused && (_main != null || _oneShots.Count > 0);

    /// <summary>Some sound of this source is being mixed now (false on the silent backend and for voices past the limit).</summary>
    public bool IsHeard
    {
        get
        {
            if (_main is { Slot: >= 0 }) return true;
            foreach (var v in _oneShots)
                if (v.Slot >= 0) return true;
            return false;
        }
    }

    /// <summary>Seconds into the own clip (0 when it is not playing). Setting it jumps there.</summary>
    public float Time
    {
        get => _main == null ? 0f : (float)_main.Time;
        set
        {
            if (_main == null || !float.IsFinite(value)) return;
            var length = _main.Clip.Length;
            _main.Time = _main.Loop && length > 0 ? ((value % length) + length) % length : Math.Clamp(value, 0f, length);
            _main.NeedsResync = true;
        }
    }

    /// <summary>Starts the own clip from the beginning (and resumes one-shots if the source was paused).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        IsPaused = false;
        StopMain();
        if (_clip == null) return;
        _main = System.StartVoice(this, _clip, false, 1f);
    }

    /// <summary>Plays a clip once on top of whatever plays, at volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay("PlayOneShot")) return;
        if (!float.IsFinite(volumeScale)) return;
        _oneShots.Add(System.StartVoice(this, clip, true, MathF.Max(0f, volumeScale)));
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop()
    {
        IsPaused = false;
        StopMain();
        while (_oneShots.Count > 0)
        {
            var v = _oneShots[^1];
            _oneShots.RemoveAt(_oneShots.Count - 1);
            _system?.StopVoice(v);
        }
    }

    public void Pause()
    {
        if (_main != null || _oneShots.Count > 0) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Plays a clip once at a point in the world from a temporary object that removes itself afterwards.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f, Volume = volume });
        source.PlayOneShot(clip);
        SceneObject.Destroy(obj, clip.Length + 0.1f);
        return source;
    }

    // ---- lifecycle ---------------------------------------------------------------------------------------------

    protected override void Awake() => _system = AudioSystem.Of(Runtime);

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected internal override void OnCopied(Component original)
    {
        // a copy starts silent; its own OnEnable decides whether it plays
        _main = null;
        _oneShots = new List<AudioVoice>();
        IsPaused = false;
        _system = null;
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(_main, voice)) _main = null;
        else _oneShots.Remove(voice);
        if (_main == null && _oneShots.Count == 0) IsPaused = false;
    }

    private AudioSystem System => _system ??= AudioSystem.Of(Runtime);

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Runtime.CurrentOrNull?.Log.Debug($"Audio: {what} on disabled source {this} ignored.");
        return false;
    }

    private void StopMain()
    {
        var main = _main;
        if (main == null) return;
        _main = null;
        _system?.StopVoice(main);
    }
}
