/*
 * Answers in-room requests by checking the sender's rights and the limits, changing the room's
 * state, then sending one message to the actors concerned, or a refusal to the sender alone. Join
 * must come first, because it gives a session the actor number that later checks compare. Owner 0
 * means the room itself, for which the master client acts. Scene views are implied by their id
 * range until something happens to them, so Lookup and TryGetOwner answer for stored and implied
 * views alike. Messages share the outbox's one writer, which Begin empties, so each must be sent
 * before the next is begun.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Relay;

/// <summary>
/// One room: its actors, properties, master client, views and event cache, and the rules for
/// every in-room operation. All methods run on the relay's polling thread.
/// </summary>
internal sealed class RelayRoom
{
    private readonly IRelayOutbox _out;
    private readonly RelayOptions _options;
    private readonly List<RelaySession> _actors = new();
    /// <summary>
    /// Holds every view of each live object, but a scene view only once its ownership has been
    /// changed. A missing scene id therefore does not mean that the view is gone; ask Lookup or
    /// TryGetOwner instead of this dictionary.
    /// </summary>
    private readonly Dictionary<int, RelayView> _views = new();
    private readonly List<RelayObject> _objects = new();
    /// <summary>
    /// Takeover flags from the last accepted scene registration. Lookup reads them when it makes up
    /// a scene view that has no entry in _views.
    /// </summary>
    private readonly Dictionary<int, bool> _sceneTakeover = new();
    /// <summary>
    /// Scene views exist without an entry, so removing one from _views would only return it to its
    /// default state. This record is what keeps it destroyed, and Join replays it to newcomers.
    /// </summary>
    private readonly HashSet<int> _destroyedSceneViews = new();
    /// <summary>
    /// Scratch list for Stream, kept between ticks to spare an allocation. It holds pairs of
    /// offsets, the start and end of each entry that may be forwarded, and can be shared because
    /// one thread runs all room logic.
    /// </summary>
    private readonly List<int> _streamKeep = new();
    /// <summary>
    /// Only ever rises, so a number is not given out twice in a room. Remove relies on this when it
    /// takes the lowest number as the actor who has been there longest.
    /// </summary>
    private int _nextActor = 1;
    /// <summary>
    /// Starts right above the scene ids and only rises, so a granted id can neither collide with a
    /// scene view nor return to another actor after its first holder has left.
    /// </summary>
    private int _nextViewId = ProtocolLimits.FirstDynamicViewId;
    private string? _sceneName;

    public RelayRoom(IRelayOutbox outbox, RelayOptions options, string version, CreateRoomMessage create)
    {
        _out = outbox;
        _options = options;
        Version = version;
        Name = create.Name;
        MaxPlayers = create.MaxPlayers;
        IsOpen = create.IsOpen;
        IsVisible = create.IsVisible;
        // A null value stands for an absent key, so nulls are dropped here; otherwise they would
        // count towards the key limit.
        Properties = new PropertyTable(create.Properties.Where(kv => kv.Value is not null));
        LobbyKeys = create.LobbyKeys.Distinct(StringComparer.Ordinal).ToList();
    }

    public string Version { get; }

    public string Name { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; private set; }

    public bool IsVisible { get; private set; }

    public PropertyTable Properties { get; }

    public List<string> LobbyKeys { get; }

    /// <summary>
    /// 0 until the first Join. While the room has actors this names one of them, since Remove picks
    /// a successor before it tells anyone that the master left.
    /// </summary>
    public int MasterActor { get; private set; }

    public int PlayerCount => _actors.Count;

    public IReadOnlyList<RelaySession> Actors => _actors;

    public int ObjectCount => _objects.Count;

    public RoomInfo ToRoomInfo()
    {
        var visible = new PropertyTable();
        foreach (string key in LobbyKeys)
        {
            // A key may be listed for the lobby before it has a value, or after losing it; such
            // keys are left out of the listing.
            if (Properties.TryGetValue(key, out object? value))
            {
                visible[key] = value;
            }
        }

        return new RoomInfo(Name, _actors.Count, MaxPlayers, IsOpen, IsVisible, visible);
    }

    private RelaySession? FindActor(int actor)
    {
        foreach (var s in _actors)
        {
            if (s.Actor == actor)
            {
                return s;
            }
        }

        return null;
    }

    private void Broadcast(WireWriter w, RelaySession? except, bool sequenced = false)
    {
        foreach (var actor in _actors)
        {
            if (actor != except)
            {
                _out.Send(actor, w, sequenced);
            }
        }
    }

    /// <summary>
    /// Room-owned views have no actor behind them, so the master client acts for them. The master
    /// gets no such right over a view owned by another player: with master 1, a view of owner 0
    /// passes for actor 1, and a view of owner 2 passes for actor 2 only.
    /// </summary>
    private bool IsActingOwner(RelaySession sender, int owner) =>
        owner == sender.Actor || (owner == 0 && sender.Actor == MasterActor);

    // ---------------------------------------------------------------- membership

    public void Join(RelaySession session, bool created)
    {
        session.Room = this;
        session.Actor = _nextActor++;
        // View ids and object counts belong to one stay in one room. Ids left from an earlier room
        // would pass the grant check here although this room never gave them out.
        session.ViewIdBlocks.Clear();
        session.LastUsedViewId = 0;
        session.ObjectCount = 0;
        // Runs before the session joins _actors, so the newcomer is not compared with itself. It
        // starts from the chosen nickname, not from one that was altered to be unique in an
        // earlier room.
        session.Nickname = NameRules.UniqueNickname(session.ChosenNickname, IsNicknameTaken);
        _actors.Add(session);
        if (created || MasterActor == 0)
        {
            MasterActor = session.Actor;
        }

        var w = _out.Begin();
        var players = _actors.Select(a => new PlayerInfo(a.Actor, a.Nickname, a.Properties)).ToList();
        // Goes out before the replay below, so that the newcomer knows its own number, the master
        // and the players before it meets views that refer to them.
        new RoomJoinedMessage(created, Name, MaxPlayers, IsOpen, IsVisible, Properties, LobbyKeys, session.Actor, MasterActor, players).Write(w);
        _out.Send(session, w);

        // The event cache: live objects in creation order, then what happened to scene views.
        foreach (var obj in _objects)
        {
            WriteInstantiated(w, obj);
            _out.Send(session, w);
        }

        foreach (int id in _destroyedSceneViews)
        {
            w.Reset();
            new ViewMessage(MessageKind.Destroyed, 0, id, 0).Write(w);
            _out.Send(session, w);
        }

        foreach (var view in _views.Values)
        {
            // Views of objects already carried their owner in the replayed instantiation, and a
            // scene view of owner 0 is in its default state. Only scene views held by an actor
            // need a message of their own.
            if (view.Object is null && view.Owner != 0)
            {
                w.Reset();
                new ViewMessage(MessageKind.OwnershipChanged, 0, view.Id, view.Owner).Write(w);
                _out.Send(session, w);
            }
        }

        GrantViewIds(session);

        // GrantViewIds has just built its message in the same writer, so it must be emptied again
        // before the others are told. They learn of the newcomer last, after its own replay has
        // been handed over.
        w.Reset();
        PlayerEnteredMessage.Write(w, new PlayerInfo(session.Actor, session.Nickname, session.Properties));
        Broadcast(w, except: session);
        _out.LobbyChanged(Version);
    }

    /// <summary>Takes an actor out and tells the others; false when the room is now empty.</summary>
    public bool Remove(RelaySession session)
    {
        // The number is read first because the session is cleared below, while the clean-up of
        // objects and views still has to match against it.
        int actor = session.Actor;
        _actors.Remove(session);
        session.Room = null;
        session.Actor = 0;
        session.ViewIdBlocks.Clear();
        session.ObjectCount = 0;
        session.Nickname = session.ChosenNickname;
        _out.LobbyChanged(Version);
        if (_actors.Count == 0)
        {
            return false;
        }

        int newMaster = 0;
        if (MasterActor == actor)
        {
            // Picks the lowest remaining number, the earliest joiner. If actors 2, 5 and 7 remain
            // after master 1 leaves, actor 2 takes over. When another actor leaves, newMaster
            // stays 0, which tells clients that the master is unchanged.
            MasterActor = _actors.Min(a => a.Actor);
            newMaster = MasterActor;
        }

        var destroyed = new List<int>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            // The creator decides, not the present owner: an object the leaver made goes even if
            // someone else has taken over its views, while room objects outlive whoever made them.
            if (obj.Creator == actor && !obj.RoomObject)
            {
                destroyed.Add(obj.RootViewId);
                foreach (int id in obj.ViewIds)
                {
                    _views.Remove(id);
                }

                // The step back makes up for the shift that removal causes. With objects A, B and
                // C, removing B at index 1 moves C there; i drops to 0 and the loop raises it to
                // 1, so C is not skipped.
                _objects.RemoveAt(i--);
            }
        }

        // Views the leaver held go back: room objects and scene views to the room, views of
        // another actor's object to that object's creator.
        var returned = new List<ViewOwner>();
        foreach (var view in _views.Values)
        {
            if (view.Owner != actor)
            {
                continue;
            }

            // The creator is still in the room here, because objects of departed creators are
            // removed when they leave, and the loop above has just done so for this leaver.
            // Changing Owner alters the view and not the dictionary, so the enumeration stays
            // valid.
            view.Owner = view.Object is { RoomObject: false } obj2 ? obj2.Creator : 0;
            returned.Add(new ViewOwner(view.Id, view.Owner));
        }

        var w = _out.Begin();
        new PlayerLeftMessage(actor, newMaster, destroyed, returned).Write(w);
        Broadcast(w, except: null);
        if (newMaster != 0)
        {
            _out.Log($"room '{Name}': master client is now actor {newMaster}");
        }

        return true;
    }

    private void GrantViewIds(RelaySession session)
    {
        int size = ProtocolLimits.ViewIdBlockSize;
        // Compares by subtraction because adding first could overflow. When the range is used up,
        // nothing is granted and nothing is sent.
        if (_nextViewId > int.MaxValue - size)
        {
            return;
        }

        int start = _nextViewId;
        _nextViewId += size;
        // Recorded as a half-open range, with the end just past the last id. A start of 1000 and a
        // size of 100 would cover 1000 to 1099, and the next grant in the room would begin at
        // 1100.
        session.ViewIdBlocks.Add((start, start + size));
        var w = _out.Begin();
        SimpleMessage.WriteViewIdsGranted(w, start, size);
        _out.Send(session, w);
    }

    // ---------------------------------------------------------------- properties and flags

    public void SetRoomProperties(RelaySession sender, PropertyTable changes)
    {
        if (sender.Actor != MasterActor)
        {
            _out.Refuse(sender, MessageKind.SetRoomProperties, ErrorCode.NotAllowed, "only the master client may write room properties");
            PutRight(sender, 0, Properties, changes);
            return;
        }

        if (!FitsKeyLimit(Properties, changes))
        {
            _out.Refuse(sender, MessageKind.SetRoomProperties, ErrorCode.NotAllowed, "room properties would exceed the key limit");
            PutRight(sender, 0, Properties, changes);
            return;
        }

        Properties.Merge(changes);
        var w = _out.Begin();
        PropertiesMessage.WriteRoomChanged(w, sender.Actor, changes);
        Broadcast(w, except: null);
        // The lobby shows only the listed keys, so other changes do not cause a new room list.
        if (changes.Keys.Any(k => LobbyKeys.Contains(k)))
        {
            _out.LobbyChanged(Version);
        }
    }

    public void SetPlayerProperties(RelaySession sender, int actor, PropertyTable changes)
    {
        // The target is looked up before the rights are checked because both refusals further down
        // send back the values it holds.
        var target = FindActor(actor);
        if (target is null)
        {
            _out.Refuse(sender, MessageKind.SetPlayerProperties, ErrorCode.UnknownActor, $"no actor {actor} in the room");
            return;
        }

        if (actor != sender.Actor && sender.Actor != MasterActor)
        {
            _out.Refuse(sender, MessageKind.SetPlayerProperties, ErrorCode.NotAllowed,
                $"the properties of actor {actor} are written by that player or the master client only");
            PutRight(sender, actor, target.Properties, changes);
            return;
        }

        if (!FitsKeyLimit(target.Properties, changes))
        {
            _out.Refuse(sender, MessageKind.SetPlayerProperties, ErrorCode.NotAllowed, "player properties would exceed the key limit");
            PutRight(sender, actor, target.Properties, changes);
            return;
        }

        target.Properties.Merge(changes);
        var w = _out.Begin();
        PropertiesMessage.WritePlayerChanged(w, sender.Actor, actor, changes);
        Broadcast(w, except: null);
    }

    /// <summary>After a refused write, tells the writer alone what the relay holds for the keys it
    /// tried (null for absent ones), so the client's at-once local write is undone. Sender 0: the relay.</summary>
    private void PutRight(RelaySession writer, int actor, PropertyTable current, PropertyTable attempted)
    {
        var held = new PropertyTable();
        foreach (string key in attempted.Keys)
        {
            // If the room holds map = "a" and the writer tried map = "b" and mode = "x", it gets
            // map = "a" and mode = null, which restores the one and removes the other.
            held[key] = current.TryGetValue(key, out object? value) ? value : null;
        }

        var w = _out.Begin();
        if (actor == 0)
        {
            PropertiesMessage.WriteRoomChanged(w, 0, held);
        }
        else
        {
            PropertiesMessage.WritePlayerChanged(w, 0, actor, held);
        }

        _out.Send(writer, w);
    }

    private bool FitsKeyLimit(PropertyTable current, PropertyTable changes)
    {
        // Counts only keys that would be new: overwriting adds nothing, and neither does a null.
        // With 9 keys held and a limit of 10, a change with one new key and two overwrites gives
        // 10 and fits, while two new keys give 11 and do not.
        int added = changes.Count(kv => kv.Value is not null && !current.ContainsKey(kv.Key));
        return current.Count + added <= _options.MaxPropertyKeys;
    }

    public void SetFlags(RelaySession sender, RoomFlagsMessage msg)
    {
        if (sender.Actor != MasterActor)
        {
            _out.Refuse(sender, MessageKind.SetRoomFlags, ErrorCode.NotAllowed, "only the master client may open, close, show or hide the room");
            return;
        }

        // The mask says which flags the sender means to change. With only OpenBit set, IsVisible
        // keeps its value whatever the message holds for it, and the broadcast then carries the
        // resulting state of both.
        if ((msg.Mask & RoomFlagsMessage.OpenBit) != 0)
        {
            IsOpen = msg.IsOpen;
        }

        if ((msg.Mask & RoomFlagsMessage.VisibleBit) != 0)
        {
            IsVisible = msg.IsVisible;
        }

        var w = _out.Begin();
        new RoomFlagsMessage(sender.Actor, 0, IsOpen, IsVisible).WriteChanged(w);
        Broadcast(w, except: null);
        _out.LobbyChanged(Version);
    }

    /// <summary>Whether an actor other than <paramref name="except"/> goes by this nickname.</summary>
    public bool IsNicknameTaken(string nickname, RelaySession? except)
    {
        foreach (var actor in _actors)
        {
            if (actor != except && NameRules.SameNickname(actor.Nickname, nickname))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsNicknameTaken(string nickname) => IsNicknameTaken(nickname, except: null);

    /// <summary>Tells one actor the nickname it really has, after a refused rename.</summary>
    public void PutNicknameRight(RelaySession session)
    {
        var w = _out.Begin();
        SimpleMessage.WriteNicknameChanged(w, session.Actor, session.Nickname);
        _out.Send(session, w);
    }

    public void NicknameChanged(RelaySession session)
    {
        var w = _out.Begin();
        SimpleMessage.WriteNicknameChanged(w, session.Actor, session.Nickname);
        Broadcast(w, except: null);
    }

    // ---------------------------------------------------------------- network objects

    private void WriteInstantiated(WireWriter w, RelayObject obj)
    {
        w.Reset();
        // Owner and takeover come from the live views and not from the time of creation, so a
        // later joiner gets the ownership as it is now.
        var views = obj.ViewIds.Select(id => _views.TryGetValue(id, out var v)
            ? new ViewSpec(id, v.Owner, v.Takeover)
            : new ViewSpec(id, 0, false)).ToList();
        new InstantiateMessage(obj.Creator, obj.Template, obj.Position, obj.Rotation, obj.Group, obj.RoomObject, views, obj.Data)
            .WriteBroadcast(w);
    }

    public void Instantiate(RelaySession sender, InstantiateMessage msg)
    {
        if (msg.Template.Length == 0 || msg.Views.Count == 0 || msg.Views.Count > _options.MaxViewsPerObject)
        {
            _out.Refuse(sender, MessageKind.Instantiate, ErrorCode.Malformed,
                $"instantiate needs a template name and 1 to {_options.MaxViewsPerObject} views", FirstId(msg));
            return;
        }

        // Stands before the checks on rights, limits and placement because it spends the ids.
        // Moving it below them would let a refused request leave the ids unspent here but used in
        // the client.
        if (!TryTakeViewIds(sender, msg, out string why))
        {
            _out.Refuse(sender, MessageKind.Instantiate, ErrorCode.InvalidViewIds, why, FirstId(msg));
            return;
        }

        // From here on the ids are spent whether the object is made or not, as they are in the
        // client, so both ends keep counting alike.
        if (msg.RoomObject && sender.Actor != MasterActor)
        {
            _out.Refuse(sender, MessageKind.Instantiate, ErrorCode.NotAllowed, $"only the master client may create room object '{msg.Template}'", FirstId(msg));
            return;
        }

        if (!msg.RoomObject && sender.ObjectCount >= _options.MaxObjectsPerActor)
        {
            _out.Refuse(sender, MessageKind.Instantiate, ErrorCode.LimitReached,
                $"'{msg.Template}' not created: this actor already keeps {_options.MaxObjectsPerActor} objects in the room", FirstId(msg));
            return;
        }

        if (_objects.Count >= _options.MaxObjectsPerRoom)
        {
            _out.Refuse(sender, MessageKind.Instantiate, ErrorCode.LimitReached,
                $"'{msg.Template}' not created: the room already holds {_options.MaxObjectsPerRoom} objects", FirstId(msg));
            return;
        }

        if (!Placement.IsValidPosition(msg.Position) || !Placement.IsValidRotation(msg.Rotation))
        {
            _out.Refuse(sender, MessageKind.Instantiate, ErrorCode.InvalidValue,
                $"instantiation of '{msg.Template}' at a non-finite or out-of-range position or rotation", FirstId(msg));
            return;
        }

        var obj = new RelayObject
        {
            Creator = sender.Actor,
            RoomObject = msg.RoomObject,
            Template = msg.Template,
            Position = msg.Position,
            Rotation = msg.Rotation,
            Group = msg.Group,
            ViewIds = msg.Views.Select(v => v.ViewId).ToArray(),
            Data = msg.Data.ToArray(),
        };
        int owner = msg.RoomObject ? 0 : sender.Actor;
        foreach (var entry in msg.Views)
        {
            _views[entry.ViewId] = new RelayView(entry.ViewId, owner, entry.Takeover, obj);
        }

        _objects.Add(obj);
        // Only objects that go with their creator count against the actor's cap; room objects are
        // bounded by the room's cap alone. Destroy uses the same test when it lowers the count, so
        // the two must change together.
        if (!obj.RoomObject)
        {
            sender.ObjectCount++;
        }

        var w = _out.Begin();
        WriteInstantiated(w, obj);
        Broadcast(w, except: sender);

        // Tops up early, so that new ids are on their way before the old ones run out. If a block
        // had 100 ids, the next would be granted once 49 or fewer were left.
        if (sender.UnusedViewIds() < ProtocolLimits.ViewIdBlockSize / 2)
        {
            GrantViewIds(sender);
        }
    }

    /// <summary>
    /// Checks an instantiation's view ids and spends them: each was granted to the sender, is not
    /// in use, and comes after the last one it used, skipping at most one object's worth of ids.
    /// Clients take ids in order, so an honest one never skips; without the bound a peer could
    /// burn a block per message and run the room out of ids.
    /// </summary>
    private bool TryTakeViewIds(RelaySession sender, InstantiateMessage msg, out string why)
    {
        int last = sender.LastUsedViewId;
        foreach (var entry in msg.Views)
        {
            // Counts the sender's granted ids that lie between the last used one and this one.
            // With a block of 1000 to 1099 and last = 1004, id 1005 gives 95 - 95 = 0, and id 1008
            // gives 95 - 92 = 3. Ids granted to others between two blocks are not counted as
            // skipped.
            int skipped = sender.UnusedViewIds(after: last) - sender.UnusedViewIds(after: entry.ViewId - 1);
            // Requiring each id to exceed the one before also rejects duplicates within a message,
            // since last moves on with every entry.
            if (entry.ViewId <= last || !sender.OwnsGrantedId(entry.ViewId) || _views.ContainsKey(entry.ViewId))
            {
                why = $"view id {entry.ViewId} was not granted to this actor or is in use";
                return false;
            }

            if (skipped > _options.MaxViewsPerObject)
            {
                why = $"view id {entry.ViewId} skips {skipped} unused ids; ids are taken in order";
                return false;
            }

            last = entry.ViewId;
        }

        // Stored only after every entry has passed, so a message refused in the loop spends none
        // of its ids.
        sender.LastUsedViewId = last;
        why = string.Empty;
        return true;
    }

    private static int FirstId(InstantiateMessage msg) => msg.Views.Count > 0 ? msg.Views[0].ViewId : 0;

    public void RequestViewIds(RelaySession sender)
    {
        // Ids beyond what the actor's object cap could ever use are not handed out.
        int enough = Math.Max(ProtocolLimits.ViewIdBlockSize, _options.MaxObjectsPerActor * _options.MaxViewsPerObject);
        if (sender.UnusedViewIds() >= enough)
        {
            _out.Refuse(sender, MessageKind.RequestViewIds, ErrorCode.NotAllowed, "enough view ids are still unused");
            return;
        }

        GrantViewIds(sender);
    }

    private static bool IsSceneId(int viewId) => viewId is > 0 and < ProtocolLimits.FirstDynamicViewId;

    /// <summary>Finds a view; views placed in a scene exist implicitly (owned by the room) until destroyed.</summary>
    private RelayView? Lookup(int viewId, bool create)
    {
        if (_views.TryGetValue(viewId, out var view))
        {
            return view;
        }

        if (!IsSceneId(viewId) || _destroyedSceneViews.Contains(viewId))
        {
            return null;
        }

        view = new RelayView(viewId, 0, _sceneTakeover.TryGetValue(viewId, out bool takeover) && takeover, null);
        // Without create the returned view is a temporary one, and changes made to it are lost.
        // This lets callers check a scene view without storing an entry for every id somebody asks
        // about.
        if (create)
        {
            _views[viewId] = view;
        }

        return view;
    }

    /// <summary>Owner of a live view without allocating (hot paths: calls and streams).</summary>
    private bool TryGetOwner(int viewId, out int owner)
    {
        if (_views.TryGetValue(viewId, out var view))
        {
            owner = view.Owner;
            return true;
        }

        owner = 0;
        // Follows the same rule for live views as Lookup, and the two must stay in step. Owner 0
        // is also what a failed lookup gives, so callers have to test the result before they use
        // the owner.
        return IsSceneId(viewId) && !_destroyedSceneViews.Contains(viewId);
    }

    public void Destroy(RelaySession sender, int viewId)
    {
        var view = Lookup(viewId, create: false);
        if (view is null)
        {
            _out.Refuse(sender, MessageKind.Destroy, ErrorCode.UnknownView, $"destroy of unknown view {viewId}");
            return;
        }

        // The master client may destroy any view, including those of other players, which is more
        // than ChangeOwner allows it.
        if (view.Owner != sender.Actor && sender.Actor != MasterActor)
        {
            _out.Refuse(sender, MessageKind.Destroy, ErrorCode.NotAllowed,
                $"destroy of view {viewId} owned by {(view.Owner == 0 ? "the room" : $"actor {view.Owner}")}: neither owner nor master client");
            return;
        }

        int broadcastId = viewId;
        if (view.Object is { } obj)
        {
            foreach (int id in obj.ViewIds)
            {
                _views.Remove(id);
            }

            _objects.Remove(obj);
            // The cap belongs to the creator, who may be neither the sender nor the present owner,
            // so the creator's count is the one to lower.
            if (!obj.RoomObject && FindActor(obj.Creator) is { } creator)
            {
                creator.ObjectCount--;
            }

            // An object goes as a whole, whichever of its views was named, and clients are told
            // its root id, as they are in Remove.
            broadcastId = obj.RootViewId;
        }
        else
        {
            _views.Remove(viewId);
            _destroyedSceneViews.Add(viewId);
        }

        var w = _out.Begin();
        new ViewMessage(MessageKind.Destroyed, sender.Actor, broadcastId, 0).Write(w);
        Broadcast(w, except: sender);
    }

    public void ChangeOwner(RelaySession sender, MessageKind kind, int viewId, int requested)
    {
        var view = Lookup(viewId, create: false);
        if (view is null)
        {
            _out.Refuse(sender, kind, ErrorCode.UnknownView, $"ownership change of unknown view {viewId}");
            return;
        }

        // The refusal carries the view id and the real owner, so that the client can correct what
        // it assumed.
        if (!IsActingOwner(sender, view.Owner) && !view.Takeover)
        {
            _out.Refuse(sender, kind, ErrorCode.NotAllowed,
                $"view {viewId} is not open to takeover and belongs to {(view.Owner == 0 ? "the room" : $"actor {view.Owner}")}",
                viewId, view.Owner);
            return;
        }

        // A request for ownership always means the sender, and the requested number is ignored;
        // for the other kind it names the new owner, with 0 giving the view to the room.
        int owner = kind == MessageKind.RequestOwnership ? sender.Actor : requested;
        if (owner != 0 && FindActor(owner) is null)
        {
            _out.Warn(sender.RefusalKey, $"room '{Name}': view {viewId} handed to absent actor {owner}; it goes to the room");
            owner = 0;
        }

        // The first lookup may have returned a temporary view. This one stores it, so the new
        // owner lasts and Join can replay it; it cannot be null, because nothing since the first
        // lookup has removed the view.
        view = Lookup(viewId, create: true)!;
        view.Owner = owner;
        var w = _out.Begin();
        new ViewMessage(MessageKind.OwnershipChanged, sender.Actor, viewId, owner).Write(w);
        Broadcast(w, except: null);
    }

    public void RegisterSceneViews(RelaySession sender, SceneViewsMessage msg)
    {
        if (_sceneName is not null && sender.Actor != MasterActor)
        {
            return; // the master's table stands; others register only when nobody has
        }

        // All ids are checked before anything changes, so a refused table leaves the earlier
        // registration whole.
        if (msg.Views.Any(v => !IsSceneId(v.ViewId)))
        {
            _out.Refuse(sender, MessageKind.RegisterSceneViews, ErrorCode.InvalidViewIds, "scene view ids must lie below the dynamic range");
            return;
        }

        // Registering the same scene again keeps its destroyed views and owners; only another
        // scene name discards them. The first registration discards nothing either, as there is no
        // earlier scene.
        if (_sceneName is not null && _sceneName != msg.Scene)
        {
            // A new scene: whatever happened to the old scene's views no longer applies.
            _destroyedSceneViews.Clear();
            foreach (int id in _views.Keys.Where(IsSceneId).ToList())
            {
                _views.Remove(id);
            }
        }

        _sceneName = msg.Scene;
        _sceneTakeover.Clear();
        foreach (var v in msg.Views)
        {
            _sceneTakeover[v.ViewId] = v.Takeover;
            if (_views.TryGetValue(v.ViewId, out var known))
            {
                known.Takeover = v.Takeover;
            }
        }
    }

    // ---------------------------------------------------------------- remote calls and streams

    /// <summary>Forwards a call; <paramref name="body"/> is the caller's method and arguments, already validated.</summary>
    public void Rpc(RelaySession sender, RpcRequestHeader call, ReadOnlySpan<byte> body)
    {
        // The view only has to be live; its owner does not matter, so any actor may call through
        // any view.
        if (!TryGetOwner(call.ViewId, out _))
        {
            _out.Refuse(sender, MessageKind.Rpc, ErrorCode.UnknownView, $"remote call through unknown view {call.ViewId}");
            return;
        }

        RelaySession? single = null;
        if (call.Target == RpcTarget.Player)
        {
            single = FindActor(call.TargetActor);
            if (single is null)
            {
                _out.Refuse(sender, MessageKind.Rpc, ErrorCode.UnknownActor, $"remote call to absent actor {call.TargetActor}");
                return;
            }
        }
        else if (call.Target == RpcTarget.MasterClient)
        {
            single = FindActor(MasterActor);
        }

        var w = _out.Begin();
        RpcMessage.WriteForward(w, sender.Actor, call.ViewId, body);
        if (single is not null)
        {
            // A call aimed at the sender itself is sent back to it unless the client has already
            // run it, in which case forwarding would run it twice.
            if (single != sender || !call.RanLocally)
            {
                _out.Forward(sender, single, w);
            }

            return;
        }

        foreach (var actor in _actors)
        {
            bool isSender = actor == sender;
            if (isSender && (call.Target == RpcTarget.Others || call.RanLocally))
            {
                continue;
            }

            _out.Forward(sender, actor, w);
        }
    }

    /// <summary>Forwards a stream tick, keeping only entries for views the sender acts for; false
    /// when the tick is malformed.</summary>
    public bool Stream(RelaySession sender, ref WireReader r)
    {
        if (!StreamMessage.TryReadRequestHeader(ref r, out uint seq, out int count))
        {
            return false;
        }

        int entriesStart = r.Position;
        _streamKeep.Clear();
        bool allKept = true;
        for (int i = 0; i < count; i++)
        {
            int entryStart = r.Position;
            if (!StreamMessage.TryReadEntry(ref r, out int viewId, out _))
            {
                return false;
            }

            // Entries for unknown views or views of others are left out without a refusal, and the
            // rest of the tick still goes through.
            if (TryGetOwner(viewId, out int owner) && IsActingOwner(sender, owner))
            {
                _streamKeep.Add(entryStart);
                _streamKeep.Add(r.Position);
            }
            else
            {
                allKept = false;
            }
        }

        // Nothing has been forwarded up to here, so a tick with a bad entry or trailing bytes is
        // rejected whole. The check also makes it right to copy everything from entriesStart to
        // the end below.
        if (!r.ExpectEnd())
        {
            return false;
        }

        if (_streamKeep.Count == 0 || _actors.Count < 2)
        {
            return true;
        }

        var w = _out.Begin();
        // The header must state the number of entries that really follow. If the second of three
        // is dropped, the list holds four offsets, so the count is 4 / 2 = 2. When all are kept,
        // the entries are copied in one piece.
        StreamMessage.WriteForwardHeader(w, sender.Actor, seq, allKept ? count : _streamKeep.Count / 2);
        if (allKept)
        {
            w.WriteBytes(r.Slice(entriesStart));
        }
        else
        {
            for (int i = 0; i < _streamKeep.Count; i += 2)
            {
                w.WriteBytes(r.Slice(_streamKeep[i], _streamKeep[i + 1]));
            }
        }

        foreach (var actor in _actors)
        {
            if (actor != sender)
            {
                _out.Forward(sender, actor, w, sequenced: true);
            }
        }

        return true;
    }
}
