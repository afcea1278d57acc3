/*
 * Two-way choice of facial expression; an unset field reads as Happy.
 */
namespace Brolly.Engine.Animation;

public enum FaceStyle { Happy, Angry }
