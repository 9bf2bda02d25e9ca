/*
 * Names the shapes PrimitiveMeshes caches by numeric value, so values must run from zero without
 * gaps.
 */
namespace Rotfall.Platform.Rendering;

public enum PrimitiveType
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
