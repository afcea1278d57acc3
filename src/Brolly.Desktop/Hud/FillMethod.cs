/*
 * Tells HudPainter.Image how to cut a partly filled sprite; None ignores the amount.
 */
namespace Brolly.Desktop.Hud;

public enum FillMethod { None, Horizontal, Vertical, Radial }
