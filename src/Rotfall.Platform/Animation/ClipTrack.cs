using System.Numerics;

namespace Rotfall.Platform.Animation;

/// <summary>Keys for one transform of a clip, found by its path below the player's object ("" = the object itself).</summary>
public sealed class ClipTrack
{
    private readonly List<ClipKey> _keys = new();

    public ClipTrack(string path) => Path = path;

    public string Path { get; }
    public IReadOnlyList<ClipKey> Keys => _keys;

    public ClipTrack Key(float time, Vector3 position, Vector3 euler)
    {
        var k = new ClipKey(time, position, euler);
        var i = _keys.FindIndex(x => x.Time > time);
        if (i < 0) _keys.Add(k);
        else _keys.Insert(i, k);
        return this;
    }

    /// <summary>Position and Euler offsets at a time (linear between keys, held outside them).</summary>
    public (Vector3 Position, Vector3 Euler) Sample(float time)
    {
        if (_keys.Count == 0) return (Vector3.Zero, Vector3.Zero);
        if (time <= _keys[0].Time) return (_keys[0].Position, _keys[0].Euler);
        for (var i = 0; i < _keys.Count - 1; i++)
        {
            var a = _keys[i];
            var b = _keys[i + 1];
            if (time > b.Time) continue;
            var t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
            return (Vector3.Lerp(a.Position, b.Position, t), Vector3.Lerp(a.Euler, b.Euler, t));
        }
        var last = _keys[^1];
        return (last.Position, last.Euler);
    }
}
