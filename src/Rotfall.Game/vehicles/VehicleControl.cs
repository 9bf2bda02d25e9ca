using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.UI;
using Rotfall.Protocol;
using Physics = Rotfall.Platform.Physics.Physics;

namespace Rotfall.Game.Vehicles;

/// <summary>
/// The enter/leave contract every drivable vehicle shares. A human standing in reach boards with the enter button
/// (or "Action"): the vehicle's view is requested, and only the player whose request the relay carried out first
/// (the car was the room's just before) boards; a later claimant hands it straight back. Boarding takes the
/// character off the network and hands the driver the vehicle's camera; leaving puts a fresh character at the exit
/// point and gives the view back to the room. The taken/free calls are taken only from the view's owner or the
/// master client, which repeats the state to every newcomer and frees a vehicle whose driver is gone.
/// </summary>
public abstract class VehicleControl : NetworkCallbacksBehaviour, IDamageableVehicle
{
    public const string ActionButton = "Action";

    /// <summary>How long a boarding request waits for the relay's answer.</summary>
    public const float BoardTimeout = 2f;

    /// <summary>How often the master client checks that an occupied vehicle still has its driver in the room.</summary>
    public const float DriverCheckInterval = 0.5f;

    /// <summary>Radius kept clear at an exit point; a blocked one sends the driver to the backup point.</summary>
    public const float ExitClearance = 0.45f;

    /// <summary>Template setting: the box around the vehicle (its own axes, from its pivot) a player boards from.</summary>
    public Vector3 reachCenter = new(0f, 1f, 0f);
    public Vector3 reachHalfSize = new(2.6f, 2f, 3.4f);

    private bool _inReach;
    private bool _shownLocked;
    private bool _boarding;
    private float _boardingSince;
    private float _nextDriverCheck;
    private readonly List<Collider> _exitOverlaps = new();

    // ---- what the concrete vehicle supplies ------------------------------------------------------------------

    /// <summary>The shared taken/free state (`carOccupied`, `heliOccupied`).</summary>
    protected abstract bool Occupied { get; set; }

    /// <summary>True only on the driver's device while driving (`canDrive`).</summary>
    protected abstract bool Driving { get; set; }

    /// <summary>The local character in reach (`curPlayer`).</summary>
    protected abstract SceneObject? Passenger { get; set; }

    /// <summary>The driver (`playerInCar`, `playerInHeli`).</summary>
    protected abstract NetworkPlayer? Pilot { get; set; }

    protected abstract string TakenCall { get; }
    protected abstract string FreeCall { get; }
    protected abstract string EnterButton { get; }
    protected abstract string LeaveButton { get; }
    protected abstract string CameraChild { get; }

    /// <summary>Boarding, after the relay gave this client the view: keep what the vehicle needs of the character, switch the HUD.</summary>
    protected abstract void OnBoard(SceneObject character, SceneObject? hud);

    /// <summary>Leaving: the HUD back on foot; <paramref name="character"/> is the new one (null when released without one).</summary>
    protected abstract void OnLeave(SceneObject? hud, SceneObject? character);

    /// <summary>The taken/free state changed on this copy.</summary>
    protected virtual void OnOccupiedChanged(bool occupied) { }

    // ---- what others read ------------------------------------------------------------------------------------

    public bool IsOccupied => Occupied;

    /// <summary>This client drives or flies it now.</summary>
    public bool IsDriving => Driving;

    /// <summary>A boarding request of this client waits for the relay.</summary>
    public bool IsBoarding => _boarding;

    /// <summary>The local character is in reach (the enter button or the locked notice is shown).</summary>
    public bool LocalPlayerInReach => _inReach;

    public int ViewId => NetworkView?.ViewId ?? 0;

    /// <summary>The vehicle this client drives or flies, or null.</summary>
    public static VehicleControl? LocalVehicle()
    {
        foreach (var v in SceneObject.FindObjectsOfType<VehicleControl>())
            if (v.Driving) return v;
        return null;
    }

    // ---- every frame -----------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Driving)
        {
            DrivingUpdate();
            return;
        }
        if (_boarding && GameClock.Time - _boardingSince > BoardTimeout) _boarding = false;
        MasterDriverCheck();

        var me = LocalCharacterInReach();
        if (me == null)
        {
            if (_inReach) LeaveReach();
            return;
        }
        var entered = !_inReach;
        _inReach = true;
        Passenger = me;
        if (entered || _shownLocked != Occupied) ShowReach(rebind: true);
        if (VirtualInput.GetButtonDown(ActionButton)) GetIn();
    }

    private void DrivingUpdate()
    {
        // The game gave this player a character again (a respawn, a new game): the vehicle lets him go.
        if (GameManager.Instance?.player != null)
        {
            Release(null);
            return;
        }
        if (VirtualInput.GetButtonDown(ActionButton)) GetOut();
    }

    /// <summary>The local human's own character when it stands in reach.</summary>
    private SceneObject? LocalCharacterInReach()
    {
        var c = GameManager.Instance?.player;
        if (c == null || c.Tag != Tags.Player) return null;
        var view = c.GetComponent<NetworkView>();
        if (view != null && !view.IsMine) return null;
        var local = Transform.InverseTransformPoint(c.Transform.Position + VectorUtil.Up * 0.9f) - reachCenter;
        return MathF.Abs(local.X) <= reachHalfSize.X && MathF.Abs(local.Y) <= reachHalfSize.Y && MathF.Abs(local.Z) <= reachHalfSize.Z ? c : null;
    }

    private void ShowReach(bool rebind)
    {
        var hud = Hud;
        _shownLocked = Occupied;
        FindObject.Find(hud, EnterButton)?.SetActive(!Occupied);
        FindObject.Find(hud, VehicleHudNames.CarLocked)?.SetActive(Occupied);
        if (!rebind) return;
        Rebind(FindObject.Find(hud, EnterButton), GetIn);
        Rebind(FindObject.Find(hud, LeaveButton), GetOut);
    }

    private void LeaveReach()
    {
        _inReach = false;
        Passenger = null;
        var hud = Hud;
        FindObject.Find(hud, EnterButton)?.SetActive(false);
        FindObject.Find(hud, VehicleHudNames.CarLocked)?.SetActive(false);
    }

    private static void Rebind(SceneObject? obj, Action action)
    {
        var button = obj?.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    protected static SceneObject? Hud => SceneObject.FindWithTag(Tags.PlayerCanvas);

    /// <summary>Starts the engine's loop silent; boarding turns it up, so a parked vehicle is heard the moment it is taken.</summary>
    protected static void StartSilentLoop(AudioSource? sound)
    {
        if (sound == null) return;
        sound.Volume = 0f;
        sound.Loop = true;
        if (!sound.IsPlaying) sound.Play();
    }

    /// <summary>Shows or hides the on-foot controls (touch buttons are named after their virtual button plus " Button").</summary>
    protected static void ShowOnFootControls(SceneObject? hud, bool on)
    {
        if (hud == null) return;
        foreach (var n in VehicleHudNames.OnFootControls)
        {
            FindObject.Find(hud, n)?.SetActive(on);
            FindObject.Find(hud, n + " Button")?.SetActive(on);
        }
    }

    // ---- boarding --------------------------------------------------------------------------------------------

    /// <summary>The enter button: asks the relay for the vehicle; boarding follows its answer.</summary>
    public void GetIn()
    {
        if (Occupied || Driving || _boarding) return;
        var character = Passenger;
        if (character == null || character.Tag != Tags.Player) return;
        foreach (var other in SceneObject.FindObjectsOfType<VehicleControl>())
            if (other != this && (other.Driving || other._boarding)) return;

        var view = NetworkView;
        if (view == null || !Network.InRoom || view.ConfirmedOwnerActorNumber == Network.LocalPlayer.ActorNumber)
        {
            Board();
            return;
        }
        _boarding = true;
        _boardingSince = GameClock.Time;
        view.RequestOwnership();
    }

    public override void OnOwnershipConfirmed(NetworkView view, int previousOwner)
    {
        if (view != NetworkView) return;
        var me = Network.LocalPlayer.ActorNumber;
        if (view.ConfirmedOwnerActorNumber != me) return;
        if (_boarding)
        {
            _boarding = false;
            var won = (previousOwner == 0 || previousOwner == me) && !Occupied && Passenger is { Tag: Tags.Player };
            if (won)
            {
                Board();
                return;
            }
            // Someone else's claim came first (or the vehicle is taken): his again, or the room's.
            view.TransferOwnership(previousOwner);
            if (_inReach) ShowReach(rebind: false);
            FindObject.Find(Hud, VehicleHudNames.CarLocked)?.SetActive(true);
            return;
        }
        // A late claimant handed the vehicle back to its driver: tell everyone again who has it.
        if (Driving) SendState();
    }

    private void Board()
    {
        var character = Passenger;
        if (character == null) return;
        var gm = GameManager.Instance;
        Pilot = Network.LocalPlayer;
        SetVehicleProperty(ViewId);
        OnBoard(character, Hud);
        _loadout = character.GetComponent<WeaponManager>()?.TakeLoadout();
        character.GetComponent<PlayerManager>()?.camera?.SetActive(false);
        VehicleCamera?.SetActive(true);
        Driving = true;
        _inReach = false;
        SendState();
        Network.Destroy(character);
        if (gm != null && gm.player == character) gm.player = null;
        Passenger = null;
    }

    // ---- leaving ---------------------------------------------------------------------------------------------

    private WeaponManager.Loadout? _loadout;

    /// <summary>The leave button: a fresh character at the exit point, the vehicle back to the room.</summary>
    public void GetOut()
    {
        if (!Driving) return;
        var exit = ExitPoint();
        var character = Network.Instantiate(TemplateNames.Human, exit, Quaternion.Identity, 0);
        var gm = GameManager.Instance;
        if (gm != null) gm.player = character;
        // The fresh character carries what the player had when he got in.
        if (_loadout != null && character?.GetComponent<WeaponManager>() is { } weapons) weapons.RestoreLoadout(_loadout);
        _loadout = null;
        Release(character);
        GuiManager.Instance?.ActivateorDeactivateZombieControls();
    }

    /// <summary>Gives the vehicle up: free for everyone (sent while still its owner, so it is accepted), then the room's.</summary>
    private void Release(SceneObject? character)
    {
        Driving = false;
        Pilot = null;
        SetVehicleProperty(-1);
        OnLeave(Hud, character);
        SendState();
        if (Network.InRoom && NetworkView is { } view) view.TransferOwnership(0);
        VehicleCamera?.SetActive(false);
        Passenger = null;
    }

    /// <summary>The normal exit, or the backup one when something stands in the way.</summary>
    private Vector3 ExitPoint()
    {
        var normal = Transform.Find("Respawn");
        var backup = Transform.Find("BackUpRespawn");
        if (normal == null) return backup?.Position ?? Transform.Position + VectorUtil.Up * 2f;
        if (backup != null && Blocked(normal.Position)) return backup.Position;
        return normal.Position;
    }

    private bool Blocked(Vector3 point)
    {
        Physics.OverlapSphere(point + VectorUtil.Up * (ExitClearance + 0.1f), ExitClearance, _exitOverlaps, Physics.AllLayers, TriggerQuery.Ignore);
        foreach (var c in _exitOverlaps)
            if (!c.Transform.IsChildOf(Transform)) return true;
        return false;
    }

    private SceneObject? VehicleCamera => Transform.Find(CameraChild)?.SceneObject;

    private void SetVehicleProperty(int viewId)
    {
        if (!Network.InRoom) return;
        Network.LocalPlayer.SetCustomProperties(new PropertyTable { [VehicleNames.CurVehicleViewId] = viewId });
    }

    // ---- shared state ----------------------------------------------------------------------------------------

    /// <summary>Tells everyone whether this client drives it: taken while driving, free once it let go.</summary>
    protected void SendState() => NetworkView?.RPC(Driving ? TakenCall : FreeCall, RpcTarget.All);

    /// <summary>The taken call, from the view's owner or the master client only.</summary>
    protected void Taken(NetworkMessageInfo info)
    {
        if (!FromOwnerOrMaster(TakenCall, info)) return;
        SetOccupied(true);
    }

    /// <summary>The free call, from the view's owner or the master client only; a driver contradicts it.</summary>
    protected void Free(NetworkMessageInfo info)
    {
        if (!FromOwnerOrMaster(FreeCall, info)) return;
        if (Driving)
        {
            if (!RemoteCallGuard.IsLocal(info)) SendState();
            return;
        }
        SetOccupied(false);
    }

    private bool FromOwnerOrMaster(string call, NetworkMessageInfo info) =>
        RemoteCallGuard.IsLocal(info) || RemoteCallGuard.IsMaster(info.Sender) || RemoteCallGuard.Current.FromViewOwner(call, info, NetworkView);

    private void SetOccupied(bool occupied)
    {
        Occupied = occupied;
        OnOccupiedChanged(occupied);
        if (_inReach) ShowReach(rebind: false);
    }

    // ---- room membership -------------------------------------------------------------------------------------

    public override void OnPlayerEnteredRoom(NetworkPlayer player)
    {
        if (Network.IsMasterClient) NetworkView?.RPC(Occupied ? TakenCall : FreeCall, RpcTarget.All);
    }

    public override void OnPlayerLeftRoom(NetworkPlayer player) => FreeIfDriverGone();

    private void MasterDriverCheck()
    {
        if (GameClock.Time < _nextDriverCheck) return;
        _nextDriverCheck = GameClock.Time + DriverCheckInterval;
        FreeIfDriverGone();
    }

    /// <summary>Master client: an occupied vehicle that no player in the room names as his is free.</summary>
    private void FreeIfDriverGone()
    {
        if (!Network.InRoom || !Network.IsMasterClient || !Occupied || Driving) return;
        var view = NetworkView;
        if (view == null) return;
        foreach (var p in Network.PlayerList)
            if (p.CustomProperties.Get(VehicleNames.CurVehicleViewId, -1) == view.ViewId) return;
        view.RPC(FreeCall, RpcTarget.All);
    }
}
