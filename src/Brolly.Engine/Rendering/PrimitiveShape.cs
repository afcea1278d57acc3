namespace Brolly.Engine.Rendering;

/// <summary>Unit-sized primitives: cube 1×1×1, sphere diameter 1, capsule 1 wide and 2 tall, cylinder and cone 1 wide
/// and 1 tall (centred), plane 1×1 in XZ, disc diameter 1 (flat, facing up), ring (flat torus), quad 1×1 in XY.</summary>
public enum PrimitiveShape { Cube, Sphere, Capsule, Cylinder, Cone, Plane, Disc, Ring, Quad, Wedge }
