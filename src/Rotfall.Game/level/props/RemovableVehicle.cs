using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Vehicles;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Level.Props;

/// <summary>
/// Lets the remove action take a free car that was spawned from the menu, as it takes a prop: its owner destroys
/// it, on its own press or on "Remove" from a player next to it. An occupied car (tagged "Player") and a car of
/// the level are never removed.
/// </summary>
public sealed class RemovableVehicle : NetworkBehaviour, IRemovable
{
    private VehicleControl? _vehicle;

    protected override void Awake() => _vehicle = GetComponent<VehicleControl>();

    public bool CanBeRemoved => _vehicle is { IsOccupied: false } && NetworkView is { IsRoomObject: true };

    [RemoteCall]
    public void Remove(NetworkMessageInfo info)
    {
        if (!IsMine || !CanBeRemoved) return;
        var character = RemoteCallGuard.LiveCharacterOf(info.Sender);
        if (character == null || Vector3.Distance(character.Transform.Position, Transform.Position) > Prop.RemoveReach)
        {
            RemoteCallGuard.Current.Refuse("Remove", info, "the sender's character is not within reach of the vehicle");
            return;
        }
        Network.Destroy(SceneObject);
    }
}
