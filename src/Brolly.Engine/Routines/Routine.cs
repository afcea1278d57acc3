using System.Collections;

namespace Brolly.Engine;

/// <summary>A running routine: an iterator stepped by the scene, owned by the behaviour that started it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, Seconds, PhysicsStep, Tween, Routine }

    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal long waitFrame;
    internal double waitStart, waitLength;
    internal long waitStep;
    internal Tween? waitTween;
    internal Routine? waitRoutine;

    internal Routine(Behaviour owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        stack.Push(body);
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        waitTween = null;
        waitRoutine = null;
        Owner.routines.Remove(this);
    }

    internal void End() => Stop();

    /// <summary>The iterator method's name from the compiler's class name, e.g. "&lt;GoOnGround&gt;d__12" gives "GoOnGround".</summary>
    internal static string NameOf(IEnumerator e)
    {
        var n = e.GetType().Name;
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a >= 0 && b > a ? n.Substring(a + 1, b - a - 1) : n;
    }
}
