using System.Diagnostics;
using System.Net;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Relay;

namespace Rotfall.TestKit.Net;

/// <summary>
/// Several runtimes and a real relay on loopback (port 0) in one test, stepped in lockstep on
/// virtual time: each frame polls the relay and steps every runtime by 1/60 s. <see cref="StepUntil"/>
/// runs frames until a condition holds, bounded by a frame count and a wall-clock limit, and
/// fails with the description, each client's state and the relay's recent log.
/// </summary>
public sealed class NetworkTestRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly List<string> _relayLog = new();
    private int _seed = 1;
    private long _relayTicks;

    public NetworkTestRig(RelayOptions? options = null)
    {
        Relay = new RelayServer(options, line =>
        {
            lock (_relayLog)
            {
                _relayLog.Add(line);
            }
        });
        Relay.Start(IPAddress.Loopback, 0);

        // The relay keeps the rig's time: the rig runs frames far faster than the wall clock,
        // and a stream flush or rate cap on the wall clock would stretch over many frames.
        _relayTicks = Relay.Now();
        Relay.Now = () => _relayTicks;
    }

    public RelayServer Relay { get; }

    public List<NetTestClient> Clients { get; } = new();

    public IReadOnlyList<string> RelayLog
    {
        get
        {
            lock (_relayLog)
            {
                return _relayLog.ToList();
            }
        }
    }

    /// <summary>Settings that point at this rig's relay.</summary>
    public NetworkSettings Settings(string nickname, string version = "1.0") =>
        new() { Host = "127.0.0.1", Port = Relay.Port, GameVersion = version, Nickname = nickname };

    /// <summary>Adds a client. <paramref name="setup"/> registers templates and scenes (with the
    /// runtime current); without a scene of its own the client starts in an empty scene "Empty".</summary>
    public NetTestClient AddClient(string name, Action<Runtime>? setup = null, bool connect = true, string version = "1.0")
    {
        var runtime = TestRuntimes.Create(_seed++, name);
        runtime.Log.RecentCapacity = 2000;
        var client = new NetTestClient(name, runtime);
        Clients.Add(client);
        client.Do(() =>
        {
            setup?.Invoke(runtime);
            if (!runtime.Scenes.Names.Any())
            {
                runtime.Scenes.Register("Empty", 0, _ => { });
            }

            runtime.Scenes.Load(runtime.Scenes.Names.First());
        });
        runtime.Step(FrameTime);
        if (connect)
        {
            client.Client.Connect(Settings(name, version));
        }

        return client;
    }

    /// <summary>Connects clients and puts them all in one room (the first creates it).</summary>
    public NetTestClient[] Room(string room, Action<Runtime>? setup, params string[] names)
    {
        var clients = names.Select(n => AddClient(n, setup)).ToArray();
        StepUntil(() => clients.All(c => c.Client.InLobby), "every client reaches the lobby");
        clients[0].Client.CreateRoom(room, new RoomOptions { MaxPlayers = 20 });
        StepUntil(() => clients[0].Client.InRoom, $"{clients[0]} creates '{room}'");
        foreach (var c in clients.Skip(1))
        {
            c.Client.JoinRoom(room);
            StepUntil(() => c.Client.InRoom, $"{c} joins '{room}'");
        }

        StepUntil(() => clients.All(c => c.Client.PlayerList.Count == clients.Length), "everyone sees everyone");
        return clients;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _relayTicks += (long)(FrameTime * Stopwatch.Frequency);
            Relay.Poll();
            foreach (var c in Clients)
            {
                c.Runtime.Step(FrameTime);
            }

            Thread.Sleep(1);
        }
    }

    public void StepUntil(Func<bool> condition, string description, int maxFrames = 1200, double maxSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        for (int frame = 0; ; frame++)
        {
            if (condition())
            {
                return;
            }

            if (frame >= maxFrames || watch.Elapsed.TotalSeconds > maxSeconds)
            {
                string states = string.Join("; ", Clients.Select(c => $"{c.Name}: {c.Client.State}, actor {c.Actor}, last events [{string.Join(", ", c.Events.Events.TakeLast(4))}]"));
                throw new TimeoutException($"not true after {frame} frames: {description}\n  clients: {states}\n  relay log:\n    "
                    + string.Join("\n    ", RelayLog.TakeLast(12)));
            }

            Step();
        }
    }

    /// <summary>Steps a fixed number of frames (to show that something does not happen).</summary>
    /// <summary>
    /// Steps at least <paramref name="frames"/> frames, then on until no reliable traffic has moved for a few
    /// frames and a few milliseconds (capped), so a loaded machine whose transport threads lag behind the
    /// virtual clock still sees every call and reply land before the test looks.
    /// </summary>
    public void Settle(int frames = 30)
    {
        Step(frames);
        const int quietFrames = 5, maxExtraFrames = 300;
        var quiet = Stopwatch.StartNew();
        long last = ReliableTraffic();
        int still = 0;
        for (int extra = 0; extra < maxExtraFrames; extra++)
        {
            if (still >= quietFrames && quiet.ElapsedMilliseconds >= 10) return;
            Step();
            long now = ReliableTraffic();
            if (now == last)
            {
                still++;
            }
            else
            {
                last = now;
                still = 0;
                quiet.Restart();
            }
        }
    }

    private long ReliableTraffic()
    {
        // The clients' reliable bytes both ways: whatever the relay forwards shows up there.
        long sum = 0;
        foreach (var c in Clients)
        {
            var st = c.Client.Stats;
            sum += st.BytesIn - st.StreamBytesIn + st.BytesOut - st.StreamBytesOut;
        }

        return sum;
    }

    public void Dispose()
    {
        foreach (var c in Clients)
        {
            c.Runtime.Dispose();
        }

        Relay.Stop();
    }
}
