using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rotfall.Platform.Backends;

/// <summary>
/// The one GL call the drawing layer lacks: clearing only the depth buffer (overlay cameras). Resolved from the
/// system GL library once; when it cannot be found, overlays simply keep the earlier depth.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> s_glClear;
    private static bool s_resolved;

    public static bool ClearDepth()
    {
        if (!s_resolved) Resolve();
        if (s_glClear == null) return false;
        Rlgl.DrawRenderBatchActive();
        s_glClear(DepthBufferBit);
        return true;
    }

    private static void Resolve()
    {
        s_resolved = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                s_glClear = (delegate* unmanaged<uint, void>)fn;
                return;
            }
        }
    }
}
