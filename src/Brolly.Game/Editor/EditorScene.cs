using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Arena;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Editor;

/// <summary>
/// The scene the editor shows: the level built by the game's own level builder (ground, walls, theme, enemies,
/// blocks, gate, finish) under a camera straight above it, and the hero standing at the start. Time stands still
/// in it; the level is rebuilt whenever the document changes. It never builds more of a kind than a level may hold:
/// a file listing thousands of enemies is still edited as it stands, but only the validator's worth of them is built.
/// </summary>
public sealed class EditorScene : IDisposable
{
    readonly EditorController editor;
    readonly Camera camera;
    SceneObject? level;
    int builtRevision = -1;
    readonly List<Behaviour> behaviours = new();

    public EditorScene(EditorController editor)
    {
        this.editor = editor;
        Scene = new Scene(new SceneOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        Scene.Time.TimeScale = 0f;
        using (Scene.Building())
        {
            var cameraObject = Scene.CreateObject("Editor Camera");
            camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = EditorView.FieldOfView;
            camera.Far = 600f;
            camera.IsMain = true;
            var sun = Scene.CreateObject("Sun");
            sun.Transform.LocalEulerAngles = new Vector3(55f, -35f, 0);
            sun.AddComponent<DirectionalLight>().Intensity = 1.05f;
        }
        Sync(new Vector2(1280, 720));
    }

    public Scene Scene { get; }
    public Camera Camera => camera;

    /// <summary>Places the camera for the window's size and rebuilds the level if it changed.</summary>
    public void Sync(Vector2 windowSize)
    {
        Scene.ScreenSize = windowSize;
        var view = editor.View;
        camera.Transform.Position = view.Eye;
        camera.Transform.Rotation = EditorView.Rotation;
        if (builtRevision == editor.Document.Revision && level != null) return;
        builtRevision = editor.Document.Revision;
        var d = editor.Document.Level;
        // A level the builder cannot lay out (an arena outside its ranges) is drawn as the last one that could be.
        if (!Buildable(d)) return;
        if (level != null) Scene.DestroyImmediate(level);
        using (Scene.Building())
        {
            level = Scene.Instantiate(LevelBuilder.CreateTemplate(Capped(d), editor.Basis.Tuning, "Edited"));
            // The level only stands here to be looked at: none of its behaviours wakes, so no enemy signs up with the
            // managers of a game that may be playing at the same time (the proof's, on its own thread).
            behaviours.Clear();
            level.GetComponentsInChildren(behaviours, true);
            foreach (var b in behaviours) b.Enabled = false;
            var hero = Scene.CreateObject("Start", new Vector3(0, 0.05f, 0), level.Transform);
            var mark = hero.AddComponent<MeshRenderer>();
            mark.Shape = PrimitiveShape.Cylinder;
            mark.Color = Palette.Paint;
            hero.Transform.LocalScale = new Vector3(1.2f, 0.1f, 1.2f);
        }
    }

    /// <summary>The level as the preview builds it: each list cut to the validator's cap (the validator already refuses
    /// the rest, and the panel says so), so what is built stays a level's worth whatever the file holds.</summary>
    public static LevelData Capped(LevelData d)
    {
        static List<T> Cut<T>(List<T> all, int max) => all is { Count: var n } && n > max ? all.GetRange(0, max) : all;
        var walls = Cut(d.arena.walls, LevelValidator.MaxWalls);
        var arena = ReferenceEquals(walls, d.arena.walls) ? d.arena : d.arena with { walls = walls };
        var enemies = Cut(d.enemies, LevelValidator.MaxEnemies);
        var obstacles = Cut(d.obstacles, LevelValidator.MaxObstacles);
        var targets = Cut(d.aimTargets, LevelValidator.MaxAimTargets);
        if (ReferenceEquals(arena, d.arena) && ReferenceEquals(enemies, d.enemies) && ReferenceEquals(obstacles, d.obstacles) && ReferenceEquals(targets, d.aimTargets)) return d;
        return d with { arena = arena, enemies = enemies, obstacles = obstacles, aimTargets = targets };
    }

    static bool Buildable(LevelData d) =>
        d.arena.width is >= 4 and <= 40 && d.arena.back is >= 1 and <= 20 && d.arena.length is >= 8 and <= 80;

    public void Dispose() => Scene.Dispose();
}
