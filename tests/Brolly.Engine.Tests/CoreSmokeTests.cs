/*
 * Runs one recording behaviour through two frames and a destroy, and checks the exact order of its
 * lifecycle calls. Each callback adds its name to a list, which outlives the object and so can be
 * read after destruction.
 */
namespace Brolly.Engine.Tests;

public class CoreSmokeTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("Fixed");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("Late");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        using var scene = new Scene();
        scene.CatchBehaviourErrors = false;
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        scene.Frame(0.02f);
        scene.Destroy(r.Object);
        // Destroy is deferred: the object still gets its full second frame, and OnDisable and
        // OnDestroy follow after Late. Each 0.02 s frame holds one fixed step.
        scene.Frame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late", "Fixed", "Update", "Late", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(r.Object.IsDestroyed);
    }
}
