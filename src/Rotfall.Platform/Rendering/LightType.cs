/*
 * Tells a light with one direction from one at a point.
 */
namespace Rotfall.Platform.Rendering;

public enum LightType
{
    Directional,
    Point,
}
