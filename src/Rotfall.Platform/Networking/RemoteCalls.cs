using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>Remote calls: sending them (running them here too when they include this client) and
/// running the ones the relay forwards on the view's own object.</summary>
internal sealed class RemoteCalls
{
    /// <summary>Most calls to the master client held while there is none.</summary>
    public const int MaxHeld = 256;

    private readonly NetworkClient _client;
    private readonly List<(NetworkView View, string Method, object?[] Args)> _heldForMaster = new();

    private const int MaxKeptArguments = 64;

    /// <summary>Argument holders not in use; a handler that makes a call of its own takes another.</summary>
    private readonly Stack<CallArguments> _spareArguments = new();
    private readonly StringCache _strings = new();

    public RemoteCalls(NetworkClient client) => _client = client;

    public void OnLeftRoom() => _heldForMaster.Clear();

    /// <summary>A new master client is known: the calls that waited for it go to it (or run here
    /// when it is this client).</summary>
    public void SendHeldForMaster()
    {
        if (_heldForMaster.Count == 0)
        {
            return;
        }

        var held = _heldForMaster.ToArray();
        _heldForMaster.Clear();
        foreach (var (view, method, args) in held)
        {
            if (view.IsDestroyed || view.ViewId == 0)
            {
                _client.Warn($"remote call {method} to the master client dropped: its view is gone");
                continue;
            }

            Send(view, method, RpcTarget.MasterClient, 0, args);
        }
    }

    public void RegisterHandlers(MessageTable table) => table.OnInPlace(MessageKind.RpcForward, Deliver, roomOnly: true);

    public void Send(NetworkView view, string method, RpcTarget target, int targetActor, object?[]? args)
    {
        args = NormalizeArguments(args);
        if (view.ViewId == 0)
        {
            _client.Warn($"remote call {method} through {view}, which has no view id, dropped");
            return;
        }

        string? why = ValueCodec.Check(args) ?? (NetworkValues.AllFinite(args) ? null : "an argument is not finite");
        if (why is not null)
        {
            _client.Error($"remote call {method} not sent: {why}");
            return;
        }

        bool inRoom = _client.InRoom;
        if (inRoom && target == RpcTarget.MasterClient && !_client.Session.IsMasterKnown)
        {
            // The master left and the next is not announced yet: the relay would send this to the gone one.
            if (_heldForMaster.Count >= MaxHeld)
            {
                _client.Warn($"remote call {method} to the master client dropped: {MaxHeld} already wait for a new master");
                return;
            }

            _heldForMaster.Add((view, method, args));
            return;
        }

        int local = _client.LocalPlayer.ActorNumber;
        bool runsHere = target switch
        {
            RpcTarget.All => true,
            RpcTarget.Others => false,
            RpcTarget.MasterClient => !inRoom || _client.IsMasterClient,
            _ => targetActor == local,
        };

        if (inRoom)
        {
            bool anyoneElse = _client.Session.PlayerCount > 1;
            bool send = target switch
            {
                RpcTarget.All or RpcTarget.Others => anyoneElse,
                RpcTarget.MasterClient => true, // the relay drops it when we are its master too
                _ => targetActor != local,
            };
            if (send)
            {
                var w = _client.Writer();
                RpcMessage.WriteRequest(w, view.ViewId, target, targetActor, runsHere, method, args);
                _client.Send(w);
            }
        }

        if (runsHere)
        {
            Run(view, method, args, _client.LocalPlayer);
        }
    }

    private static object?[] NormalizeArguments(object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            return Array.Empty<object?>();
        }

        object?[]? copy = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is Enum e)
            {
                copy ??= (object?[])args.Clone();
                copy[i] = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return copy ?? args;
    }

    private void Run(NetworkView view, string method, object?[] args, NetworkPlayer? sender)
    {
        var held = TakeArguments();
        try
        {
            held.Fill(args);
            Run(view, method, held, sender);
        }
        finally
        {
            GiveBack(held);
        }
    }

    private void Run(NetworkView view, string method, CallArguments args, NetworkPlayer? sender)
    {
        var info = new NetworkMessageInfo(sender, view, _client.Runtime.Clock.RealTime);
        if (!RemoteCallDispatcher.Dispatch(view, method, args, info))
        {
            string types = args.Describe();
            _client.Warn(RemoteCallDispatcher.HasHandlerNamed(view.SceneObject, method)
                ? $"remote call {method}({types}) on '{view.Name}': no handler takes these arguments"
                : $"remote call {method}({types}) on '{view.Name}': no [RemoteCall] handler of that name");
        }
    }

    private CallArguments TakeArguments() => _spareArguments.Count > 0 ? _spareArguments.Pop() : new CallArguments();

    private void GiveBack(CallArguments args)
    {
        args.Clear();
        if (args.Capacity <= MaxKeptArguments)
        {
            _spareArguments.Push(args); // one grown by a call of thousands of arguments is not kept
        }
    }

    /// <summary>A forwarded call, read straight from the packet: the sender the relay stamped, the
    /// view, the method (its name from the string cache) and the arguments unboxed.</summary>
    private bool Deliver(byte[] packet, int bodyStart, ref WireReader r)
    {
        if (!r.TryReadInt32(out int senderActor) || !r.TryReadInt32(out int viewId)
            || !r.TryReadStringBytes(out var methodUtf8, ProtocolLimits.MaxMethodNameLength * 4))
        {
            return false;
        }

        var args = TakeArguments();
        try
        {
            if (!args.TryRead(ref r, _strings) || !r.ExpectEnd())
            {
                return false;
            }

            string method = _strings.Get(methodUtf8);
            if (!args.AllFinite())
            {
                _client.Stats.RefusedValues++;
                _client.Warn($"remote call {method} from actor {senderActor} refused: an argument is not finite");
                return true;
            }

            var view = _client.Registry.Get(viewId);
            if (view is null)
            {
                _client.Warn($"remote call {method} for unknown view {viewId} from actor {senderActor} dropped");
                return true;
            }

            Run(view, method, args, _client.GetPlayer(senderActor));
            return true;
        }
        finally
        {
            GiveBack(args);
        }
    }
}
