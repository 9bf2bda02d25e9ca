namespace Rotfall.Platform.Animation;

/// <summary>
/// A named clip for the clip player: keyed offsets of transforms below the player's object, and/or a procedural
/// sampler (the box rigs' motions). Looping clips wrap; others hold their last frame and stop.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();

    public AnimationClip(string name, float length, bool loop = false, ClipSampler? sampler = null)
    {
        Name = name;
        Length = MathF.Max(1e-3f, length);
        Loop = loop;
        Sampler = sampler;
    }

    public string Name { get; set; }
    public float Length { get; }
    public bool Loop { get; }
    public ClipSampler? Sampler { get; }
    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>The track of a transform path, made on first use.</summary>
    public ClipTrack Track(string path)
    {
        foreach (var t in _tracks)
            if (t.Path == path) return t;
        var track = new ClipTrack(path);
        _tracks.Add(track);
        return track;
    }

    /// <summary>A clip that plays a rig motion on the rig found on (or under) the player's object.</summary>
    public static AnimationClip FromMotion(string name, Motion motion, float? length = null)
    {
        var pose = new Pose();
        var len = length ?? motion.GetLength(null);
        return new AnimationClip(name, len, motion.Loop, (root, time) =>
        {
            var rig = root.GetComponent<Rig>() ?? root.GetComponentInChildren<Rig>(true);
            if (rig == null) return;
            motion.Sample(time / len, null, pose);
            rig.Apply(pose);
        });
    }

    public override string ToString() => Name;
}
