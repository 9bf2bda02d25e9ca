using Rotfall.Platform.Backends;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Hosting;

/// <summary>
/// Runs the frame loop in a resizable desktop window. Installs the window's backends (renderer, UI painter,
/// keyboard and mouse, sound device) once the window is open, and stops when the window is closed, the runtime
/// quits, <see cref="HostOptions.QuitAfter"/> passes or the process is asked to stop.
/// </summary>
public static class WindowedHost
{
    public static int Run(Runtime runtime, HostOptions options)
    {
        using var stop = new StopSignal();
        return RaylibWindow.Run(runtime, options, () => stop.Requested);
    }
}
