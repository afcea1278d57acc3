/*
 * Selects brows or cheeks, and the mouth size, in BuildFace.
 */
namespace Brolly.Engine;

public enum FaceStyle { Happy, Angry }
