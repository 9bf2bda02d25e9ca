using System.Diagnostics;
using System.Net;
using Rotfall.Protocol;
using Rotfall.Relay;

namespace Rotfall.TestKit.Net;

/// <summary>
/// A real relay on loopback (port 0, so parallel tests never collide) and raw clients, all polled
/// from the test's own thread. <see cref="Until"/> pumps everything until a condition holds,
/// bounded by a timeout, and fails with the description and the relay's recent log.
/// </summary>
public sealed class RelayHarness : IDisposable
{
    private readonly List<RawRelayClient> _clients = new();
    private readonly List<string> _log = new();

    public RelayHarness(RelayOptions? options = null)
    {
        Relay = new RelayServer(options, line =>
        {
            lock (_log)
            {
                _log.Add(line);
            }
        });
        Relay.Start(IPAddress.Loopback, 0);
    }

    public RelayServer Relay { get; }

    public int Port => Relay.Port;

    public IReadOnlyList<string> Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToList();
            }
        }
    }

    public bool Logged(string fragment) => Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>A client that has connected and received its welcome and first room list.</summary>
    public RawRelayClient Connect(string nickname, string version = "1.0")
    {
        var client = Add(nickname, version);
        Until(() => client.Count(MessageKind.RoomList) > 0 || client.Disconnected, $"{nickname} connects");
        if (!client.Connected)
        {
            throw new InvalidOperationException($"{nickname} was refused: {client.Refusal?.Message ?? client.DisconnectReason.ToString()}");
        }

        return client;
    }

    /// <summary>A client that has only started connecting.</summary>
    public RawRelayClient Add(string nickname, string version = "1.0", byte[]? hello = null)
    {
        var client = new RawRelayClient(version, nickname);
        _clients.Add(client);
        client.Connect(Port, hello);
        return client;
    }

    /// <summary>Connects and creates a room; returns once the creator is in it.</summary>
    public RawRelayClient Host(string nickname, string room, int maxPlayers = 8, string version = "1.0")
    {
        var client = Connect(nickname, version);
        client.CreateRoom(room, maxPlayers);
        Until(() => client.Count(MessageKind.RoomJoined) > 0, $"{nickname} creates '{room}'");
        return client;
    }

    public RawRelayClient Guest(string nickname, string room, string version = "1.0")
    {
        var client = Connect(nickname, version);
        client.JoinRoom(room);
        Until(() => client.Count(MessageKind.RoomJoined) > 0, $"{nickname} joins '{room}'");
        return client;
    }

    public void Pump()
    {
        Relay.Poll();
        foreach (var c in _clients)
        {
            c.Poll();
        }
    }

    public void Until(Func<bool> condition, string description, double timeoutSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Pump();
            if (condition())
            {
                return;
            }

            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"timed out after {timeoutSeconds} s waiting until {description}; relay log:\n  "
                    + string.Join("\n  ", Log.TakeLast(20)));
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>Pumps for a while so that anything in flight arrives (used before asserting absence).</summary>
    public void Settle(int milliseconds = 150)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Pump();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        Relay.Stop();
    }
}
