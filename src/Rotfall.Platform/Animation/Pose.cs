using System.Numerics;

namespace Rotfall.Platform.Animation;

/// <summary>
/// A rig pose: per bone an Euler offset in degrees from the bone's rest rotation (x pitch, y yaw, z roll, applied as
/// the game's Euler angles), and an offset of the hips from their rest position. For a limb hanging down, a
/// negative x swings it forwards; a positive z swings it towards +X.
/// </summary>
public sealed class Pose
{
    public const int BoneCount = 11;

    public Vector3[] Rotations { get; } = new Vector3[BoneCount];
    public Vector3 HipsOffset { get; set; }

    public ref Vector3 this[Bone bone] => ref Rotations[(int)bone];

    public void Clear()
    {
        Array.Clear(Rotations);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Moves the masked bones of this pose towards <paramref name="target"/> by <paramref name="t"/>.</summary>
    public void BlendTowards(Pose target, float t, BoneMask mask = BoneMask.All)
    {
        if (t <= 0f) return;
        if (t > 1f) t = 1f;
        for (var i = 0; i < BoneCount; i++)
            if (((uint)mask & (1u << i)) != 0) Rotations[i] += (target.Rotations[i] - Rotations[i]) * t;
        if ((mask & BoneMask.Hips) != 0) HipsOffset += (target.HipsOffset - HipsOffset) * t;
    }

    /// <summary>Adds the masked bones of <paramref name="delta"/> scaled by <paramref name="weight"/>.</summary>
    public void Add(Pose delta, float weight, BoneMask mask = BoneMask.All)
    {
        if (weight == 0f) return;
        for (var i = 0; i < BoneCount; i++)
            if (((uint)mask & (1u << i)) != 0) Rotations[i] += delta.Rotations[i] * weight;
        if ((mask & BoneMask.Hips) != 0) HipsOffset += delta.HipsOffset * weight;
    }

    public static void Lerp(Pose a, Pose b, float t, Pose into)
    {
        into.CopyFrom(a);
        into.BlendTowards(b, t);
    }
}
