/*
 * Horizontal placement of each line in its box, applied by TextLayout.Draw.
 */
namespace Brolly.Desktop.Hud;

public enum TextAlign { Left, Center, Right }
