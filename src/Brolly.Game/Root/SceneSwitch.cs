using Brolly.Engine.Scenes;
using Brolly.Game.Levels;
using Brolly.Game.Runner;

namespace Brolly.Game.Root;

/// <summary>
/// Changes scenes: everything not kept across scene changes goes at the end of the frame in which the change is asked
/// for, and the next scene is built on the following frame. Kept itself, with the versus canvas.
/// </summary>
public sealed class SceneSwitch : Behaviour
{
    enum Pending { None, Runner, Main }

    LevelLibrary? library;
    Pending pending;
    public bool InRunner { get; private set; }

    /// <summary>Raised when the main scene has been built again, on the way back from the runner.</summary>
    public event Action<GameRefs>? MainBuilt;

    /// <summary>The switch of <paramref name="scene"/>: the one kept from before a scene change, or a new one.</summary>
    public static SceneSwitch Ensure(Scene scene, LevelLibrary library)
    {
        var all = scene.FindAll<SceneSwitch>(includeInactive: true);
        for (int i = 0; i < all.Count; i++)
            if (!all[i].Object.IsDestroyScheduled)
            {
                all[i].library = library;
                return all[i];
            }
        var o = scene.CreateObject("SceneSwitch");
        var s = o.AddComponent<SceneSwitch>();
        s.library = library;
        scene.KeepAcrossSceneChanges(o);
        return s;
    }

    public void GoToRunner() => Request(Pending.Runner);
    public void GoToMain() => Request(Pending.Main);

    void Request(Pending target)
    {
        if (pending != Pending.None) return;
        pending = target;
        Scene.UnloadScene();
    }

    protected override void Update()
    {
        if (pending == Pending.None) return;
        var target = pending;
        pending = Pending.None;
        if (target == Pending.Runner)
        {
            RunnerScene.Build(Scene, GoToMain);
            InRunner = true;
        }
        else if (library != null)
        {
            var refs = MainScene.Build(Scene, library);
            InRunner = false;
            MainBuilt?.Invoke(refs);
        }
    }
}
