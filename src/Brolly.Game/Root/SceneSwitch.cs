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
    public static SceneSwitch? instance;

    internal LevelLibrary? library;
    int pending; // 0 none, 1 runner, 2 main
    public bool InRunner { get; private set; }

    public static SceneSwitch Ensure(Scene scene, LevelLibrary library)
    {
        if (instance.Exists() && instance!.Scene == scene && !instance.Object.IsDestroyScheduled)
        {
            instance.library = library;
            return instance;
        }
        var o = scene.CreateObject("SceneSwitch");
        var s = o.AddComponent<SceneSwitch>();
        s.library = library;
        instance = s;
        scene.KeepAcrossSceneChanges(o);
        return s;
    }

    public void GoToRunner() => Request(1);
    public void GoToMain() => Request(2);

    void Request(int target)
    {
        if (pending != 0) return;
        pending = target;
        Scene.UnloadScene();
    }

    protected override void Update()
    {
        if (pending == 0) return;
        int target = pending;
        pending = 0;
        if (target == 1)
        {
            RunnerScene.Build(Scene);
            InRunner = true;
        }
        else if (library != null)
        {
            MainScene.Build(Scene, library);
            InRunner = false;
        }
    }
}
