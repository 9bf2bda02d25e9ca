/*
 * Chooses texture sampling; a new Texture starts with Bilinear, not Point.
 */
namespace Rotfall.Platform.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}
