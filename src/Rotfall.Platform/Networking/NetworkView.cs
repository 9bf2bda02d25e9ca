using Rotfall.Platform.Core;
using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>
/// An object's identity on the network: its view id, owner, the components whose state it
/// streams, and the way remote calls reach it. Views of network-instantiated objects get their
/// ids before any component of the object wakes; views placed in a scene get fixed ids from the
/// scene's build order and belong to the room (acted for by the master client).
/// </summary>
public sealed class NetworkView : Component
{
    private NetworkClient? _client;

    /// <summary>Template setting: the components (each an <see cref="IStreamObserver"/>) whose state
    /// this view streams, in order.</summary>
    public List<Component> ObservedComponents { get; set; } = new();

    /// <summary>Template setting: any client may take this view over (vehicles, props, platforms, gates).</summary>
    public bool OpenToTakeover { get; set; }

    public int ViewId { get; internal set; }

    /// <summary>Actor number of the owner; 0 when the room owns it.</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>The owner as the relay last stated it. A request or transfer shows in
    /// <see cref="OwnerActorNumber"/> at once; here only once the relay has carried it out, in the
    /// relay's order (the same on every client), so racing requests can be told apart.</summary>
    public int ConfirmedOwnerActorNumber { get; internal set; }

    public int CreatorActorNumber { get; internal set; }

    /// <summary>Created as a room object (survives its creator) or placed in the scene.</summary>
    public bool IsRoomView => IsSceneView || IsRoomObject;

    public bool IsSceneView { get; internal set; }

    public bool IsRoomObject { get; internal set; }

    public byte Group { get; internal set; }

    /// <summary>The data passed to network instantiation (empty when none).</summary>
    public object?[] InstantiationData { get; internal set; } = Array.Empty<object?>();

    /// <summary>The root of the network-instantiated object this view belongs to (the view's own
    /// object for scene views).</summary>
    public SceneObject? NetworkRoot { get; internal set; }

    // What this client last streamed for the view (StateStreams keeps a view at rest quiet).
    internal byte[]? RestValues;
    internal int RestLength;
    internal int RestRepeatsLeft;
    internal uint RestTick;
    internal int RestEpoch;
    internal double RestSentAt;

    internal uint LastStreamSequence;
    internal int LastStreamSender;
    internal double LastStreamTime;
    internal bool Registered;

    internal NetworkClient Client => _client ??= NetworkClient.Of(Runtime);

    /// <summary>The owning player; for room-owned views the master client.</summary>
    public NetworkPlayer? Owner => Client.GetPlayer(OwnerActorNumber == 0 ? Client.MasterActorNumber : OwnerActorNumber);

    /// <summary>True on the copy this client controls: it owns the view, or the room owns it and this
    /// client is the master client. Outside a room every view is the local client's.</summary>
    public bool IsMine => Client.IsMine(this);

    /// <summary>Sends a remote call to a target group. A call that includes this client (All, or
    /// MasterClient while this client is master) runs here at once, before this method returns.</summary>
    public void RPC(string methodName, RpcTarget target, params object?[]? args) =>
        Client.SendRpc(this, methodName, target, 0, args);

    /// <summary>Sends a remote call to one player (runs here at once when that is this client).</summary>
    public void RPC(string methodName, NetworkPlayer target, params object?[]? args) =>
        Client.SendRpc(this, methodName, RpcTarget.Player, target.ActorNumber, args);

    /// <summary>Hands the view to another player (the owner may always; others only on takeover views).</summary>
    public void TransferOwnership(NetworkPlayer player) => Client.TransferOwnership(this, player.ActorNumber);

    public void TransferOwnership(int actorNumber) => Client.TransferOwnership(this, actorNumber);

    /// <summary>Asks to own the view; granted at once for views open to takeover.</summary>
    public void RequestOwnership() => Client.RequestOwnership(this);

    protected override void Awake() => Client.ViewAwake(this);

    protected override void OnDestroy() => Client.ViewDestroyed(this);

    protected internal override void OnCopied(Component original)
    {
        // A plain copy is not the original's network identity, nor has it streamed anything yet.
        _client = null;
        Registered = false;
        RestValues = null;
        RestTick = 0;
        RestRepeatsLeft = 0;
        if (!IsSceneView)
        {
            ViewId = 0;
        }

        NetworkRoot = null;
    }

    public override string ToString() => $"view {ViewId} on '{(IsDestroyed ? "destroyed" : Name)}'";
}
