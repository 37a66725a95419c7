/*
 * Selects the built-in shape that PrimitiveMeshes builds and PrimitiveRenderer draws.
 */
namespace Quvarel.Platform.Rendering;

public enum PrimitiveKind
{
    Cube = 0,
    Sphere = 1,
    Plane = 2,
    Cylinder = 3,
    Quad = 4,
}
