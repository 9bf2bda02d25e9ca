/*
 * Picks the folder for saved preferences by operating system; it only builds the path and creates
 * nothing on disk.
 */
namespace Rotfall.Platform.Core;

public static class PlatformPaths
{
    /// <summary>The per-user config folder: $XDG_CONFIG_HOME/rotfall (or ~/.config/rotfall) on Linux.</summary>
    public static string DefaultPreferencesDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Rotfall");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Rotfall");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A blank or relative XDG_CONFIG_HOME is ignored, so "cfg" leads to ~/.config/rotfall
        // rather than a folder under the working directory.
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(baseDir, "rotfall");
    }
}
