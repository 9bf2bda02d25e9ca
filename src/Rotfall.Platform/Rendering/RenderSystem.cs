using Rotfall.Platform.Core;
using Rotfall.Platform.Hosting;
using Rotfall.Platform.Rendering.RaylibBackend;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Connects a runtime's render world to a backend. The windowed host calls <see cref="Install"/> once the window
/// (and its GL context) exists; the 3D pass then runs as a render hook at order 0, before the UI. Headless
/// runtimes get the headless backend and no hook, so they never touch GL.
/// </summary>
public static class RenderSystem
{
    public const int RenderOrder = 0;

    public static IRenderBackend Install(Runtime runtime)
    {
        var world = RenderWorld.Of(runtime);
        if (world.Backend is not HeadlessRenderBackend || !Display.Of(runtime).IsWindowed) return world.Backend;
        var backend = new RaylibRenderBackend(world);
        world.Backend = backend;
        runtime.Services.Set(backend);
        runtime.Hooks.Render.Add(backend.Render, RenderOrder);
        runtime.Hooks.Shutdown.Add(backend.Dispose);
        return backend;
    }
}
