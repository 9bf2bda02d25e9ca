using System.Numerics;

namespace Rotfall.Platform.Rendering;

/// <summary>A camera-facing quad of the given world size with its material's colour and texture.</summary>
public sealed class BillboardRenderer : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;
    public BillboardMode Mode { get; set; } = BillboardMode.FaceCamera;

    public BillboardRenderer() => CastShadows = false;

    public override Bounds LocalBounds
    {
        get
        {
            var r = MathF.Max(Size.X, Size.Y) * 0.5f;
            return new Bounds(Vector3.Zero, new Vector3(r, r, r));
        }
    }
}
