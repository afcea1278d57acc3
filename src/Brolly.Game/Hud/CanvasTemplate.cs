using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Screen styling record: a name, a font and a main-menu background. Nothing reads it.</summary>
public sealed class CanvasTemplate
{
    public string name = "Default";
    public string font = "DejaVuSans-Bold";
    public SpriteId mainManuBackground = SpriteId.Vignette;
}
