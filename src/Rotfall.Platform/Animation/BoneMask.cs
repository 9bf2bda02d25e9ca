/*
 * Gives each bone the bit numbered by its position in Bone, which is how Pose tests a mask against
 * its rotation index; reordering Bone moves both.
 */
namespace Rotfall.Platform.Animation;

/// <summary>Which bones an animator layer drives.</summary>
[Flags]
public enum BoneMask : uint
{
    None = 0,
    Hips = 1u << Bone.Hips,
    Spine = 1u << Bone.Spine,
    Head = 1u << Bone.Head,
    /// <summary>
    /// Bits 3 and 4, so the value is 24.
    /// </summary>
    LeftArm = (1u << Bone.LeftUpperArm) | (1u << Bone.LeftLowerArm),
    RightArm = (1u << Bone.RightUpperArm) | (1u << Bone.RightLowerArm),
    Arms = LeftArm | RightArm,
    Legs = (1u << Bone.LeftUpperLeg) | (1u << Bone.LeftLowerLeg) | (1u << Bone.RightUpperLeg) | (1u << Bone.RightLowerLeg),
    UpperBody = Spine | Head | Arms,
    LowerBody = Hips | Legs,
    All = UpperBody | LowerBody,
}
