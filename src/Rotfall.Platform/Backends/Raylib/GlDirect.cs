using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rotfall.Platform.Backends;

/// <summary>
/// The GL calls the drawing layer lacks: clearing only the depth buffer (overlay cameras), handing work to the
/// rasteriser early (glFlush; a software one shades meanwhile) or waiting for it (glFinish, fences), 16-bit depth textures
/// and the renderer's name,
/// resolved from the system GL library once (when they cannot be found, overlays keep the earlier depth and the
/// renderer is unknown), and a framebuffer blit with its full arguments from Raylib's own library.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint Renderer = 0x1F01;
    private static delegate* unmanaged<uint, byte*> s_glGetString;

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY,
        int dstWidth, int dstHeight, int bufferMask);

    /// <summary>The GL_RENDERER string of the current context, or null.</summary>
    public static string? RendererName()
    {
        if (!s_resolved) Resolve();
        if (s_glGetString == null) return null;
        var p = s_glGetString(Renderer);
        return p == null ? null : Marshal.PtrToStringUTF8((nint)p);
    }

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

    private static delegate* unmanaged<void> s_glFlush;

    /// <summary>Hands the commands so far to the rasteriser without waiting for them.</summary>
    public static void Flush()
    {
        if (!s_resolved) Resolve();
        if (s_glFlush == null) return;
        s_glFlush();
    }

    private static delegate* unmanaged<void> s_glFinish;
    private static delegate* unmanaged<uint, uint, nint> s_glFenceSync;
    private static delegate* unmanaged<nint, uint, ulong, uint> s_glClientWaitSync;
    private static delegate* unmanaged<nint, void> s_glDeleteSync;

    /// <summary>
    /// A fence after the commands so far, to wait for them alone later (<see cref="Wait"/>). Where fences are
    /// missing it waits for them now (glFinish) and returns 0.
    /// </summary>
    public static nint FenceOrFinish()
    {
        if (!s_resolved) Resolve();
        if (s_glFenceSync == null || s_glClientWaitSync == null || s_glDeleteSync == null)
        {
            if (s_glFinish != null) s_glFinish();
            return 0;
        }
        const uint syncGpuCommandsComplete = 0x9117;
        return s_glFenceSync(syncGpuCommandsComplete, 0);
    }

    /// <summary>Waits (a second at most) until the commands before <paramref name="fence"/> are drawn, then drops it.</summary>
    public static void Wait(nint fence)
    {
        if (fence == 0 || s_glClientWaitSync == null || s_glDeleteSync == null) return;
        const uint flushCommands = 0x1;
        s_glClientWaitSync(fence, flushCommands, 1_000_000_000UL);
        s_glDeleteSync(fence);
    }

    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> s_glTexImage2D;

    /// <summary>
    /// Gives a depth texture 16-bit storage (half of what the default takes): enough for shadow depths over a few
    /// hundred metres, and half the memory the shadow passes write and copy. False when the call is missing.
    /// </summary>
    public static bool MakeDepth16(uint texture, int width, int height)
    {
        if (!s_resolved) Resolve();
        if (s_glTexImage2D == null) return false;
        const uint texture2D = 0x0DE1, depthComponent16 = 0x81A5, depthComponent = 0x1902, unsignedShort = 0x1403;
        Rlgl.EnableTexture(texture);
        s_glTexImage2D(texture2D, 0, (int)depthComponent16, width, height, 0, depthComponent, unsignedShort, null);
        Rlgl.DisableTexture();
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
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) s_glGetString = (delegate* unmanaged<uint, byte*>)gs;
                if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) s_glFlush = (delegate* unmanaged<void>)fl;
                if (NativeLibrary.TryGetExport(lib, "glFinish", out var fi)) s_glFinish = (delegate* unmanaged<void>)fi;
                if (NativeLibrary.TryGetExport(lib, "glFenceSync", out var fs)) s_glFenceSync = (delegate* unmanaged<uint, uint, nint>)fs;
                if (NativeLibrary.TryGetExport(lib, "glClientWaitSync", out var cw)) s_glClientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)cw;
                if (NativeLibrary.TryGetExport(lib, "glDeleteSync", out var ds)) s_glDeleteSync = (delegate* unmanaged<nint, void>)ds;
                if (NativeLibrary.TryGetExport(lib, "glTexImage2D", out var ti))
                    s_glTexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)ti;
                return;
            }
        }
    }
}
