/*
 * Chooses texture edge handling; a new Texture starts with Repeat.
 */
namespace Rotfall.Platform.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
}
