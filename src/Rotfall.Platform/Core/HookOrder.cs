namespace Rotfall.Platform.Core;

/// <summary>
/// The order of every platform hook within its frame stage, in one table so a stage reads top to bottom. Lower runs
/// first; hooks of equal order run in the order they were added. The stages themselves run as
/// <see cref="FrameHooks"/> lists them.
/// </summary>
public static class HookOrder
{
    // NetworkIn
    /// <summary>The network client polls and delivers events.</summary>
    public const int NetworkPoll = -100;

    // Input
    /// <summary>Device sampling.</summary>
    public const int InputSample = 0;
    /// <summary>Pointer routing to widgets and on-screen controls.</summary>
    public const int InputPointers = 10;
    /// <summary>Virtual buttons and axes computed.</summary>
    public const int InputMerge = 20;

    // NetworkOut
    /// <summary>Outgoing state streams, then the flush.</summary>
    public const int NetworkSend = 100;

    // Audio
    /// <summary>Voices advanced and mixed to the device.</summary>
    public const int AudioMix = 0;

    // Render (windowed only)
    /// <summary>The 3D pass: cameras, meshes, effects.</summary>
    public const int RenderScene = 0;
    /// <summary>Immediate-mode drawing that belongs to the world (floating name labels), under the canvases.</summary>
    public const int RenderBeneathCanvases = 90;
    /// <summary>Retained canvases.</summary>
    public const int RenderCanvases = 100;
    /// <summary>The frame-time readout of the windowed host.</summary>
    public const int RenderFrameTime = 150;
    /// <summary>Immediate-mode drawing.</summary>
    public const int RenderImmediate = 200;
    /// <summary>The house-ad overlay, over everything.</summary>
    public const int RenderOverlay = 300;
}
