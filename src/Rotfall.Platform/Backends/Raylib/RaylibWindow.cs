using System.Diagnostics;
using Raylib_cs;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;
using Rotfall.Platform.Hosting;

namespace Rotfall.Platform.Backends;

/// <summary>
/// A resizable desktop window on Raylib. Each frame: begin drawing, run the runtime's frame (its render hooks
/// draw), fulfil screenshot requests, end drawing.
/// </summary>
internal static class RaylibWindow
{
    // What shows where no camera draws (a scene of UI only).
    private static readonly Raylib_cs.Color Background = new(89, 128, 179, 255);

    public static int Run(Runtime runtime, HostOptions options, Func<bool> stopRequested)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Multisampling is fixed when the window opens, so it follows the quality level chosen on an earlier run.
        if (options.Msaa && Rendering.GraphicsQuality.Of(runtime).Current.MsaaSamples > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.Error("Could not open a window.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        var display = Display.Of(runtime);
        InstallBackends(runtime);
        var capture = ScreenCapture.Of(runtime);
        var shots = options.Screenshots.OrderBy(s => s.Time).ToList();
        new FrameTimeReadout().Install(runtime);
        var wall = Stopwatch.StartNew();
        try
        {
            while (!runtime.QuitRequested && !stopRequested() && !Raylib.WindowShouldClose())
            {
                display.Width = Raylib.GetScreenWidth();
                display.Height = Raylib.GetScreenHeight();
                var dt = Raylib.GetFrameTime();
                var now = wall.Elapsed.TotalSeconds;
                while (shots.Count > 0 && shots[0].Time <= now)
                {
                    var path = shots[0].Path;
                    shots.RemoveAt(0);
                    capture.Request(path, ok => runtime.Log.Info(ok ? $"Screenshot written: {path}" : $"Screenshot {path} failed."));
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Background);
                runtime.Step(dt);
                while (capture.TryDequeue(out var request)) request.Done?.Invoke(Save(runtime, request.Path));
                Raylib.EndDrawing();
                options.AfterFrame?.Invoke(now);
                if (options.QuitAfter is { } q && now >= q) break;
            }
        }
        finally
        {
            runtime.Dispose();
            Raylib.CloseWindow();
        }
        return runtime.ExitCode;
    }

    /// <summary>The window's backends: the GL renderer, the UI painter, the keyboard and mouse, the sound device.</summary>
    private static void InstallBackends(Runtime runtime)
    {
        Display.Of(runtime).IsWindowed = true;
        RenderSystem.Install(runtime, world => new RaylibRenderBackend(world));
        UiSystem.Of(runtime).InstallHostPainter(new RaylibUiPainter());
        InputSystem.Of(runtime).InstallHostDevice(new RaylibInputDevice());
        AudioSystem.Of(runtime).InstallHostDevice(RaylibAudioBackend.TryOpen);
    }

    private static bool Save(Runtime runtime, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Draw calls are batched until the end of the frame; flush them so the picture is complete.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                return Raylib.ExportImage(image, full);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            runtime.Log.Error($"Screenshot {path} failed: {e.Message}");
            return false;
        }
    }
}
