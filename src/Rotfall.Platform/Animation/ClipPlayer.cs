/*
 * Poses transforms by adding clip offsets to a remembered rest pose. Play selects a state and
 * shows its first frame at once; Advance then moves the time on and samples again while the
 * component is registered with the AnimationSystem, from OnEnable to OnDisable. Stopping or
 * removing a clip leaves the transforms as last posed.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Animation;

/// <summary>
/// Plays named clips one at a time on its object: <see cref="Play(string)"/> starts a clip from its beginning and
/// replaces what was playing; a clip that does not loop stops by itself at its end (holding its last frame).
/// </summary>
public sealed class ClipPlayer : Component
{
    private List<ClipState> _states = new();
    /// <summary>
    /// Local pose of each target when a track first touched it. The player's clips share it, so
    /// offsets do not pile up from frame to frame or clip to clip.
    /// </summary>
    private Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> _rest = new();
    /// <summary>
    /// A path that finds nothing is stored as null, so it is not searched again, even if a matching
    /// object appears later.
    /// </summary>
    private Dictionary<ClipTrack, Transform?> _targets = new();
    private HashSet<string> _warned = new(StringComparer.Ordinal);
    private ClipState? _playing;
    private bool _autoPlayed;

    /// <summary>The default clip (played by <see cref="Play()"/> and on enable when <see cref="PlayAutomatically"/>).</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public int ClipCount => _states.Count;

    /// <summary>The clip playing now, if any.</summary>
    public ClipState? Current => _playing;

    public bool IsAnyPlaying => _playing != null;

    public ClipState? this[string name]
    {
        get
        {
            foreach (var s in _states)
                if (s.Name == name) return s;
            return null;
        }
    }

    public void AddClip(AnimationClip clip, string? name = null)
    {
        var n = name ?? clip.Name;
        _states.RemoveAll(s => s.Name == n);
        _states.Add(new ClipState(n, clip));
    }

    public void RemoveClip(string name)
    {
        if (_playing?.Name == name) _playing = null;
        _states.RemoveAll(s => s.Name == name);
    }

    public bool Play()
    {
        if (Clip == null) return false;
        // Registers the default clip on first use; a state already held under that name is played
        // instead.
        if (this[Clip.Name] == null) AddClip(Clip);
        return Play(Clip.Name);
    }

    /// <summary>Starts the named clip from its beginning; false (and one warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s == null)
        {
            if (_warned.Add(name)) Runtime.Log.Warning($"Clip player on '{Name}' has no clip '{name}'.");
            return false;
        }
        _playing = s;
        s.Time = 0f;
        Sample(s, 0f);
        return true;
    }

    public void Stop() => _playing = null;

    public void Stop(string name)
    {
        if (_playing?.Name == name) _playing = null;
    }

    public bool IsPlaying(string name) => _playing != null && _playing.Name == name;

    internal void Advance(float dt)
    {
        var s = _playing;
        if (s == null) return;
        s.Time += dt * s.Speed;
        if (!s.Clip.Loop && s.Time >= s.Clip.Length)
        {
            // Samples the exact end, since a step can overshoot: with length 1, going from 0.95 to
            // 1.05 still shows the frame at 1.
            Sample(s, s.Clip.Length);
            _playing = null;
            return;
        }
        // A looping state's Time keeps growing and is wrapped just for sampling: 2.5 in a clip of
        // length 1 shows 0.5.
        Sample(s, s.Clip.Loop ? s.Time % s.Clip.Length : s.Time);
    }

    private void Sample(ClipState s, float time)
    {
        var tracks = s.Clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (!_targets.TryGetValue(track, out var target))
            {
                target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
                _targets[track] = target;
            }
            if (target == null) continue;
            if (!_rest.TryGetValue(target, out var rest))
            {
                rest = (target.LocalPosition, target.LocalRotation);
                _rest[target] = rest;
            }
            var (p, e) = track.Sample(time);
            target.LocalPosition = rest.Position + p;
            // Rest on the left makes the offset turn about the joint's own rest axes.
            target.LocalRotation = rest.Rotation * RotationUtil.Euler(e);
        }
        // Runs after the tracks, so a sampler can build on or replace what they wrote.
        s.Clip.Sampler?.Invoke(SceneObject, time);
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(Runtime).Add(this);
        // The flag limits automatic play to once, so enabling the object again does not restart
        // the clip.
        if (PlayAutomatically && !_autoPlayed && Clip != null)
        {
            _autoPlayed = true;
            Play();
        }
    }

    protected override void OnDisable() => AnimationSystem.Of(Runtime).Remove(this);

    protected internal override void OnCopied(Component original)
    {
        var o = (ClipPlayer)original;
        // The copy needs its own states and caches: the cached transforms belong to the original's
        // objects. Name, clip and speed carry over, while time starts at zero and automatic play
        // is allowed again.
        _states = new List<ClipState>();
        foreach (var s in o._states) _states.Add(new ClipState(s.Name, s.Clip) { Speed = s.Speed });
        _rest = new Dictionary<Transform, (Vector3, Quaternion)>();
        _targets = new Dictionary<ClipTrack, Transform?>();
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _playing = null;
        _autoPlayed = false;
    }
}
