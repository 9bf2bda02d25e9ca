/*
 * Keeps the table of network views by id, and creates, destroys and hands over the objects they
 * belong to. Scene views get low ids by counting through the hierarchy, while objects made in a
 * room take theirs from blocks the relay grants. Instantiate, Destroy and the ownership requests
 * act here at once and also tell the relay; InstantiateRemote, DestroyRemote, SetOwner and
 * ConfirmOwner apply what the relay reports. ViewAwake and ViewDestroyed keep the table in step as
 * views come and go.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

public sealed partial class NetworkClient
{
    // ================================================================ views and objects

    internal bool IsMine(NetworkView view)
    {
        if (!InRoom)
        {
            return true;
        }

        int owner = view.OwnerActorNumber;
        return owner == LocalPlayer.ActorNumber || (owner == 0 && IsMasterClient);
    }

    /// <summary>
    /// The latest view wins the id, with a warning if it takes it from a live one. ViewId must be
    /// set beforehand, since it is the key.
    /// </summary>
    private void Register(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var existing) && existing != view && !existing.IsDestroyed)
        {
            Warn($"view id {view.ViewId} is already used by {existing}; {view} replaces it");
        }

        _views[view.ViewId] = view;
        view.Registered = true;
    }

    private void Unregister(NetworkView view)
    {
        // Another view may have taken over the id by now, so the entry goes only if it is this
        // very view; the cast makes that a reference comparison.
        if (view.ViewId != 0 && _views.TryGetValue(view.ViewId, out var existing) && existing == (object)view)
        {
            _views.Remove(view.ViewId);
        }

        view.Registered = false;
    }

    /// <summary>
    /// Frees the ids of a whole object at once, inactive children included, without waiting for
    /// ViewDestroyed. That later call then finds no entry of its own to remove.
    /// </summary>
    private void UnregisterTree(SceneObject root)
    {
        foreach (var view in root.GetComponentsInChildren<NetworkView>(includeInactive: true))
        {
            Unregister(view);
        }
    }

    /// <summary>
    /// A view that SetUp has registered passes through unchanged. One whose id belongs to another
    /// live view is taken for a local copy and loses the id, so messages keep reaching the first.
    /// </summary>
    internal void ViewAwake(NetworkView view)
    {
        if (view.ViewId != 0)
        {
            if (_views.TryGetValue(view.ViewId, out var other) && other != view && !other.IsDestroyed)
            {
                Warn($"{view} is a copy of a network object and gets no view id");
                view.ViewId = 0;
            }
            else if (!view.Registered)
            {
                Register(view);
            }

            return;
        }

        // The first unnumbered view to wake during a scene build numbers the whole scene, so views
        // that wake later already have their ids.
        if (_sceneBuildPending)
        {
            NumberSceneViews();
        }
    }

    internal void ViewDestroyed(NetworkView view) => Unregister(view);

    /// <summary>Gives every view placed in the scene its id: 1, 2, 3... in hierarchy order of the
    /// scene's objects (inactive ones too), so every client agrees.</summary>
    private void NumberSceneViews()
    {
        int next = 1;
        foreach (var root in _rt.RootObjects.ToArray())
        {
            // Persistent objects are left out of the count: one brought along from another scene
            // would shift the numbers after it on that client only.
            if (root.Persistent || root.IsDestroyed)
            {
                continue;
            }

            foreach (var view in root.GetComponentsInChildren<NetworkView>(includeInactive: true))
            {
                if (view.NetworkRoot is not null && !view.IsSceneView)
                {
                    continue; // made by network instantiation
                }

                if (next >= ProtocolLimits.FirstDynamicViewId)
                {
                    Warn("too many views placed in one scene");
                    return;
                }

                // Views that are already numbered right are left alone, so running this again does
                // not reset their owners.
                if (view.ViewId != next || !view.IsSceneView || !view.Registered)
                {
                    // Must come before the new id is set, because Unregister looks the view up
                    // under its present one.
                    Unregister(view);
                    view.ViewId = next;
                    view.IsSceneView = true;
                    view.OwnerActorNumber = 0;
                    view.ConfirmedOwnerActorNumber = 0;
                    view.CreatorActorNumber = 0;
                    view.NetworkRoot = view.SceneObject;
                    Register(view);
                }

                next++;
            }
        }
    }

    private void RegisterSceneViews()
    {
        var specs = _views.Values.Where(v => v.IsSceneView && !v.IsDestroyed)
            .OrderBy(v => v.ViewId)
            .Select(v => new ViewSpec(v.ViewId, 0, v.OpenToTakeover))
            .ToList();
        if (specs.Count == 0)
        {
            return;
        }

        var w = Writer();
        new SceneViewsMessage(_rt.Scenes.ActiveName, specs).Write(w);
        Send(w);
    }

    private int UnusedViewIds() => ViewIdBlocks.Unused(_idBlocks, _lastViewId);

    /// <summary>
    /// Tries the blocks in the order granted and moves _lastViewId forward, so the same id is not
    /// handed out again. With blocks (1000, 1050) and (1200, 1250) and a last id of 1049, the first
    /// block offers 1050, which is its end, so the result is 1200. Returns 0, the value for no id,
    /// when nothing is left.
    /// </summary>
    private int NextViewId()
    {
        foreach (var (start, end) in _idBlocks)
        {
            int candidate = Math.Max(start, _lastViewId + 1);
            if (candidate < end)
            {
                _lastViewId = candidate;
                return candidate;
            }
        }

        return 0;
    }

    /// <summary>
    /// Sets both owners alike, so a new view has no change waiting to be confirmed and fires no
    /// ownership event. Register comes after the id is set, as it files the view under it.
    /// </summary>
    private void SetUp(NetworkView view, int id, int owner, int creator, bool roomObject, byte group, object?[] data, SceneObject root)
    {
        view.ViewId = id;
        view.OwnerActorNumber = owner;
        view.ConfirmedOwnerActorNumber = owner;
        view.CreatorActorNumber = creator;
        view.IsRoomObject = roomObject;
        view.IsSceneView = false;
        view.Group = group;
        view.InstantiationData = data;
        view.NetworkRoot = root;
        view.LastStreamSender = 0;
        Register(view);
    }

    /// <summary>Creates an object from a template on every client, owned by this client (or by
    /// the room for room objects, which only the master client may create). Every view in the
    /// template gets its id before any component wakes.</summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null, bool roomObject = false)
    {
        if (roomObject && InRoom && !IsMasterClient)
        {
            Warn($"only the master client may create room object '{template}'");
            return null;
        }

        var source = _rt.Templates.Load(template);
        if (source is null)
        {
            Warn($"cannot instantiate unknown template '{template}'");
            return null;
        }

        data ??= Array.Empty<object?>();
        string? why = ValueCodec.Check(data);
        if (why is not null)
        {
            Warn($"instantiation data of '{template}' not sent: {why}");
            return null;
        }

        bool inRoom = InRoom;
        int owner = roomObject ? 0 : LocalPlayer.ActorNumber;
        var specs = new List<ViewSpec>();
        string? failure = null;
        var obj = source.Instantiate(position, rotation, null, root =>
        {
            // The views are counted before the first id is taken, so a template that needs more
            // than are left uses up none.
            var views = root.GetComponentsInChildren<NetworkView>(includeInactive: true);
            if (views.Length == 0)
            {
                failure = "has no NetworkView";
            }
            else if (inRoom && UnusedViewIds() < views.Length)
            {
                failure = "needs more view ids than the relay has granted so far";
            }

            if (failure is not null)
            {
                root.SetActive(false); // keeps it from waking before it is removed
                return;
            }

            foreach (var view in views)
            {
                int id = inRoom ? NextViewId() : _localViewId++;
                SetUp(view, id, owner, LocalPlayer.ActorNumber, roomObject, group, data, root);
                // The order matters: InstantiateRemote gives the first spec to the first view
                // found in its own copy of the template, and so on.
                specs.Add(new ViewSpec(id, owner, view.OpenToTakeover));
            }
        });

        if (failure is not null)
        {
            Warn($"template '{template}' {failure}; not instantiated");
            SceneObject.DestroyImmediate(obj);
            return null;
        }

        if (inRoom)
        {
            var w = Writer();
            new InstantiateMessage(0, template, position, rotation, group, roomObject, specs, InstantiateMessage.EncodeData(data)).WriteRequest(w);
            Send(w);
            // Asks while ids remain, because the grant comes in a later message and Instantiate
            // fails once they run short.
            if (UnusedViewIds() < ProtocolLimits.ViewIdBlockSize / 4)
            {
                var more = Writer();
                SimpleMessage.WriteEmpty(more, MessageKind.RequestViewIds);
                Send(more);
            }
        }

        return obj;
    }

    private void InstantiateRemote(InstantiateMessage msg)
    {
        var source = _rt.Templates.Load(msg.Template);
        if (source is null)
        {
            Warn($"instantiation of unknown template '{msg.Template}' by actor {msg.Creator} dropped");
            return;
        }

        // Every id is checked before anything is built, so a clash drops the whole object and not
        // just part of it.
        foreach (var entry in msg.Views)
        {
            if (GetView(entry.ViewId) is { } clash)
            {
                Warn($"instantiation of '{msg.Template}' dropped: view id {entry.ViewId} is already {clash}");
                return;
            }
        }

        var data = msg.DecodeData();
        source.Instantiate(msg.Position, msg.Rotation, null, root =>
        {
            var views = root.GetComponentsInChildren<NetworkView>(includeInactive: true);
            if (views.Length != msg.Views.Count)
            {
                Warn($"template '{msg.Template}' has {views.Length} views here but {msg.Views.Count} on the wire");
            }

            // Pairs views by position up to the shorter list: with three views here and two on the
            // wire, the third is not set up.
            for (int i = 0; i < Math.Min(views.Length, msg.Views.Count); i++)
            {
                var entry = msg.Views[i];
                SetUp(views[i], entry.ViewId, entry.Owner, msg.Creator, msg.RoomObject, msg.Group, data, root);
            }
        });
    }

    /// <summary>Destroys a network object everywhere (its owner or the master client may).</summary>
    public bool Destroy(SceneObject obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return false;
        }

        var view = obj.GetComponent<NetworkView>();
        if (view is null || view.ViewId == 0)
        {
            Warn($"'{obj.Name}' is not a network object; not destroyed");
            return false;
        }

        return Destroy(view);
    }

    /// <summary>
    /// Outside a room there is no ownership check and nothing is sent. In a room the object is
    /// removed here without waiting for the relay.
    /// </summary>
    public bool Destroy(NetworkView view)
    {
        if (InRoom)
        {
            if (!IsMine(view) && !IsMasterClient)
            {
                Warn($"{view} belongs to actor {view.OwnerActorNumber}: only its owner or the master client may destroy it");
                return false;
            }

            var w = Writer();
            new ViewMessage(MessageKind.Destroy, 0, view.ViewId, 0).Write(w);
            Send(w);
        }

        // Removes everything that was instantiated together, even if the given view sits on a
        // child; without a NetworkRoot, the view's own object is the root.
        var root = view.NetworkRoot ?? view.SceneObject;
        UnregisterTree(root);
        SceneObject.Destroy(root);
        return true;
    }

    private void DestroyRemote(int viewId, int sender)
    {
        var view = GetView(viewId);
        if (view is null)
        {
            Warn($"destroy of unknown view {viewId} from actor {sender} dropped");
            return;
        }

        var root = view.NetworkRoot ?? view.SceneObject;
        UnregisterTree(root);
        SceneObject.Destroy(root);
    }

    internal void TransferOwnership(NetworkView view, int actor)
    {
        if (!InRoom)
        {
            // With no relay to answer, both owners are set directly and no event fires.
            view.OwnerActorNumber = actor;
            view.ConfirmedOwnerActorNumber = actor;
            return;
        }

        if (!IsMine(view) && !view.OpenToTakeover)
        {
            Warn($"{view} is not open to takeover and not this client's to give away");
            return;
        }

        var w = Writer();
        new ViewMessage(MessageKind.TransferOwnership, 0, view.ViewId, actor).Write(w);
        Send(w);
        // Assumes the result ahead of the relay. An actor who is not in the player list counts as
        // the room, so a transfer to a missing actor 7 shows owner 0 here.
        SetOwner(view.ViewId, GetPlayer(actor) is null && actor != 0 ? 0 : actor);
    }

    internal void RequestOwnership(NetworkView view)
    {
        if (!InRoom || view.OwnerActorNumber == LocalPlayer.ActorNumber)
        {
            return;
        }

        if (!view.OpenToTakeover)
        {
            Warn($"{view} is not open to takeover; ask its owner to transfer it");
            return;
        }

        var w = Writer();
        new ViewMessage(MessageKind.RequestOwnership, 0, view.ViewId, 0).Write(w);
        Send(w);
        // Taken over before the relay answers; a refusal puts the owner back through OnRefused.
        // ConfirmedOwnerActorNumber keeps its old value until the relay's word arrives.
        SetOwner(view.ViewId, LocalPlayer.ActorNumber);
    }

    /// <summary>The relay's word on a view's owner, told in its order even when it matches what this client
    /// already assumed.</summary>
    private void ConfirmOwner(int viewId, int owner)
    {
        // An unknown view gets no warning here, because the callers run SetOwner first and that
        // has already given one.
        if (GetView(viewId) is not { } view || view.ConfirmedOwnerActorNumber == owner)
        {
            return;
        }

        int previous = view.ConfirmedOwnerActorNumber;
        view.ConfirmedOwnerActorNumber = owner;
        Fire(c => c.OnOwnershipConfirmed(view, previous));
    }

    /// <summary>
    /// An unchanged owner ends here quietly, so the relay's word on a change already assumed fires
    /// no second OnOwnershipChanged.
    /// </summary>
    private void SetOwner(int viewId, int owner)
    {
        var view = GetView(viewId);
        if (view is null)
        {
            Warn($"ownership change of unknown view {viewId} dropped");
            return;
        }

        int previous = view.OwnerActorNumber;
        if (previous == owner)
        {
            return;
        }

        view.OwnerActorNumber = owner;
        view.LastStreamSender = 0;
        Fire(c => c.OnOwnershipChanged(view, previous));
    }
}
