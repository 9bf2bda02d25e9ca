using Rotfall.Game.Match;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Game.Tests.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Relay;
using Rotfall.TestKit.Net;

namespace Rotfall.Game.Tests.MultiClient;

/// <summary>
/// Clients of a real relay that play the game's own flow in the test match scene. Frames are stepped here so
/// that watchers (samplers of what the clients show) run after every frame. A killed process is stood in for by
/// a client that drops its connection and is never stepped again.
/// </summary>
public sealed class FlowRig : IDisposable
{
    public const float Frame = NetworkTestRig.FrameTime;

    private readonly List<Action> _watchers = new();

    public FlowRig() => Net = new NetworkTestRig(new RelayOptions { DisconnectTimeoutMs = 1500 });

    public NetworkTestRig Net { get; }

    public static void Setup(Runtime rt)
    {
        rt.Scenes.Register("Lobby", 0, _ => { });
        rt.Scenes.Register("MainMenu", 3, _ => { });
        MatchWorld.Register(rt, flow: true);
        var client = NetworkClient.Of(rt);
        client.AddCallbackTarget(new LoadMatchOnJoin(client));
    }

    /// <summary>Clients in one room, in the match scene (not necessarily spawned: the flow decides).</summary>
    public NetTestClient[] Room(string room, params string[] names)
    {
        var clients = Net.Room(room, Setup, names);
        Until(() => clients.All(c => Flow(c) != null), "everyone is in the match scene");
        return clients;
    }

    public NetTestClient Join(string room, string name)
    {
        var c = Net.AddClient(name, Setup);
        Until(() => c.Client.InLobby, $"{name} reaches the lobby");
        c.Client.JoinRoom(room);
        Until(() => c.Client.InRoom, $"{name} joins '{room}'");
        Until(() => Flow(c) != null, $"{name} is in the match scene");
        return c;
    }

    /// <summary>The client's connection drops and it is never stepped again (its process died).</summary>
    public void Kill(NetTestClient c)
    {
        c.Client.Disconnect();
        Net.Clients.Remove(c);
    }

    public void Watch(Action watcher) => _watchers.Add(watcher);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Net.Step();
            foreach (var w in _watchers) w();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void Until(Func<bool> condition, string what, float maxSeconds = 20f)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames && !condition(); i++) Step();
        if (!condition()) throw new TimeoutException($"not true after {maxSeconds} s: {what}\n  " + Describe());
    }

    public string Describe() => string.Join("\n  ", Net.Clients.Select(c =>
        $"{c.Name}: {State(c)}, zombie {IsZombie(c)}, character {Own(c)?.Tag ?? "none"}, refused {Refused(c)}"));

    // ---- what a client shows ------------------------------------------------------------------------------

    public static ZombieEscapeManager? Flow(NetTestClient c) => c.Do(() => ZombieEscapeManager.Instance);

    public static FlowState? State(NetTestClient c) => Flow(c)?.State;

    public static GuiManager? Gui(NetTestClient c) => c.Do(() => GuiManager.Instance);

    public static SceneObject? Own(NetTestClient c) => c.Do(() => GameManager.Instance?.player is { IsDestroyed: false } p ? p : null);

    public static bool IsZombie(NetTestClient c) => c.Do(() => GameManager.GetisZombie(Network.LocalPlayer));

    public static string? Countdown(NetTestClient c) => c.Do(() => GuiManager.Instance?.gameStartingIn?.Value);

    public static bool CantMove(NetTestClient c) => c.Do(() => GuiManager.Instance?.CantMovePanel.GetActive() ?? false);

    public static List<string> Chat(NetTestClient c) => c.Do(() => ChatManager.Instance?.VisibleLines() ?? new List<string>());

    public static int Refused(NetTestClient c) => c.Do(() => RemoteCallGuard.RefusedCount);

    public static float Time(NetTestClient c) => c.Runtime.Clock.Time;

    /// <summary>Every character in the client's scene (own and remote copies).</summary>
    public static SceneObject[] Characters(NetTestClient c) =>
        c.Do(() => SceneObject.FindObjectsOfType<PlayerNetworkManager>().Select(p => p.SceneObject).ToArray());

    /// <summary>Records each change of a text a client shows, with the client's time.</summary>
    public List<(float Time, string Text)> Record(NetTestClient c, Func<NetTestClient, string?> read)
    {
        var seen = new List<(float, string)>();
        Watch(() =>
        {
            if (!Net.Clients.Contains(c)) return;
            var now = read(c);
            if (now != null && (seen.Count == 0 || seen[^1].Item2 != now)) seen.Add((Time(c), now));
        });
        return seen;
    }

    public void Dispose() => Net.Dispose();
}
