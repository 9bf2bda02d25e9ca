using System.Text.Json.Nodes;
using Rotfall.Launch;
using Rotfall.TestKit.Net;

namespace Rotfall.Tests.Automation;

/// <summary>The status line a client would write right now, built on its own runtime.</summary>
internal static class StatusLine
{
    public static JsonObject Of(NetTestClient c) => c.Do(() =>
    {
        var line = new JsonObject();
        GameStatus.Contribute(c.Runtime, line);
        return line;
    });
}
