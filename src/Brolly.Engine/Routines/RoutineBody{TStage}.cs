using System.Runtime.CompilerServices;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Routines;

/// <summary>
/// A kept routine body whose places are named: <typeparamref name="TStage"/> is the body's own enum, one member for
/// each place a run resumes at, the one numbered 0 (the first, unless numbered otherwise) where every run starts.
/// The stage is the body's <see cref="RoutineBody.State"/> number under another name, so naming costs nothing: no
/// boxing, no allocation, and a switch over <see cref="Stage"/> is a switch over an int. After <c>Finish()</c> the
/// stage is none of the named ones (a <c>default:</c> arm ends the run again).
/// </summary>
/// <example>
/// A pop-up that grows, holds and shrinks (its enum is declared public, or internal: a private one is less visible
/// than the body's base class):
/// <code>
/// sealed class PopRoutine(Badge badge) : RoutineBody&lt;PopRoutine.Steps&gt;(badge, "Pop")
/// {
///     public enum Steps { Show, Grow, Hold, Shrink }
///
///     protected override bool Step()
///     {
///         switch (Stage)
///         {
///             case Steps.Show:
///                 badge.Object.SetActive(true);
///                 goto case Steps.Grow;
///             case Steps.Grow:
///                 return Yield(badge.Tweens.Scale(ref badge.grow, badge.Transform, Vector3.One, 0.2f), Steps.Hold);
///             case Steps.Hold:
///                 return Yield(Wait.Seconds(1f), Steps.Shrink);
///             case Steps.Shrink:
///                 badge.Object.SetActive(false);
///                 return Finish();
///             default:
///                 return Finish();
///         }
///     }
/// }
/// </code>
/// </example>
public abstract class RoutineBody<TStage> : RoutineBody where TStage : struct, Enum
{
    /// <summary>A body run by <paramref name="owner"/>, made when the owner is built (see <see cref="RoutineBody"/>).</summary>
    protected RoutineBody(Behaviour owner, string name) : base(owner, name)
    {
        // The stage is kept in the state's int: a byte or long enum would fail at its first step, in play; it fails
        // here, when the level is built.
        if (Unsafe.SizeOf<TStage>() != sizeof(int))
            throw new ArgumentException($"the stages of routine {name}, {typeof(TStage).Name}, must be an enum of int");
    }

    /// <summary>Where the body is: the stage numbered 0 when it starts; <see cref="Yield(object?, TStage)"/> moves it on.</summary>
    protected TStage Stage
    {
        get => Unsafe.BitCast<int, TStage>(State);
        set => State = Unsafe.BitCast<TStage, int>(value);
    }

    /// <summary>Waits for <paramref name="wait"/> (as <c>yield return wait</c>) and resumes at <paramref name="next"/>.</summary>
    protected bool Yield(object? wait, TStage next) => Yield(wait, Unsafe.BitCast<TStage, int>(next));
}
