using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Animation;

/// <summary>
/// The joints of a box-built character and their rest pose. A pose sets each joint's local rotation to its rest
/// rotation turned by the pose's offset, and moves the hips from their rest position.
/// </summary>
public sealed class Rig : Component
{
    private Transform?[] _bones = new Transform?[Pose.BoneCount];
    private Quaternion[] _restRotations = new Quaternion[Pose.BoneCount];
    private Vector3[] _restPositions = new Vector3[Pose.BoneCount];
    private bool _restCaptured;

    public Transform? this[Bone bone]
    {
        get => _bones[(int)bone];
        set
        {
            _bones[(int)bone] = value;
            _restCaptured = false;
        }
    }

    /// <summary>Where a held item goes: the right hand (and the left).</summary>
    public Transform? RightHand { get; set; }
    public Transform? LeftHand { get; set; }

    /// <summary>The objects that carry the body's renderers (so game code can move them to another layer).</summary>
    public SceneObject[] BodyParts { get; set; } = Array.Empty<SceneObject>();

    /// <summary>Takes the joints' current local poses as the rest pose.</summary>
    public void CaptureRest()
    {
        for (var i = 0; i < Pose.BoneCount; i++)
        {
            var b = _bones[i];
            _restRotations[i] = b?.LocalRotation ?? Quaternion.Identity;
            _restPositions[i] = b?.LocalPosition ?? Vector3.Zero;
        }
        _restCaptured = true;
    }

    public Quaternion RestRotation(Bone bone) => _restRotations[(int)bone];
    public Vector3 RestPosition(Bone bone) => _restPositions[(int)bone];

    public void Apply(Pose pose)
    {
        if (!_restCaptured) CaptureRest();
        for (var i = 0; i < Pose.BoneCount; i++)
        {
            var b = _bones[i];
            if (b == null) continue;
            var e = pose.Rotations[i];
            b.LocalRotation = e == Vector3.Zero ? _restRotations[i] : _restRotations[i] * RotationUtil.Euler(e);
        }
        if (_bones[(int)Bone.Hips] is { } hips) hips.LocalPosition = _restPositions[(int)Bone.Hips] + pose.HipsOffset;
    }

    /// <summary>Puts every joint back to its rest pose.</summary>
    public void ResetPose()
    {
        if (!_restCaptured) return;
        for (var i = 0; i < Pose.BoneCount; i++)
        {
            if (_bones[i] is not { } b) continue;
            b.LocalRotation = _restRotations[i];
            b.LocalPosition = _restPositions[i];
        }
    }

    protected override void Awake()
    {
        if (!_restCaptured) CaptureRest();
    }
}
