namespace Rotfall.Platform.Core;

/// <summary>
/// The drawing surface of a runtime: its size in pixels and whether a real window exists. Headless runtimes get a
/// virtual 1280×720 display so layout and screen-space maths behave the same in tests.
/// </summary>
public sealed class Display
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public int Width { get; set; } = ReferenceWidth;
    public int Height { get; set; } = ReferenceHeight;

    /// <summary>True when a window with a GL context exists (draw calls are allowed).</summary>
    public bool IsWindowed { get; set; }

    public float Aspect => Height <= 0 ? 1f : (float)Width / Height;

    public static Display Of(Runtime runtime) => runtime.Services.Find<Display>() ?? runtime.Services.GetOrAdd(() => new Display());
}
