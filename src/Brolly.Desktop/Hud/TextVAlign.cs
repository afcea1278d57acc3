/*
 * Vertical placement of a label's text, carried by TextStyle's VAlign field.
 */
namespace Brolly.Desktop.Hud;

public enum TextVAlign { Top, Middle, Bottom }
