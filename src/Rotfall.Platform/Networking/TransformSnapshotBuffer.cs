using System.Numerics;

namespace Rotfall.Platform.Networking;

/// <summary>
/// The last few poses a remote copy received, each stamped with the sender's clock, and the pose at any
/// moment between them. Fixed arrays in a ring, so sampling every frame allocates nothing.
/// </summary>
internal sealed class TransformSnapshotBuffer : Core.ICopiedWithOwner
{
    /// <summary>About a second of ticks at the default send rate; the copy only ever looks two or three back.</summary>
    public const int Capacity = 16;

    private readonly double[] _times = new double[Capacity];
    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly Quaternion[] _rotations = new Quaternion[Capacity];
    private readonly Vector3[] _scales = new Vector3[Capacity];
    private int _newest = -1;

    public int Count { get; private set; }

    public double NewestTime => _times[Index(0)];

    public Vector3 NewestPosition => _positions[Index(0)];

    public Quaternion NewestRotation => _rotations[Index(0)];

    public Vector3 NewestScale => _scales[Index(0)];

    public void Clear()
    {
        Count = 0;
        _newest = -1;
    }

    /// <summary>Adds a pose; one not newer than the newest held is refused (a late or repeated tick).</summary>
    public bool Add(double time, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (Count > 0 && time <= NewestTime)
        {
            return false;
        }

        _newest = (_newest + 1) % Capacity;
        _times[_newest] = time;
        _positions[_newest] = position;
        _rotations[_newest] = rotation;
        _scales[_newest] = scale;
        if (Count < Capacity)
        {
            Count++;
        }

        return true;
    }

    /// <summary>
    /// The pose at <paramref name="time"/> (sender's clock): blended between the two poses around it; before
    /// the oldest, the oldest; past the newest, carried on along the last motion for at most
    /// <paramref name="maxExtrapolation"/> seconds, then held. Returns false when nothing is held.
    /// </summary>
    public bool Sample(double time, double maxExtrapolation, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Count == 0)
        {
            position = default;
            rotation = Quaternion.Identity;
            scale = Vector3.One;
            return false;
        }

        int newest = Index(0);
        if (time >= _times[newest])
        {
            position = _positions[newest];
            rotation = _rotations[newest];
            scale = _scales[newest];
            if (Count >= 2 && maxExtrapolation > 0)
            {
                int before = Index(1);
                double span = _times[newest] - _times[before];
                double ahead = Math.Min(time - _times[newest], maxExtrapolation);
                if (span > 1e-6)
                {
                    position += (_positions[newest] - _positions[before]) * (float)(ahead / span);
                }
            }

            return true;
        }

        for (int age = 1; age < Count; age++)
        {
            int older = Index(age);
            if (_times[older] > time)
            {
                continue;
            }

            int newer = Index(age - 1);
            float alpha = (float)((time - _times[older]) / Math.Max(1e-6, _times[newer] - _times[older]));
            position = Vector3.Lerp(_positions[older], _positions[newer], alpha);
            rotation = Quaternion.Normalize(Quaternion.Slerp(_rotations[older], _rotations[newer], alpha));
            scale = Vector3.Lerp(_scales[older], _scales[newer], alpha);
            return true;
        }

        int oldest = Index(Count - 1);
        position = _positions[oldest];
        rotation = _rotations[oldest];
        scale = _scales[oldest];
        return true;
    }

    private int Index(int age) => ((_newest - age) % Capacity + Capacity) % Capacity;
}
