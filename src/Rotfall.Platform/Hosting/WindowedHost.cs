using System.Diagnostics;
using Rotfall.Platform.Backends;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.Hosting;

/// <summary>
/// Runs the frame loop in a resizable desktop window. Opening the window installs its backends (renderer, UI
/// painter, keyboard and mouse, sound device). Each frame: begin drawing, run the runtime's frame (its render
/// hooks draw), fulfil screenshot requests, end drawing. The loop stops when the window is closed, the runtime
/// quits, <see cref="HostOptions.QuitAfter"/> passes or the process is asked to stop (SIGINT, SIGTERM); then the
/// runtime shuts down and the window closes.
/// </summary>
public static class WindowedHost
{
    public static int Run(Runtime runtime, HostOptions options)
    {
        // Multisampling is fixed when the window opens, so it follows the quality level chosen on an earlier run
        // and the player's setting; left to itself it stays off on the software renderer seen last time.
        var msaa = options.Msaa && GraphicsOptions.Of(runtime).WantsMultisampling(GraphicsQuality.Of(runtime).Current);
        var sinceStart = SinceProcessStart();
        if (!RaylibWindow.Open(runtime, options.Title, options.Width, options.Height, options.TargetFps, msaa)) return 1;
        var windowOpen = SinceProcessStart();
        var firstFrameLogged = false;
        using var stop = new StopSignal();
        var display = Display.Of(runtime);
        var capture = ScreenCapture.Of(runtime);
        var shots = options.Screenshots.OrderBy(s => s.Time).ToList();
        new FrameTimeReadout().Install(runtime);
        var wall = Stopwatch.StartNew();
        try
        {
            while (!runtime.QuitRequested && !stop.Requested && !RaylibWindow.CloseRequested)
            {
                var now = wall.Elapsed.TotalSeconds;
                while (shots.Count > 0 && shots[0].Time <= now)
                {
                    var path = shots[0].Path;
                    shots.RemoveAt(0);
                    capture.Request(path, ok => runtime.Log.Info(ok ? $"Screenshot written: {path}" : $"Screenshot {path} failed."));
                }
                var dt = RaylibWindow.BeginFrame(display);
                runtime.Step(dt);
                while (capture.TryDequeue(out var request)) request.Done?.Invoke(RaylibWindow.SaveScreenshot(runtime, request.Path));
                RaylibWindow.EndFrame();
                if (!firstFrameLogged)
                {
                    firstFrameLogged = true;
                    runtime.Log.Info($"Start-up: {sinceStart:0} ms before the window, window open at {windowOpen:0} ms, " +
                                     $"first frame shown at {SinceProcessStart():0} ms after the process started.");
                }
                options.AfterFrame?.Invoke(now);
                if (options.QuitAfter is { } q && now >= q) break;
            }
        }
        finally
        {
            runtime.Dispose();
            RaylibWindow.Close();
        }
        return runtime.ExitCode;
    }

    /// <summary>Milliseconds since this process started (for the start-up line in the log).</summary>
    internal static double SinceProcessStart()
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (InvalidOperationException)
        {
            return double.NaN;
        }
    }
}
