using Rotfall.Platform.Core;

namespace Rotfall.Platform.Links;

/// <summary>Opens web pages for the runtime that is stepping (see <see cref="LinkService"/>).</summary>
public static class Links
{
    /// <summary>Opens an http/https address in the system browser; false (and a log line) for anything else.</summary>
    public static bool Open(string? url) => LinkService.Of(Runtime.Current).Open(url);

    public static bool IsAllowed(string? url) => LinkService.IsAllowed(url);
}
