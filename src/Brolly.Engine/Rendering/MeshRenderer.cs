using Brolly.Engine.Scenes;

namespace Brolly.Engine.Rendering;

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
