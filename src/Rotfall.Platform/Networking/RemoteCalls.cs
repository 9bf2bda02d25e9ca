using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>Remote calls: sending them (running them here too when they include this client) and
/// running the ones the relay forwards on the view's own object.</summary>
internal sealed class RemoteCalls
{
    private readonly NetworkClient _client;

    public RemoteCalls(NetworkClient client) => _client = client;

    public void RegisterHandlers(MessageTable table) =>
        table.On<RpcMessage>(MessageKind.RpcForward, RpcMessage.TryReadForward, Deliver, roomOnly: true);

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
        var info = new NetworkMessageInfo(sender, view, _client.Runtime.Clock.RealTime);
        if (!RemoteCallDispatcher.Dispatch(view, method, args, info))
        {
            string types = string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
            _client.Warn(RemoteCallDispatcher.HasHandlerNamed(view.SceneObject, method)
                ? $"remote call {method}({types}) on '{view.Name}': no handler takes these arguments"
                : $"remote call {method}({types}) on '{view.Name}': no [RemoteCall] handler of that name");
        }
    }

    private void Deliver(RpcMessage rpc)
    {
        if (!NetworkValues.AllFinite(rpc.Args))
        {
            _client.Stats.RefusedValues++;
            _client.Warn($"remote call {rpc.Method} from actor {rpc.Sender} refused: an argument is not finite");
            return;
        }

        var view = _client.Registry.Get(rpc.ViewId);
        if (view is null)
        {
            _client.Warn($"remote call {rpc.Method} for unknown view {rpc.ViewId} from actor {rpc.Sender} dropped");
            return;
        }

        Run(view, rpc.Method, rpc.Args, _client.GetPlayer(rpc.Sender));
    }
}
