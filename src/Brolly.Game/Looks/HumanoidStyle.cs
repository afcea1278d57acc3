using Brolly.Engine.Rendering;

namespace Brolly.Game.Looks;

/// <summary>The build and colours of a procedural character.</summary>
public sealed record HumanoidStyle
{
    public string Name { get; init; } = "Character";
    public Rgba Skin { get; init; } = new(255, 205, 170);
    public Rgba Shirt { get; init; } = new(66, 135, 245);
    public Rgba Trousers { get; init; } = new(45, 55, 90);
    public Rgba Shoes { get; init; } = new(250, 250, 250);
    public Rgba Hair { get; init; } = new(90, 55, 30);
    public Rgba Eyes { get; init; } = new(35, 30, 40);
    public HairStyle HairStyle { get; init; } = HairStyle.Short;
    public FaceStyle Face { get; init; } = FaceStyle.Happy;
    /// <summary>Standing height from the soles to the top of the head.</summary>
    public float Height { get; init; } = 1.8f;
    /// <summary>Thickness of body and limbs (1 = the default chunky build).</summary>
    public float Girth { get; init; } = 1f;
    public float HeadSize { get; init; } = 1f;
}
