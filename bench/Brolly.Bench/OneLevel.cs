using Brolly.Engine.Scenes;
using Brolly.Game.Levels;
using Brolly.Game.Root;

namespace Brolly.Bench;

/// <summary>A folder holding one level of a benchmark's own beside the shipped tutorial and tuning, and the game
/// scene built on it at that level, settled for half a second on the ready screen.</summary>
static class OneLevel
{
    public static (Scene Scene, GameRefs Refs) Build(string name, string levelJson, out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), $"brolly-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shipped = LevelLibrary.DefaultDirectory;
        File.Copy(Path.Combine(shipped, "tuning.json"), Path.Combine(dir, "tuning.json"));
        File.Copy(Path.Combine(shipped, "tutorial.json"), Path.Combine(dir, "tutorial.json"));
        File.WriteAllText(Path.Combine(dir, "level01.json"), levelJson);
        var scene = new Scene(new SceneOptions { Seed = 3 });
        scene.Settings.SetInt("Level", 1);
        scene.Settings.SetInt("TutorialStep", 99);
        var refs = MainScene.Build(scene, LevelLibrary.Load(dir));
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
        return (scene, refs);
    }

    public static void Remove(Scene scene, string dir)
    {
        scene.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
