namespace Rotfall.Platform.Rendering;

/// <summary>The backend of runtimes without a window: components keep their data and nothing is drawn.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public string Name => "headless";
    public int FramesRendered => 0;
    public int LastFrameDrawCalls => 0;
    public int LastFrameTriangles => 0;
    public int LastFrameShadowTriangles => 0;
    public void Render() { }
    public void Dispose() { }
}
