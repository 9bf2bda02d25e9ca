/*
 * Flies one helicopter: on the pilot's copy, Update maps keys to the ControlPanel flags, and
 * FixedUpdate turns those flags into collective, lift, turn and tilt. Entering and leaving run
 * through VehicleControl, which calls back into OnBoard, OnLeave and OnOccupiedChanged to switch
 * HUD, rotors, sound and body constraints. EngineForce links the copies: OnNetworkSerialize
 * streams it, and copies that do not fly derive rotor speed and sound pitch from it. The
 * ControlPanel flags are static, so they are released on boarding and on leaving.
 */
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Vehicles;

/// <summary>
/// A drivable helicopter with the vehicles' enter/leave contract. The pilot's device flies it from the six
/// <see cref="ControlPanel"/> flags (the on-screen buttons, and on a desktop the pilot's keys bridged to them); the
/// collective (<see cref="EngineForce"/>) is streamed so every copy spins its rotors and plays the rotor sound.
/// </summary>
public sealed class HelicopterController : VehicleControl, IStreamObserver
{
    /// <summary>
    /// The collective rises and falls this much per second held (0.1 and 0.12 a step of a hundredth of a second):
    /// read per step of this game's 0.02 s, holding "up" could not lift the helicopter much in four seconds.
    /// </summary>
    public const float EngineRisePerSecond = 10f;
    public const float EngineFallPerSecond = 12f;

    /// <summary>Highest collective a copy takes from the stream (well above anything a pilot reaches near the ground).</summary>
    public const float MaxStreamedEngineForce = 1000f;

    /// <summary>
    /// Reach of the ground test below the check point; OnGround adds the small lift of its starting
    /// point on top.
    /// </summary>
    public const float GroundCheckDistance = 0.35f;

    public AudioSource? HelicopterSound;
    public RigidBody? HelicopterModel;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    /// <summary>
    /// World height at which the lift has faded to nothing, whatever the collective.
    /// </summary>
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    public SceneObject? GroundCheck;
    public SceneObject? curPlayer;
    public NetworkPlayer? playerInHeli;
    public bool heliOccupied;
    public bool canDrive;
    private float _engineForce;
    /// <summary>
    /// Control position, each axis kept within −1 to 1: X feeds turn and roll, Y feeds forward
    /// flight and pitch. It drifts back to the centre when nothing holds it.
    /// </summary>
    public Vector2 hMove;
    /// <summary>
    /// Smoothed tilt in degrees: X becomes the roll and Y the pitch of the body.
    /// </summary>
    public Vector2 hTilt;
    public float hTurn;
    public bool IsOnGround = true;

    public float EngineForce
    {
        get => _engineForce;
        set
        {
            // Sound follows the collective: 20 gives a pitch of 0.5, and from 48 up it stays at
            // 1.2. Only the pitch is limited here; callers keep the stored value at zero or above.
            if (HelicopterSound != null) HelicopterSound.Pitch = Math.Clamp(value / 40f, 0f, 1.2f);
            _engineForce = value;
        }
    }

    protected override bool Occupied { get => heliOccupied; set => heliOccupied = value; }
    protected override bool Driving { get => canDrive; set => canDrive = value; }
    protected override SceneObject? Passenger { get => curPlayer; set => curPlayer = value; }
    protected override NetworkPlayer? Pilot { get => playerInHeli; set => playerInHeli = value; }
    /// <summary>
    /// Must match the name of the remote method heliTaken, as FreeCall must match heliFree.
    /// </summary>
    protected override string TakenCall => "heliTaken";
    protected override string FreeCall => "heliFree";
    protected override string EnterButton => VehicleHudNames.HeliKeys;
    protected override string LeaveButton => VehicleHudNames.LeaveHeli;
    protected override string CameraChild => "Heli Camera";

    private RigidBody? Body => HelicopterModel ??= GetComponent<RigidBody>();

    protected override void Start()
    {
        GroundCheck ??= Transform.Find("GroundCheck")?.SceneObject;
        StartSilentLoop(HelicopterSound);
    }

    public void GetInHeli() => GetIn();

    public void GetOutHeli() => GetOut();

    protected override void OnBoard(SceneObject character, SceneObject? hud)
    {
        playerInHeli = Network.LocalPlayer;
        foreach (var n in VehicleHudNames.ScopeParts) Show(hud, n, false);
        Show(hud, VehicleHudNames.PlaneKeys, false);
        Show(hud, VehicleHudNames.HeliKeys, false);
        Show(hud, VehicleHudNames.CarKeys, false);
        Show(hud, VehicleHudNames.CarLocked, false);
        Show(hud, VehicleHudNames.JoyStick, false);
        Show(hud, VehicleHudNames.LeaveHeli, true);
        Show(hud, VehicleHudNames.HeliControls, true);
        ShowOnFootControls(hud, false);
        SetRotors(true);
        if (HelicopterSound != null) HelicopterSound.Volume = 0.7f;
        // Lifts the rotation freeze that OnLeave puts on a parked helicopter.
        if (Body != null) Body.Constraints = BodyConstraints.None;
        // A flag still set from earlier would otherwise steer the first physics step.
        ControlPanel.ReleaseAll();
    }

    protected override void OnLeave(SceneObject? hud, SceneObject? character)
    {
        Show(hud, VehicleHudNames.HeliKeys, character != null);
        Show(hud, VehicleHudNames.JoyStick, true);
        Show(hud, VehicleHudNames.LeaveHeli, false);
        Show(hud, VehicleHudNames.HeliControls, false);
        ShowOnFootControls(hud, true);
        SetRotors(false);
        if (HelicopterSound != null) HelicopterSound.Volume = 0f;
        if (MainRotorController != null) MainRotorController.RotarSpeed = 0f;
        if (SubRotorController != null) SubRotorController.RotarSpeed = 0f;
        // The setter also drops the sound's pitch to zero, and the stream then carries zero to the
        // other copies.
        EngineForce = 0f;
        // The pilot's keys are no longer his to release here.
        ControlPanel.ReleaseAll();
        var body = Body;
        if (body == null) return;
        body.AddRelativeForce(new Vector3(0f, -1f, 0f));
        // Locks pitch and roll so the empty helicopter does not tip over; yaw stays free. OnBoard
        // removes the lock.
        body.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
    }

    protected override void OnOccupiedChanged(bool occupied)
    {
        // The copy that is flying has had its rotors and sound set by OnBoard and must not be
        // changed here.
        if (canDrive) return;
        // Other copies spin the rotors from the streamed collective while someone flies it.
        SetRotors(occupied);
        if (HelicopterSound != null) HelicopterSound.Volume = occupied ? 0.7f : 0f;
        if (occupied) return;
        // Without this, the last streamed collective would linger after the pilot has left.
        EngineForce = 0f;
        if (MainRotorController != null) MainRotorController.RotarSpeed = 0f;
        if (SubRotorController != null) SubRotorController.RotarSpeed = 0f;
    }

    private void SetRotors(bool on)
    {
        if (MainRotorController != null) MainRotorController.canDrive = on;
        if (SubRotorController != null) SubRotorController.canDrive = on;
    }

    private static void Show(SceneObject? hud, string name, bool on) => FindObject.Find(hud, name)?.SetActive(on);

    [RemoteCall]
    public void heliTaken(NetworkMessageInfo info) => Taken(info);

    [RemoteCall]
    public void heliFree(NetworkMessageInfo info) => Free(info);

    // ---- controls --------------------------------------------------------------------------------------------

    protected override void Update()
    {
        base.Update();
        // The pilot's copy spins its rotors from FixedUpdate instead, so only the other copies
        // need it here.
        if (canDrive) BridgeDesktopKeys();
        else if (heliOccupied) SpinFromCollective();
    }

    /// <summary>The pilot's keys press and release the same flags as the on-screen buttons.</summary>
    private static void BridgeDesktopKeys()
    {
        Bridge("Up", v => ControlPanel.up = v);
        Bridge("Down", v => ControlPanel.down = v);
        Bridge("Forward", v => ControlPanel.forward = v);
        Bridge("Backward", v => ControlPanel.back = v);
        Bridge("Left", v => ControlPanel.left = v);
        Bridge("Right", v => ControlPanel.right = v);
    }

    private static void Bridge(string button, Action<bool> set)
    {
        // Reacts only to the moment of press or release. Copying the key's state each frame would
        // clear a flag held by an on-screen button.
        if (VirtualInput.GetButtonDown(button)) set(true);
        else if (VirtualInput.GetButtonUp(button)) set(false);
    }

    private void SpinFromCollective()
    {
        // A collective of 30 gives 2400 degrees per second here and 1200 on the second rotor.
        // RotarSpeed's own cap stops the main rotor at a collective of 37.4.
        if (MainRotorController != null) MainRotorController.RotarSpeed = EngineForce * 80f;
        if (SubRotorController != null) SubRotorController.RotarSpeed = EngineForce * 40f;
    }

    // ---- flight ----------------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        // Only the pilot's copy computes flight.
        if (!canDrive) return;
        var body = Body;
        if (body == null) return;
        var dt = GameClock.FixedDeltaTime;
        IsOnGround = OnGround();
        SpinFromCollective();

        // With no button held, each axis moves back towards zero by the step's time, so full
        // deflection takes about a second to fade.
        var dy = hMove.Y > 0f ? -dt : hMove.Y < 0f ? dt : 0f;
        var dx = hMove.X > 0f ? -dt : hMove.X < 0f ? dt : 0f;
        // Changed before the ground checks below, so the collective still builds up while a
        // direction button holds back the rest. A 0.02 s step adds 0.2.
        if (ControlPanel.up) EngineForce += EngineRisePerSecond * dt;
        if (ControlPanel.down) EngineForce = MathF.Max(0f, EngineForce - EngineFallPerSecond * dt);

        // On the ground any direction button holds the whole step back, lift included: release them to take off.
        if (ControlPanel.forward)
        {
            if (IsOnGround) return;
            dy = dt;
        }
        if (ControlPanel.back)
        {
            if (IsOnGround) return;
            // Replaces the drift to the centre. With forward and back both held, this later
            // assignment wins.
            dy = -dt;
        }
        if (ControlPanel.right)
        {
            if (IsOnGround) return;
            // Turning weakens as forward or backward deflection grows: with the default 1.3, the
            // factor is 1.3 when centred and 0.3 at full deflection.
            body.AddRelativeTorque(new Vector3(0f, (turnForcePercent - MathF.Abs(hMove.Y)) * body.Mass, 0f));
        }
        if (ControlPanel.left)
        {
            if (IsOnGround) return;
            body.AddRelativeTorque(new Vector3(0f, -(turnForcePercent - MathF.Abs(hMove.Y)) * body.Mass, 0f));
        }
        hMove.X = Math.Clamp(hMove.X + dx, -1f, 1f);
        hMove.Y = Math.Clamp(hMove.Y + dy, -1f, 1f);

        // Lift fades evenly with world height: a collective of 20 at height 25 of 100 gives 15,
        // and at 100 or above it gives 0.
        var lift = MathUtil.Lerp(0f, EngineForce, 1f - MathUtil.Clamp01(Transform.Position.Y / EffectiveHeight));
        // Multiplying by mass makes lift an acceleration, so a heavier body needs no other
        // collective. The push follows the body's own up axis and leans with its tilt.
        body.AddRelativeForce(VectorUtil.Up * (lift * body.Mass));

        // Forward flight softens the turn: with hMove.X at 1 and the default 1.5, it is 1 when
        // hovering and 0.5 at full forward. Flying backwards leaves it at hMove.X.
        var turn = MathUtil.Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathF.Max(0f, hMove.Y));
        // Closes part of the gap at each step, 6 percent at 0.02 s with TurnForce 3, so the turn
        // builds and fades smoothly.
        hTurn = MathUtil.Lerp(hTurn, TurnForce * turn, dt * TurnForce);
        body.AddRelativeTorque(new Vector3(0f, hTurn * body.Mass, 0f));
        // Gives no push for a negative hMove.Y; flying backwards relies on the tilt set below,
        // which leans the lift.
        body.AddRelativeForce(VectorUtil.Forward * MathF.Max(0f, hMove.Y * ForwardForce * body.Mass));

        hTilt.X = MathUtil.Lerp(hTilt.X, hMove.X * TurnTiltForce, dt);
        hTilt.Y = MathUtil.Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, dt);
        // Sets pitch and roll outright from the smoothed tilt and keeps the current heading, so
        // the torques above show only in the yaw.
        body.Rotation = RotationUtil.Euler(hTilt.Y, Transform.LocalEulerAngles.Y, -hTilt.X);
    }

    /// <summary>Something solid just under the skids (the ground check point), the helicopter itself aside.</summary>
    private bool OnGround()
    {
        var probe = GroundCheck != null ? GroundCheck.Transform.Position : Transform.Position;
        // Starts 0.05 above the point so that a probe touching the ground does not begin inside
        // it; the ray is longer by the same amount and still ends 0.35 below.
        if (!Physics.Raycast(probe + VectorUtil.Up * 0.05f, -VectorUtil.Up, out var hit, GroundCheckDistance + 0.05f, Physics.AllLayers, TriggerQuery.Ignore))
            return false;
        return !hit.Transform.IsChildOf(Transform);
    }

    // ---- state stream: the collective ------------------------------------------------------------------------

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            // One float, matching the single value read below.
            stream.SendNext(EngineForce);
            return;
        }
        // Anything but a finite float leaves the last collective in place. Assigning through the
        // property also updates the sound's pitch.
        if (stream.ReceiveNext() is float force && float.IsFinite(force)) EngineForce = Math.Clamp(force, 0f, MaxStreamedEngineForce);
    }
}
