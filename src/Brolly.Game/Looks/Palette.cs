/*
 * Holds shared colours as static read-only values that other code reads by name, with no state
 * that changes during play.
 */
using Brolly.Engine.Rendering;

namespace Brolly.Game.Looks;

/// <summary>The game's colours: bright, friendly, readable from a high camera.</summary>
public static class Palette
{
    public static readonly Rgba Ground = new(126, 200, 120);
    internal static readonly Rgba GroundEdge = new(98, 170, 96);
    public static readonly Rgba Wall = new(236, 226, 208);
    internal static readonly Rgba Sky = new(142, 202, 230);
    /// <summary>
    /// Same numbers as HumanoidStyle's default Shirt, which writes them out itself, so a change
    /// here does not recolour the hero's shirt.
    /// </summary>
    public static readonly Rgba Player = new(66, 135, 245);
    internal static readonly Rgba Skin = new(255, 205, 170);
    public static readonly Rgba Enemy = new(230, 70, 80);
    internal static readonly Rgba Crate = new(214, 150, 80);
    internal static readonly Rgba Stone = new(130, 136, 150);
    internal static readonly Rgba Gate = new(120, 90, 200);
    internal static readonly Rgba Finish = new(255, 214, 64);
    internal static readonly Rgba Brush = new(255, 255, 255);
    /// <summary>
    /// The fourth value is alpha: 210 of 255, about 82% opaque.
    /// </summary>
    internal static readonly Rgba Line = new(255, 255, 255, 210);
    /// <summary>
    /// LooksBuilder also takes this for the hero's cap variant, so changing it recolours that cap.
    /// </summary>
    public static readonly Rgba Umbrella = new(255, 80, 160);
    public static readonly Rgba Coin = new(255, 200, 40);
    internal static readonly Rgba HudText = new(255, 255, 255);
    public static readonly Rgba Paint = new(80, 200, 255);
}
