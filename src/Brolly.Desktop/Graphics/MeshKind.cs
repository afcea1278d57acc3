namespace Brolly.Desktop.Graphics;

/// <summary>The low-poly shapes the renderer owns; one GPU mesh each, built once.</summary>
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
}
