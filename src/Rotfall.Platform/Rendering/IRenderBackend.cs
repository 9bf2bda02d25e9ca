namespace Rotfall.Platform.Rendering;

/// <summary>What draws a runtime's <see cref="RenderWorld"/>: the Raylib backend in a window, nothing headless.</summary>
public interface IRenderBackend : IDisposable
{
    string Name { get; }

    /// <summary>Frames drawn so far.</summary>
    int FramesRendered { get; }

    /// <summary>Draw calls issued in the last frame (meshes and particle batches).</summary>
    int LastFrameDrawCalls { get; }

    void Render();
}
