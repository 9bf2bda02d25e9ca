/*
 * Maps view ids to live network objects and keeps this client's table in step with the relay. Ids
 * come from three ranges: low numbers counted over the scene, blocks the relay granted, and very
 * high local numbers used outside a room. Local calls such as Instantiate, Destroy and
 * RequestOwnership check, send a message and apply the result here at once. The relay's messages
 * come in through the handlers, and OnRefused undoes a local guess. Each view therefore carries
 * two owners, the assumed one and the one the relay confirmed. Id blocks must arrive before
 * anything can be instantiated in a room.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>
/// The views this client knows and the objects behind them: scene view numbering, the view ids
/// the relay granted, network instantiation and destruction, and ownership.
/// </summary>
internal sealed class ViewRegistry
{
    private readonly NetworkClient _client;
    /// <summary>
    /// Keyed by ViewId. An entry can outlive its view until a sweep or a replacement, so lookups go
    /// through Get, which hides destroyed ones.
    /// </summary>
    private readonly Dictionary<int, NetworkView> _views = new();
    /// <summary>
    /// Start is included, End is not: a grant of 10 ids from 100 is stored as (100, 110).
    /// </summary>
    private readonly List<(int Start, int End)> _idBlocks = new();
    private readonly HashSet<string> _networkTemplates = new(StringComparer.Ordinal);
    /// <summary>
    /// The last id taken from the granted blocks, 0 when none was. NextViewId only moves it up, so
    /// an id is not handed out twice during one stay in a room.
    /// </summary>
    private int _lastViewId;
    // Objects made outside a room take ids far above anything the relay grants.
    private int _localViewId = int.MaxValue / 2;

    public ViewRegistry(NetworkClient client) => _client = client;

    /// <summary>Every registered view, destroyed ones included until they are swept.</summary>
    public Dictionary<int, NetworkView>.ValueCollection All => _views.Values;

    private Runtime Rt => _client.Runtime;

    private NetworkPlayer LocalPlayer => _client.LocalPlayer;

    public NetworkView? Get(int viewId) => _views.TryGetValue(viewId, out var v) && !v.IsDestroyed ? v : null;

    /// <summary>
    /// Binds three relay messages to their handlers. Destroyed and OwnershipChanged share one
    /// message type but use different fields: the first reads who sent it, the second which actor
    /// is the new owner.
    /// </summary>
    public void RegisterHandlers(MessageTable table)
    {
        table.On(MessageKind.Instantiated, (ref WireReader r, out InstantiateMessage m) => InstantiateMessage.TryRead(ref r, MessageKind.Instantiated, out m), InstantiateRemote, roomOnly: true);
        table.On(MessageKind.Destroyed, (ref WireReader r, out ViewMessage m) => ViewMessage.TryRead(ref r, MessageKind.Destroyed, out m), m => DestroyRemote(m.ViewId, m.Sender), roomOnly: true);
        table.On(MessageKind.OwnershipChanged, (ref WireReader r, out ViewMessage m) => ViewMessage.TryRead(ref r, MessageKind.OwnershipChanged, out m), m => RelaySetOwner(m.ViewId, m.Actor), roomOnly: true);
    }

    public void RegisterNetworkTemplate(string template) => _networkTemplates.Add(template);

    public bool IsNetworkTemplate(string template) => _networkTemplates.Contains(template);

    /// <summary>Takes a block of view ids the relay granted.</summary>
    public void AddIdBlock(int start, int count) => _idBlocks.Add((start, start + count));

    /// <summary>
    /// Outside a room everything counts as this client's. In a room the owner number decides, and
    /// owner 0 means the room itself, which the master client acts for: a view with owner 0 is
    /// "mine" on the master and on nobody else.
    /// </summary>
    public bool IsMine(NetworkView view)
    {
        if (!_client.InRoom)
        {
            return true;
        }

        int owner = view.OwnerActorNumber;
        return owner == LocalPlayer.ActorNumber || (owner == 0 && _client.IsMasterClient);
    }

    private void Register(NetworkView view)
    {
        // The newcomer wins in each case; the warning is only for pushing out a different view
        // that is still alive.
        if (_views.TryGetValue(view.ViewId, out var existing) && existing != view && !existing.IsDestroyed)
        {
            _client.Warn($"view id {view.ViewId} is already used by {existing}; {view} replaces it");
        }

        _views[view.ViewId] = view;
        view.Registered = true;
    }

    private void Unregister(NetworkView view)
    {
        // The entry is removed only when it holds this very object, compared by reference. A view
        // whose id has since gone to another one would otherwise take the other's entry with it.
        if (view.ViewId != 0 && _views.TryGetValue(view.ViewId, out var existing) && existing == (object)view)
        {
            _views.Remove(view.ViewId);
        }

        view.Registered = false;
    }

    private void UnregisterTree(SceneObject root)
    {
        foreach (var view in root.GetComponentsInChildren<NetworkView>(includeInactive: true))
        {
            Unregister(view);
        }
    }

    private void DestroyTree(SceneObject root)
    {
        // Unregistering comes first so that Get stops finding these views at once, and their ids
        // are free even while the destruction is still pending.
        UnregisterTree(root);
        SceneObject.Destroy(root);
    }

    /// <summary>
    /// Sorts out a waking view. With an id, it is either a duplicate of a live view or gets
    /// registered if it is not yet. Without one, it is numbered only while a scene is being built;
    /// at other times it stays at 0 and out of the table.
    /// </summary>
    public void ViewAwake(NetworkView view)
    {
        if (view.ViewId != 0)
        {
            if (_views.TryGetValue(view.ViewId, out var other) && other != view && !other.IsDestroyed)
            {
                _client.Warn($"{view} is a copy of a network object and gets no view id");
                // The id was copied along with the object and belongs to the view already
                // registered. At 0, this copy is skipped by Unregister when it goes.
                view.ViewId = 0;
            }
            else if (!view.Registered)
            {
                Register(view);
            }

            return;
        }

        if (_client.IsSceneBuildPending)
        {
            // Numbers the whole scene rather than this view alone, because an id depends on the
            // place in the hierarchy and not on which view wakes first. OnSceneBuilt runs the same
            // pass again, which leaves correctly numbered views as they are.
            NumberSceneViews();
        }
    }

    public void ViewDestroyed(NetworkView view) => Unregister(view);

    /// <summary>A new scene is built: drops the views that never woke and numbers the scene's own.</summary>
    public void OnSceneBuilt()
    {
        foreach (var (id, _) in _views.Where(kv => kv.Value.IsDestroyed).ToList())
        {
            _views.Remove(id); // views that never woke are not told they were destroyed
        }

        NumberSceneViews();
    }

    /// <summary>Gives every view placed in the scene its id: 1, 2, 3... in hierarchy order of the
    /// scene's objects (inactive ones too), so every client agrees.</summary>
    private void NumberSceneViews()
    {
        int next = 1;
        foreach (var root in Rt.RootObjects.ToArray())
        {
            // Objects that persist across scenes are not counted; they would shift the number of
            // each view after them.
            if (root.Persistent || root.IsDestroyed)
            {
                continue;
            }

            foreach (var view in root.GetComponentsInChildren<NetworkView>(includeInactive: true))
            {
                // Scene views have a NetworkRoot too once they were numbered, so the root alone
                // does not tell them from instantiated ones; the second test lets them through on
                // a repeated pass.
                if (view.NetworkRoot is not null && !view.IsSceneView)
                {
                    continue; // made by network instantiation
                }

                // Ids from this limit up are kept for instantiated objects, so numbering stops
                // here and the remaining views are left untouched.
                if (next >= ProtocolLimits.FirstDynamicViewId)
                {
                    _client.Warn("too many views placed in one scene");
                    return;
                }

                // A view that already has the right number keeps its owner. Otherwise it leaves
                // its old entry before the id changes, since Unregister looks it up by the current
                // id. If a new view placed first takes 1, the former holder finds that entry
                // occupied by another, leaves it alone, and moves on to 2.
                if (view.ViewId != next || !view.IsSceneView || !view.Registered)
                {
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

    /// <summary>Tells the relay which views the current scene placed (and which are open to takeover).</summary>
    public void RegisterSceneViews()
    {
        var specs = _views.Values.Where(v => v.IsSceneView && !v.IsDestroyed)
            .OrderBy(v => v.ViewId)
            .Select(v => new ViewSpec(v.ViewId, 0, v.OpenToTakeover))
            .ToList();
        if (specs.Count == 0)
        {
            return;
        }

        var w = _client.Writer();
        new SceneViewsMessage(Rt.Scenes.ActiveName, specs).Write(w);
        _client.Send(w);
    }

    /// <summary>
    /// Owners set while outside the room mean nothing to the relay, so scene views go back to owner
    /// 0 before they are announced. No ownership events are fired for this.
    /// </summary>
    public void OnJoinedRoom()
    {
        foreach (var view in _views.Values)
        {
            if (view.IsSceneView)
            {
                view.OwnerActorNumber = 0;
                view.ConfirmedOwnerActorNumber = 0;
            }
        }

        RegisterSceneViews();
    }

    /// <summary>Removes what the leaver took with it and returns its views to their new owners;
    /// the owner changes (and the relay-confirmed ones) are returned for the events that follow.</summary>
    public (List<(NetworkView View, int Previous)> Changed, List<(NetworkView View, int Previous)> Confirmed) OnPlayerLeft(PlayerLeftMessage left)
    {
        // The relay decided these, so they go without an ownership check; sender 0 only appears in
        // the warning for an unknown id.
        foreach (int id in left.DestroyedViews)
        {
            DestroyRemote(id, 0);
        }

        var changed = new List<(NetworkView View, int Previous)>();
        var confirmed = new List<(NetworkView View, int Previous)>();
        foreach (var (id, owner) in left.ReturnedViews)
        {
            if (Get(id) is not { } view)
            {
                continue;
            }

            // The two owners are compared separately because the assumed one may be ahead. With 5
            // assumed, 3 confirmed and 0 returned, the view lands in both lists, with previous
            // owners 5 and 3. Had this client already assumed 0, only the confirmed list would get
            // it. No event is fired here; the caller does that from the lists.
            if (view.OwnerActorNumber != owner)
            {
                changed.Add((view, view.OwnerActorNumber));
                view.OwnerActorNumber = owner;
            }

            if (view.ConfirmedOwnerActorNumber != owner)
            {
                confirmed.Add((view, view.ConfirmedOwnerActorNumber));
                view.ConfirmedOwnerActorNumber = owner;
            }
        }

        return (changed, confirmed);
    }

    /// <summary>Leaving the room: scene views go back to the room, network objects go away.</summary>
    public void OnLeftRoom()
    {
        // Works on a copy, because DestroyTree takes entries out of the table during the loop.
        foreach (var view in _views.Values.ToList())
        {
            if (view.IsDestroyed)
            {
                continue;
            }

            if (view.IsSceneView)
            {
                view.OwnerActorNumber = 0;
                view.ConfirmedOwnerActorNumber = 0;
                view.LastStreamSender = 0;
            }
            else if (view.NetworkRoot is { } root)
            {
                // Network objects belong to the room; leaving it takes them away here.
                DestroyTree(root);
            }
        }

        // Blocks belong to the room that granted them. The counter has to go back with them: left
        // at 500, it would make NextViewId pass over ids up to 500 in the next room's blocks.
        _idBlocks.Clear();
        _lastViewId = 0;
    }

    private int UnusedViewIds() => ViewIdBlocks.Unused(_idBlocks, _lastViewId);

    /// <summary>
    /// Takes the lowest id above the last one in the first block that still has room. With blocks
    /// (100, 110) and (150, 160) and 109 used last, the first offers 110, which is its end, so the
    /// second gives 150. Blocks need to come in rising order, as one lying below the last id yields
    /// nothing. Returns 0 when all are used up.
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
    /// Fills in the view's network identity and registers it last, since the table is keyed by the
    /// id set here. Both owners start out equal. Called from the instantiation callback, before the
    /// object wakes, so ViewAwake finds the view registered and leaves it alone.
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

    /// <summary>
    /// Builds the object here straight away and then tells the relay, without waiting for an
    /// answer; OnRefused takes it down again if the relay says no. Returns null, with a warning,
    /// when a check fails. Outside a room the same path runs, but nothing is sent and room objects
    /// are open to anyone.
    /// </summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group, object?[]? data, bool roomObject)
    {
        if (roomObject && _client.InRoom && !_client.IsMasterClient)
        {
            _client.Warn($"only the master client may create room object '{template}'");
            return null;
        }

        var source = Rt.Templates.Load(template);
        if (source is null)
        {
            _client.Warn($"cannot instantiate unknown template '{template}'");
            return null;
        }

        if (!IsNetworkTemplate(template))
        {
            _client.Warn($"template '{template}' is not registered as network-instantiable; not instantiated");
            return null;
        }

        data ??= Array.Empty<object?>();
        // Null means nothing is wrong. The pose is looked at first, then whether the data can be
        // encoded, and only then whether its numbers are finite.
        string? why = !NetworkValues.IsFinite(position) || !NetworkValues.IsRotation(rotation) ? "the pose is not a finite position and rotation"
            : ValueCodec.Check(data) ?? (NetworkValues.AllFinite(data) ? null : "a number is not finite");
        if (why is not null)
        {
            _client.Warn($"instantiation of '{template}' not sent: {why}");
            return null;
        }

        bool inRoom = _client.InRoom;
        // Room objects get owner 0, so IsMine gives them to whoever is master at the time. The
        // creator is still recorded as this player.
        int owner = roomObject ? 0 : LocalPlayer.ActorNumber;
        var specs = new List<ViewSpec>();
        string? failure = null;
        var obj = source.Instantiate(position, rotation, null, root =>
        {
            var views = root.GetComponentsInChildren<NetworkView>(includeInactive: true);
            if (views.Length == 0)
            {
                // The callback cannot stop the instantiation, so it leaves the reason in this
                // captured variable and the object is removed afterwards.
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
                // The order of the specs is the order of the views in the hierarchy.
                // InstantiateRemote pairs them by position, so it must not be changed on one side
                // only.
                specs.Add(new ViewSpec(id, owner, view.OpenToTakeover));
            }
        });

        if (failure is not null)
        {
            _client.Warn($"template '{template}' {failure}; not instantiated");
            // The callback returned before SetUp, so no view was registered and there is nothing
            // to take out of the table.
            SceneObject.DestroyImmediate(obj);
            return null;
        }

        if (inRoom)
        {
            var w = _client.Writer();
            new InstantiateMessage(0, template, position, rotation, group, roomObject, specs, InstantiateMessage.EncodeData(data)).WriteRequest(w);
            _client.Send(w);
            // Asks for the next block while ids are still left, since an instantiation that finds
            // too few fails rather than waits.
            if (UnusedViewIds() < ProtocolLimits.ViewIdBlockSize / 4)
            {
                var more = _client.Writer();
                SimpleMessage.WriteEmpty(more, MessageKind.RequestViewIds);
                _client.Send(more);
            }
        }

        return obj;
    }

    /// <summary>
    /// Builds an object another client announced. Pose, data, template and ids are all checked
    /// before anything is created, so a refused message leaves nothing behind.
    /// </summary>
    private void InstantiateRemote(InstantiateMessage msg)
    {
        if (!NetworkValues.IsFinite(msg.Position) || !NetworkValues.IsRotation(msg.Rotation))
        {
            RefuseInstantiation(msg, "its pose is not a finite position and rotation");
            return;
        }

        var data = msg.DecodeData();
        if (!NetworkValues.AllFinite(data))
        {
            RefuseInstantiation(msg, "its data holds a number that is not finite");
            return;
        }

        // Only what the game registered is built: any other template (a HUD, a scene piece) would
        // stack up on every client.
        var source = IsNetworkTemplate(msg.Template) ? Rt.Templates.Load(msg.Template) : null;
        if (source is null)
        {
            // The second lookup only picks the wording: source is also null for a template that
            // exists but was never registered.
            RefuseInstantiation(msg, Rt.Templates.Load(msg.Template) is null ? "unknown template" : "not a network template");
            return;
        }

        // One id in use drops the whole object; registering its views would push a live view out
        // of the table.
        foreach (var entry in msg.Views)
        {
            if (Get(entry.ViewId) is { } clash)
            {
                _client.Warn($"instantiation of '{msg.Template}' dropped: view id {entry.ViewId} is already {clash}");
                return;
            }
        }

        source.Instantiate(msg.Position, msg.Rotation, null, root =>
        {
            var views = root.GetComponentsInChildren<NetworkView>(includeInactive: true);
            if (views.Length != msg.Views.Count)
            {
                _client.Warn($"template '{msg.Template}' has {views.Length} views here but {msg.Views.Count} on the wire");
            }

            // Pairs views and entries by position as far as both go. With three views here and two
            // on the wire, the third is not set up and gets no id from the message.
            for (int i = 0; i < Math.Min(views.Length, msg.Views.Count); i++)
            {
                var entry = msg.Views[i];
                SetUp(views[i], entry.ViewId, entry.Owner, msg.Creator, msg.RoomObject, msg.Group, data, root);
            }
        });
    }

    private void RefuseInstantiation(InstantiateMessage msg, string why)
    {
        _client.Stats.RefusedInstantiations++;
        _client.Warn($"instantiation of '{msg.Template}' by actor {msg.Creator} refused: {why}");
    }

    public bool Destroy(NetworkView view)
    {
        // Destroyed once already this frame (two game paths can both clear the same character): the relay
        // would only refuse a second destroy of a view it has forgotten.
        if ((view.NetworkRoot ?? view.SceneObject).DestroyPending) return false;
        if (_client.InRoom)
        {
            if (!IsMine(view) && !_client.IsMasterClient)
            {
                _client.Warn($"{view} belongs to actor {view.OwnerActorNumber}: only its owner or the master client may destroy it");
                return false;
            }

            var w = _client.Writer();
            new ViewMessage(MessageKind.Destroy, 0, view.ViewId, 0).Write(w);
            _client.Send(w);
        }

        // The whole instantiated object goes, even when the view passed in sits on a child. Views
        // without a network root take just their own object along.
        DestroyTree(view.NetworkRoot ?? view.SceneObject);
        return true;
    }

    /// <summary>
    /// Carries out a destroy the relay has passed on, so ownership is not checked again. The object
    /// may already be gone here, which ends in a warning only.
    /// </summary>
    private void DestroyRemote(int viewId, int sender)
    {
        var view = Get(viewId);
        if (view is null)
        {
            _client.Warn($"destroy of unknown view {viewId} from actor {sender} dropped");
            return;
        }

        DestroyTree(view.NetworkRoot ?? view.SceneObject);
    }

    public void TransferOwnership(NetworkView view, int actor)
    {
        if (!_client.InRoom)
        {
            // Without a relay there is nobody to confirm, so both owners are set directly and no
            // event is fired.
            view.OwnerActorNumber = actor;
            view.ConfirmedOwnerActorNumber = actor;
            return;
        }

        if (!IsMine(view) && !view.OpenToTakeover)
        {
            _client.Warn($"{view} is not open to takeover and not this client's to give away");
            return;
        }

        var w = _client.Writer();
        new ViewMessage(MessageKind.TransferOwnership, 0, view.ViewId, actor).Write(w);
        _client.Send(w);
        // Assumes the outcome before the relay answers; the confirmed owner stays as it was. An
        // actor this client does not know is taken as 0: giving a view to an absent actor 7 sends
        // 7 but shows the room as owner meanwhile.
        SetOwner(view.ViewId, _client.GetPlayer(actor) is null && actor != 0 ? 0 : actor);
    }

    public void RequestOwnership(NetworkView view)
    {
        // Compares the owner number and does not use IsMine, so a master client can still ask for
        // a view that belongs to the room and become its owner by number.
        if (!_client.InRoom || view.OwnerActorNumber == LocalPlayer.ActorNumber)
        {
            return;
        }

        if (!view.OpenToTakeover)
        {
            _client.Warn($"{view} is not open to takeover; ask its owner to transfer it");
            return;
        }

        var w = _client.Writer();
        new ViewMessage(MessageKind.RequestOwnership, 0, view.ViewId, 0).Write(w);
        _client.Send(w);
        SetOwner(view.ViewId, LocalPlayer.ActorNumber);
    }

    /// <summary>The relay's word on a view's owner: applied, and told in its order even when it matches what this
    /// client already assumed.</summary>
    private void RelaySetOwner(int viewId, int owner)
    {
        // The assumed owner is settled first, so OnOwnershipChanged comes before
        // OnOwnershipConfirmed when both are due. If actor 5 requested a view from 2, the change
        // was already told at the request; the relay's 5 then brings only the confirmation, with 2
        // as previous owner.
        SetOwner(viewId, owner);
        if (Get(viewId) is not { } view || view.ConfirmedOwnerActorNumber == owner)
        {
            return;
        }

        int previous = view.ConfirmedOwnerActorNumber;
        view.ConfirmedOwnerActorNumber = owner;
        _client.Fire(c => c.OnOwnershipConfirmed(view, previous));
    }

    /// <summary>
    /// Changes the assumed owner only and fires the event after the fields are set, so listeners
    /// see the new owner. Setting the same owner again does nothing, which keeps a confirmed guess
    /// from being told twice.
    /// </summary>
    private void SetOwner(int viewId, int owner)
    {
        var view = Get(viewId);
        if (view is null)
        {
            _client.Warn($"ownership change of unknown view {viewId} dropped");
            return;
        }

        int previous = view.OwnerActorNumber;
        if (previous == owner)
        {
            return;
        }

        view.OwnerActorNumber = owner;
        view.LastStreamSender = 0;
        _client.Fire(c => c.OnOwnershipChanged(view, previous));
    }

    /// <summary>Puts back what this client changed at once and the relay refused.</summary>
    public void OnRefused(RefusedMessage refused)
    {
        switch (refused.About)
        {
            case MessageKind.TransferOwnership or MessageKind.RequestOwnership when refused.ViewId != 0:
                // The refusal names the owner that holds. If 5 was assumed and 2 comes back,
                // OnOwnershipChanged fires with 5 as previous; 2 was still the confirmed owner, so
                // no confirmation follows.
                RelaySetOwner(refused.ViewId, refused.Owner);
                break;
            // Only an object this client created is taken down, as the id could by now lead to
            // someone else's. The removal is local and sends no destroy message.
            case MessageKind.Instantiate when Get(refused.ViewId) is { NetworkRoot: { } root } view && view.CreatorActorNumber == LocalPlayer.ActorNumber:
                DestroyTree(root);
                break;
        }
    }
}
