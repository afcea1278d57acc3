using System.Numerics;
using Brolly.Desktop.Editor;
using Brolly.Desktop.Graphics;
using Brolly.Desktop.Hosting;
using Brolly.Engine.Rendering;
using Brolly.Game.Hosting;
using Brolly.Game.Hosting.Editing;
using Raylib_cs;

namespace Brolly.Desktop.Tests;

/// <summary>Closing the editor's window with unsaved changes, as a window manager closes it: the editor asks Save,
/// Discard or Cancel in the window, Cancel leaves it open and the next close asks again, and it ends only once the
/// changes are dealt with. The same question stands before going back to the game, and over a play.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorCloseTests : IDisposable
{
    static readonly string Shipped = Path.Combine(Path.GetDirectoryName(typeof(Program).Assembly.Location)!, "levels", "level05.json");
    readonly string data = Directory.CreateTempSubdirectory("brolly-editor-close-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>One beat of a script: its input, given on the frame it starts (after <see cref="Act"/>, run then too),
    /// and what must hold before the next beat starts; the frames between get no input.</summary>
    sealed record Beat(string What, Func<EditorSession, EditorInput>? Input = null, Action? Act = null, Func<EditorApp, bool>? Until = null);

    static EditorInput Keys(params EditorCommand[] commands)
    {
        var i = new EditorInput { Mouse = new Vector2(2, 2) };
        i.Commands.AddRange(commands);
        return i;
    }

    static EditorInput Press(Vector2 at) => new() { Mouse = at, LeftPressed = true, LeftDown = true };

    static Beat Key(params EditorCommand[] commands) => new(string.Join("+", commands), _ => Keys(commands));

    // A stone placed off every path (the level stays valid), or on the character's start (refused).
    static readonly Beat[] GoodEdit = [Key(EditorCommand.ToolStone), new("place a stone", s => Press(s.ToWindow(new Vector2(0, 17)))), Key(EditorCommand.ToolSelect)];
    static readonly Beat[] BadEdit = [Key(EditorCommand.ToolStone), new("place a stone on the start", s => Press(s.ToWindow(Vector2.Zero))), Key(EditorCommand.ToolSelect)];

    static Beat CloseWindow(bool asks = true) => new("close the window", Act: () => Assert.True(WindowManager.Close(), "the editor's window is on the display"),
        Until: asks ? a => a.Session.Asking : _ => false);

    static Beat Asked(EditorAnswer highlighted, string save = "Save") => new($"asked, {highlighted} highlighted", Until: a =>
    {
        var p = a.Session.Picture;
        Assert.True(p.Asking);
        Assert.Equal(["Save", "Discard", "Cancel"], p.Answers.Select(b => b.Answer.ToString()));
        Assert.Equal(save, p.Answers[0].Label);
        Assert.Equal(highlighted, p.Answers.Single(b => b.Highlighted).Answer);
        return true;
    });

    static Beat Running() => new("still editing", Until: a => { Assert.False(a.Session.Asking); return true; });

    // The question always opens on Cancel; Tab and the arrows step round it.
    static readonly Beat[] ToSave = [Key(EditorCommand.PreviousAnswer), Key(EditorCommand.PreviousAnswer), Asked(EditorAnswer.Save)];

    public static TheoryData<string> Rows => new() { "save", "save a draft", "discard", "nothing unsaved", "back to the game", "close during a play", "the played game quits" };

    [DisplayTheory]
    [MemberData(nameof(Rows))]
    public void AClosingEditorAsksBeforeItLosesChanges(string row)
    {
        string level = Path.Combine(data, "level05.json");
        File.Copy(Shipped, level);
        bool fromGame = row == "back to the game";
        var session = fromGame ? EditorSession.OpenFromGame(data, level, out _) : EditorSession.Open(level, data, out _)!;
        int playFrames = 0;
        bool quitPlay = false, closePlay = false;
        var beats = new List<Beat>();
        // (what the row ends with: the editor closed, the player back in the game)
        bool closes = true;
        switch (row)
        {
            case "save":
                beats.AddRange(GoodEdit);
                beats.Add(CloseWindow());
                beats.Add(Asked(EditorAnswer.Cancel));
                beats.Add(Key(EditorCommand.Deselect));
                beats.Add(Running());
                // raylib's close lasts a frame: a second close asks again
                beats.Add(CloseWindow());
                beats.Add(Asked(EditorAnswer.Cancel));
                beats.AddRange(ToSave);
                beats.Add(Key(EditorCommand.Answer));
                break;
            case "save a draft":
                beats.AddRange(BadEdit);
                beats.Add(CloseWindow());
                beats.Add(Asked(EditorAnswer.Cancel, save: "Save draft"));
                beats.Add(new("click Save draft", s => Press(s.Picture.AnswerRect(EditorAnswer.Save).Centre)));
                break;
            case "discard":
                beats.AddRange(GoodEdit);
                beats.Add(CloseWindow());
                beats.Add(Key(EditorCommand.NextAnswer));
                beats.Add(Asked(EditorAnswer.Save));
                beats.Add(Key(EditorCommand.PreviousAnswer, EditorCommand.PreviousAnswer));
                beats.Add(Asked(EditorAnswer.Discard));
                beats.Add(Key(EditorCommand.Answer));
                break;
            case "nothing unsaved":
                beats.Add(CloseWindow(asks: false));
                break;
            case "back to the game":
                beats.AddRange(GoodEdit);
                // The first Esc drops the stone just placed; the next leaves, asking first.
                beats.Add(Key(EditorCommand.Deselect));
                beats.Add(Running());
                beats.Add(Key(EditorCommand.Deselect));
                beats.Add(Asked(EditorAnswer.Cancel));
                beats.Add(Key(EditorCommand.Deselect));
                beats.Add(Running());
                beats.Add(Key(EditorCommand.Deselect));
                beats.Add(Asked(EditorAnswer.Cancel));
                beats.Add(new("click Discard", s => Press(s.Picture.AnswerRect(EditorAnswer.Discard).Centre)));
                closes = false;
                break;
            case "close during a play":
            case "the played game quits":
                beats.AddRange(GoodEdit);
                beats.Add(new("play", _ => Keys(EditorCommand.Play), Act: () => (closePlay, quitPlay) = (row == "close during a play", row != "close during a play"),
                    Until: a => playFrames >= 5 && !a.Playing));
                if (row == "close during a play") beats.Add(Asked(EditorAnswer.Cancel));
                else
                {
                    beats.Add(Running());
                    beats.Add(CloseWindow());
                }
                beats.Add(Key(EditorCommand.PreviousAnswer));
                beats.Add(Key(EditorCommand.Answer));
                break;
        }

        int at = 0, frames = 0;
        bool started = false;
        using var app = new EditorApp(session)
        {
            Script = f =>
            {
                if (at >= beats.Count || started) return new EditorInput();
                started = true;
                beats[at].Act?.Invoke();
                return beats[at].Input?.Invoke(session) ?? new EditorInput();
            },
            AfterStep = (a, f) =>
            {
                frames = f;
                if (at < beats.Count && (beats[at].Until?.Invoke(a) ?? true)) { at++; started = false; }
            },
            WhilePlaying = g =>
            {
                if (++playFrames != 5) return;
                if (closePlay) Assert.True(WindowManager.Close());
                if (quitPlay) g.Scene.Time.Quit();
            },
        };
        int code = app.Run(new HostOptions { Width = 800, Height = 450, Audio = false, FixedFrameTime = 1f / 60f, MaxFrames = 900, Render = new RenderSettings { Shadows = ShadowQuality.Off } });

        Assert.Equal(0, code);
        // Every beat was taken and the editor ended by itself, not at the frame limit.
        int expected = row == "nothing unsaved" ? 0 : beats.Count;
        Assert.True(at == expected, $"the script stopped at beat {at} of {beats.Count} ({(at < beats.Count ? beats[at].What : "")}) after {frames} frames");
        Assert.True(frames < 800, $"the editor ran to the frame limit ({frames} frames)");
        Assert.Equal(!closes, app.Left);
        var levels = Path.Combine(data, "levels");
        string[] saved = Directory.Exists(levels) ? Directory.GetFiles(levels, "level-*.json") : [];
        string[] drafts = Directory.Exists(Path.Combine(levels, "drafts")) ? Directory.GetFiles(Path.Combine(levels, "drafts")) : [];
        Assert.Equal(row is "save" ? 1 : 0, saved.Length);
        Assert.Equal(row is "save a draft" ? 1 : 0, drafts.Length);
        if (row == "save") Assert.Equal($"saved {saved[0]}", session.EndNote);
        else if (row == "save a draft") Assert.Equal($"draft kept in {drafts[0]} (the level has 1 problem(s), so it could not be saved as a level)", session.EndNote);
        else Assert.Null(session.EndNote);
    }

    // The question at the editor's usual size and a smaller one: drawn over the dimmed window, the gold ring round Cancel
    // (the answer Enter gives) and round no other answer.
    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(900, 700)]
    public void TheQuestionIsDrawnWithCancelHighlighted(int width, int height)
    {
        string shots = Environment.GetEnvironmentVariable("BROLLY_EDITOR_SHOTS") ?? data;
        string shot = Path.Combine(shots, $"close-question-{width}x{height}.png");
        var session = EditorSession.Open(null, data, out _)!;
        EditorPicture? asked = null;
        using var app = new EditorApp(session)
        {
            Script = f => f == 1 ? Keys(EditorCommand.ToolEnemy) : f == 2 ? Press(session.ToWindow(new Vector2(0, 0))) : new EditorInput(),
            AfterStep = (a, f) => { if (f == 4) Assert.False(a.Session.RequestClose()); },
            AfterDraw = (a, f) =>
            {
                if (f != 6 || !a.Session.Asking) return;
                Assert.True(Screenshot.Capture(shot));
                asked = a.Session.Picture;
                a.Session.Scene.Time.Quit();
            },
        };
        app.Run(new HostOptions { Width = width, Height = height, Audio = false, FixedFrameTime = 1f / 60f, MaxFrames = 60, Render = new RenderSettings { Shadows = ShadowQuality.Off } });
        Assert.NotNull(asked);
        Assert.Equal("Save draft", asked.Answers[0].Label);
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (img.Width, img.Height));
            var box = asked.QuestionBox;
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.W <= width && box.Y + box.H <= height, $"the question {box} fits the window");
            foreach (var a in asked.Answers) Assert.True(Gold(img, a.Rect) > 40 == a.Highlighted, $"{a.Answer}: {Gold(img, a.Rect)} gold pixels round it");
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Pixels of the highlight's gold in a band just outside a button.</summary>
    static int Gold(Raylib_cs.Image img, EditorRect r)
    {
        int n = 0;
        for (int y = (int)r.Y - 5; y <= r.Y + r.H + 5; y++)
            for (int x = (int)r.X - 5; x <= r.X + r.W + 5; x++)
            {
                bool inside = x > r.X && x < r.X + r.W && y > r.Y && y < r.Y + r.H;
                if (inside || x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
                var c = Raylib.GetImageColor(img, x, y);
                if (c.R > 230 && c.G > 190 && c.G < 235 && c.B < 110) n++;
            }
        return n;
    }
}
