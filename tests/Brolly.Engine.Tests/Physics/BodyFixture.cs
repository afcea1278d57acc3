/*
 * Builds small physics scenes for tests and steps them by hand. Box and Sphere make an object with
 * a collider, which stays static until Body gives it a Rigidbody; Run then advances the scene in
 * frames of Step seconds, so results depend on frame counts and not on the clock. ContactLog and
 * Mover are behaviours that a test adds to such an object, to record trigger callbacks or to drive
 * it.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

/// <summary>Small builders for physics scenes: a frame is one physics step (0.02 s).</summary>
static class BodyFixture
{
    public const float Step = 0.02f;

    public static Scene NewScene()
    {
        var s = new Scene();
        // With catching off, an exception in a behaviour is meant to surface in the test instead
        // of being swallowed by the scene.
        s.CatchBehaviourErrors = false;
        return s;
    }

    public static void Run(Scene s, int frames)
    {
        for (int i = 0; i < frames; i++) s.Frame(Step);
    }

    public static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, int layer = TestLayers.Default, bool trigger = false)
    {
        var o = s.CreateObject(name, pos);
        o.Layer = layer;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(Scene s, string name, Vector3 pos, float radius, int layer = TestLayers.Default, bool trigger = false)
    {
        var o = s.CreateObject(name, pos);
        o.Layer = layer;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var b = o.AddComponent<Rigidbody>();
        b.Mass = mass;
        b.IsKinematic = kinematic;
        b.UseGravity = gravity;
        return b;
    }

    /// <summary>A 10×1×10 static slab whose top is at y = 0.</summary>
    public static SceneObject Ground(Scene s, int layer = TestLayers.Ground) => Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer);
}

/// <summary>Records trigger callbacks with the physics step they arrived in.</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<(string Kind, string Other, long Step)> Events = new();
    public override void OnTriggerEnter(Collider other) => Events.Add(("enter", other.Object.Name, Time.PhysicsStepCount));
    public override void OnTriggerStay(Collider other) => Events.Add(("stay", other.Object.Name, Time.PhysicsStepCount));
    public override void OnTriggerExit(Collider other) => Events.Add(("exit", other.Object.Name, Time.PhysicsStepCount));
    /// <summary>
    /// Matches the exact strings "enter", "stay" and "exit" written above; another word simply
    /// gives 0.
    /// </summary>
    public int Count(string kind) { int n = 0; foreach (var e in Events) if (e.Kind == kind) n++; return n; }
    public List<long> Steps(string kind) { var l = new List<long>(); foreach (var e in Events) if (e.Kind == kind) l.Add(e.Step); return l; }
}

/// <summary>Moves its object by a constant velocity every physics step (a kinematic mover).</summary>
sealed class Mover : Behaviour
{
    public Vector3 Velocity;
    /// <summary>
    /// Writes the transform, not a body velocity: at Velocity 2 and a 0.02 s step the object shifts
    /// 0.04 m per step, or 2 m in 50.
    /// </summary>
    protected internal override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}
