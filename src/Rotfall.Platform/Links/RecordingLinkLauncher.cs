namespace Rotfall.Platform.Links;

/// <summary>Remembers the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingLinkLauncher : ILinkLauncher
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Launch(string url)
    {
        _opened.Add(url);
        return true;
    }
}
