using System.Diagnostics;
using Raylib_cs;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Hosting;

/// <summary>
/// A resizable desktop window on Raylib. Each frame: begin drawing, clear to the sky colour, run the runtime's
/// frame (its render hooks draw), fulfil screenshot requests, end drawing.
/// </summary>
public static class WindowedHost
{
    public static Core.Color ClearColor { get; set; } = new(0.35f, 0.5f, 0.7f);

    public static int Run(Runtime runtime, HostOptions options)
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
        display.IsWindowed = true;
        Rendering.RenderSystem.Install(runtime);
        var capture = ScreenCapture.Of(runtime);
        var shots = options.Screenshots.OrderBy(s => s.Time).ToList();
        new FrameTimeReadout().Install(runtime);
        var wall = Stopwatch.StartNew();
        try
        {
            while (!runtime.QuitRequested && !Raylib.WindowShouldClose())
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
                var (r, g, b, a) = ClearColor.ToBytes();
                Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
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
