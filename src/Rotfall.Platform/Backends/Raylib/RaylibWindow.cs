using Raylib_cs;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Backends;

/// <summary>
/// A resizable desktop window on Raylib, driven by the windowed host: open it, then per frame begin (size and
/// frame time read), draw (the first drawing clears the backbuffer), end; close at the end. Opening installs the window's backends
/// in the runtime.
/// </summary>
internal static class RaylibWindow
{
    // What shows where no camera draws (a scene of UI only).
    private static readonly Raylib_cs.Color Background = new(89, 128, 179, 255);

    /// <summary>Opens the window and installs its backends; false (and a log line) when no window could open.</summary>
    public static bool Open(Runtime runtime, string title, int width, int height, int targetFps, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.Error("Could not open a window.");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        // Multisampling on a software renderer costs a frame of its own; the next start decides by this name.
        var renderer = GlDirect.RendererName();
        var options = GraphicsOptions.Of(runtime);
        options.NoteRenderer(renderer);
        if (msaa && SoftwareRenderer.IsSoftware(renderer) && options.Multisampling == MultisampleMode.Auto)
            runtime.Log.Info($"Software GL ({renderer}): multisampling is off from the next start (the Multisampling setting turns it on).");
        InstallBackends(runtime, msaa);
        return true;
    }

    public static bool CloseRequested => Raylib.WindowShouldClose();

    private static bool s_clearPending;

    /// <summary>
    /// Starts a frame: the display takes the window's size; returns the last frame's length. The backbuffer is
    /// cleared by <see cref="ClearIfPending"/>, once the scene's shadow maps are drawn: a software renderer hands
    /// its queued work to its threads whenever the target changes, so a clear before them would be a batch of
    /// its own, waited for by the shadow map copy.
    /// </summary>
    public static float BeginFrame(Display display)
    {
        display.Width = Raylib.GetScreenWidth();
        display.Height = Raylib.GetScreenHeight();
        var dt = Raylib.GetFrameTime();
        Raylib.BeginDrawing();
        s_clearPending = true;
        return dt;
    }

    /// <summary>Clears the backbuffer if this frame has not yet; whatever draws to the window first calls it.</summary>
    public static void ClearIfPending()
    {
        if (!s_clearPending) return;
        s_clearPending = false;
        Raylib.ClearBackground(Background);
    }

    public static void EndFrame()
    {
        ClearIfPending();
        Raylib.EndDrawing();
    }

    public static void Close() => Raylib.CloseWindow();

    /// <summary>The window's backends: the GL renderer, the UI painter, the keyboard and mouse, the sound device.</summary>
    private static void InstallBackends(Runtime runtime, bool msaa)
    {
        Display.Of(runtime).IsWindowed = true;
        RenderSystem.Install(runtime, world => new RaylibRenderBackend(world) { WindowMultisampled = msaa });
        // Frames the 3D pass leaves alone (no backend drawing) are cleared before the UI.
        runtime.Hooks.Render.Add(ClearIfPending, HookOrder.RenderScene + 1);
        UiSystem.Of(runtime).InstallHostPainter(new RaylibUiPainter());
        InputSystem.Of(runtime).InstallHostDevice(new RaylibInputDevice());
        AudioSystem.Of(runtime).InstallHostDevice(RaylibAudioBackend.TryOpen);
    }

    /// <summary>Writes what was drawn so far this frame to a PNG file.</summary>
    public static bool SaveScreenshot(Runtime runtime, string path)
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
