/*
 * Carries the values from CommandLine.Parse to GameLauncher.Run and cannot be changed once built;
 * a null means the option was not given, so the launcher uses a default or leaves that feature
 * out.
 */
namespace Rotfall.Launch;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? PreferencesDirectory { get; init; }
    public double? QuitAfter { get; init; }
    public string? StatusFile { get; init; }
    public IReadOnlyList<(double Time, string Path)> Screenshots { get; init; } = Array.Empty<(double, string)>();
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public string? Server { get; init; }
    public string? Auto { get; init; }
    public bool Bot { get; init; }
}
