using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Protocol;

namespace Rotfall.Game.Level.Riding;

/// <summary>
/// Carries the characters that stand in its ride volume (the tram deck, the rescue helicopter's cabin): the
/// rider's own client announces "Attach" when its character steps in and "Dettach" when it steps out, and every
/// client makes the character a child of this object meanwhile, so the ride moves it and the streamed local
/// pose means the same thing everywhere. It sits beside the object's network view (remote calls reach only that
/// object); the volume, on it or on a child, tells it through <see cref="RideZone"/>.
/// </summary>
public sealed class AttachPlayer : NetworkBehaviour
{
    // Our own characters' colliders inside the volume, by character (one character has several colliders).
    private Dictionary<SceneObject, int> _mineInside = new();

    // Riders this object carries now, so they can be let go when it is switched off.
    private List<SceneObject> _riders = new();

    public IReadOnlyList<SceneObject> Riders => _riders;

    protected override void OnCopied(Component original)
    {
        _mineInside = new Dictionary<SceneObject, int>();
        _riders = new List<SceneObject>();
    }

    /// <summary>The character a collider belongs to, when it is one this client owns.</summary>
    private static SceneObject? OwnCharacter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj == null || (obj.Tag != Tags.Player && obj.Tag != Tags.ZombiePlayer)) return null;
        var view = obj.GetComponent<NetworkView>();
        return view is { IsMine: true } ? obj : null;
    }

    public void RiderEntered(Collider other)
    {
        if (OwnCharacter(other) is not { } rider) return;
        _mineInside.TryGetValue(rider, out var n);
        _mineInside[rider] = n + 1;
        if (n == 0) Announce("Attach", rider);
    }

    public void RiderLeft(Collider other)
    {
        var rider = other.SceneObject;
        if (rider == null || !_mineInside.TryGetValue(rider, out var n)) return;
        if (n > 1)
        {
            _mineInside[rider] = n - 1;
            return;
        }
        _mineInside.Remove(rider);
        Announce("Dettach", rider);
    }

    private void Announce(string call, SceneObject rider)
    {
        var id = rider.GetComponent<NetworkView>()?.ViewId ?? 0;
        if (NetworkView != null && Network.InRoom) NetworkView.RPC(call, RpcTarget.All, id);
        else if (call == "Attach") Attach(id);
        else Dettach(id);
    }

    /// <summary>Only the rider's own client may put it on or take it off.</summary>
    [RemoteCall]
    public void Attach(int viewID, NetworkMessageInfo info)
    {
        var rider = FindRider(viewID);
        if (rider == null || !RemoteCallGuard.Current.FromViewOwner("Attach", info, rider.GetComponent<NetworkView>())) return;
        Attach(rider);
    }

    [RemoteCall]
    public void Dettach(int viewID, NetworkMessageInfo info)
    {
        var rider = FindRider(viewID);
        if (rider == null || !RemoteCallGuard.Current.FromViewOwner("Dettach", info, rider.GetComponent<NetworkView>())) return;
        Dettach(rider);
    }

    public void Attach(int viewID)
    {
        if (FindRider(viewID) is { } rider) Attach(rider);
    }

    public void Dettach(int viewID)
    {
        if (FindRider(viewID) is { } rider) Dettach(rider);
    }

    private void Attach(SceneObject rider)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        rider.Transform.SetParent(Transform, worldPositionStays: true);
        rider.Transform.Rotation = Quaternion.Identity;
        if (!_riders.Contains(rider)) _riders.Add(rider);
    }

    private void Dettach(SceneObject rider)
    {
        _riders.Remove(rider);
        // Another ride may already have taken it.
        if (rider.Transform.Parent == Transform) rider.Transform.SetParent(null, worldPositionStays: true);
    }

    /// <summary>Among the human characters, then the zombies, the one with that view id (a later one wins).</summary>
    public static SceneObject? FindRider(int viewID)
    {
        SceneObject? found = null;
        foreach (var tag in new[] { Tags.Player, Tags.ZombiePlayer })
            foreach (var obj in SceneObject.FindAllWithTag(tag))
                if (obj.GetComponent<NetworkView>() is { } view && view.ViewId == viewID && obj.GetComponent<PlayerManager>() != null)
                    found = obj;
        return found;
    }

    /// <summary>Switched off (the rescue helicopter at a reset), it lets every rider go where it stands.</summary>
    protected override void OnDisable()
    {
        foreach (var rider in _riders.ToArray())
            if (rider != null) Dettach(rider);
        _riders.Clear();
        _mineInside.Clear();
    }

    protected override void FixedUpdate()
    {
        // A rider that died or left is no longer ours to carry.
        _riders.RemoveAll(r => r == null || r.Transform.Parent != Transform);
    }
}
