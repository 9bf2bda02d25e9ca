using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Player;

/// <summary>
/// The per-player controller: on the owner's copy it reads the stance input (run, crouch, aim), sizes the
/// colliders and moves the first-person camera for the stance, and chooses every physics step the speeds of the
/// first-person motor from its base speeds and the slow/freeze flags. The crouch state goes to the other copies
/// through the state stream, so their hit capsules follow the owner's stance.
/// </summary>
public sealed class PlayerMyController : NetworkBehaviour, IStreamObserver
{
    // Our characters stand on their feet (pivot at the soles), so the stance numbers are heights above the feet:
    // a 1.8 m body crouches to 1.2 m, and the eye drops by as much as the body does.
    public const float StandingHeight = 1.8f;
    public const float CrouchingHeight = 1.2f;
    public const float CrouchEyeDrop = StandingHeight - CrouchingHeight + 0.05f;
    public const float CameraStanceSpeed = 2f;

    public bool firtperson = true;
    public float mouseXSens = 5f;
    public float mouseYSens = 5f;
    public float V_LookAngleThreshold = 50f;
    public Transform[] upperBodyChain = Array.Empty<Transform>();
    public float aimingWeightControl;
    public bool isGrounded;
    public float h;
    public float v;
    public float mouseX;
    public float mouseY;
    public float V_LookAngle;
    public bool SYNC_is_aiming;
    public CapsuleCollider? capsule_collider;
    public bool run = true;
    public bool crouching;
    public bool aiming;
    public SceneObject? fpsCharacterCamera;
    public Transform? fpsCharacterCameraOrgPos;
    public bool last_sit;
    public bool IS_CROUCHING_Network;

    /// <summary>Set by the HUD while its can't-move notice is up (weapon choice, held zombies): the player stands.</summary>
    public bool held;

    /// <summary>The speeds written in the last physics step were zero (a freeze or <see cref="held"/>).</summary>
    public bool frozen;

    /// <summary>The last physics step halved the speeds (a slowed zombie).</summary>
    public bool slowed;

    private FirstPersonController? _motor;
    private CharacterController? _controller;
    private float _standEye;
    private float _standHeight = StandingHeight;
    private float _scale = 1f;

    public bool IS_MOVING => h != 0f || v != 0f;

    public bool IS_CROUCHING => crouching;

    public bool IS_AIMING => aiming || SniperPanelShown();

    /// <summary>0 standing still, 1 running, 0.5 walking (drives the body animation).</summary>
    public float ANIMATOR_MOVE_SPEED => h == 0f && v == 0f ? 0f : run ? 1f : 0.5f;

    public float ROTATION_SPEED_MULTIPLER => DeviceInput.GetKey(Key.C) ? 300f : 400f;

    public float VELOCITY_MULTIPLER
    {
        get
        {
            if (h == 0f && v == 0f) return 0f;
            if (crouching) return IS_AIMING ? 0.9f : 1.1f;
            return IS_AIMING ? 1.3f : run ? 4.4f : 2.5f;
        }
    }

    private FirstPersonController? Motor => _motor == null ? _motor = GetComponent<FirstPersonController>() : _motor;

    protected override void Awake()
    {
        // Found before the camera rig is detached from the character on its first frame.
        capsule_collider ??= GetComponent<CapsuleCollider>();
        _controller = GetComponent<CharacterController>();
        fpsCharacterCamera ??= FindObject.Find(SceneObject, "FirstPersonCharacter");
        fpsCharacterCameraOrgPos = fpsCharacterCamera?.Transform;
        if (fpsCharacterCamera != null) _standEye = fpsCharacterCamera.Transform.LocalPosition.Y;
        if (_controller != null && _controller.Height > 0f) _standHeight = _controller.Height;
        _scale = _standHeight / StandingHeight;
    }

    protected override void Update()
    {
        if (!IsMine) return;
        h = Finite(VirtualInput.GetAxis("Horizontal"));
        v = Finite(VirtualInput.GetAxis("Vertical"));
        mouseX = Finite(VirtualInput.GetAxis("Mouse X")) * mouseXSens;
        mouseY = Finite(VirtualInput.GetAxis("Mouse Y"));
        V_LookAngle = MyUtils.ClampAngle(V_LookAngle - mouseY * mouseYSens, -V_LookAngleThreshold, V_LookAngleThreshold);

        if (VirtualInput.GetButtonDown("Jump")) crouching = false;
        if (VirtualInput.GetButtonDown("Run"))
        {
            // Running out of a crouch stands the player up; otherwise the button switches between run and walk.
            if (crouching)
            {
                crouching = false;
                run = true;
            }
            else run = !run;
        }
        if (VirtualInput.GetButtonDown("Sit")) crouching = !crouching;
        if (VirtualInput.GetButtonDown("Aim")) aiming = !aiming;
        UpdateCollider(crouching);

        var m = Motor;
        if (m != null) m.m_IsWalking = !run;
    }

    protected override void FixedUpdate()
    {
        if (!IsMine) return;
        MoveCameraForStance(GameClock.FixedDeltaTime);
        SizeController();
        var m = Motor;
        if (m == null) return;
        WriteMotorSpeeds(m, Tag, crouching, held);
        frozen = m.m_WalkSpeed == 0f && m.m_RunSpeed == 0f;
        slowed = m.slowPlayer && Tag == Tags.ZombiePlayer;
    }

    /// <summary>The hit capsule for the stance (also run on remote copies from the stream).</summary>
    public void UpdateCollider(bool sit)
    {
        last_sit = sit;
        if (capsule_collider == null) return;
        if (sit)
        {
            capsule_collider.Height = 1.1f * _scale;
            capsule_collider.Center = new Vector3(0f, 0.58f * _scale, 0f);
        }
        else
        {
            capsule_collider.Height = _standHeight;
            capsule_collider.Center = new Vector3(0f, 0.92f * _scale, 0f);
        }
    }

    /// <summary>The camera height the stance asks for, above the feet.</summary>
    public float TargetEyeHeight => crouching ? _standEye - CrouchEyeDrop * _scale : _standEye;

    private void MoveCameraForStance(float dt)
    {
        if (fpsCharacterCamera == null) return;
        var t = fpsCharacterCamera.Transform;
        var p = t.LocalPosition;
        p.Y = MathUtil.MoveTowards(p.Y, TargetEyeHeight, CameraStanceSpeed * dt);
        t.LocalPosition = p;
    }

    private void SizeController()
    {
        if (_controller == null) return;
        var height = crouching ? CrouchingHeight * _scale : _standHeight;
        if (_controller.Height == height) return;
        _controller.Height = height;
        _controller.Center = new Vector3(0f, height / 2f, 0f);
    }

    /// <summary>The speed rule: held by the HUD stands everybody still; a slowed zombie moves at half speed (tested
    /// before the freeze), a frozen zombie stands, everybody else moves at the base speeds. Humans are never held by
    /// the freeze flag.</summary>
    public static void WriteMotorSpeeds(FirstPersonController m, string tag, bool crouching, bool held = false)
    {
        float walk, runSpeed, crouch;
        if (held)
        {
            walk = runSpeed = crouch = 0f;
        }
        else if (m.slowPlayer && tag == Tags.ZombiePlayer)
        {
            walk = m.org_WalkSpeed * 0.5f;
            runSpeed = m.org_RunSpeed * 0.5f;
            crouch = m.org_CrouchSpeed * 0.5f;
        }
        else if (m.freezePlayer && tag == Tags.ZombiePlayer)
        {
            walk = runSpeed = crouch = 0f;
        }
        else
        {
            walk = m.org_WalkSpeed + m.weaponSpeedBonus;
            runSpeed = m.org_RunSpeed + m.weaponSpeedBonus;
            crouch = m.org_CrouchSpeed;
        }

        if (crouching)
        {
            m.m_WalkSpeed = crouch;
            m.m_RunSpeed = crouch;
        }
        else
        {
            m.m_WalkSpeed = walk;
            m.m_RunSpeed = runSpeed;
        }
    }

    private static bool SniperPanelShown()
    {
        var hud = SceneObject.FindWithTag(Tags.PlayerCanvas);
        return hud != null && FindObject.Find(hud, "SniperPanel") is { ActiveInHierarchy: true };
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(crouching);
            return;
        }
        // Anything but a boolean from the owner is ignored: the capsule keeps its stance.
        if (stream.ReceiveNext() is not bool sit) return;
        IS_CROUCHING_Network = sit;
        UpdateCollider(sit);
    }
}
