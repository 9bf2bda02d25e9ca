namespace Rotfall.Platform.Rendering;

/// <summary>What draws a runtime's <see cref="RenderWorld"/>: the Raylib backend in a window, nothing headless.</summary>
public interface IRenderBackend : IDisposable
{
    string Name { get; }

    /// <summary>Frames drawn so far.</summary>
    int FramesRendered { get; }

    /// <summary>Draw calls issued in the last frame (meshes and particle batches).</summary>
    int LastFrameDrawCalls { get; }

    /// <summary>Triangles submitted in the last frame's camera passes (the shadow pass counted apart).</summary>
    int LastFrameTriangles { get; }

    /// <summary>Triangles drawn into the shadow map in the last frame (0 when it was reused).</summary>
    int LastFrameShadowTriangles { get; }

    void Render();
}
