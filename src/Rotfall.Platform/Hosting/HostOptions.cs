using Rotfall.Platform.Core;

namespace Rotfall.Platform.Hosting;

public sealed class HostOptions
{
    public string Title { get; init; } = "Rotfall";
    public int Width { get; init; } = Display.ReferenceWidth;
    public int Height { get; init; } = Display.ReferenceHeight;
    public int TargetFps { get; init; } = 60;

    /// <summary>Stop after this many seconds of wall time.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>Screenshots to take at the given wall time (windowed only).</summary>
    public IReadOnlyList<(double Time, string Path)> Screenshots { get; init; } = Array.Empty<(double, string)>();

    /// <summary>Multisampling hint for the window (set before it opens).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Called after every frame with the seconds since the host started.</summary>
    public Action<double>? AfterFrame { get; init; }
}
