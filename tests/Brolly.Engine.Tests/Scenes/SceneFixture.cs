using System.Runtime.CompilerServices;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

/// <summary>What happened in one scene, one line per callback ("frame:object.Callback"), plus hooks that let a test
/// act from inside a callback ("object.Callback" → action).</summary>
sealed class Journal
{
    static readonly ConditionalWeakTable<Scene, Journal> table = new();
    public static Journal Of(Scene s) => table.GetValue(s, static _ => new Journal());

    public readonly List<string> Lines = new();
    public readonly Dictionary<string, Action<Probe>> Hooks = new();
    public readonly HashSet<string> Recorded = new() { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy" };

    public void Add(Scene s, string what) => Lines.Add($"{s.Time.FrameCount}:{what}");
    public void Clear() => Lines.Clear();
}

/// <summary>Writes every lifecycle callback to its scene's journal and runs the hook set for it.</summary>
class Probe : Behaviour
{
    public int Value;

    void Note([CallerMemberName] string callback = "")
    {
        var j = Journal.Of(Scene);
        if (j.Recorded.Contains(callback)) j.Add(Scene, $"{Object.Name}.{callback}");
        if (j.Hooks.TryGetValue($"{Object.Name}.{callback}", out var hook)) hook(this);
    }

    protected internal override void Awake() => Note();
    protected internal override void OnEnable() => Note();
    protected internal override void Start() => Note();
    protected internal override void FixedUpdate() => Note();
    protected internal override void Update() => Note();
    protected internal override void LateUpdate() => Note();
    protected internal override void OnDisable() => Note();
    protected internal override void OnDestroy() => Note();
}

static class SceneFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>A scene that lets behaviour exceptions through, so a failing callback fails the test.</summary>
    public static Scene NewScene(string? dataDirectory = null) =>
        new(new SceneOptions { DataDirectory = dataDirectory }) { CatchBehaviourErrors = false };

    public static Probe AddProbe(this Scene scene, string name, Transform? parent = null) =>
        scene.CreateObject(name, parent).AddComponent<Probe>();

    public static void Frames(this Scene scene, int count, float seconds = Frame)
    {
        for (int i = 0; i < count; i++) scene.Frame(seconds);
    }

    public static List<string> Lines(this Scene scene) => Brolly.Engine.Tests.Journal.Of(scene).Lines;
    public static Journal Journal(this Scene scene) => Brolly.Engine.Tests.Journal.Of(scene);
}

/// <summary>A fresh temporary directory, removed afterwards.</summary>
sealed class TempDir : IDisposable
{
    public TempDir() { Path = Directory.CreateTempSubdirectory("brolly-test-").FullName; }
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
