using System.Globalization;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Match;

/// <summary>
/// The one check every remote-call handler runs before it acts: the sender is whoever the relay stamped on
/// the call, never a name in the arguments. A refused call changes nothing, is counted (the status file shows
/// the count) and logs one warning, at most one a second per call, sender and reason, so a flood cannot fill
/// the log.
/// </summary>
public sealed class RemoteCallGuard
{
    public const float WarningInterval = 1f;
    private const int MaxThrottleEntries = 256;

    private readonly Runtime _runtime;
    private readonly Dictionary<(string Call, int Actor, string Why), float> _lastWarning = new();

    private RemoteCallGuard(Runtime runtime) => _runtime = runtime;

    /// <summary>Calls refused so far by this client.</summary>
    public int Refused { get; private set; }

    public static RemoteCallGuard Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new RemoteCallGuard(runtime));

    public static RemoteCallGuard Current => Of(Runtime.Current);

    /// <summary>
    /// Remote input refused so far by the runtime that is stepping (0 when none): the calls this guard refused
    /// plus what the network client dropped before any handler saw it (non-finite values, templates that are
    /// not network-instantiable).
    /// </summary>
    public static int RefusedCount
    {
        get
        {
            if (Runtime.CurrentOrNull is not { } rt) return 0;
            var stats = NetworkClient.Of(rt).Stats;
            return Of(rt).Refused + (int)Math.Min(int.MaxValue, stats.RefusedValues + stats.RefusedInstantiations);
        }
    }

    /// <summary>Counts and logs a refusal; always false, so a handler can <c>return guard.Refuse(...)</c> in a test.</summary>
    public bool Refuse(string call, NetworkMessageInfo info, string why)
    {
        Refused++;
        var actor = info.Sender?.ActorNumber ?? -1;
        var now = _runtime.Clock.Time;
        if (_lastWarning.TryGetValue((call, actor, why), out var last) && now - last < WarningInterval) return false;
        // Reasons can carry a value; a flood of different ones must not grow this without end.
        if (_lastWarning.Count >= MaxThrottleEntries) _lastWarning.Clear();
        _lastWarning[(call, actor, why)] = now;
        _runtime.Log.Warning($"refused remote call {call} from {Describe(info.Sender)}: {why}");
        return false;
    }

    /// <summary>A call this client made itself (a call to All runs here at once).</summary>
    public static bool IsLocal(NetworkMessageInfo info) => info.Sender is { IsLocal: true };

    /// <summary>The sender is the room's master client (or this client outside a room, where it decides alone).</summary>
    public static bool IsMaster(NetworkPlayer? sender)
    {
        if (sender == null) return false;
        if (sender.IsLocal) return !Network.InRoom || Network.IsMasterClient;
        return sender.IsMasterClient;
    }

    /// <summary>Passes calls from the master client; refuses the rest.</summary>
    public bool FromMaster(string call, NetworkMessageInfo info) =>
        IsMaster(info.Sender) || Refuse(call, info, "only the master client may send it");

    /// <summary>Passes calls from the owner of <paramref name="view"/>; refuses the rest.</summary>
    public bool FromViewOwner(string call, NetworkMessageInfo info, NetworkView? view)
    {
        if (view == null || info.Sender == null) return Refuse(call, info, "no view or no sender");
        if (IsLocal(info) && view.IsMine) return true;
        return info.Sender.ActorNumber == view.OwnerActorNumber || Refuse(call, info, "the sender does not own " + view);
    }

    /// <summary>Passes counts in [min, max] (a countdown tick); refuses the rest, so they never reach an index.</summary>
    public bool CountInRange(string call, NetworkMessageInfo info, int count, int min, int max) =>
        (count >= min && count <= max) ||
        Refuse(call, info, string.Create(CultureInfo.InvariantCulture, $"count {count} outside {min}…{max}"));

    /// <summary>The player's character that is alive now (tagged human or zombie), or null.</summary>
    public static SceneObject? LiveCharacterOf(NetworkPlayer? player)
    {
        if (player == null) return null;
        foreach (var manager in SceneObject.FindObjectsOfType<PlayerManager>())
        {
            var obj = manager.SceneObject;
            if (obj.Tag != Tags.Player && obj.Tag != Tags.ZombiePlayer) continue;
            var view = obj.GetComponent<NetworkView>();
            if (view == null) continue;
            if (player.IsLocal ? view.IsMine && !view.IsRoomView : view.OwnerActorNumber == player.ActorNumber) return obj;
        }
        return null;
    }

    public static bool IsFinite(float value) => float.IsFinite(value);

    private static string Describe(NetworkPlayer? sender) =>
        sender == null ? "an unknown sender" : string.Create(CultureInfo.InvariantCulture, $"actor {sender.ActorNumber} '{sender.NickName}'");
}
