/*
 * Declares a plain enum numbered 0 to 3, Force to Acceleration.
 */
namespace Brolly.Engine;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
