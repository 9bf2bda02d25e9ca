/*
 * Sets up a complete multiplayer session in one process for benchmarks to drive and measure. The
 * constructor goes through relay, connected clients, room, joins and avatars in that order, and
 * returns only when each runtime holds a copy of each avatar. After that the caller advances the
 * room through Step, which polls the relay once and then steps the runtimes one after another on
 * the calling thread. Runtimes, Clients and Avatars share one index per player.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Relay;

namespace Rotfall.Bench.Net;

/// <summary>
/// A relay on loopback and <c>n</c> headless runtimes in one room, each with an avatar (a view
/// observing its transform and three weapon values) and a remote-call sink, stepped together on
/// virtual time. The time spent inside the relay's poll is measured separately.
/// </summary>
public sealed class BenchRoom : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public BenchRoom(int players, int sendRate = 15)
    {
        // Very high limits keep the relay's rate control from shaping the measurements.
        Relay = new RelayServer(new RelayOptions { MessageRatePerSecond = 10_000_000, MessageBurst = 10_000_000, ByteRatePerSecond = int.MaxValue, ByteBurst = int.MaxValue, StatsInterval = TimeSpan.Zero }, _ => { });
        // Port 0 lets the system pick a free port, so the relay must be started before the clients
        // read Relay.Port.
        Relay.Start(IPAddress.Loopback, 0);
        for (int i = 0; i < players; i++)
        {
            var rt = new Runtime(new RuntimeOptions { Seed = i + 1, LogToConsole = false, Name = $"P{i + 1}" });
            using (rt.Enter())
            {
                // Each runtime registers the template, since each builds its own copies of the
                // other players' avatars.
                rt.Templates.Register("Avatar", () =>
                {
                    var root = new SceneObject("Avatar");
                    var pose = root.AddComponent(new NetworkTransform());
                    var avatar = root.AddComponent(new BenchAvatar());
                    root.AddComponent(new RpcSink());
                    var view = new NetworkView();
                    view.ObservedComponents.Add(pose);
                    view.ObservedComponents.Add(avatar);
                    root.AddComponent(view);
                    return root;
                });
                rt.Scenes.Register("Map", 0, _ => { });
                rt.Scenes.Load("Map");
            }

            rt.Step(FrameTime);
            Runtimes.Add(rt);
            var client = NetworkClient.Of(rt);
            client.Connect(new NetworkSettings { Port = Relay.Port, Nickname = $"P{i + 1}", SendRate = sendRate });
            Clients.Add(client);
        }

        StepUntil(() => Clients.All(c => c.InLobby), "lobby");
        Clients[0].CreateRoom("Bench", new RoomOptions { MaxPlayers = 255 });
        StepUntil(() => Clients[0].InRoom, "create");
        foreach (var c in Clients.Skip(1))
        {
            c.JoinRoom("Bench");
        }

        StepUntil(() => Clients.All(c => c.InRoom && c.PlayerList.Count == players), "join");
        for (int i = 0; i < players; i++)
        {
            using (Runtimes[i].Enter())
            {
                Avatars.Add(Clients[i].Instantiate("Avatar", new Vector3(i, 0, 0), Quaternion.Identity)!);
            }
        }

        // With 4 players each runtime must hold 4 clones, its own and three copies, 16 in all.
        StepUntil(() => Runtimes.All(rt => rt.AllObjects().Count(o => o.Name == "Avatar(Clone)") == players), "avatars everywhere");
        foreach (var c in Clients)
        {
            // Drops the set-up traffic from the statistics; Frames is not reset and still includes
            // the set-up steps.
            c.Stats.Reset();
        }

        RelayPollTime.Reset();
    }

    public RelayServer Relay { get; }

    public List<Runtime> Runtimes { get; } = new();

    public List<NetworkClient> Clients { get; } = new();

    /// <summary>Each player's own avatar, on its own runtime.</summary>
    public List<SceneObject> Avatars { get; } = new();

    public Stopwatch RelayPollTime { get; } = new();

    public int Frames { get; private set; }

    public void Step()
    {
        // The relay goes first, so what the runtimes send in this step waits for a later step's
        // poll.
        RelayPollTime.Start();
        Relay.Poll();
        RelayPollTime.Stop();
        foreach (var rt in Runtimes)
        {
            rt.Step(FrameTime);
        }

        Frames++;
        Thread.Yield();
    }

    /// <summary>
    /// The limit is real time, not virtual time, and is checked between steps; a condition that
    /// already holds costs no step.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"bench room stuck at: {what}");
            }

            Step();
        }
    }

    /// <summary>Remote calls received on every copy of every avatar.</summary>
    public long CallsReceived() => Runtimes.Sum(rt => rt.AllObjects().Select(o => o.GetComponent<RpcSink>()).Sum(s => s?.Received ?? 0));

    public void Dispose()
    {
        // Runtimes go before the relay, so the clients close while it is still up.
        foreach (var rt in Runtimes)
        {
            rt.Dispose();
        }

        Relay.Stop();
    }
}
