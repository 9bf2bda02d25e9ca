/*
 * Drives the local character from two loops that share public state. The per-frame update turns
 * the view, latches a jump press and detects landings; the physics step turns input into
 * m_MoveDir, moves the controller and then advances footsteps and camera bob from the controller's
 * velocity. m_MoveDir.Y carries the vertical speed from one step to the next, while X and Z are
 * rebuilt from input. The physics step waits for Start, which finds the controller and camera and
 * records the camera's resting position. Slow and freeze are timed sequences, and starting one
 * stops whatever sequence is running.
 */
using System.Collections;
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Player;

/// <summary>
/// The first-person motor of the local character: moves the character controller from "Horizontal"/"Vertical",
/// looks with "Mouse X"/"Mouse Y", jumps, falls, plays footsteps and bobs the camera. On top sit the game's
/// movement modifiers: base speeds by tag, a timed slow, a timed freeze and a one-step knockback. The walk and
/// run speeds themselves are written every physics step by the player controller.
/// </summary>
public sealed class FirstPersonController : Component, IControllerHitHandler
{
    public bool m_IsWalking;
    public float m_WalkSpeed = 4.5f;
    public float m_RunSpeed = 7.5f;
    public float m_RunstepLenghten = 0.7f;
    public float m_JumpSpeed = 6f;
    public float m_StickToGroundForce = 10f;
    public float m_GravityMultiplier = 2f;
    public MouseLook m_MouseLook = new();
    public bool m_UseFovKick;
    public FovKick m_FovKick = new();
    public bool m_UseHeadBob = true;
    public HeadBob m_HeadBob = new();
    public LandingBob m_JumpBob = new();
    public float m_StepInterval = 5f;
    public AudioClip[] m_FootstepSounds = Array.Empty<AudioClip>();
    public AudioClip? m_JumpSound;
    public AudioClip? m_LandSound;
    public Camera? m_Camera;
    public bool m_Jump;
    public float m_YRotation;
    public Vector2 m_Input;
    public Vector3 m_MoveDir = Vector3.Zero;
    public CharacterController? m_CharacterController;
    public CollisionFlags m_CollisionFlags;
    public bool m_PreviouslyGrounded;
    public Vector3 m_OriginalCameraPosition;
    public float m_StepCycle;
    public float m_NextStep;
    public bool m_Jumping;
    public AudioSource? m_AudioSource;
    public float org_WalkSpeed = 4.5f;
    public float org_RunSpeed = 7.5f;
    public float org_CrouchSpeed = 3.75f;
    public bool freezePlayer;
    /// <summary>
    /// Only raised and cleared here; the slower speed has to come from the code that writes
    /// m_WalkSpeed and m_RunSpeed.
    /// </summary>
    public bool slowPlayer;
    public bool knockback;
    public SceneObject? playerShotBy;

    /// <summary>Added to the walk and run speeds while the held weapon asks for it (the human knife).</summary>
    public float weaponSpeedBonus;

    private bool _started;

    protected override void Start()
    {
        m_CharacterController = GetComponent<CharacterController>();
        m_Camera = Camera.Main ?? GetComponentInChildren<Camera>(includeInactive: true);
        if (m_Camera != null)
        {
            m_OriginalCameraPosition = m_Camera.Transform.LocalPosition;
            m_FovKick.Setup(m_Camera);
            m_HeadBob.Setup(m_Camera.Transform, m_StepInterval);
        }
        m_StepCycle = 0f;
        m_NextStep = 0f;
        m_Jumping = false;
        m_AudioSource = GetComponent<AudioSource>();
        if (m_Camera != null) m_MouseLook.Init(Transform, m_Camera.Transform);

        // The tag is read once, so it has to be set before Start; a later change leaves these
        // speeds as they are.
        if (CompareTag(Tags.ZombiePlayer))
        {
            org_WalkSpeed = 7.5f;
            org_RunSpeed = 10.5f;
            org_CrouchSpeed = 7.5f;
        }
        else
        {
            org_WalkSpeed = 4.5f;
            org_RunSpeed = 7.5f;
            org_CrouchSpeed = 3.75f;
        }

        var sensitivity = Preferences.GetFloat(PreferenceKeys.Sensitivity, PreferenceKeys.DefaultSensitivity);
        if (!float.IsFinite(sensitivity)) sensitivity = PreferenceKeys.DefaultSensitivity;
        m_MouseLook.XSensitivity = sensitivity;
        m_MouseLook.YSensitivity = sensitivity;
        _started = true;
    }

    // ---- modifiers ----------------------------------------------------------------------------------------

    /// <summary>Slows a zombie for <paramref name="time"/> seconds; replaces any running slow or freeze.</summary>
    public void SlowPlayers(float time)
    {
        // A stopped sequence never reaches its closing line, so both flags are cleared by hand
        // before the new one starts.
        freezePlayer = false;
        slowPlayer = false;
        StopAllSequences();
        StartSequence(SlowPlayer(time));
    }

    /// <summary>Freezes for <paramref name="time"/> seconds; replaces any running slow or freeze.</summary>
    public void FreezePlayers(float time)
    {
        freezePlayer = false;
        slowPlayer = false;
        StopAllSequences();
        StartSequence(FreezePlayer(time));
    }

    public IEnumerator SlowPlayer(float time)
    {
        slowPlayer = true;
        yield return Wait.Seconds(time);
        slowPlayer = false;
    }

    public IEnumerator FreezePlayer(float time)
    {
        // Zero speeds stop walking at once, while gravity and looking carry on. They are not
        // restored after the wait: walking returns when the speeds are next written.
        m_WalkSpeed = 0f;
        freezePlayer = true;
        m_RunSpeed = 0f;
        yield return Wait.Seconds(time);
        freezePlayer = false;
    }

    // ---- frame --------------------------------------------------------------------------------------------

    protected override void Update()
    {
        RotateView();
        // A button-down lasts one frame and a physics step may not fall in it, so the press is
        // held until a grounded step consumes it; one made in the air fires on landing.
        if (!m_Jump) m_Jump = VirtualInput.GetButtonDown("Jump");

        var grounded = IsGrounded;
        if (!m_PreviouslyGrounded && grounded)
        {
            StartSequence(m_JumpBob.DoBobCycle());
            PlayLandingSound();
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        // Walking off an edge clears the downward stick speed, so the fall starts from 0 and not
        // from -10. A jump is left alone to keep its upward speed.
        if (!grounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0f;

        m_PreviouslyGrounded = grounded;
    }

    protected override void FixedUpdate()
    {
        if (!_started) return;
        var speed = GetInput();
        var dt = GameClock.FixedDeltaTime;

        var desiredMove = Transform.Forward * m_Input.Y + Transform.Right * m_Input.X;
        var groundNormal = GroundNormal();
        // Projecting follows the slope, and normalising discards how far the stick is tilted, so a
        // half push moves at full speed. Straight up a 30 degree slope the horizontal part of the
        // direction is 0.866, so a speed of 7.5 covers about 6.5 m/s on the level.
        desiredMove = VectorUtil.ProjectOnPlane(desiredMove, groundNormal).NormalizedOrZero();

        m_MoveDir.X = desiredMove.X * speed;
        m_MoveDir.Z = desiredMove.Z * speed;

        if (IsGrounded)
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
            {
                m_MoveDir.Y = m_JumpSpeed;
                PlayJumpSound();
                m_Jump = false;
                m_Jumping = true;
            }

            // A knockback acts for one grounded step: away from the shooter, more the farther he stands.
            if (knockback && playerShotBy != null)
            {
                // The offset itself becomes the velocity and replaces walking, stick and jump
                // speed: 20 m apart gives 20 m/s, or 0.4 m in a 0.02 s step. In the air, or
                // without a shooter, the flag stays pending.
                m_MoveDir = Transform.Position - playerShotBy.Transform.Position;
                knockback = false;
            }
        }
        else
        {
            m_MoveDir += Physics.Gravity * m_GravityMultiplier * dt;
        }

        if (m_CharacterController != null && m_CharacterController.IsActiveAndEnabled)
            m_CollisionFlags = m_CharacterController.Move(m_MoveDir * dt);

        ProgressStepCycle(speed, dt);
        UpdateCameraPosition(speed);
    }

    private bool IsGrounded => m_CharacterController != null && m_CharacterController.IsGrounded;

    private Vector3 ControllerVelocity => m_CharacterController?.Velocity ?? Vector3.Zero;

    private float GetInput()
    {
        var horizontal = VirtualInput.GetAxis("Horizontal");
        var vertical = VirtualInput.GetAxis("Vertical");
        if (!float.IsFinite(horizontal)) horizontal = 0f;
        if (!float.IsFinite(vertical)) vertical = 0f;
        m_Input = new Vector2(horizontal, vertical);
        if (m_Input.LengthSquared() > 1f) m_Input = Vector2.Normalize(m_Input);
        return m_IsWalking ? m_WalkSpeed : m_RunSpeed;
    }

    /// <summary>
    /// Casts a sphere as wide as the capsule from its centre down by half its height. With no
    /// controller or no hit it answers up, which leaves a level move unchanged.
    /// </summary>
    private Vector3 GroundNormal()
    {
        var cc = m_CharacterController;
        if (cc == null) return VectorUtil.Up;
        var origin = Transform.TransformPoint(cc.Center);
        // Our own capsule must not answer the cast.
        var hit = Physics.SphereCast(origin, cc.Radius, VectorUtil.Down, out var ground, cc.Height / 2f, Physics.AllLayers,
            TriggerQuery.Ignore);
        return hit && ground.Normal.LengthSquared() > 0.5f ? ground.Normal : VectorUtil.Up;
    }

    private void ProgressStepCycle(float speed, float dt)
    {
        var velocity = ControllerVelocity;
        // Needs both motion and input, so being pushed or pressing against a wall without moving
        // adds nothing. Walking at 4.5 adds 4.5 + 4.5 = 9 a second, a step about every 0.56 s at
        // an interval of 5; running at 7.5 adds 7.5 + 5.25 = 12.75, about every 0.39 s.
        if (velocity.LengthSquared() > 0f && (m_Input.X != 0f || m_Input.Y != 0f))
            m_StepCycle += (velocity.Length() + speed * (m_IsWalking ? 1f : m_RunstepLenghten)) * dt;

        if (!(m_StepCycle > m_NextStep)) return;
        m_NextStep = m_StepCycle + m_StepInterval;
        PlayFootStepAudio();
    }

    private void PlayFootStepAudio()
    {
        if (!IsGrounded || m_AudioSource == null || m_FootstepSounds.Length == 0) return;
        // Never the same clip twice in a row: play one of the others, then move it to the front.
        var n = m_FootstepSounds.Length == 1 ? 0 : Rand.Range(1, m_FootstepSounds.Length);
        // Index 0 holds the clip played last, and the draw starts at 1. The swap reorders
        // m_FootstepSounds itself, so no code may rely on its order.
        m_AudioSource.Clip = m_FootstepSounds[n];
        m_AudioSource.PlayOneShot(m_AudioSource.Clip);
        (m_FootstepSounds[n], m_FootstepSounds[0]) = (m_FootstepSounds[0], m_FootstepSounds[n]);
    }

    private void PlayLandingSound()
    {
        if (m_AudioSource != null && m_LandSound != null)
        {
            m_AudioSource.Clip = m_LandSound;
            m_AudioSource.Play();
        }
        // Puts the next footstep half a unit ahead even without a clip: at 9 units a second, about
        // 0.06 s after touchdown.
        m_NextStep = m_StepCycle + 0.5f;
    }

    private void PlayJumpSound()
    {
        if (m_AudioSource == null || m_JumpSound == null) return;
        m_AudioSource.Clip = m_JumpSound;
        m_AudioSource.Play();
    }

    private void UpdateCameraPosition(float speed)
    {
        if (!m_UseHeadBob || m_Camera == null) return;
        var cam = m_Camera.Transform;
        Vector3 newCameraPosition;
        var velocity = ControllerVelocity;
        if (velocity.Length() > 0f && IsGrounded)
        {
            // DoHeadBob answers an absolute position from the resting point, so the landing dip
            // subtracted below does not pile up.
            cam.LocalPosition = m_HeadBob.DoHeadBob(velocity.Length() + speed * (m_IsWalking ? 1f : m_RunstepLenghten));
            newCameraPosition = cam.LocalPosition;
            newCameraPosition.Y = cam.LocalPosition.Y - m_JumpBob.Offset();
        }
        else
        {
            newCameraPosition = cam.LocalPosition;
            newCameraPosition.Y = m_OriginalCameraPosition.Y - m_JumpBob.Offset();
        }
        cam.LocalPosition = newCameraPosition;
    }

    private void RotateView()
    {
        if (m_Camera != null) m_MouseLook.LookRotation(Transform, m_Camera.Transform);
    }

    /// <summary>
    /// Pushes loose bodies with a tenth of the current velocity: running into one at 7.5 m/s gives
    /// an impulse of 0.75 at the contact point. The flags checked are those of the last Move that
    /// returned.
    /// </summary>
    public void OnControllerHit(ControllerHit hit)
    {
        var body = hit.RigidBody;
        // Standing on a body does not push it.
        if (m_CollisionFlags == CollisionFlags.Below) return;
        if (body == null || body.IsKinematic) return;
        body.AddForceAtPosition(ControllerVelocity * 0.1f, hit.Point, ForceMode.Impulse);
    }
}
