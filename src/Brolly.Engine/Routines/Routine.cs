using System.Collections;
using Brolly.Engine.Scenes;
using Brolly.Engine.Tweens;

namespace Brolly.Engine.Routines;

/// <summary>A running routine: an iterator stepped by the scene, owned by the behaviour that started it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, Seconds, PhysicsStep, Tween, Routine }

    // The running iterator, and beneath it the ones it yielded into; most routines never nest, so the list of
    // outer ones is made only when one does.
    IEnumerator? top;
    Stack<IEnumerator>? outer;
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
        top = body;
    }

    /// <summary>A kept body's routine, made with the body and idle until it is started.</summary>
    internal Routine(Behaviour owner, RoutineBody body) : this(owner, body, body.Name)
    {
        IsRunning = false;
        top = null;
    }

    /// <summary>True once the routine has ended and no wait list holds it any more: it may run a body again.</summary>
    internal bool Reusable => !IsRunning && wait == WaitKind.None;

    /// <summary>Runs again from the start of its (rewound) body.</summary>
    internal void Rerun(IEnumerator body)
    {
        top = body;
        outer?.Clear();
        IsRunning = true;
    }

    internal IEnumerator? Top => top;

    internal void Push(IEnumerator nested)
    {
        (outer ??= new Stack<IEnumerator>()).Push(top!);
        top = nested;
    }

    internal void Pop() => top = outer is { Count: > 0 } ? outer.Pop() : null;

    public Behaviour Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        top = null;
        outer?.Clear();
        waitTween = null;
        waitRoutine = null;
        Owner.routines.Remove(this);
    }

    internal void End() => Stop();

    /// <summary>The iterator method's name from the compiler's class name, e.g. "&lt;GoOnGround&gt;d__12" gives "GoOnGround".</summary>
    internal static string NameOf(IEnumerator e)
    {
        var type = e.GetType();
        // Read once per iterator class: starting a routine cuts no new string.
        lock (names)
        {
            if (names.TryGetValue(type, out var known)) return known;
            var n = type.Name;
            int a = n.IndexOf('<'), b = n.IndexOf('>');
            known = a >= 0 && b > a ? n.Substring(a + 1, b - a - 1) : n;
            names[type] = known;
            return known;
        }
    }

    static readonly Dictionary<Type, string> names = new();
}
