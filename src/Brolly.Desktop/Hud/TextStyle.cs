using System.Numerics;
using Raylib_cs;

namespace Brolly.Desktop.Hud;

/// <summary>How a label is set: size in screen pixels, alignment inside its box, and an outline or drop shadow.</summary>
public struct TextStyle
{
    public float Size;
    public Color Color;
    public TextAlign Align;
    public TextVAlign VAlign;
    public bool Bold;
    public bool Wrap;
    public float Outline;          // outline thickness in pixels, 0 = none
    public Color OutlineColor;
    public Vector2 Shadow;         // drop-shadow offset in pixels, zero = none
    public Color ShadowColor;
    public float LineSpacing;      // multiple of Size; 0 means 1.15
    public bool Rich;              // understand <b> and <color=…> tags
}
