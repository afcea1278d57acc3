using Brolly.Engine.Physics;

namespace Brolly.Engine.Animation;

public sealed class FractureOptions
{
    /// <summary>Edge of a piece before the count limit applies.</summary>
    public float PieceSize { get; set; } = 0.22f;
    public int MaxPieces { get; set; } = 40;
    /// <summary>Mass per unit volume of a piece.</summary>
    public float Density { get; set; } = 150f;
    public float MinPieceMass { get; set; } = 0.1f;
    /// <summary>Parts whose every side is below this are left out (pupils, brows).</summary>
    public float SmallestPart { get; set; } = 0.07f;
    public int Layer { get; set; } = LayerMask.DefaultLayer;
    public string Name { get; set; } = "Fracture";
}
