using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Player;

/// <summary>
/// The upper-body pitch of a character: the owner streams his controller's look pitch and aiming weight, the
/// other copies smooth what they receive and bend their spine with it after the animation, so another player's
/// character leans back when he looks up and forward when he looks down.
/// </summary>
public sealed class V_LookSync : NetworkBehaviour, IStreamObserver
{
    /// <summary>The pitch other players are allowed to show (the controller's own limit is 50 degrees).</summary>
    public const float MaxPitch = 90f;

    public const float SmoothRate = 9f;

    public PlayerMyController? player_controller;
    public Transform[] upperBodyChain = Array.Empty<Transform>();
    public float v_look_angel_network;
    public float v_look_angel_lerp;
    public float aimingWeightControl_network;
    public float aimingWeightControl_lerp;
    public bool move;

    // What each bone looked like before we bent it, and what we made of it: with no animator posing the bone
    // again (the owner's own body is not animated) the bend starts from the unbent pose, never from last frame's.
    private Quaternion[]? _unbent;
    private Quaternion[]? _bent;

    protected override void Awake() => player_controller = GetComponent<PlayerMyController>();

    protected override void OnCopied(Component original)
    {
        _unbent = null;
        _bent = null;
    }

    protected override void Update()
    {
        var k = MathUtil.Clamp01(SmoothRate * GameClock.DeltaTime);
        v_look_angel_lerp = MathUtil.Lerp(v_look_angel_lerp, v_look_angel_network, k);
        aimingWeightControl_lerp = MathUtil.Lerp(aimingWeightControl_lerp, aimingWeightControl_network, k);
    }

    /// <summary>The degrees each bone turns now: the controller's values on the owner's copy, the smoothed
    /// received ones elsewhere.</summary>
    public float BendPerBone
    {
        get
        {
            if (upperBodyChain.Length == 0) return 0f;
            float angle, weight;
            if (IsMine && player_controller != null)
            {
                angle = player_controller.V_LookAngle;
                weight = player_controller.aimingWeightControl;
            }
            else
            {
                angle = v_look_angel_lerp;
                weight = aimingWeightControl_lerp;
            }
            var bend = angle * weight / upperBodyChain.Length;
            return float.IsFinite(bend) ? bend : 0f;
        }
    }

    protected override void LateUpdate()
    {
        if (_unbent == null || _bent == null || _unbent.Length != upperBodyChain.Length)
        {
            _unbent = new Quaternion[upperBodyChain.Length];
            _bent = new Quaternion[upperBodyChain.Length];
            for (var i = 0; i < upperBodyChain.Length; i++) _bent[i] = _unbent[i] = upperBodyChain[i]?.LocalRotation ?? Quaternion.Identity;
        }
        var degrees = BendPerBone;
        var axis = Transform.Right;
        for (var i = 0; i < upperBodyChain.Length; i++)
        {
            var bone = upperBodyChain[i];
            if (bone == null) continue;
            if (bone.LocalRotation != _bent[i]) _unbent[i] = bone.LocalRotation;
            bone.LocalRotation = _unbent[i];
            // About the character's right axis, through the bone's own position.
            bone.Rotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f) * bone.Rotation;
            _bent[i] = bone.LocalRotation;
        }
    }

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            // The pitch and the aiming weight in 256 steps each (the pitch to under a degree).
            stream.WriteScaledByte(player_controller?.V_LookAngle ?? 0f, -MaxPitch, MaxPitch);
            stream.WriteScaledByte(player_controller?.aimingWeightControl ?? 0f, 0f, 1f);
            return;
        }
        // Whatever the bytes, the pitch and weight come out in range.
        var angle = stream.ReadScaledByte(-MaxPitch, MaxPitch);
        var weight = stream.ReadScaledByte(0f, 1f);
        if (!stream.IsValid) return;
        v_look_angel_network = angle;
        aimingWeightControl_network = weight;
    }
}
