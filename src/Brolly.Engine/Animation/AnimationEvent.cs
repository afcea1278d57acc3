namespace Brolly.Engine.Animation;

/// <summary>A named moment of a clip. When the clip's time passes it, the animator runs the handlers bound to the
/// name (<see cref="Animator.BindEvent"/>).</summary>
public readonly record struct AnimationEvent(float Time, string Name);
