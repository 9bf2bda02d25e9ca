using System.Net;
using System.Net.Sockets;
using Rotfall.Relay;

namespace Rotfall.Launch;

/// <summary>
/// The one-command set-up: when no networking service holds the default address on this machine, the game hosts
/// one inside itself, so a second window on the same machine joins the first.
/// </summary>
public static class EmbeddedRelay
{
    /// <summary>Starts a relay on the loopback address and port unless something already holds that port.</summary>
    public static RelayServer? StartIfFree(int port, Action<string> log)
    {
        if (!PortIsFree(port))
        {
            log($"A networking service is already running on 127.0.0.1:{port}; using it.");
            return null;
        }
        var relay = new RelayServer(log: line => log("relay: " + line));
        try
        {
            relay.Start(IPAddress.Loopback, port);
            relay.RunInBackground();
            log($"Started the networking service inside the game on 127.0.0.1:{port}.");
            return relay;
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException)
        {
            // Another window won the race for the port: use its service.
            log($"Could not host the networking service ({e.Message}); using the one on 127.0.0.1:{port}.");
            relay.Dispose();
            return null;
        }
    }

    private static bool PortIsFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.ExclusiveAddressUse = true;
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
