namespace Skipvale.Engine;

/// <summary>
/// The built-in shapes, all centred on their object: a unit cube; a sphere of diameter 1; a capsule
/// and a cylinder of radius 0.5 and height 2 along y; a 10×10 plane facing up; a unit quad facing −z;
/// a unit ramp (wedge) rising towards +z; a five-pointed star and a ring (torus), both standing in the
/// x-y plane within a unit square (the star's top point up).
/// </summary>
public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
    Ramp,
    Star,
    Torus,
}
