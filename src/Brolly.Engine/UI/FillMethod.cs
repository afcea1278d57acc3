/*
 * Names the fill direction an Image pairs with its FillAmount.
 */
namespace Brolly.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
