/*
 * Makes one short-lived connection attempt and blocks the caller until it is settled or the
 * timeout passes. The listener's handlers set the two flags that the polling loop and the result
 * depend on. Being accepted or rejected both count as an answer; other disconnect reasons do not.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>Asks whether a relay answers at an address (the executable starts one inside itself
/// when nothing does).</summary>
public static class RelayProbe
{
    public static bool IsAnswering(string host, int port, TimeSpan timeout)
    {
        var listener = new EventBasedNetListener();
        // The handlers run inside PollEvents on this same thread, so these captured flags need no
        // lock.
        bool answered = false;
        bool done = false;
        listener.PeerConnectedEvent += _ => answered = done = true;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            // A refusal with reason data still proves a relay is there.
            answered |= info.Reason == DisconnectReason.ConnectionRejected;
            done = true;
        };
        // With three attempts 150 ms apart, a silent address is given up on after roughly half a
        // second, even under a longer timeout.
        var net = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = 2, MaxConnectAttempts = 3, ReconnectDelay = 150 };
        try
        {
            if (!net.Start(IPAddress.Any, IPAddress.IPv6None, 0))
            {
                return false;
            }

            if (!IPAddress.TryParse(host, out var address))
            {
                // Names resolve to their first IPv4 address, since IPv6 is off for this socket.
                address = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
                if (address is null)
                {
                    return false;
                }
            }

            var hello = new WireWriter();
            new Hello(ProtocolLimits.ProtocolVersion, "probe", "probe").Write(hello);
            var peer = net.Connect(new IPEndPoint(address, port), hello.WrittenSpan);
            var watch = Stopwatch.StartNew();
            while (!done && watch.Elapsed < timeout)
            {
                net.PollEvents();
                Thread.Sleep(5);
            }

            if (answered && peer is not null)
            {
                net.DisconnectPeer(peer);
            }

            return answered;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            return false;
        }
        finally
        {
            // Runs on the early returns too, so the socket is closed on every path.
            net.Stop();
        }
    }
}
