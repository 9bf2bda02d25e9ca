using System.Collections;
using System.Numerics;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Player;

/// <summary>
/// Climbing, on the owner's copy: forward input at a ladder section snaps the character onto the ladder's line,
/// switches the motor off and moves it up or down through its character controller; the ladder's top trigger
/// carries it to the landing point and hands control back. The animation's playback speed (and whether it
/// climbs) goes to the other copies, so they see the climber pause and move.
/// </summary>
public sealed class Ladder : NetworkBehaviour, IStreamObserver, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    /// <summary>A carry that has not landed by then ends anyway (something stands on the landing point).</summary>
    public const float MaxCarrySeconds = 2f;

    public const float InputThreshold = 0.1f;
    public const float LandingDistance = 0.2f;

    public bool onLadder;
    public bool onLadderTop;
    public bool onLadderBottom;
    public bool usingRigidbodyFirstPersonControllerSetUp;
    public bool usingFirstPersonControllerSetUp = true;

    /// <summary>Climbing runs at climbSpeed ÷ 7 metres a second; the carry onto the top at climbSpeed.</summary>
    public float climbSpeed = 14f;

    /// <summary>The rigid-body motor variant; the game's characters have none.</summary>
    public Component? controller;

    public FirstPersonController? controller2;
    public float verticalInput;
    public Transform? topLadderPoint;
    public bool atTargetPoint;

    private CharacterController? _cc;
    private PlayerMyController? _input;
    private Animator? _animator;
    private RigidBody? _body;
    private bool _motorOff;
    private float _carryTime;
    private float _climbedAt = -1f;

    // Ladder volumes touched now, with how many of our colliders touch each, and the physics step each was last
    // handled in: our character has several colliders, and a ladder must act once a step, not once per collider.
    private Dictionary<LadderType, int> _touching = new();
    private Dictionary<LadderType, float> _handled = new();

    /// <summary>Whether the character is on a ladder or being carried onto its top.</summary>
    public bool Climbing => onLadder || onLadderTop;

    protected override void Start()
    {
        controller2 = GetComponent<FirstPersonController>();
        _cc = GetComponent<CharacterController>();
        _input = GetComponent<PlayerMyController>();
        _animator = GetComponent<Animator>();
        _body = GetComponent<RigidBody>();
    }

    protected override void OnCopied(Component original)
    {
        _touching = new Dictionary<LadderType, int>();
        _handled = new Dictionary<LadderType, float>();
    }

    private static LadderType? LadderOf(Collider other) => other.SceneObject?.GetComponent<LadderType>();

    public void OnTriggerEnter(Collider other)
    {
        if (!IsMine || LadderOf(other) is not { } l) return;
        _touching[l] = _touching.TryGetValue(l, out var n) ? n + 1 : 1;
        // Only a climber is carried, and only where the top says where to.
        if (l.isLadderTop && _motorOff && !onLadderTop && l.topLadderEndPoint != null)
        {
            onLadderTop = true;
            topLadderPoint = l.topLadderEndPoint;
            _carryTime = 0f;
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (!IsMine || LadderOf(other) is not { } l) return;
        var step = GameClock.FixedTime;
        if (_handled.TryGetValue(l, out var last) && last == step) return;
        _handled[l] = step;

        // Being carried, the sections do not pull the climber back onto the ladder's line.
        if (verticalInput > InputThreshold && l.isLadder && !onLadderTop)
        {
            var p = Transform.Position;
            var line = l.Transform.Position;
            Transform.Position = new Vector3(line.X, p.Y, line.Z);
            onLadder = true;
        }
        if (l.isLadderBottom && verticalInput < -InputThreshold && onLadder) StopClimbing();
        if (onLadder)
        {
            if (!l.isLadderTop && !onLadderTop) Climb();
            if (!onLadder && !onLadderBottom && !onLadderTop) StopClimbing();
        }
        else if (!onLadderBottom && !onLadderTop) StopClimbing();
        if (l.isLadderTop && !onLadderTop) StopClimbing();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsMine || LadderOf(other) is not { } l || !_touching.TryGetValue(l, out var n)) return;
        if (n > 1)
        {
            _touching[l] = n - 1;
            return;
        }
        _touching.Remove(l);
        _handled.Remove(l);
        // Off the last ladder volume the motor comes back (a carry ends by itself).
        if (_touching.Count == 0 && !onLadderTop) StopClimbing();
    }

    private void Climb()
    {
        MotorsOn(false);
        if (!onLadder || _cc == null || !_cc.IsActiveAndEnabled) return;
        // Overlapping sections (the bottom and the climb) move the climber once a step between them.
        if (_climbedAt == GameClock.FixedTime) return;
        _climbedAt = GameClock.FixedTime;
        var step = GameClock.FixedDeltaTime * climbSpeed / 7f;
        // Through the controller, so a floor ends a climb down and a ceiling a climb up.
        if (verticalInput > InputThreshold) _cc.Move(Transform.Up * step);
        else if (verticalInput < -InputThreshold) _cc.Move(-Transform.Up * step);
    }

    public void StopClimbing()
    {
        MotorsOn(true);
        onLadder = false;
    }

    private void MotorsOn(bool on)
    {
        if (usingRigidbodyFirstPersonControllerSetUp)
        {
            if (_body != null) _body.UseGravity = on;
            if (controller != null) controller.Enabled = on;
        }
        if (usingFirstPersonControllerSetUp)
        {
            if (_body != null) _body.UseGravity = on;
            if (controller2 != null) controller2.Enabled = on;
        }
        _motorOff = !on;
    }

    protected override void Update()
    {
        if (!IsMine) return;
        var v = _input?.v ?? 0f;
        verticalInput = float.IsFinite(v) ? v : 0f;

        if (onLadderTop && !atTargetPoint) Carry();

        if (_animator == null) return;
        _animator.Speed = 1f;
        if (verticalInput == 0f)
        {
            if (!onLadder)
            {
                _animator.SetBool("climbing", false);
                return;
            }
            // Holding still on the ladder freezes the climbing pose.
            _animator.Speed = 0f;
        }
        else _animator.SetBool("climbing", onLadder);
        if (!onLadder) _animator.SetBool("climbing", false);
    }

    private void Carry()
    {
        onLadder = false;
        var target = topLadderPoint;
        var dt = GameClock.DeltaTime;
        _carryTime += dt;
        if (target == null || target.SceneObject == null || _carryTime > MaxCarrySeconds)
        {
            StartSequence(HitTopOfLadder());
            return;
        }
        var to = target.Position - Transform.Position;
        var distance = to.Length();
        var step = MathF.Min(distance, climbSpeed * dt);
        if (step > 0f)
        {
            var move = to / distance * step;
            if (_cc != null && _cc.IsActiveAndEnabled) _cc.Move(move);
            else Transform.Position += move;
        }
        if (Vector3.Distance(Transform.Position, target.Position) < LandingDistance) StartSequence(HitTopOfLadder());
    }

    public IEnumerator HitTopOfLadder()
    {
        atTargetPoint = true;
        onLadderTop = false;
        StopClimbing();
        yield return Wait.Seconds(0.2f);
        atTargetPoint = false;
    }

    protected override void OnDisable()
    {
        // A character switched off mid-climb hears no exits; it starts again from nothing.
        _touching.Clear();
        _handled.Clear();
        onLadderTop = false;
        atTargetPoint = false;
        if (IsMine && _motorOff) StopClimbing();
    }

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            // On the ladder the climb's playback speed is 0 (frozen on the rungs) or 1: one bit more says
            // which. Off it the speed is always 1.
            var climbs = _animator?.GetBool("climbing") ?? onLadder;
            stream.WriteBool(climbs);
            if (climbs) stream.WriteBool((_animator?.Speed ?? 1f) > 0.5f);
            return;
        }
        bool climbing = stream.ReadBool();
        bool playing = !climbing || stream.ReadBool();
        if (_animator == null || !stream.IsValid) return;
        _animator.Speed = playing ? 1f : 0f;
        _animator.SetBool("climbing", climbing);
    }
}
