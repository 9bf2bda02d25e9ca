/*
 * Runs one car: FixedUpdate turns the driver's input into wheel torque, steering and braking, then
 * poses the tyres on each copy. Entering and leaving go through GetIn, GetOut, Taken and Free of
 * VehicleControl, which works on this car's state through the overridden properties and the
 * OnBoard, OnLeave and OnOccupiedChanged hooks. Network hits enter at TakeDamage, which checks the
 * source and passes them to ApplyDamage; there only the owner's copy lowers carHealth, and
 * OnNetworkSerialize carries the result to the others. Start must run before MotorPitch can work,
 * because it decides whether the gear ratios are usable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;

namespace Rotfall.Game.Vehicles;

/// <summary>
/// A drivable, damageable car on four wheels. The driver's device drives it (the view is his while he drives);
/// every copy poses the tyres, pitches the engine to the revs and streams nothing but the car's health beside its
/// pose. Free it is tagged "Prop", taken "Player", so weapons that hit players hit an occupied car.
/// </summary>
public sealed class CarControlCS : VehicleControl, IStreamObserver
{
    /// <summary>
    /// 20 metres per second become about 44.7. currentSpeed, maxSpeed, maxReverseSpeed and the
    /// GearRatio entries are all in this unit, while localCurrentSpeed stays in metres per second.
    /// </summary>
    public const float MetresPerSecondToMph = 2.2369363f;

    public WC wheels = new();
    public WT tires = new();
    public Wheel[] extraWheels = Array.Empty<Wheel>();
    public Transform[] extraWheelObjects = Array.Empty<Transform>();
    /// <summary>
    /// Picks the wheels that get torque in SetWheels and the wheel whose revs Drive reads to detect
    /// reversing.
    /// </summary>
    public DriveType DriveTrain = DriveType.RWD;
    public Vector3 centerOfGravity;
    public float maxTorque = 1000f;
    /// <summary>
    /// Replaces maxSpeed as the torque limit while reversing is set.
    /// </summary>
    public float maxReverseSpeed = 50f;
    public float handBrakeTorque = 500f;
    public float maxSteer = 25f;
    public bool mobileInput = true;
    /// <summary>
    /// Speeds in miles per hour at which the gear bands begin, in strictly ascending order.
    /// MotorPitch compares them with currentSpeed; they do not affect torque.
    /// </summary>
    public float[] GearRatio = Array.Empty<float>();
    public int throttleInput, steerInput;
    /// <summary>
    /// Written by Drive after it has chosen the speed limit, so a change takes effect on the next
    /// physics step.
    /// </summary>
    public bool reversing;
    public float currentSpeed;
    public float maxSpeed = 150f;
    /// <summary>
    /// Zero-based index of the speed band that MotorPitch reached last.
    /// </summary>
    public int gear;
    /// <summary>
    /// Velocity along the car's own axes: a negative Z means it is rolling backwards.
    /// </summary>
    public Vector3 localCurrentSpeed;
    public bool canDrive;
    public SceneObject? curPlayer;
    public NetworkPlayer? playerInCar;
    public bool carOccupied;
    public float carHealth = 200f;
    /// <summary>
    /// The driver's own health, stored on boarding and handed back by OnLeave; damage to the car
    /// does not change it.
    /// </summary>
    public float curPlayersHealth;
    /// <summary>
    /// Set when the health first reaches zero, so later hits do not repeat the exit and the
    /// driver's death. Nothing in this class clears it.
    /// </summary>
    public bool death;

    /// <summary>The car's starting (and highest) health.</summary>
    public const float MaxHealth = 200f;

    /// <summary>Template setting: the engine's looped sound, pitched by <see cref="MotorPitch"/>.</summary>
    public AudioSource? engineSound;

    private RigidBody? _body;
    /// <summary>
    /// Worked out once in Start, so ratios changed afterwards are not checked again.
    /// </summary>
    private bool _gearsUsable;

    /// <summary>
    /// These overrides give the base class this car's own public fields, so the enter and leave
    /// contract and the physics below share one state.
    /// </summary>
    protected override bool Occupied { get => carOccupied; set => carOccupied = value; }
    protected override bool Driving { get => canDrive; set => canDrive = value; }
    protected override SceneObject? Passenger { get => curPlayer; set => curPlayer = value; }
    protected override NetworkPlayer? Pilot { get => playerInCar; set => playerInCar = value; }
    /// <summary>
    /// Must spell the name of the remote method carTaken exactly, as FreeCall must for carFree;
    /// renaming a method means changing its string too.
    /// </summary>
    protected override string TakenCall => "carTaken";
    protected override string FreeCall => "carFree";
    protected override string EnterButton => VehicleHudNames.CarKeys;
    protected override string LeaveButton => VehicleHudNames.LeaveCar;
    protected override string CameraChild => "Car Camera";

    /// <summary>
    /// Looked up on first use and kept. While no body is found, the lookup is repeated at each
    /// call.
    /// </summary>
    public RigidBody? Body => _body == null ? _body = GetComponent<RigidBody>() : _body;

    protected override void Start()
    {
        canDrive = false;
        _gearsUsable = GearsUsable(GearRatio);
        if (!_gearsUsable) Log.Warning($"{Name}: gear ratios must be two or more, strictly ascending; the engine pitch stays put");
        StartSilentLoop(engineSound);
    }

    /// <summary>The gear-pitch loop divides by the gap between neighbouring ratios, so it needs them strictly ascending.</summary>
    public static bool GearsUsable(float[]? ratios)
    {
        // A single ratio has no neighbour, so there would be no band to measure.
        if (ratios == null || ratios.Length < 2) return false;
        for (var i = 0; i < ratios.Length; i++)
        {
            if (!float.IsFinite(ratios[i])) return false;
            // Equal neighbours fail as well: 0, 20, 20 is refused because the gap of 0 would
            // become a divisor.
            if (i > 0 && !(ratios[i] > ratios[i - 1])) return false;
        }
        return true;
    }

    // ---- enter and leave (the shared contract does the rest) ------------------------------------------------------

    public void GetInCar() => GetIn();

    public void GetOutCar() => GetOut();

    protected override void OnBoard(SceneObject character, SceneObject? hud)
    {
        playerInCar = Network.LocalPlayer;
        // A character without a PlayerManager is counted as having full health.
        curPlayersHealth = character.GetComponent<PlayerManager>()?.current_hp ?? PlayerManager.MaxHp;
        // From here the HUD's health text shows the car's health instead of the driver's.
        ShowHealth();
        Show(hud, VehicleHudNames.JoyStick, true);
        Show(hud, VehicleHudNames.CarKeys, false);
        foreach (var n in VehicleHudNames.ScopeParts) Show(hud, n, false);
        Show(hud, VehicleHudNames.PlaneKeys, false);
        Show(hud, VehicleHudNames.HeliKeys, false);
        Show(hud, VehicleHudNames.CarLocked, false);
        Show(hud, VehicleHudNames.LeaveCar, true);
        Show(hud, VehicleHudNames.Break, true);
        ShowOnFootControls(hud, false);
        if (engineSound != null) engineSound.Volume = 1f;
    }

    protected override void OnLeave(SceneObject? hud, SceneObject? character)
    {
        // The enter button comes back only when there is a character left to use it.
        Show(hud, VehicleHudNames.CarKeys, character != null);
        Show(hud, VehicleHudNames.LeaveCar, false);
        Show(hud, VehicleHudNames.Break, false);
        ShowOnFootControls(hud, true);
        var manager = character?.GetComponent<PlayerManager>();
        // Overwrites the character's health with the value stored on boarding, so damage meant for
        // the driver has to be applied after this point, as Death does.
        if (manager != null) manager.current_hp = curPlayersHealth;
        // Clears the last torque and steering left on the wheels and brakes them, so the empty car
        // does not keep driving.
        SetWheels(0f, 0f, handBrakeTorque);
    }

    /// <summary>
    /// The tag set here is also read by ApplyDamage, whose rule for "Zombies" rooms protects a car
    /// only while it is tagged as a player.
    /// </summary>
    protected override void OnOccupiedChanged(bool occupied)
    {
        Tag = occupied ? Tags.Player : VehicleNames.PropTag;
        if (engineSound != null) engineSound.Volume = occupied ? 1f : 0f;
    }

    private static void Show(SceneObject? hud, string name, bool on) => FindObject.Find(hud, name)?.SetActive(on);

    private void ShowHealth()
    {
        // The cast drops the fraction, so 149.7 is shown as 149. Without a GUI or a text field
        // nothing is written.
        var text = GuiManager.Instance?.hp_text;
        if (text != null) text.Value = ((int)carHealth).ToString(CultureInfo.InvariantCulture);
    }

    [RemoteCall]
    public void carTaken(NetworkMessageInfo info) => Taken(info);

    [RemoteCall]
    public void carFree(NetworkMessageInfo info) => Free(info);

    // ---- damage ---------------------------------------------------------------------------------------------

    /// <summary>
    /// A hit from the network, checked like a hit on a player: the attacker is the stamped sender and must name
    /// himself, and whether he is a zombie is read from his live character. Creature and forced damage only from
    /// the master client.
    /// </summary>
    [RemoteCall]
    public void TakeDamage(float damage, string fromPlayerId, string fromPlayer, NetworkMessageInfo info)
    {
        var guard = RemoteCallGuard.Current;
        // This test has to come before the clamp, because Math.Clamp returns NaN unchanged.
        if (!float.IsFinite(damage)) { guard.Refuse("TakeDamage", info, "damage is not a finite number"); return; }
        damage = Math.Clamp(damage, 0f, PlayerManager.MaxDamage);
        var sender = info.Sender;
        if (sender == null) { guard.Refuse("TakeDamage", info, "no sender"); return; }
        fromPlayerId ??= "";
        // An empty id marks forced damage and CreatureAttacker marks a creature's; neither has a
        // player behind it whose name could be compared.
        if (fromPlayerId.Length == 0 || fromPlayerId == PlayerManager.CreatureAttacker)
        {
            // A call made on this device passes too, whether or not this device is the master.
            if (!RemoteCallGuard.IsLocal(info) && !RemoteCallGuard.IsMaster(sender))
            {
                guard.Refuse("TakeDamage", info, "creature or forced damage from a client that is not the master");
                return;
            }
            // With no attacking character to look up, the zombie flag comes from the name:
            // "ZombieGoblin" contains "Zombie" and counts.
            ApplyDamage(damage, fromPlayerId, fromPlayer ?? "", fromPlayer != null && fromPlayer.Contains("Zombie", StringComparison.Ordinal));
            return;
        }
        if (fromPlayerId != sender.NickName) { guard.Refuse("TakeDamage", info, "the attacker named is not the sender"); return; }
        var attacker = RemoteCallGuard.LiveCharacterOf(sender);
        if (attacker == null) { guard.Refuse("TakeDamage", info, "the sender has no live character"); return; }
        // The name and the zombie flag come from the sender's live character; the fromPlayer text
        // he sent is not used on this path.
        ApplyDamage(damage, sender.NickName, attacker.Name, attacker.Tag == Tags.ZombiePlayer);
    }

    /// <summary>The car's damage rules once the source is known; only the car's owner counts health.</summary>
    public void ApplyDamage(float damage, string fromPlayerId, string fromPlayer, bool zombieSource)
    {
        // Repeated here because this method is public and can be called without passing through
        // TakeDamage.
        if (!float.IsFinite(damage)) return;
        // A hit bearing this device's own nickname is dropped, so an owner does not damage his car
        // with his own shots.
        if (fromPlayerId == Network.LocalPlayer.NickName) return;
        if (!zombieSource)
        {
            var mode = Network.CurrentRoom?.CustomProperties.Get<string?>(PropiertiesKeys.GameMode, null);
            // In a "Zombies" room a hit from a non-zombie is ignored while the car is occupied. A
            // free car is tagged "Prop", fails the tag test and still takes the damage.
            if (mode == GameModeNames.Zombies && Tag.Contains("Player", StringComparison.Ordinal) &&
                !Name.Contains("ZombieBoss", StringComparison.Ordinal)) return;
        }
        // Other copies stop here and receive the new health through the state stream.
        if (!IsMine) return;
        // The floor keeps health from going negative: 30 health and 50 damage leave 0.
        carHealth = MathF.Max(0f, carHealth - damage);
        if (canDrive) ShowHealth();
        if (carHealth <= 0f && !death)
        {
            // Saved before GetOutCar because leaving ends the driving state, and the driver's
            // death must still follow for a car that was being driven.
            var wasDriving = canDrive;
            GetOutCar();
            if (wasDriving) StartSequence(Death(fromPlayerId, fromPlayer));
            death = true;
        }
    }

    /// <summary>The wreck throws its driver out and, a frame later, hurts him as the attacker would have.</summary>
    private IEnumerator Death(string fromPlayerId, string fromPlayer)
    {
        yield return Wait.Seconds(0f);
        var manager = GameManager.Instance?.player?.GetComponent<PlayerManager>();
        // Must come after OnLeave has restored current_hp, which would otherwise overwrite the
        // result of this damage.
        manager?.TakeDamage(100f, fromPlayerId, fromPlayer);
        // OnLeave shows the enter button again for a driver on foot; it is hidden here because
        // this car is a wreck.
        FindObject.Find(Hud, VehicleHudNames.CarKeys)?.SetActive(false);
    }

    // ---- state stream: health ---------------------------------------------------------------------------------

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            // The one value this class writes. The reading side expects exactly one float, so both
            // must change together.
            stream.SendNext(carHealth);
            return;
        }
        // Only a finite number in range is taken; anything else leaves the shown health as it was.
        if (stream.ReceiveNext() is float hp && float.IsFinite(hp)) carHealth = Math.Clamp(hp, 0f, MaxHealth);
    }

    // ---- physics --------------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body == null) return;
        // Measured on every copy that has a body, not just the driver's, since MotorPitch needs it
        // wherever the car is occupied.
        currentSpeed = body.Velocity.Length() * MetresPerSecondToMph;
        localCurrentSpeed = Transform.InverseTransformDirection(body.Velocity);
        if (carOccupied) MotorPitch();

        // The driver's copy takes input. Otherwise the owner's copy holds the handbrake at each
        // step, and a copy that neither drives nor owns the car sets no wheel forces here.
        if (canDrive)
        {
            if (body.CenterOfMass != centerOfGravity) body.CenterOfMass = centerOfGravity;
            Drive();
        }
        else if (IsMine) SetWheels(0f, 0f, handBrakeTorque);
        AlignTires();
    }

    /// <summary>The engine's pitch climbs through each gear's speed band and drops at the next gear.</summary>
    public void MotorPitch()
    {
        if (!_gearsUsable || engineSound == null) return;
        var ratios = GearRatio;
        // Each pass overwrites the pitch, so the highest band reached wins; the last ratio serves
        // only as an upper edge. With ratios 0, 20, 50 at speed 35, the first pass sets gear to 0,
        // then the second gives (35 − 20) / 30 + 0.3 × 1 = 0.8 and sets gear to 1.
        for (var i = 0; i < ratios.Length && ratios[i] <= currentSpeed && i + 1 < ratios.Length; i++)
        {
            var low = i == 0 ? 0f : ratios[i];
            var high = ratios[i + 1];
            // Uses gear as the previous pass left it, so gear must be updated after this line.
            // Above the top band the fraction grows past 1, and the clamp limits the pitch.
            engineSound.Pitch = Math.Clamp((currentSpeed - low) / (high - low) + 0.3f * (gear + 1), 0f, AudioSource.MaxPitch);
            gear = i;
        }
    }

    private void Drive()
    {
        // Stick and buttons add up before the clamp: 0.6 on the axis plus "Forward" gives 1, and
        // "Forward" with "Backward" cancel out.
        var throttle = Math.Clamp(Axis("Vertical") + Button("Forward") - Button("Backward"), -1f, 1f);
        var steer = Math.Clamp(Axis("Horizontal") + Button("Right") - Button("Left"), -1f, 1f);
        // The limit is a switch, not a fade: with maxSpeed 150, a speed of 149 gets full torque
        // and 150 gets none.
        var factor = currentSpeed < (reversing ? maxReverseSpeed : maxSpeed) ? 1f : 0f;
        var torque = factor * maxTorque * throttle;
        // Takes a wheel that the engine drives: front left for FWD, rear left for RWD and AWD.
        var reference = DriveTrain == DriveType.FWD ? wheels.wheelFL : wheels.wheelRL;
        // Needs more than 0.1 metres per second backwards, so slight drift does not count as
        // reversing. A missing wheel counts as 0 revs.
        reversing = localCurrentSpeed.Z < -0.1f && (reference?.Rpm ?? 0f) < 10f;
        var brake = VirtualInput.GetButton("Jump") || VirtualInput.GetButton("Brake") ? handBrakeTorque : 0f;
        SetWheels(torque, maxSteer * steer, brake);
    }

    private static float Axis(string name) => VirtualInput.GetAxis(name);

    private static float Button(string name) => VirtualInput.GetButton(name) ? 1f : 0f;

    private void SetWheels(float torque, float steer, float brake)
    {
        // AWD passes both tests. Torque is not shared out: 1000 puts 1000 on each driven wheel.
        // Only the front wheels steer, and the brake acts on all four.
        var front = DriveTrain != DriveType.RWD;
        var rear = DriveTrain != DriveType.FWD;
        Set(wheels.wheelFL, front ? torque : 0f, steer, brake);
        Set(wheels.wheelFR, front ? torque : 0f, steer, brake);
        Set(wheels.wheelRL, rear ? torque : 0f, 0f, brake);
        Set(wheels.wheelRR, rear ? torque : 0f, 0f, brake);
    }

    private static void Set(Wheel? wheel, float torque, float steer, float brake)
    {
        // A car set up without one of its wheels still runs on the others.
        if (wheel == null) return;
        wheel.MotorTorque = torque;
        wheel.SteerAngle = steer;
        wheel.BrakeTorque = brake;
    }

    private void AlignTires()
    {
        Align(wheels.wheelFL, tires.wheelFL);
        Align(wheels.wheelFR, tires.wheelFR);
        Align(wheels.wheelRL, tires.wheelRL);
        Align(wheels.wheelRR, tires.wheelRR);
        foreach (var extra in extraWheels)
        {
            if (extra == null) continue;
            extra.GetWorldPose(out var p, out var q);
            foreach (var o in extraWheelObjects)
            {
                if (o == null) continue;
                o.Position = p;
                o.Rotation = q;
            }
        }
    }

    /// <summary>
    /// Copies only the rotation, which holds both spin and steering; the tyre's position is left
    /// alone.
    /// </summary>
    private static void Align(Wheel? wheel, Transform? tire)
    {
        if (wheel == null || tire == null) return;
        wheel.GetWorldPose(out _, out var rotation);
        tire.Rotation = rotation;
    }
}
