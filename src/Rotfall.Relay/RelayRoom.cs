using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Relay;

/// <summary>
/// One room: its actors, properties, master client, views and event cache, and the rules for
/// every in-room operation. All methods run on the relay's polling thread.
/// </summary>
internal sealed class RelayRoom
{
    private readonly RelayServer _server;
    private readonly List<RelaySession> _actors = new();
    private readonly Dictionary<int, RelayView> _views = new();
    private readonly List<RelayObject> _objects = new();
    private readonly Dictionary<int, bool> _sceneTakeover = new();
    private readonly List<int> _destroyedSceneViews = new();
    private readonly List<int> _streamKeep = new();
    private int _nextActor = 1;
    private int _nextViewId = ProtocolLimits.FirstDynamicViewId;
    private string? _sceneName;

    public RelayRoom(RelayServer server, string version, CreateRoomMessage create)
    {
        _server = server;
        Version = version;
        Name = create.Name;
        MaxPlayers = create.MaxPlayers;
        IsOpen = create.IsOpen;
        IsVisible = create.IsVisible;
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

    public int MasterActor { get; private set; }

    public int PlayerCount => _actors.Count;

    public IReadOnlyList<RelaySession> Actors => _actors;

    public int ObjectCount => _objects.Count;

    public RoomInfo ToRoomInfo()
    {
        var visible = new PropertyTable();
        foreach (string key in LobbyKeys)
        {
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

    private bool IsActingOwner(RelaySession sender, int owner) =>
        owner == sender.Actor || (owner == 0 && sender.Actor == MasterActor);

    // ---------------------------------------------------------------- membership

    public void Join(RelaySession session, bool created)
    {
        session.Room = this;
        session.Actor = _nextActor++;
        session.ViewIdBlocks.Clear();
        session.LastUsedViewId = 0;
        _actors.Add(session);
        if (created || MasterActor == 0)
        {
            MasterActor = session.Actor;
        }

        var w = _server.Writer;
        var players = _actors.Select(a => new PlayerInfo(a.Actor, a.Nickname, a.Properties)).ToList();
        new RoomJoinedMessage(created, Name, MaxPlayers, IsOpen, IsVisible, Properties, LobbyKeys, session.Actor, MasterActor, players).Write(w);
        _server.Send(session, w);

        // The event cache: live objects in creation order, then what happened to scene views.
        foreach (var obj in _objects)
        {
            WriteInstantiated(w, obj);
            _server.Send(session, w);
        }

        foreach (int id in _destroyedSceneViews)
        {
            w.Reset();
            new ViewMessage(MessageKind.Destroyed, 0, id, 0).Write(w);
            _server.Send(session, w);
        }

        foreach (var view in _views.Values)
        {
            if (view.Object is null && view.Owner != 0)
            {
                w.Reset();
                new ViewMessage(MessageKind.OwnershipChanged, 0, view.Id, view.Owner).Write(w);
                _server.Send(session, w);
            }
        }

        GrantViewIds(session);

        w.Reset();
        PlayerEnteredMessage.Write(w, new PlayerInfo(session.Actor, session.Nickname, session.Properties));
        _server.Broadcast(this, w, except: session);
        _server.MarkLobbyDirty(Version);
    }

    /// <summary>Takes an actor out and tells the others; false when the room is now empty.</summary>
    public bool Remove(RelaySession session)
    {
        int actor = session.Actor;
        _actors.Remove(session);
        session.Room = null;
        session.Actor = 0;
        session.ViewIdBlocks.Clear();
        _server.MarkLobbyDirty(Version);
        if (_actors.Count == 0)
        {
            return false;
        }

        int newMaster = 0;
        if (MasterActor == actor)
        {
            MasterActor = _actors.Min(a => a.Actor);
            newMaster = MasterActor;
        }

        var destroyed = new List<int>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (obj.Creator == actor && !obj.RoomObject)
            {
                destroyed.Add(obj.RootViewId);
                foreach (int id in obj.ViewIds)
                {
                    _views.Remove(id);
                }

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

            view.Owner = view.Object is { RoomObject: false } obj2 ? obj2.Creator : 0;
            returned.Add(new ViewOwner(view.Id, view.Owner));
        }

        var w = _server.Writer;
        new PlayerLeftMessage(actor, newMaster, destroyed, returned).Write(w);
        _server.Broadcast(this, w, except: null);
        if (newMaster != 0)
        {
            _server.Log($"room '{Name}': master client is now actor {newMaster}");
        }

        return true;
    }

    private void GrantViewIds(RelaySession session)
    {
        int size = ProtocolLimits.ViewIdBlockSize;
        if (_nextViewId > int.MaxValue - size)
        {
            return;
        }

        int start = _nextViewId;
        _nextViewId += size;
        session.ViewIdBlocks.Add((start, start + size));
        var w = _server.Writer;
        SimpleMessage.WriteViewIdsGranted(w, start, size);
        _server.Send(session, w);
    }

    // ---------------------------------------------------------------- properties and flags

    public void SetRoomProperties(RelaySession sender, PropertyTable changes)
    {
        if (!FitsKeyLimit(Properties, changes))
        {
            _server.Refuse(sender, MessageKind.SetRoomProperties, ErrorCode.NotAllowed, "room properties would exceed the key limit");
            return;
        }

        Properties.Merge(changes);
        var w = _server.Writer;
        PropertiesMessage.WriteRoomChanged(w, sender.Actor, changes);
        _server.Broadcast(this, w, except: null);
        if (changes.Keys.Any(k => LobbyKeys.Contains(k)))
        {
            _server.MarkLobbyDirty(Version);
        }
    }

    public void SetPlayerProperties(RelaySession sender, int actor, PropertyTable changes)
    {
        var target = FindActor(actor);
        if (target is null)
        {
            _server.Refuse(sender, MessageKind.SetPlayerProperties, ErrorCode.UnknownActor, $"no actor {actor} in the room");
            return;
        }

        if (!FitsKeyLimit(target.Properties, changes))
        {
            _server.Refuse(sender, MessageKind.SetPlayerProperties, ErrorCode.NotAllowed, "player properties would exceed the key limit");
            return;
        }

        target.Properties.Merge(changes);
        var w = _server.Writer;
        PropertiesMessage.WritePlayerChanged(w, sender.Actor, actor, changes);
        _server.Broadcast(this, w, except: null);
    }

    private bool FitsKeyLimit(PropertyTable current, PropertyTable changes)
    {
        int added = changes.Count(kv => kv.Value is not null && !current.ContainsKey(kv.Key));
        return current.Count + added <= _server.Options.MaxPropertyKeys;
    }

    public void SetFlags(RelaySession sender, RoomFlagsMessage msg)
    {
        if (sender.Actor != MasterActor)
        {
            _server.Refuse(sender, MessageKind.SetRoomFlags, ErrorCode.NotAllowed, "only the master client may open, close, show or hide the room");
            return;
        }

        if ((msg.Mask & RoomFlagsMessage.OpenBit) != 0)
        {
            IsOpen = msg.IsOpen;
        }

        if ((msg.Mask & RoomFlagsMessage.VisibleBit) != 0)
        {
            IsVisible = msg.IsVisible;
        }

        var w = _server.Writer;
        new RoomFlagsMessage(sender.Actor, 0, IsOpen, IsVisible).WriteChanged(w);
        _server.Broadcast(this, w, except: null);
        _server.MarkLobbyDirty(Version);
    }

    public void NicknameChanged(RelaySession session)
    {
        var w = _server.Writer;
        SimpleMessage.WriteNicknameChanged(w, session.Actor, session.Nickname);
        _server.Broadcast(this, w, except: null);
    }

    // ---------------------------------------------------------------- network objects

    private void WriteInstantiated(WireWriter w, RelayObject obj)
    {
        w.Reset();
        var views = obj.ViewIds.Select(id => _views.TryGetValue(id, out var v)
            ? new ViewSpec(id, v.Owner, v.Takeover)
            : new ViewSpec(id, 0, false)).ToList();
        new InstantiateMessage(obj.Creator, obj.Template, obj.Position, obj.Rotation, obj.Group, obj.RoomObject, views, obj.Data)
            .WriteBroadcast(w);
    }

    public void Instantiate(RelaySession sender, InstantiateMessage msg)
    {
        if (msg.RoomObject && sender.Actor != MasterActor)
        {
            _server.Refuse(sender, MessageKind.Instantiate, ErrorCode.NotAllowed, $"only the master client may create room object '{msg.Template}'", FirstId(msg));
            return;
        }

        if (msg.Template.Length == 0 || msg.Views.Count == 0 || msg.Views.Count > 1024)
        {
            _server.Refuse(sender, MessageKind.Instantiate, ErrorCode.Malformed, "instantiate needs a template name and 1 to 1024 views");
            return;
        }

        int last = sender.LastUsedViewId;
        foreach (var entry in msg.Views)
        {
            if (entry.ViewId <= last || !sender.OwnsGrantedId(entry.ViewId) || _views.ContainsKey(entry.ViewId))
            {
                _server.Refuse(sender, MessageKind.Instantiate, ErrorCode.InvalidViewIds, $"view id {entry.ViewId} was not granted to this actor or is in use", FirstId(msg));
                return;
            }

            last = entry.ViewId;
        }

        sender.LastUsedViewId = last;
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
        var w = _server.Writer;
        WriteInstantiated(w, obj);
        _server.Broadcast(this, w, except: sender);

        if (sender.UnusedViewIds() < ProtocolLimits.ViewIdBlockSize / 2)
        {
            GrantViewIds(sender);
        }
    }

    private static int FirstId(InstantiateMessage msg) => msg.Views.Count > 0 ? msg.Views[0].ViewId : 0;

    public void RequestViewIds(RelaySession sender)
    {
        if (sender.UnusedViewIds() >= ProtocolLimits.ViewIdBlockSize * 4)
        {
            _server.Refuse(sender, MessageKind.RequestViewIds, ErrorCode.NotAllowed, "enough view ids are still unused");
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
        return IsSceneId(viewId) && !_destroyedSceneViews.Contains(viewId);
    }

    public void Destroy(RelaySession sender, int viewId)
    {
        var view = Lookup(viewId, create: false);
        if (view is null)
        {
            _server.Refuse(sender, MessageKind.Destroy, ErrorCode.UnknownView, $"destroy of unknown view {viewId}");
            return;
        }

        if (view.Owner != sender.Actor && sender.Actor != MasterActor)
        {
            _server.Refuse(sender, MessageKind.Destroy, ErrorCode.NotAllowed,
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
            broadcastId = obj.RootViewId;
        }
        else
        {
            _views.Remove(viewId);
            _destroyedSceneViews.Add(viewId);
        }

        var w = _server.Writer;
        new ViewMessage(MessageKind.Destroyed, sender.Actor, broadcastId, 0).Write(w);
        _server.Broadcast(this, w, except: sender);
    }

    public void ChangeOwner(RelaySession sender, MessageKind kind, int viewId, int requested)
    {
        var view = Lookup(viewId, create: false);
        if (view is null)
        {
            _server.Refuse(sender, kind, ErrorCode.UnknownView, $"ownership change of unknown view {viewId}");
            return;
        }

        if (!IsActingOwner(sender, view.Owner) && !view.Takeover)
        {
            _server.Refuse(sender, kind, ErrorCode.NotAllowed,
                $"view {viewId} is not open to takeover and belongs to {(view.Owner == 0 ? "the room" : $"actor {view.Owner}")}",
                viewId, view.Owner);
            return;
        }

        int owner = kind == MessageKind.RequestOwnership ? sender.Actor : requested;
        if (owner != 0 && FindActor(owner) is null)
        {
            _server.Log($"room '{Name}': view {viewId} handed to absent actor {owner}; it goes to the room");
            owner = 0;
        }

        view = Lookup(viewId, create: true)!;
        view.Owner = owner;
        var w = _server.Writer;
        new ViewMessage(MessageKind.OwnershipChanged, sender.Actor, viewId, owner).Write(w);
        _server.Broadcast(this, w, except: null);
    }

    public void RegisterSceneViews(RelaySession sender, SceneViewsMessage msg)
    {
        if (_sceneName is not null && sender.Actor != MasterActor)
        {
            return; // the master's table stands; others register only when nobody has
        }

        if (msg.Views.Any(v => !IsSceneId(v.ViewId)))
        {
            _server.Refuse(sender, MessageKind.RegisterSceneViews, ErrorCode.InvalidViewIds, "scene view ids must lie below the dynamic range");
            return;
        }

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

    /// <summary>Forwards a call. <paramref name="payload"/> is the whole request; the header is
    /// already parsed and the body (method, arguments) starts at <paramref name="bodyStart"/>.</summary>
    public void Rpc(RelaySession sender, ReadOnlySpan<byte> payload, int bodyStart, int viewId, RpcTarget target, int targetActor, bool ranLocally)
    {
        if (!TryGetOwner(viewId, out _))
        {
            _server.Refuse(sender, MessageKind.Rpc, ErrorCode.UnknownView, $"remote call through unknown view {viewId}");
            return;
        }

        RelaySession? single = null;
        if (target == RpcTarget.Player)
        {
            single = FindActor(targetActor);
            if (single is null)
            {
                _server.Refuse(sender, MessageKind.Rpc, ErrorCode.UnknownActor, $"remote call to absent actor {targetActor}");
                return;
            }
        }
        else if (target == RpcTarget.MasterClient)
        {
            single = FindActor(MasterActor);
        }

        var w = _server.Writer;
        w.WriteByte((byte)MessageKind.RpcForward);
        w.WriteInt32(sender.Actor);
        w.WriteInt32(viewId);
        w.WriteBytes(payload[bodyStart..]);

        if (single is not null)
        {
            if (single != sender || !ranLocally)
            {
                _server.Send(single, w);
            }

            return;
        }

        foreach (var actor in _actors)
        {
            bool isSender = actor == sender;
            if (isSender && (target == RpcTarget.Others || ranLocally))
            {
                continue;
            }

            _server.Send(actor, w);
        }
    }

    /// <summary>Forwards a stream tick, keeping only entries for views the sender acts for.</summary>
    public void Stream(RelaySession sender, ReadOnlySpan<byte> payload)
    {
        var r = new WireReader(payload[1..]);
        if (!r.TryReadUInt32(out uint seq) || !r.TryReadCount(out int count, 5))
        {
            _server.RefuseMalformed(sender, MessageKind.Stream, r.Error);
            return;
        }

        int entriesStart = r.Position + 1;
        _streamKeep.Clear();
        bool allKept = true;
        for (int i = 0; i < count; i++)
        {
            int entryStart = r.Position + 1;
            if (!StreamMessage.TryReadEntry(ref r, out int viewId, out _))
            {
                _server.RefuseMalformed(sender, MessageKind.Stream, r.Error);
                return;
            }

            if (TryGetOwner(viewId, out int owner) && IsActingOwner(sender, owner))
            {
                _streamKeep.Add(entryStart);
                _streamKeep.Add(r.Position + 1);
            }
            else
            {
                allKept = false;
            }
        }

        if (!r.ExpectEnd())
        {
            _server.RefuseMalformed(sender, MessageKind.Stream, r.Error);
            return;
        }

        if (_streamKeep.Count == 0 || _actors.Count < 2)
        {
            return;
        }

        var w = _server.Writer;
        w.WriteByte((byte)MessageKind.StreamForward);
        w.WriteInt32(sender.Actor);
        w.WriteUInt32(seq);
        if (allKept)
        {
            w.WriteVarUInt((uint)count);
            w.WriteBytes(payload[entriesStart..]);
        }
        else
        {
            w.WriteVarUInt((uint)(_streamKeep.Count / 2));
            for (int i = 0; i < _streamKeep.Count; i += 2)
            {
                w.WriteBytes(payload[_streamKeep[i].._streamKeep[i + 1]]);
            }
        }

        _server.Broadcast(this, w, except: sender, sequenced: true);
    }
}
