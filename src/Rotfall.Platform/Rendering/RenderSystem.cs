using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Connects a runtime's render world to a backend. The windowed host installs its GL backend once the window
/// (and its GL context) exists; the 3D pass then runs as a render hook before the UI. Headless runtimes keep the
/// headless backend and no hook, so they never touch GL.
/// </summary>
public static class RenderSystem
{
    /// <summary>Installs the backend <paramref name="create"/> makes, once; later calls return the one in place.</summary>
    public static IRenderBackend Install(Runtime runtime, Func<RenderWorld, IRenderBackend> create)
    {
        var world = RenderWorld.Of(runtime);
        if (world.Backend is not HeadlessRenderBackend) return world.Backend;
        var backend = create(world);
        world.Backend = backend;
        runtime.Services.Set(backend);
        runtime.Hooks.Render.Add(backend.Render, HookOrder.RenderScene);
        runtime.Hooks.Shutdown.Add(backend.Dispose);
        return backend;
    }
}
