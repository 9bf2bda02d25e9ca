using Rotfall.Platform.Core;

namespace Rotfall.Platform.Links;

/// <summary>
/// Outbound links of one runtime. Only absolute http and https addresses with a host are opened; anything else is
/// refused with a log line. Windowed runs open the system browser; headless runs record the address.
/// </summary>
public sealed class LinkService
{
    public const int MaxLength = 2048;

    private readonly Runtime _runtime;
    private RecordingLinkLauncher? _recorder;
    private SystemLinkLauncher? _system;

    private LinkService(Runtime runtime) => _runtime = runtime;

    public static LinkService Of(Runtime runtime) =>
        runtime.Services.Find<LinkService>() ?? runtime.Services.GetOrAdd(() => new LinkService(runtime));

    /// <summary>The launcher in use when set; otherwise the browser when windowed, else <see cref="Recorder"/>.</summary>
    public ILinkLauncher? Launcher { get; set; }

    public RecordingLinkLauncher Recorder => _recorder ??= new RecordingLinkLauncher();

    private ILinkLauncher ActiveLauncher =>
        Launcher ?? (Display.Of(_runtime).IsWindowed ? _system ??= new SystemLinkLauncher() : Recorder);

    /// <summary>The address in the form it would be opened, or null when it is refused.</summary>
    public static string? Normalize(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLength) return null;
        var trimmed = url.Trim();
        foreach (var ch in trimmed)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return null;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return null;
        // The original spelling must name the scheme itself ("http:" or "https:"), not rely on the parser's guesses.
        if (!trimmed.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)) return null;
        return uri.AbsoluteUri;
    }

    public static bool IsAllowed(string? url) => Normalize(url) != null;

    public bool Open(string? url)
    {
        var normalized = Normalize(url);
        if (normalized == null)
        {
            _runtime.Log.Warning($"Links: refused to open '{Describe(url)}' (only http and https addresses are opened).");
            return false;
        }
        try
        {
            if (ActiveLauncher.Launch(normalized))
            {
                _runtime.Log.Info($"Links: opened {normalized}");
                return true;
            }
            _runtime.Log.Warning($"Links: could not open {normalized}");
            return false;
        }
        catch (Exception e)
        {
            _runtime.Log.Warning($"Links: could not open {normalized}: {e.Message}");
            return false;
        }
    }

    private static string Describe(string? url)
    {
        if (url == null) return "(none)";
        var shown = url.Length > 120 ? url[..120] + "…" : url;
        return new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
