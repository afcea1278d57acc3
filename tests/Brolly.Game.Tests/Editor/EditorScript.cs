/*
 * Turns gestures into the per-frame input that the editor controller steps on, without a real
 * window. Click, Drag and Key all go through Frame, which sends one input state at a fixed window
 * size. Positions are window pixels, and At converts ground coordinates into them.
 */
using System.Numerics;
using Brolly.Game.Editor;
using Brolly.Game.Hosting;
using Brolly.Game.Hosting.Editing;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

/// <summary>Drives an editor as a person would: clicks on panel buttons and ground points, drags, keys.</summary>
sealed class EditorScript : IDisposable
{
    public static readonly Vector2 Window = new(1280, 720);
    /// <summary>
    /// Reused for every frame and cleared first, so a button that stays held must be set again on
    /// each frame.
    /// </summary>
    readonly EditorInput input = new();

    public EditorScript(LevelData? level = null, string? path = null)
    {
        DataDir = Directory.CreateTempSubdirectory("brolly-editor-").FullName;
        Editor = new EditorController(new EditorDocument(level ?? LevelEdits.NewLevel(), path), LevelLibrary.Load(), DataDir, EditorProver.Prove);
        // Steps the editor once at the window's size before callers read its layout or view.
        Frame();
    }

    public EditorController Editor { get; }
    public string DataDir { get; }
    public LevelData Level => Editor.Document.Level;

    public EditorRequest Frame(Action<EditorInput>? set = null)
    {
        input.Clear();
        set?.Invoke(input);
        return Editor.Step(input, Window);
    }

    public Vector2 At(float x, float z) => Editor.View.ToWindow(new Vector2(x, z));

    public void Click(Vector2 window)
    {
        // Hovers first, then presses and releases at the same pixel, one frame each.
        Frame(i => i.Mouse = window);
        Frame(i => { i.Mouse = window; i.LeftDown = true; i.LeftPressed = true; });
        Frame(i => { i.Mouse = window; i.LeftReleased = true; });
    }

    public void Button(EditorCommand c) => Click(Editor.Layout.ButtonRect(c).Centre);

    public void Place(EditorCommand tool, float x, float z)
    {
        // The tool is not changed back afterwards; callers press ToolSelect before picking items.
        Button(tool);
        Click(At(x, z));
    }

    /// <summary>Presses on one ground point, moves the mouse to another in a few steps and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        // Both points are window pixels, as At gives them.
        Frame(i => { i.Mouse = from; i.LeftDown = true; i.LeftPressed = true; });
        for (int k = 1; k <= 5; k++)
        {
            // Moves in fifths, so the fifth step is already at the end point before the release.
            var p = Vector2.Lerp(from, to, k / 5f);
            Frame(i => { i.Mouse = p; i.LeftDown = true; });
        }
        Frame(i => { i.Mouse = to; i.LeftReleased = true; });
    }

    public EditorRequest Key(EditorCommand c) => Frame(i => { i.Mouse = new Vector2(5, 5); i.Commands.Add(c); });

    public void Dispose()
    {
        Editor.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
