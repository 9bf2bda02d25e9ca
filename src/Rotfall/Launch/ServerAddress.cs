/*
 * Splits HOST:PORT text for both the option check and the network set-up, and holds the default
 * address.
 */
using System.Globalization;

namespace Rotfall.Launch;

public static class ServerAddress
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 27015;

    /// <summary>
    /// The last colon splits, so "[::1]:27015" gives "::1" and 27015. Use the outputs only when
    /// this returns true.
    /// </summary>
    public static bool TryParse(string text, out string host, out int port)
    {
        host = DefaultHost;
        port = DefaultPort;
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        host = text[..colon].Trim('[', ']');
        return host.Length > 0 &&
               int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) &&
               port is > 0 and < 65536;
    }
}
