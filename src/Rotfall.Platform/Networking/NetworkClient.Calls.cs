/*
 * Sends and runs remote calls on network views. SendRpc checks the arguments, then decides
 * separately whether the call goes to the relay and whether it runs here, so a local run does not
 * wait for a round trip. DeliverRpc takes the calls the relay forwards. Both paths end in Run,
 * which hands the call to RemoteCallDispatcher and warns when no handler takes it.
 */
using Rotfall.Platform.Core;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

public sealed partial class NetworkClient
{
    // ================================================================ remote calls

    internal void SendRpc(NetworkView view, string method, RpcTarget target, int targetActor, object?[]? args)
    {
        // Done before the check, so the encoder and a local handler get the same values: an enum
        // becomes an int on this client too.
        args = NormalizeArguments(args);
        if (view.ViewId == 0)
        {
            Warn($"remote call {method} through {view}, which has no view id, dropped");
            return;
        }

        string? why = ValueCodec.Check(args);
        if (why is not null)
        {
            _rt.Log.Error($"network: remote call {method} not sent: {why}");
            return;
        }

        bool inRoom = InRoom;
        // Outside a room, All and MasterClient calls still run here, while Others calls go
        // nowhere.
        bool runsHere = target switch
        {
            RpcTarget.All => true,
            RpcTarget.Others => false,
            RpcTarget.MasterClient => !inRoom || IsMasterClient,
            _ => targetActor == LocalPlayer.ActorNumber,
        };

        if (inRoom)
        {
            bool anyoneElse = _players.Count > 1;
            // Alone in a room, All sends nothing and only runs here; with two players it does
            // both.
            bool send = target switch
            {
                RpcTarget.All or RpcTarget.Others => anyoneElse,
                RpcTarget.MasterClient => true, // the relay drops it when we are its master too
                _ => targetActor != LocalPlayer.ActorNumber,
            };
            if (send)
            {
                var w = Writer();
                RpcMessage.WriteRequest(w, view.ViewId, target, targetActor, runsHere, method, args);
                Send(w);
            }
        }

        if (runsHere)
        {
            Run(view, method, args, LocalPlayer);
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
                // Cloned at the first enum only, so the caller's array is never changed and a call
                // without enums costs no copy.
                copy ??= (object?[])args.Clone();
                copy[i] = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return copy ?? args;
    }

    private void Run(NetworkView view, string method, object?[] args, NetworkPlayer? sender)
    {
        var info = new NetworkMessageInfo(sender, view, _rt.Clock.RealTime);
        if (!RemoteCallDispatcher.Dispatch(view, method, args, info))
        {
            string types = string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
            Warn(RemoteCallDispatcher.HasHandlerNamed(view.SceneObject, method)
                ? $"remote call {method}({types}) on '{view.Name}': no handler takes these arguments"
                : $"remote call {method}({types}) on '{view.Name}': no [RemoteCall] handler of that name");
        }
    }

    private void DeliverRpc(RpcMessage rpc)
    {
        var view = GetView(rpc.ViewId);
        if (view is null)
        {
            Warn($"remote call {rpc.Method} for unknown view {rpc.ViewId} from actor {rpc.Sender} dropped");
            return;
        }

        Run(view, rpc.Method, rpc.Args, GetPlayer(rpc.Sender));
    }
}
