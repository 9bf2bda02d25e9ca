using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;

namespace Rotfall.Game.Level.Trap;

/// <summary>
/// The vehicle trap: a vehicle that rolls onto it blows up. Every client sees the touch, but only the vehicle's
/// owner acts on it (otherwise each would make its own explosion and spawn its own human): it tells everyone
/// once where the blast is, which each client shows (a late joiner gets no stale blast), and 2.5 s later the
/// vehicle is network-destroyed and, if this client was driving it, its driver stands at a spawn point as a
/// human with the on-foot HUD. Nobody else changes. The blast call is taken only from the vehicle's owner.
/// </summary>
public sealed class IfHitExplode : Component, ITriggerEnterHandler
{
    public const float AftermathDelay = 2.5f;

    /// <summary>How far from the trap a blast may be announced (the vehicle touched it).</summary>
    public const float BlastReach = 8f;

    public bool doOnce = true;

    /// <summary>The blast's effect (a local object on every client).</summary>
    public Template? explosion;

    private VehicleControl? _vehicle;
    private bool _wasDriving;

    /// <summary>Blasts this client showed (tests read it).</summary>
    public int Explosions { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (!doOnce) return;
        var vehicle = other.SceneObject?.GetComponentInParent<VehicleControl>();
        if (vehicle == null) return;
        var view = vehicle.NetworkView;
        if (view == null || !view.IsMine) return;
        doOnce = false;
        _vehicle = vehicle;
        _wasDriving = vehicle.IsDriving;
        var at = other.Transform.Position;
        SceneObject.GetComponent<NetworkView>()?.RPC("TrapExplode", RpcTarget.All, at, view.ViewId);
        Invoke(nameof(Aftermath), AftermathDelay);
    }

    [RemoteCall]
    public void TrapExplode(Vector3 at, int vehicleViewId, NetworkMessageInfo info)
    {
        var vehicle = Network.GetView(vehicleViewId);
        if (!RemoteCallGuard.IsLocal(info) && !RemoteCallGuard.Current.FromViewOwner("TrapExplode", info, vehicle)) return;
        if (Vector3.Distance(at, Transform.Position) > BlastReach)
        {
            RemoteCallGuard.Current.Refuse("TrapExplode", info, "the blast is not at the trap");
            return;
        }
        Explosions++;
        explosion?.Instantiate(at, Quaternion.Identity);
    }

    public void Aftermath()
    {
        var vehicle = _vehicle;
        _vehicle = null;
        var driver = _wasDriving || (vehicle != null && vehicle.IsDriving);
        _wasDriving = false;
        if (driver) OnFootHud(vehicle);
        if (vehicle != null && !vehicle.IsDestroyed && vehicle.NetworkView is { IsMine: true }) Network.Destroy(vehicle.SceneObject);
        if (driver) SpawnOnFoot();
        doOnce = true;
    }

    /// <summary>The vehicle's controls off, the on-foot ones on, and the vehicle no longer named as the player's.</summary>
    private static void OnFootHud(VehicleControl? vehicle)
    {
        var hud = SceneObject.FindWithTag(Tags.PlayerCanvas);
        if (hud != null)
        {
            foreach (var n in new[] { VehicleHudNames.CarKeys, VehicleHudNames.HeliKeys, VehicleHudNames.PlaneKeys, VehicleHudNames.LeaveCar,
                         VehicleHudNames.LeaveHeli, VehicleHudNames.HeliControls, VehicleHudNames.Break, VehicleHudNames.CarLocked, "Leave Plane" })
                FindObject.Find(hud, n)?.SetActive(false);
            FindObject.Find(hud, VehicleHudNames.JoyStick)?.SetActive(true);
            foreach (var n in VehicleHudNames.OnFootControls)
            {
                FindObject.Find(hud, n)?.SetActive(true);
                FindObject.Find(hud, n + " Button")?.SetActive(true);
            }
        }
        if (Network.InRoom)
            Network.LocalPlayer.SetCustomProperties(new PropertyTable { [VehicleNames.CurVehicleViewId] = -1 });
    }

    private static void SpawnOnFoot()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.player != null) return;
        var points = gm.LiveSpawnPoints();
        var spawn = points.Length > 0 ? points[Rand.Range(0, points.Length)] : null;
        var character = Network.Instantiate(TemplateNames.Human, spawn?.Position ?? Vector3.Zero, spawn?.Rotation ?? Quaternion.Identity, 0);
        gm.player = character;
        gm.scene_camera?.SetActive(false);
        GuiManager.Instance?.ActivateorDeactivateZombieControls();
    }
}
