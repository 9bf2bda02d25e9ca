namespace Rotfall.Platform.Core;

public sealed class RuntimeOptions
{
    /// <summary>Seed of the runtime's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Folder for prefs.json and the log file; null keeps preferences in memory and logs to the console only.</summary>
    public string? PreferencesDirectory { get; init; }

    /// <summary>No window, GL or audio device.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Time moves only through Step (tests); otherwise the host feeds wall-clock frame times.</summary>
    public bool VirtualTime { get; init; } = true;

    public bool LogToConsole { get; init; } = true;

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>Shown in front of every log line (tests with several runtimes name them).</summary>
    public string? Name { get; init; }
}
