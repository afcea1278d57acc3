using System.Numerics;
using Brolly.Game.Editor;
using Brolly.Game.Enemies;
using Brolly.Game.Hosting;
using Brolly.Game.Hosting.Editing;
using Brolly.Game.Levels;

namespace Brolly.Game.Tests;

/// <summary>The editor as a host sees it: opened from the command line or the game, stepped, drawn from its picture,
/// and a play of the edited level.</summary>
[Collection("game")]
public class EditorSessionTests
{
    static readonly Vector2 Window = new(1280, 720);
    static readonly string Shipped = Path.Combine(LevelLibrary.DefaultDirectory, "level05.json");

    static EditorRequest Step(EditorSession s, Action<EditorInput>? set = null)
    {
        var input = new EditorInput { Mouse = new Vector2(5, 5) };
        set?.Invoke(input);
        return s.Step(input, Window);
    }

    static EditorRequest Key(EditorSession s, EditorCommand c) => Step(s, i => i.Commands.Add(c));

    static void Click(EditorSession s, Vector2 at)
    {
        Step(s, i => { i.Mouse = at; i.LeftDown = true; i.LeftPressed = true; });
        Step(s, i => { i.Mouse = at; i.LeftReleased = true; });
    }

    static string WriteLevel(string dir, LevelData level)
    {
        var path = Path.Combine(dir, "made.json");
        File.WriteAllText(path, EditorJson.ToJson(level));
        return path;
    }

    // Which file, opened which way: the heading, the first status line (and whether it reads as a failure), what two
    // presses of Esc with nothing selected ask of the host, and whether the first asks about unsaved changes. From the
    // command line a file that cannot be read is refused; from the game it gives a new level and the reason on the
    // status line. Only the editor opened from the game leaves, asking first when the level was never saved (and the
    // second Esc is the question's Cancel).
    public static TheoryData<string, bool, string, string, bool, EditorRequest[], bool> Openings => new()
    {
        { "none", false, "Level editor - new level *", "drag to move", false, [EditorRequest.None, EditorRequest.None], false },
        { "level05", false, "Level editor - level05.json", "drag to move", false, [EditorRequest.None, EditorRequest.None], false },
        { "none", true, "Level editor - new level *", "Esc with nothing selected goes back to the game", false, [EditorRequest.None, EditorRequest.None], true },
        { "level05", true, "Level editor - level05.json", "Esc with nothing selected goes back to the game", false, [EditorRequest.Leave, EditorRequest.Leave], false },
        { "bad", true, "Level editor - new level *", "cannot open bad.json: $.colour: ", true, [EditorRequest.None, EditorRequest.None], true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void TheEditorOpensAsAskedAndLeavesOnlyForTheGame(string file, bool fromGame, string heading, string status, bool failed, EditorRequest[] escapes, bool asks)
    {
        var data = Directory.CreateTempSubdirectory("brolly-editor-session-").FullName;
        string? path = file switch
        {
            "level05" => Shipped,
            "bad" => Path.Combine(data, "bad.json"),
            _ => null,
        };
        if (file == "bad") File.WriteAllText(path!, "{\"name\":\"x\",\"arena\":{},\"enemies\":[],\"gate\":{\"z\":5},\"finish\":{\"z\":6},\"colour\":1}");
        string? refusal;
        using (var s = fromGame ? EditorSession.OpenFromGame(data, path, out refusal) : EditorSession.Open(path, data, out refusal)!)
        {
            Assert.Equal(file == "bad", refusal != null);
            Step(s);
            Assert.Equal(heading, s.Picture.Heading);
            Assert.StartsWith(status, s.Picture.Status, StringComparison.Ordinal);
            Assert.Equal(failed, s.Picture.StatusFailed);
            var first = Key(s, EditorCommand.Deselect);
            Assert.Equal(asks, s.Asking);
            Assert.Equal(asks, s.Picture.Asking);
            Assert.Equal(escapes, new[] { first, Key(s, EditorCommand.Deselect) });
            Assert.False(s.Asking);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void AFileTheCommandLineCannotOpenIsRefusedWithItsNameAndField()
    {
        var data = Directory.CreateTempSubdirectory("brolly-editor-session-").FullName;
        var bad = Path.Combine(data, "bad.json");
        File.WriteAllText(bad, "{");
        Assert.Null(EditorSession.Open(bad, data, out var refusal));
        Assert.StartsWith("bad.json: $: ", refusal, StringComparison.Ordinal);
        Directory.Delete(data, true);
    }

    // What the picture draws is what a click picks: a click on each shape's place selects that item, the selection's
    // title names it, and the shape is drawn selected. Refused outweighs selected; a patrol handle's enemy takes the
    // selection's colour too.
    [Fact]
    public void EachShapeIsDrawnWhereAClickPicksItAndMarkedAsTheEditorHasIt()
    {
        var data = Directory.CreateTempSubdirectory("brolly-editor-session-").FullName;
        var level = LevelEdits.NewLevel() with
        {
            arena = new ArenaData { walls = new() { new BoxData { x = 0, z = 7, width = 4, depth = 0.6f, height = 1.4f } } },
            enemies = new()
            {
                new EnemyData { x = 1.5f, z = 7 },
                new EnemyData { x = 3, z = 14, patrolA = new Point2 { x = 1, z = 14 }, patrolB = new Point2 { x = 5, z = 14 } },
            },
            obstacles = new() { new ObstacleData { x = -3, z = 10, breakable = false }, new ObstacleData { x = -3, z = 16, breakable = true } },
        };
        using var s = EditorSession.Open(WriteLevel(data, level), data, out _)!;
        Step(s);
        var p = s.Picture;
        Assert.Equal(new[] { "W1", "S1", "C2" }, p.Outlines.Select(o => o.Label));
        Assert.Equal(new[] { "1", "2" }, p.Enemies.Select(e => e.Label));
        Assert.Equal(s.ToWindow(new Vector2(0, 0)), p.Start.Centre);
        Assert.Equal(new[] { ShapeLook.Refused, ShapeLook.Usual }, p.Enemies.Select(e => e.Look));
        Assert.Equal(new[] { (NoteKind.Verdict, NoteTone.Bad, "1 problem(s): cannot save, play or prove"), (NoteKind.Problem, NoteTone.Bad, "enemy 1: at (1.5, 7) lies inside wall 1") },
            p.Notes.Take(2).Select(n => (n.Kind, n.Tone, n.Text)));
        Assert.Equal(NoteKind.Hint, p.Notes[^1].Kind);
        var buttons = p.Buttons.ToDictionary(b => b.Command);
        Assert.True(buttons[EditorCommand.ToolSelect].On && buttons[EditorCommand.ToggleSnap].On && !buttons[EditorCommand.ToolEnemy].On);
        Assert.All(new[] { EditorCommand.Undo, EditorCommand.Redo, EditorCommand.Save, EditorCommand.Play, EditorCommand.Prove, EditorCommand.UsePar },
            c => Assert.True(buttons[c].Unavailable, c.ToString()));
        Assert.False(buttons[EditorCommand.SaveDraft].Unavailable);

        var picks = new (Func<EditorPicture, Vector2> At, string Title, Func<EditorPicture, ShapeLook> Look)[]
        {
            (q => q.Outlines[0].Centre, "wall 1", q => q.Outlines[0].Look),
            (q => q.Outlines[1].Centre, "obstacle 1", q => q.Outlines[1].Look),
            (q => q.Outlines[2].Centre, "obstacle 2", q => q.Outlines[2].Look),
            (q => q.Finish.Centre, "finish", q => q.Finish.Look),
            (q => Vector2.Lerp(q.Gate.From, q.Gate.To, 0.3f), "gate", q => q.Gate.Look),
            (q => q.Enemies[1].Centre, "enemy 2", q => q.Enemies[1].Look),
            (q => q.Enemies[1].PatrolB.At, "enemy 2", q => q.Enemies[1].PatrolB.Look),
        };
        foreach (var (at, title, look) in picks)
        {
            Click(s, at(p));
            Assert.Equal(title, p.Selection);
            Assert.Equal(ShapeLook.Selected, look(p));
            Key(s, EditorCommand.Deselect);
            Assert.Equal("arena (nothing selected)", p.Selection);
            Assert.Equal(ShapeLook.Usual, look(p));
        }

        Click(s, p.Enemies[0].Centre);
        Assert.Equal(("enemy 1", ShapeLook.Refused), (p.Selection, p.Enemies[0].Look));
        Click(s, p.Enemies[1].PatrolA.At);
        Assert.Equal((ShapeLook.Related, ShapeLook.Selected, ShapeLook.Usual), (p.Enemies[1].Look, p.Enemies[1].PatrolA.Look, p.Enemies[1].PatrolB.Look));
        // The fields are the selection's: the enemy's own, stepped with − and +.
        Assert.Equal("x", p.Fields[0].Name);
        Assert.Null(p.Fields[0].TextBox);
        Directory.Delete(data, true);
    }

    // The picture is made anew each step on the same lists: a step that changes nothing draws the same, and one that
    // takes something away draws it no more.
    [Fact]
    public void EachStepRedrawsThePictureWithNothingLeftOver()
    {
        var data = Directory.CreateTempSubdirectory("brolly-editor-session-").FullName;
        using var s = EditorSession.Open(null, data, out _)!;
        Step(s);
        var p = s.Picture;
        var counts = (p.Grid.Count, p.Outlines.Count, p.Enemies.Count, p.Buttons.Count, p.Fields.Count, p.Notes.Count);
        Assert.True(counts.Item1 > 0, "the snap's grid is drawn");
        Step(s);
        Assert.Equal(counts, (p.Grid.Count, p.Outlines.Count, p.Enemies.Count, p.Buttons.Count, p.Fields.Count, p.Notes.Count));

        // The level's name is typed in a text box, shown as being typed.
        Assert.Equal("name", p.Fields[0].Name);
        Assert.NotNull(p.Fields[0].TextBox);
        Assert.False(p.Fields[0].Typing);
        Click(s, p.Fields[0].Row.Centre);
        Assert.True(s.Typing && p.Fields[0].Typing);
        Key(s, EditorCommand.Deselect);
        Assert.False(s.Typing || p.Fields[0].Typing);

        Key(s, EditorCommand.ToggleSnap);
        Assert.Empty(p.Grid);
        Assert.False(p.Buttons.Single(b => b.Command == EditorCommand.ToggleSnap).On);
        Assert.Equal(("snap off", false), (p.Status, p.StatusFailed));
        Key(s, EditorCommand.Save);
        Assert.StartsWith("not saved: ", p.Status, StringComparison.Ordinal);
        Assert.True(p.StatusFailed);
        Key(s, EditorCommand.ToolCrate);
        Click(s, s.ToWindow(new Vector2(-3, 10)));
        Assert.Equal(("C1", ShapeLook.Selected), (p.Outlines.Single().Label, p.Outlines.Single().Look));
        Assert.False(p.Buttons.Single(b => b.Command == EditorCommand.Undo).Unavailable);
        Key(s, EditorCommand.Undo);
        Assert.Empty(p.Outlines);
        Directory.Delete(data, true);
    }

    // A play is a fresh game at the edited level without the way back into the editor; coming back says how it went.
    // No play starts while the level's proof runs (the game's managers are one per process).
    [Fact]
    public void APlayIsAGameOfTheEditedLevelAndComingBackSaysHowItWent()
    {
        var data = Directory.CreateTempSubdirectory("brolly-editor-session-").FullName;
        var level = LevelEdits.NewLevel() with { name = "Played here", enemies = new() { new EnemyData { x = 0, z = 12 } } };
        using var s = EditorSession.Open(WriteLevel(data, level), data, out _)!;
        Step(s);
        foreach (var (won, said) in new (bool?, string)[] { (true, "back from play: won"), (false, "back from play: lost"), (null, "back from play") })
        {
            Assert.Equal(EditorRequest.Play, Key(s, EditorCommand.Play));
            var play = s.StartPlay();
            Assert.Same(play, s.Play);
            Assert.Equal(1, play.Level);
            Assert.Equal("Played here", play.Library.Levels.Single().name);
            Assert.False(play.Scene.Find("Menu Editor Button")!.ActiveSelf);
            play.Scene.Frame(HeadlessRunner.FrameTime);
            Assert.NotEmpty(play.Scene.FindAll<EnemyDisplay>());
            s.EndPlay(won);
            Assert.Null(s.Play);
            Assert.Equal((said, false), (s.Picture.Status, s.Picture.StatusFailed));
        }

        Key(s, EditorCommand.Prove);
        Assert.StartsWith("running: ", s.Picture.Notes[^1].Text, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => s.StartPlay());
        Assert.Null(s.Play);
        Directory.Delete(data, true);
    }
}
