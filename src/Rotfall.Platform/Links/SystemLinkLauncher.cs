using System.ComponentModel;
using System.Diagnostics;

namespace Rotfall.Platform.Links;

/// <summary>
/// Opens an address in the system browser: xdg-open on Linux, open on macOS, the shell on Windows. The address is
/// passed as one argument, never through a command line string.
/// </summary>
public sealed class SystemLinkLauncher : ILinkLauncher
{
    public bool Launch(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
            };
            info.ArgumentList.Add(url);
        }
        try
        {
            using var process = Process.Start(info);
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
