/*
 * Drives one long scripted session through the editor window, then checks the pictures, the proof,
 * the play and the saved level. The helpers build a list of steps. EditorApp calls back into the
 * test: Script hands over the current step's input, AfterStep moves the shared index on,
 * WhilePlaying lets an Autoplayer play, and AfterDraw takes the picture a finished step asked for.
 * Inputs are functions of the session, so window positions are worked out when a step runs, not
 * when the list is built. Step order matters, since later clicks aim at items placed by earlier
 * ones.
 */
using System.Numerics;
using Brolly.Desktop.Editor;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Game.Autoplay;
using Brolly.Game.Hosting;
using Brolly.Game.Hosting.Editing;
using Raylib_cs;

namespace Brolly.Desktop.Tests;

/// <summary>The editor in the window, driven by a scripted mouse: a level made from nothing, each kind of item
/// selected, a refused placement drawn red, the proof, a play in the window and the way back.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorWindowTests
{
    /// <summary>
    /// A step without Until is over after one AfterStep; with it, the step stays current and its
    /// Input is asked again until Until returns true. Shot names the picture to take once the step
    /// is over.
    /// </summary>
    sealed record Step(Func<EditorSession, EditorInput> Input, string? Shot = null, Func<EditorApp, bool>? Until = null);

    /// <summary>
    /// A press counts as held too, because down is or-ed with press; a release has neither set.
    /// </summary>
    static EditorInput Mouse(Vector2 at, bool press = false, bool down = false, bool release = false) =>
        new() { Mouse = at, LeftPressed = press, LeftDown = down || press, LeftReleased = release };

    static EditorInput Key(EditorCommand c)
    {
        var i = new EditorInput { Mouse = new Vector2(2, 2) };
        i.Commands.Add(c);
        return i;
    }

    /// <summary>
    /// Three steps: hover, press, release. The position is computed afresh for each, and the shot
    /// hangs on the release so that it shows the click's result.
    /// </summary>
    static IEnumerable<Step> Click(Func<EditorSession, Vector2> at, string? shot = null)
    {
        yield return new Step(e => Mouse(at(e)));
        yield return new Step(e => Mouse(at(e), press: true));
        yield return new Step(e => Mouse(at(e), release: true), shot);
    }

    static IEnumerable<Step> Ground(float x, float z, string? shot = null) => Click(e => e.ToWindow(new Vector2(x, z)), shot);
    static IEnumerable<Step> Button(EditorCommand c) => Click(e => e.Picture.ButtonRect(c).Centre);

    // BROLLY_EDITOR_SHOTS=DIR keeps the pictures at 1280×720; the plain run uses a small window, software GL is slow.
    static readonly (int X, int Y) Size = Environment.GetEnvironmentVariable("BROLLY_EDITOR_SHOTS") != null ? (1280, 720) : (800, 450);

    [DisplayFact]
    public void TheEditorIsDrawnEditedProvenPlayedAndComesBack()
    {
        // The pictures need a directory even in a plain run, because two of them are read back at
        // the end to count red pixels.
        string shots = Environment.GetEnvironmentVariable("BROLLY_EDITOR_SHOTS") ?? Directory.CreateTempSubdirectory("brolly-editor-shots-").FullName;
        string data = Directory.CreateTempSubdirectory("brolly-editor-data-").FullName;
        var editor = EditorSession.Open(null, data, out var refusal) ?? throw new InvalidOperationException(refusal);
        var steps = new List<Step> { new(e => new EditorInput(), "empty-new-level.png") };
        steps.AddRange(Button(EditorCommand.ToolEnemy));
        steps.AddRange(Ground(0, 12));
        steps.Add(new Step(_ => Key(EditorCommand.TogglePatrol)));
        steps.AddRange(Button(EditorCommand.ToolStone));
        steps.AddRange(Ground(-3, 9));
        steps.AddRange(Button(EditorCommand.ToolCrate));
        steps.AddRange(Ground(3, 16));
        steps.AddRange(Button(EditorCommand.ToolWall));
        steps.AddRange(Ground(0, 7));
        // The wall tool is still chosen here, so the clicks below need the select tool first if
        // they are to pick items instead of placing walls.
        steps.AddRange(Button(EditorCommand.ToolSelect));
        steps.AddRange(Ground(0, 12, "selected-enemy.png"));
        steps.AddRange(Ground(2, 12, "selected-patrol-handle.png"));
        steps.AddRange(Ground(-3, 9, "selected-stone.png"));
        steps.AddRange(Ground(3, 16, "selected-crate.png"));
        steps.AddRange(Ground(1.5f, 7, "selected-wall.png"));
        // No step places a gate or a finish; this click and the next aim at what the new level
        // already holds.
        steps.AddRange(Ground(4, 22, "selected-gate.png"));
        steps.AddRange(Ground(0, 26, "selected-finish.png"));
        // The enemy dragged onto the wall: refused, outlined red, the reason in the panel.
        steps.Add(new Step(e => Mouse(e.ToWindow(new Vector2(0, 12)), press: true)));
        // The drag passes z = 10.75, 9.5, 8.25 and 7, where the wall stands. z is declared inside
        // the body so that each lambda keeps its own value; capturing k would give them all its
        // final 5.
        for (int k = 1; k <= 4; k++) { float z = 12 - k * 1.25f; steps.Add(new Step(e => Mouse(e.ToWindow(new Vector2(0, z)), down: true))); }
        steps.Add(new Step(e => Mouse(e.ToWindow(new Vector2(0, 7)), release: true), "invalid-enemy-in-wall.png"));
        // Undo comes before the proof and the play, so that neither is asked for with the enemy
        // still dragged into the wall.
        steps.Add(new Step(_ => Key(EditorCommand.Undo)));
        steps.Add(new Step(_ => Key(EditorCommand.Prove)));
        steps.Add(new Step(_ => new EditorInput(), "proof-result.png", app => ProofSummary(app.Session.Picture) != null));
        steps.Add(new Step(_ => Key(EditorCommand.Play)));
        steps.Add(new Step(_ => new EditorInput(), "back-from-play.png", app => !app.Playing));
        // The check sits in Until so that it runs at this point of the script: the save that
        // follows replaces the status text.
        steps.Add(new Step(_ => new EditorInput(), null, _ => { Assert.Equal("back from play: won", editor.Picture.Status); return true; }));
        steps.Add(new Step(_ => Key(EditorCommand.Save)));
        steps.Add(new Step(_ => new EditorInput()));

        // Index of the current step, read by Script and advanced only in AfterStep; it equals
        // steps.Count when the script is through.
        int at = 0;
        string? pendingShot = null;
        var shotsTaken = new List<string>();
        Autoplayer? auto = null;
        GameSession? played = null;
        (Vector2 laidOut, Vector2 view)? firstPlayView = null;
        int frames = 0, playFrames = 0;
        using var app = new EditorApp(editor)
        {
            Script = f => at < steps.Count ? steps[at].Input(editor) : null,
            AfterStep = (a, f) =>
            {
                frames = f;
                if (at >= steps.Count) return;
                var s = steps[at];
                // Returning here leaves the index alone, so the same step is tried again next
                // time.
                if (s.Until != null && !s.Until(a)) return;
                // Only the name is noted now, since the picture can be captured only after the
                // frame is drawn.
                pendingShot = s.Shot;
                at++;
            },
            WhilePlaying = g => { played = g; auto ??= new Autoplayer(g.Scene); auto.BeforeFrame(); playFrames++; },
            AfterDraw = (a, f) =>
            {
                // Taken once, on the first drawn frame of the play; played must have been set by
                // WhilePlaying before that.
                if (a.Playing && firstPlayView == null)
                    firstPlayView = (played!.Scene.ScreenSize, PortraitView.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())).size);
                // A pending shot waits while a play is on screen and is captured at the first
                // editor frame after it.
                if (pendingShot == null || a.Playing) return;
                Assert.True(Screenshot.Capture(Path.Combine(shots, pendingShot)));
                shotsTaken.Add(pendingShot);
                pendingShot = null;
            },
        };
        // A fixed step of 1/60 s ties the run to frames, not to the clock; 6000 of them make 100
        // seconds of game time.
        int code = app.Run(new HostOptions { Width = Size.X, Height = Size.Y, Audio = false, FixedFrameTime = 1f / 60f, MaxFrames = 6000, Render = new RenderSettings { Shadows = ShadowQuality.Off } });
        Assert.Equal(0, code);
        // The play's first frame is laid out for the portrait view it is drawn in, not the editor's whole window.
        Assert.NotNull(firstPlayView);
        Assert.Equal(firstPlayView.Value.view, firstPlayView.Value.laidOut);
        Assert.True(steps.Count == at, $"the script stopped at step {at} of {steps.Count} after {frames} frames: status \"{editor.Picture.Status}\", playing {app.Playing}, play frames {playFrames}");
        // Compares names and order, so a shot overwritten by the next step before it was captured
        // shows up here.
        Assert.Equal(steps.Where(s => s.Shot != null).Select(s => s.Shot!), shotsTaken);
        Assert.True(app.LastPlayWon, "the autoplayer wins the level played from the editor");
        var proof = ProofSummary(editor.Picture);
        Assert.True(proof?.Tone == NoteTone.Good, proof?.Text);
        Assert.StartsWith("saved ", editor.Picture.Status, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(EditorSession.UserLevelsDirectory(data), "level-*.json"));

        // Red is drawn only where the validator refuses something.
        Assert.True(RedPixels(Path.Combine(shots, "invalid-enemy-in-wall.png")) > 200);
        Assert.Equal(0, RedPixels(Path.Combine(shots, "selected-enemy.png")));
        Directory.Delete(data, true);
    }

    /// <summary>The panel's line under the proof's heading once a proof has finished; null before one has, or while
    /// one runs.</summary>
    static PanelNote? ProofSummary(EditorPicture p)
    {
        // The first heading decides: the note after it is returned if it is a finished line,
        // otherwise null, and later headings are not looked at. Stopping one short of the end
        // keeps i + 1 in range.
        for (int i = 0; i + 1 < p.Notes.Count; i++)
            if (p.Notes[i].Kind == NoteKind.Heading)
                return p.Notes[i + 1] is { Kind: NoteKind.Line } line && !line.Text.StartsWith("running:", StringComparison.Ordinal) ? line : null;
        return null;
    }

    static int RedPixels(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            // Leaves out a strip at the right, 30% of the width held between 300 and 400 pixels:
            // at 800 wide 240 becomes 300, so x stops at 499; at 1280 it is 384, so x stops at
            // 895.
            int n = 0;
            for (int y = 0; y < img.Height; y += 1)
                for (int x = 0; x < img.Width - Math.Clamp(img.Width * 0.3f, 300, 400); x += 1)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R > 220 && c.G < 60 && c.B < 60) n++;
                }
            return n;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
