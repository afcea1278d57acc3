namespace Brolly.Desktop.Graphics;

/// <summary>How a drawn item is shaded.</summary>
public enum Surface
{
    /// <summary>Lit, casts and receives shadows.</summary>
    Lit,
    /// <summary>Lit and receives shadows but casts none (the ground).</summary>
    LitNoCast,
    /// <summary>Flat colour, no light (glows, sparkles).</summary>
    Unlit,
    /// <summary>Flat colour added to what is behind (teleport glows).</summary>
    Additive,
}
