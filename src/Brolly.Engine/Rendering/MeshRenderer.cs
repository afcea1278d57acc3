namespace Brolly.Engine;

/// <summary>Unit-sized primitives: cube 1×1×1, sphere diameter 1, capsule 1 wide and 2 tall, cylinder and cone 1 wide
/// and 1 tall (centred), plane 1×1 in XZ, disc diameter 1 (flat, facing up), ring (flat torus), quad 1×1 in XY.</summary>
public enum PrimitiveShape { Cube, Sphere, Capsule, Cylinder, Cone, Plane, Disc, Ring, Quad, Wedge }

/// <summary>Draws a low-poly primitive with the object's transform and a flat colour.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Drawn without lighting (glows, marks).</summary>
    public bool Unlit { get; set; }
    public bool CastShadows { get; set; } = true;

    protected internal override void OnActivated() => Scene.Active<MeshRenderer>().Add(this);
    protected internal override void OnDeactivated() => Scene.Active<MeshRenderer>().Remove(this);
    protected internal override void OnRemoved() => Scene.Active<MeshRenderer>().Remove(this);
}
