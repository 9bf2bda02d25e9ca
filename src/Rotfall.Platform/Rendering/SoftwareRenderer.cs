namespace Rotfall.Platform.Rendering;

/// <summary>Recognises a GL driver that rasterises on the CPU from its renderer string.</summary>
public static class SoftwareRenderer
{
    // Mesa's CPU drivers (also when layered under zink or d3d12), the Windows and macOS fallbacks, and the
    // CPU Vulkan implementations a GL layer may sit on.
    private static readonly string[] Markers =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader", "gdi generic",
        "microsoft basic render", "apple software renderer",
    };

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var m in Markers)
            if (renderer.Contains(m, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
