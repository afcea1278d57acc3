namespace Brolly.Desktop.Graphics;

/// <summary>
/// The low-poly shapes the renderer owns; one GPU mesh each, built once. The round shapes come twice: the plain
/// kind for things drawn large, and a coarser one (<c>…Far</c>) for things a few dozen pixels across and for the
/// shadow map, where the extra sides would cost vertices and show nothing.
/// </summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
    Disc,
    Ring,
    Wedge,
    SphereFar,
    CapsuleFar,
    CylinderFar,
    ConeFar,
    DiscFar,
    RingFar,
}
