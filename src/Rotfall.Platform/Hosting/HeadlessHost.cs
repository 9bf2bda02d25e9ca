using System.Diagnostics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Hosting;

/// <summary>
/// Runs the frame loop on wall time with no window, no GL and no sound device: the subsystems keep their null
/// backends (headless renderer, no UI painter, the scriptable input device, the silent audio backend).
/// </summary>
public static class HeadlessHost
{
    public static int Run(Runtime runtime, HostOptions options)
    {
        Display.Of(runtime).IsWindowed = false;
        using var stop = new StopSignal();
        var wall = Stopwatch.StartNew();
        var last = 0.0;
        var frameLength = 1.0 / Math.Max(1, options.TargetFps);
        while (!runtime.QuitRequested && !stop.Requested)
        {
            var now = wall.Elapsed.TotalSeconds;
            runtime.Step((float)(now - last));
            last = now;
            options.AfterFrame?.Invoke(now);
            if (options.QuitAfter is { } q && wall.Elapsed.TotalSeconds >= q) break;
            var sleep = frameLength - (wall.Elapsed.TotalSeconds - now);
            if (sleep > 0.001) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
        return runtime.ExitCode;
    }
}
