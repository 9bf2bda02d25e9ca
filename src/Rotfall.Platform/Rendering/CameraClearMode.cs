namespace Rotfall.Platform.Rendering;

/// <summary>What a camera draws behind its objects.</summary>
public enum CameraClearMode
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,

    /// <summary>The camera's background colour.</summary>
    SolidColor,

    /// <summary>Keeps what earlier cameras drew and only forgets their depth (overlays such as a held weapon).</summary>
    DepthOnly,

    /// <summary>Draws over the earlier cameras with their depth.</summary>
    Nothing,
}
