using System.Numerics;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Player;

/// <summary>
/// Streams what the other copies need to animate a character: the owner's ground speed and whether it stands on
/// the ground. Remote copies turn that into the body animation (idle, walk, run, jump, crouch).
/// </summary>
public sealed class CharacterMotionSync : NetworkBehaviour, IStreamObserver
{
    /// <summary>Ground speed that plays the full run cycle (a zombie runs faster than a human).</summary>
    public float runSpeedForFullCycle = 7.5f;

    public float speedDampTime = 0.15f;

    /// <summary>Ground covered between two footsteps heard from another player.</summary>
    public float footstepDistance = 2.4f;

    private float _networkSpeed;
    private bool _networkGrounded = true;
    private bool _wasGrounded = true;
    private Animator? _animator;
    private CharacterController? _controller;
    private PlayerMyController? _controllerScript;
    private FirstPersonController? _motor;
    private AudioSource? _audio;
    private Vector3 _lastPosition;
    private float _stepDistance;

    public float NetworkSpeed => _networkSpeed;

    public bool NetworkGrounded => _networkGrounded;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _controller = GetComponent<CharacterController>();
        _controllerScript = GetComponent<PlayerMyController>();
        _motor = GetComponent<FirstPersonController>();
        _audio = GetComponent<AudioSource>();
        _lastPosition = Transform.Position;
    }

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            var v = _controller?.Velocity ?? Vector3.Zero;
            // Ground speed in tenths of a metre a second (the walk cycle and footsteps need no more).
            stream.WriteScaledByte(new Vector2(v.X, v.Z).Length(), 0f, 25.5f);
            stream.WriteBool(_controller?.IsGrounded ?? true);
            return;
        }

        var speed = stream.ReadScaledByte(0f, 25.5f);
        bool grounded = stream.ReadBool();
        if (!stream.IsValid) return;
        _networkSpeed = Math.Clamp(speed, 0f, 50f);
        _networkGrounded = grounded;
    }

    protected override void Update()
    {
        if (IsMine || _animator == null || !_animator.Enabled) return;
        var cycle = runSpeedForFullCycle > 0f ? _networkSpeed / runSpeedForFullCycle : 0f;
        if (_networkSpeed < 0.3f) cycle = 0f;
        _animator.SetFloat("bSpeed", MathUtil.Clamp01(cycle), speedDampTime, GameClock.DeltaTime);
        _animator.SetBool("crouching", _controllerScript?.IS_CROUCHING_Network ?? false);
        if (_wasGrounded && !_networkGrounded) _animator.Play("Jump");
        _wasGrounded = _networkGrounded;
        Footsteps();
    }

    // Other players are heard walking: one step per stretch of ground their copy covers.
    private void Footsteps()
    {
        var position = Transform.Position;
        var moved = new Vector2(position.X - _lastPosition.X, position.Z - _lastPosition.Z).Length();
        _lastPosition = position;
        if (!_networkGrounded || moved > 2f) return;
        _stepDistance += moved;
        if (_stepDistance < footstepDistance) return;
        _stepDistance = 0f;
        var clips = _motor?.m_FootstepSounds;
        if (_audio == null || clips == null || clips.Length == 0) return;
        _audio.PlayOneShot(clips[Runtime.Random.Range(0, clips.Length)], 0.7f);
    }
}
