using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Editor;
using Brolly.Game.Enemies;
using Brolly.Game.Hosting;
using Brolly.Game.Hosting.Editing;
using Brolly.Game.Levels;
using Brolly.Game.Menu;

namespace Brolly.Game.Tests;

[Collection("game")]
public class EditorTests
{
    // A level made from nothing with the mouse: an enemy and a wall placed, the enemy dragged into the wall and
    // refused there with its reason, the drag undone, the level saved, read back the same, and won by the autoplayer.
    [Fact]
    public void ALevelMadeWithTheMouseIsRefusedInAWallUndoneSavedReadBackAndWon()
    {
        using var s = new EditorScript();
        Assert.Contains(s.Editor.Document.Marks.Problems, p => p.StartsWith("level enemies: must hold at least one enemy", StringComparison.Ordinal) || p.Contains("at least one enemy", StringComparison.Ordinal));

        s.Place(EditorCommand.ToolEnemy, 0, 12);
        s.Place(EditorCommand.ToolWall, 0, 7);
        s.Button(EditorCommand.ToolSelect);
        var enemy = new EditorItem(EditorItemKind.Enemy, 0);
        Assert.Equal(new Vector2(0, 12), LevelEdits.PositionOf(s.Level, enemy));
        Assert.Equal(new Vector2(0, 7), LevelEdits.PositionOf(s.Level, new EditorItem(EditorItemKind.Wall, 0)));
        Assert.True(s.Editor.Document.IsValid, string.Join("; ", s.Editor.Document.Marks.Problems));

        s.Drag(s.At(0, 12), s.At(0, 7));
        Assert.Equal(new Vector2(0, 7), LevelEdits.PositionOf(s.Level, enemy));
        Assert.True(s.Editor.Document.Marks.IsMarked(enemy));
        Assert.Equal(new[] { "enemy 1: at (0, 7) lies inside wall 1" }, s.Editor.Document.Marks.For(enemy));
        s.Key(EditorCommand.Save);
        Assert.StartsWith("not saved: the level has 1 problem(s), first enemy 1: at (0, 7) lies inside wall 1", s.Editor.Status, StringComparison.Ordinal);
        Assert.Null(s.Editor.LastSavedPath);

        s.Key(EditorCommand.Undo);
        Assert.Equal(new Vector2(0, 12), LevelEdits.PositionOf(s.Level, enemy));
        Assert.True(s.Editor.Document.IsValid);

        s.Key(EditorCommand.Save);
        var path = s.Editor.LastSavedPath;
        Assert.NotNull(path);
        Assert.Equal(Path.Combine(s.DataDir, "levels", "level-my-level.json"), path);
        Assert.False(s.Editor.Document.Unsaved);
        Assert.True(EditorJson.Same(s.Level, EditorStore.Open(path!)));
        var problems = new List<LevelProblem>();
        Assert.NotNull(LevelLoader.TryLoad(path!, problems));
        Assert.Empty(problems);

        // The player's folder plays as a levels folder of its own: the shipped tutorial and tuning were put beside it.
        var own = LevelLibrary.Load(Path.GetDirectoryName(path));
        Assert.Empty(own.Problems);
        Assert.Equal(File.ReadAllText(Path.Combine(LevelLibrary.DefaultDirectory, "tuning.json")), File.ReadAllText(Path.Combine(s.DataDir, "levels", "tuning.json")));
        Assert.Equal(new[] { "level-my-level.json" }, own.LevelFiles);

        var proof = EditorProof.Run(EditorProver.Prove, EditorStore.Open(path!), LevelLibrary.Load(), seeds: 1);
        Assert.True(proof.AllWon, proof.Summary);
        Assert.True(proof.FewestThrows >= 1);
    }

    // The proof runs in the background while the editor stays live; its fewest throws are offered as the par, which
    // is refused once the level has changed since, and taking it is a change like any other.
    [Fact]
    public void TheProofOffersItsFewestThrowsAsTheParWithTheCampaignsDifficulty()
    {
        using var s = new EditorScript(LevelEdits.NewLevel() with { enemies = new() { new EnemyData { x = 0, z = 12 }, new EnemyData { x = 3, z = 16 } } });
        // With no proof yet there is nothing to take a par from, so the command changes nothing
        // and explains itself in the status line.
        s.Key(EditorCommand.UsePar);
        Assert.StartsWith("prove the level first", s.Editor.Status, StringComparison.Ordinal);
        s.Key(EditorCommand.Prove);
        Assert.NotNull(s.Editor.Proof);
        s.Key(EditorCommand.Play);
        Assert.StartsWith("cannot play while the proof runs", s.Editor.Status, StringComparison.Ordinal);
        // Waiting finishes the background work, but the result is taken over by a step of the
        // editor. Without the extra frame Proof would still be set and LastProof would not yet
        // hold the result.
        s.Editor.Proof!.Wait();
        s.Frame();
        var proof = s.Editor.LastProof!;
        Assert.Null(s.Editor.Proof);
        Assert.True(proof.AllWon, proof.Summary);
        Assert.NotNull(proof.Campaign);
        Assert.True(proof.Campaign!.Exact.Won);
        Assert.True(proof.Campaign.Difficulty >= 1f);
        Assert.Contains("difficulty", proof.Summary, StringComparison.Ordinal);
        // Runs that were not completed do not count, however few throws they made: completed runs
        // of 4 and 3 throws beside a failed one of 2 give a par of 3.
        Assert.Equal(proof.Runs.Where(r => r.Completed).Min(r => r.Throws), proof.SuggestedPar);

        s.Key(EditorCommand.NudgeRight); // nothing selected: no change
        // This click selects the second enemy, so the same nudge now changes the level and makes
        // the proof out of date.
        s.Click(s.At(3, 16));
        s.Key(EditorCommand.NudgeRight);
        s.Key(EditorCommand.UsePar);
        Assert.StartsWith("the level changed since the proof", s.Editor.Status, StringComparison.Ordinal);
        Assert.Null(s.Level.par);
        // Undoing the nudge brings back the level that was proved, and the par is accepted without
        // a new proof.
        s.Key(EditorCommand.Undo);
        s.Key(EditorCommand.UsePar);
        Assert.Equal(proof.SuggestedPar, s.Level.par);
        Assert.True(s.Editor.Document.IsValid);
        s.Key(EditorCommand.Undo);
        Assert.Null(s.Level.par);
    }

    // Every kind of change is one step back with Ctrl+Z and one step forward with Ctrl+Y.
    public static TheoryData<string> Changes => new() { "place", "drag", "rotate", "delete", "panel", "patrol", "nudge", "arena", "theme", "name" };

    /// <summary>
    /// Each case makes one change, then compares the level's whole JSON text after undo and after
    /// redo, so a field left behind anywhere in the level shows up. A new kind of change needs both
    /// a name in Changes and a case in the switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeIsUndoneAndRedoneWholeAsOneStep(string change)
    {
        // The start level holds one enemy and one unbreakable obstacle, so the cases have
        // something to select, drag, turn and delete.
        var start = LevelEdits.NewLevel() with
        {
            enemies = new() { new EnemyData { x = 0, z = 12 } },
            obstacles = new() { new ObstacleData { x = 2, z = 9, breakable = false } },
        };
        using var s = new EditorScript(start);
        var before = EditorJson.ToJson(s.Level);
        // No tool is chosen first: a fresh editor already selects what is clicked.
        void SelectEnemy() => s.Click(s.At(0, 12));
        switch (change)
        {
            case "place": s.Place(EditorCommand.ToolCrate, -2, 15); break;
            case "drag": s.Drag(s.At(2, 9), s.At(-3, 10)); break;
            case "rotate": SelectEnemy(); s.Frame(i => { i.Mouse = s.At(0, 12); i.Wheel = 1; }); break;
            case "delete": SelectEnemy(); s.Key(EditorCommand.Delete); break;
            // The panel's fields depend on the selection. "detect distance" is there once an enemy
            // is selected, while "length", "theme" and "name" below are reached with nothing
            // selected.
            case "panel": SelectEnemy(); s.Click(s.Editor.Layout.Fields[FieldIndex(s, "detect distance")].Plus.Centre); break;
            case "patrol": SelectEnemy(); s.Key(EditorCommand.TogglePatrol); break;
            case "nudge": SelectEnemy(); s.Key(EditorCommand.NudgeRight); break;
            case "arena": s.Click(s.Editor.Layout.Fields[FieldIndex(s, "length")].Minus.Centre); break;
            case "theme": s.Click(s.Editor.Layout.Fields[FieldIndex(s, "theme")].Value.Centre); break;
            case "name": s.Click(s.Editor.Layout.Fields[FieldIndex(s, "name")].Row.Centre); s.Frame(i => { i.Mouse = new Vector2(5, 5); i.Text = "!"; }); break;
        }
        var after = EditorJson.ToJson(s.Level);
        // Without this check a case whose input did nothing would pass, because undo and redo
        // would then find the same level throughout.
        Assert.NotEqual(before, after);
        s.Key(EditorCommand.Undo);
        Assert.Equal(before, EditorJson.ToJson(s.Level));
        s.Key(EditorCommand.Redo);
        Assert.Equal(after, EditorJson.ToJson(s.Level));
    }

    /// <summary>
    /// The index found in the editor's fields is used on the layout's, so the two lists must keep
    /// the same order. An unknown name gives -1 and the caller's indexing throws.
    /// </summary>
    static int FieldIndex(EditorScript s, string name) => s.Editor.Fields.FindIndex(f => f.Name == name);

    // A drag is one step however far it went; right-click mid-drag puts the item back and keeps nothing.
    [Fact]
    public void ADragIsOneStepAndARightClickCancelsIt()
    {
        using var s = new EditorScript(LevelEdits.NewLevel() with { enemies = new() { new EnemyData { x = 0, z = 12, patrolA = new Point2 { x = -2, z = 12 }, patrolB = new Point2 { x = 2, z = 12 } } } });
        // The enemy moves by (1, 2) and takes its patrol along: A goes from (-2, 12) to (-1, 14)
        // and B from (2, 12) to (3, 14), which is where the next drag picks B up.
        s.Drag(s.At(0, 12), s.At(1, 14));
        Assert.Equal(new Point2 { x = -1, z = 14 }, s.Level.enemies[0].patrolA);
        s.Drag(s.At(3, 14), s.At(3, 16)); // the patrol's B end alone
        Assert.Equal(new Point2 { x = 3, z = 16 }, s.Level.enemies[0].patrolB);
        Assert.Equal(new Point2 { x = -1, z = 14 }, s.Level.enemies[0].patrolA);
        // Two drags were made, so two undos must empty the history.
        s.Key(EditorCommand.Undo);
        s.Key(EditorCommand.Undo);
        Assert.Equal(12, s.Level.enemies[0].z);
        Assert.False(s.Editor.Document.CanUndo);

        // The frames are written out because Drag would let go at the end, and the right-click has
        // to come while the button is still down.
        s.Frame(i => { i.Mouse = s.At(0, 12); i.LeftDown = true; i.LeftPressed = true; });
        s.Frame(i => { i.Mouse = s.At(4, 18); i.LeftDown = true; });
        // The level follows the mouse during the drag, before anything is recorded for undo.
        Assert.Equal(18, s.Level.enemies[0].z);
        s.Frame(i => { i.Mouse = s.At(4, 18); i.LeftDown = true; i.RightPressed = true; });
        // Letting go after the cancel must not bring the move back or add an undo step.
        s.Frame(i => { i.Mouse = s.At(4, 18); i.LeftReleased = true; });
        Assert.Equal(12, s.Level.enemies[0].z);
        Assert.False(s.Editor.Document.CanUndo);
    }

    // Snap puts a click on the half-metre grid; with it off the click lands where it is (to the centimetre).
    [Fact]
    public void SnapPutsPlacementsOnTheGridAndCanBeTurnedOff()
    {
        using var s = new EditorScript();
        s.Place(EditorCommand.ToolStone, 1.3f, 10.8f);
        // Each coordinate goes to the nearest half: 1.3 is 0.2 from 1.5 and 0.3 from 1.0, and 10.8
        // is 0.2 from 11. The stone tool makes an obstacle that cannot be broken.
        Assert.Equal((1.5f, 11f, false), (s.Level.obstacles[0].x, s.Level.obstacles[0].z, s.Level.obstacles[0].breakable));
        s.Key(EditorCommand.ToggleSnap);
        s.Place(EditorCommand.ToolCrate, 1.3f, 10.8f);
        // The click passes through window pixels on its way to the ground, so it comes back close
        // to 1.3 and not exactly there. The crate also shows that placing on top of another
        // obstacle is allowed.
        Assert.Equal(1.3f, s.Level.obstacles[1].x, 0.05f);
        Assert.Equal(10.8f, s.Level.obstacles[1].z, 0.05f);
        Assert.True(s.Level.obstacles[1].breakable);
        // Rounding the stored value again changes nothing, which shows it was rounded before it
        // was stored.
        Assert.Equal(LevelEdits.Round(s.Level.obstacles[1].x), s.Level.obstacles[1].x);
    }

    // The validator's field paths land on the items they are about and read in the editor's own names.
    [Theory]
    [InlineData("enemies[2]", EditorItemKind.Enemy, 2)]
    [InlineData("enemies[0].patrolA", EditorItemKind.PatrolA, 0)]
    [InlineData("enemies[4].patrolB", EditorItemKind.PatrolB, 4)]
    [InlineData("enemies[1].speed", EditorItemKind.Enemy, 1)]
    [InlineData("obstacles[3].width", EditorItemKind.Obstacle, 3)]
    [InlineData("arena.walls[0]", EditorItemKind.Wall, 0)]
    [InlineData("gate.z", EditorItemKind.Gate, 0)]
    [InlineData("finish", EditorItemKind.Finish, 0)]
    [InlineData("arena.width", EditorItemKind.None, 0)]
    [InlineData("enemies", EditorItemKind.None, 0)]
    public void AValidatorFieldMarksItsItem(string field, EditorItemKind kind, int index) =>
        Assert.Equal(new EditorItem(kind, index), EditorMarks.ItemOf(field));

    [Fact]
    public void EachRefusalIsSaidOnItsItemInTheEditorsNames()
    {
        // Four faults on four different items: enemy 2 too near the start, its patrol A inside the
        // obstacle at (3, 9), its patrol B far outside at x 30, and the gate at 29.5, just past
        // its limit of 29. Each list is compared whole, so a message on the wrong item fails the
        // test.
        var level = LevelEdits.NewLevel() with
        {
            enemies = new() { new EnemyData { x = 0, z = 12 }, new EnemyData { x = 1, z = 1, patrolA = new Point2 { x = 3, z = 9 }, patrolB = new Point2 { x = 30, z = 9 } } },
            obstacles = new() { new ObstacleData { x = 3, z = 9 } },
            gate = new GateData { z = 29.5f },
        };
        var marks = EditorMarks.Of(level);
        Assert.Equal(new[] { "enemy 2: stands within 2.5 of the character's start" }, marks.For(new EditorItem(EditorItemKind.Enemy, 1)));
        Assert.Equal(new[] { "enemy 2 patrol A: at (3, 9) lies inside obstacle 1" }, marks.For(new EditorItem(EditorItemKind.PatrolA, 1)));
        Assert.Equal(new[] { "enemy 2 patrol B: at (30, 9) lies outside the arena" }, marks.For(new EditorItem(EditorItemKind.PatrolB, 1)));
        Assert.Equal(new[] { "gate z: is 29.5, must be between -2 and 29" }, marks.For(EditorItem.Gate));
        Assert.False(marks.IsMarked(new EditorItem(EditorItemKind.Enemy, 0)));
        // Rewording into the editor's names must neither drop nor merge any of the validator's
        // problems.
        Assert.Equal(marks.Raw.Count, marks.Problems.Count);
    }

    // A draft keeps an invalid level and says so; it opens again as the same level, and no level list reads it.
    [Fact]
    public void ADraftSaysItIsADraftAndOpensAgain()
    {
        // The new level is left without enemies, so an ordinary save would be refused and the
        // draft is the way to keep it.
        using var s = new EditorScript();
        s.Key(EditorCommand.SaveDraft);
        var draft = Path.Combine(s.DataDir, "levels", "drafts", "my-level.draft.json");
        Assert.Equal("draft kept in " + draft, s.Editor.Status);
        var text = File.ReadAllText(draft);
        Assert.Contains("\"draft\": \"This is a Brolly level draft", text, StringComparison.Ordinal);
        Assert.Contains("enemies: must hold at least one enemy", text, StringComparison.Ordinal);
        // The draft's note and list of problems are extra text around the level; opening it in the
        // editor gives back the level alone, while the game's loader below refuses the same file.
        Assert.True(EditorJson.Same(s.Level, EditorStore.Open(draft)));
        var problems = new List<LevelProblem>();
        Assert.Null(LevelLoader.TryLoad(draft, problems));
        Assert.NotEmpty(problems);
        // The search does not enter subfolders, so the draft in "drafts" is not found by the
        // pattern that finds levels. The folder is checked first because GetFiles throws when it
        // is missing.
        Assert.False(Directory.Exists(Path.Combine(s.DataDir, "levels")) && Directory.GetFiles(Path.Combine(s.DataDir, "levels"), "level*.json").Length > 0);
    }

    // A shipped level opened in the editor is saved into the player's folder under a new name; the shipped file is
    // left as it was, and a data directory whose levels folder is the shipped one is refused.
    [Fact]
    public void ASaveNeverLandsOnAShippedLevel()
    {
        var shipped = Path.Combine(LevelLibrary.DefaultDirectory, "level01.json");
        var before = File.ReadAllText(shipped);
        using var s = new EditorScript(EditorStore.Open(shipped), shipped);
        s.Key(EditorCommand.Save);
        Assert.Equal(before, File.ReadAllText(shipped));
        Assert.StartsWith(Path.Combine(s.DataDir, "levels", "level-"), s.Editor.LastSavedPath, StringComparison.Ordinal);
        // The second save must write over the copy made by the first, not add another under a new
        // name.
        s.Key(EditorCommand.Save);
        Assert.Single(Directory.GetFiles(Path.Combine(s.DataDir, "levels"), "level*.json"));

        var doc = new EditorDocument(EditorStore.Open(shipped), shipped);
        // The store is called directly here, since the script gives its editor a temporary data
        // folder. A refusal returns null and puts the reason in the out argument.
        Assert.Null(EditorStore.Save(doc, AppContext.BaseDirectory, out var refused));
        Assert.StartsWith("not saved: ", refused, StringComparison.Ordinal);
        Assert.Contains("shipped levels", refused, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(shipped));
    }

    /// <summary>
    /// The three texts fail at different stages: broken JSON is reported at the root "$", an
    /// unknown field by its own name, and a draft that holds no level by the missing "level". The
    /// message starts with the bare file name, not the whole path.
    /// </summary>
    [Theory]
    [InlineData("{", "$")]
    [InlineData("{\"name\":\"x\",\"arena\":{},\"enemies\":[],\"gate\":{\"z\":5},\"finish\":{\"z\":6},\"colour\":1}", "colour")]
    [InlineData("{\"draft\":\"yes\"}", "level")]
    public void AnUnreadableFileIsRefusedWithItsNameAndField(string text, string field)
    {
        var dir = Directory.CreateTempSubdirectory("brolly-editor-open-").FullName;
        var path = Path.Combine(dir, "bad.json");
        File.WriteAllText(path, text);
        var ex = Assert.Throws<InvalidDataException>(() => EditorStore.Open(path));
        Assert.StartsWith("bad.json: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(field, ex.Message, StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }

    // The arena is drawn by the game's camera: a ground point's window pixel from the editor's mapping is where
    // the engine camera puts it, and the scene is the game's level builder's.
    [Fact]
    public void TheViewMapsTheGroundAsTheCameraDrawsIt()
    {
        using var s = new EditorScript(LevelEdits.NewLevel() with { enemies = new() { new EnemyData { x = 2, z = 12 } } });
        using var view = new EditorScene(s.Editor);
        // Sync brings the scene in line with the editor and the window size, so it comes before
        // any question to the camera.
        view.Sync(EditorScript.Window);
        foreach (var g in new[] { new Vector2(0, 0), new Vector2(-6, -4), new Vector2(6, 30), new Vector2(2, 12) })
        {
            var engine = view.Camera.WorldToScreenPoint(new Vector3(g.X, 0, g.Y));
            var window = s.Editor.View.ToWindow(g);
            Assert.Equal(window.X, engine.X, 0.5f);
            // The engine measures screen height upwards from the bottom and the window downwards
            // from the top, so one of them is turned over before comparing.
            Assert.Equal(window.Y, EditorScript.Window.Y - engine.Y, 0.5f);
            Assert.Equal(g.X, s.Editor.View.ToGround(window).X, 0.01f);
        }
        // The arena lies on its side in the window: z runs from left to right, so its ends at -4
        // and 30 give the left and right edges.
        var left = s.Editor.View.ToWindow(new Vector2(0, -4)).X;
        var right = s.Editor.View.ToWindow(new Vector2(0, 30)).X;
        Assert.True(left >= 0 && right <= s.Editor.Layout.View.W, $"the arena fits left of the panel: {left}..{right}");
        for (int i = 0; i < 3; i++) view.Scene.Frame(HeadlessRunner.FrameTime);
        Assert.NotNull(view.Scene.Find("Level Edited"));
        s.Place(EditorCommand.ToolEnemy, 0, 16);
        // Placing an enemy changes the document alone; the scene shows it after another Sync.
        view.Sync(EditorScript.Window);
        view.Scene.Frame(HeadlessRunner.FrameTime);
        Assert.NotNull(view.Scene.Find("Enemy 2"));
        // Exactly two, counting inactive ones, means the first enemy was not left behind as a
        // duplicate when the scene was brought up to date.
        Assert.Equal(2, view.Scene.FindAll<EnemyDisplay>(includeInactive: true).Count);
    }

    // A file may list far more than a level may hold (a few hundred kilobytes of enemies): the editor keeps every item
    // and lists the validator's refusal, but its view builds no more of each kind than the validator's cap.
    [Fact]
    public void TheViewBuildsNoMoreOfEachKindThanALevelMayHold()
    {
        const int over = 3;
        var level = LevelEdits.NewLevel() with
        {
            arena = new ArenaData { walls = Enumerable.Range(0, over * LevelValidator.MaxWalls).Select(i => new BoxData { x = -4, z = 4 + i * 0.1f, width = 0.5f, depth = 0.1f }).ToList() },
            enemies = Enumerable.Range(0, over * LevelValidator.MaxEnemies).Select(i => new EnemyData { x = 3, z = 4 + i * 0.1f }).ToList(),
            obstacles = Enumerable.Range(0, over * LevelValidator.MaxObstacles).Select(i => new ObstacleData { x = 0, z = 4 + i * 0.1f }).ToList(),
            aimTargets = Enumerable.Range(0, over * LevelValidator.MaxAimTargets).Select(i => new Point2 { x = 2, z = 4 + i }).ToList(),
        };
        using var s = new EditorScript(level);
        using var view = new EditorScene(s.Editor);
        view.Sync(EditorScript.Window);
        var scene = view.Scene;
        Assert.Equal(LevelValidator.MaxEnemies, scene.FindAll<EnemyDisplay>(includeInactive: true).Count);
        Assert.Equal(LevelValidator.MaxObstacles, scene.FindAll<Obstacles.ObstacleDisplay>(includeInactive: true).Count);
        foreach (var (name, max) in new[] { ("Wall", LevelValidator.MaxWalls), ("Aim Target", LevelValidator.MaxAimTargets) })
        {
            Assert.NotNull(scene.Find($"{name} {max}"));
            Assert.Null(scene.Find($"{name} {max + 1}"));
        }

        Assert.Equal(over * LevelValidator.MaxEnemies, s.Level.enemies.Count);
        Assert.Equal(over * LevelValidator.MaxWalls, s.Level.arena.walls.Count);
        var problems = s.Editor.Document.Marks.Problems;
        Assert.Contains($"enemies: has {over * LevelValidator.MaxEnemies} enemies, at most {LevelValidator.MaxEnemies}", problems);
        Assert.Contains($"arena walls: has {over * LevelValidator.MaxWalls} walls, at most {LevelValidator.MaxWalls}", problems);

        // Deleting the extra brings the level back under the caps, and the view follows the document.
        s.Editor.Document.Change(EditorScene.Capped(s.Level));
        view.Sync(EditorScript.Window);
        Assert.Equal(LevelValidator.MaxEnemies, s.Level.enemies.Count);
        Assert.Equal(LevelValidator.MaxEnemies, scene.FindAll<EnemyDisplay>(includeInactive: true).Count);
    }

    // The editor's view of a level wakes none of its behaviours: with a game running (the proof's), the enemies
    // drawn in the editor do not join that game's enemy list, so its gate still opens when its own enemies are down.
    [Fact]
    public void TheEditorsViewLeavesARunningGameAlone()
    {
        using var game = GameSession.Create(new SessionOptions { Library = LevelLibrary.Load(), Seed = 1, Level = 1 });
        for (int i = 0; i < 5; i++) game.Scene.Frame(HeadlessRunner.FrameTime);
        // The count is taken before the editor's scene exists, so any enemy that scene adds to the
        // game's list would show as a difference.
        var enemies = game.Refs.Levels.enemyList.Count;
        using var s = new EditorScript(LevelEdits.NewLevel() with { enemies = new() { new EnemyData { x = 2, z = 12 }, new EnemyData { x = -2, z = 14 } } });
        using var view = new EditorScene(s.Editor);
        view.Sync(EditorScript.Window);
        // Both scenes advance in turn, giving the editor's objects several frames in which a live
        // behaviour could have reached into the game.
        for (int i = 0; i < 5; i++) { view.Scene.Frame(HeadlessRunner.FrameTime); game.Scene.Frame(HeadlessRunner.FrameTime); }
        Assert.Equal(enemies, game.Refs.Levels.enemyList.Count);
        Assert.All(view.Scene.FindAll<Behaviour>(includeInactive: true), b => Assert.False(b.Enabled, b.GetType().Name));
    }

    // A turned wall is outlined and picked where the engine draws it: its long side runs along the transform's x.
    [Fact]
    public void ATurnedBoxIsPickedWhereTheEngineDrawsIt()
    {
        using var scene = new Scene(new SceneOptions());
        var o = scene.CreateObject("Box");
        o.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // The point (2, 0, 0) is the middle of a short end of the box, 4 long and 0.6 wide. Drawn
        // in by 0.95 it lies 1.9 along the long side, just inside.
        var end = o.Transform.TransformPoint(new Vector3(2, 0, 0));
        Assert.True(LevelEdits.InBox(new Vector2(end.X, end.Z) * 0.95f, 0, 0, 4, 0.6f, 30, 0));
        // The mirrored point checks the direction of the turn: it is about 1.65 away from the long
        // axis, far beyond the half width of 0.3, so an angle taken with the wrong sign fails.
        Assert.False(LevelEdits.InBox(new Vector2(end.X, -end.Z) * 0.95f, 0, 0, 4, 0.6f, 30, 0));
    }
}

[Collection("game")]
public class EditorQuestionTests
{
    static readonly LevelData Good = LevelEdits.NewLevel() with { name = "Asked", enemies = new() { new EnemyData { x = 0, z = 12 } } };
    static readonly LevelData Refused = Good with { enemies = new() { new EnemyData { x = 0, z = 1 } } };

    static EditorRequest Step(EditorController e, Action<EditorInput> set)
    {
        var i = new EditorInput { Mouse = new Vector2(5, 5) };
        set(i);
        return e.Step(i, new Vector2(1280, 720));
    }

    static EditorRequest Keys(EditorController e, params EditorCommand[] commands) => Step(e, i => i.Commands.AddRange(commands));

    // Each answer to a close, for a level that can be saved and one that cannot, with its folder writable or not: what
    // the host is asked for, what lands in the levels folder and its drafts, the status line's start and what is said
    // once the editor is gone. A save that fails keeps the editor open.
    public static TheoryData<bool, EditorAnswer, bool, EditorRequest, int, int, string, string?> Answers => new()
    {
        { true, EditorAnswer.Save, true, EditorRequest.Close, 1, 0, "saved ", "saved " },
        { false, EditorAnswer.Save, true, EditorRequest.Close, 0, 1, "draft kept in ", "draft kept in " },
        { true, EditorAnswer.Discard, true, EditorRequest.Close, 0, 0, "", null },
        { false, EditorAnswer.Discard, true, EditorRequest.Close, 0, 0, "", null },
        { true, EditorAnswer.Cancel, true, EditorRequest.None, 0, 0, "", null },
        { true, EditorAnswer.Save, false, EditorRequest.None, 0, 0, "not saved: ", null },
        { false, EditorAnswer.Save, false, EditorRequest.None, 0, 0, "not saved: ", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void EachAnswerToACloseDealsWithTheChangesOrKeepsTheEditorOpen(bool valid, EditorAnswer answer, bool writable, EditorRequest request, int levels, int drafts, string status, string? note)
    {
        var scratch = Directory.CreateTempSubdirectory("brolly-editor-question-").FullName;
        // A file where the data folder would be: nothing can be written under it.
        string data = Path.Combine(scratch, "data");
        if (!writable) File.WriteAllText(data, "x");
        using var e = new EditorController(new EditorDocument(valid ? Good : Refused), LevelLibrary.Load(), data, EditorProver.Prove);
        Keys(e);
        Assert.False(e.RequestClose());
        Assert.Equal((EditorRequest.Close, EditorAnswer.Cancel), (e.Question!.After, e.Question.Highlighted));
        // The answer as the keys give it: the highlight stepped round to it, then Enter; Cancel is also Esc.
        var commands = new List<EditorCommand>();
        for (int k = 0; k < EditorQuestion.PlaceOf(answer) + 1; k++) commands.Add(EditorCommand.NextAnswer);
        commands.Add(answer == EditorAnswer.Cancel ? EditorCommand.Deselect : EditorCommand.Answer);
        Assert.Equal(request, Keys(e, commands.ToArray()));
        Assert.Null(e.Question);
        Assert.StartsWith(status, e.Status, StringComparison.Ordinal);
        if (note == null) Assert.Null(e.EndNote);
        else Assert.StartsWith(note, e.EndNote, StringComparison.Ordinal);
        if (!valid && note != null) Assert.EndsWith("(the level has 1 problem(s), so it could not be saved as a level)", e.EndNote, StringComparison.Ordinal);
        string dir = EditorStore.UserLevelsDirectory(data);
        Assert.Equal(levels, Directory.Exists(dir) ? Directory.GetFiles(dir, "level-*.json").Length : 0);
        Assert.Equal(drafts, Directory.Exists(EditorStore.DraftsDirectory(data)) ? Directory.GetFiles(EditorStore.DraftsDirectory(data)).Length : 0);
        // Saved as a level, nothing is left unsaved: the next close closes at once. Otherwise it asks again.
        Assert.Equal(levels == 1, e.RequestClose());
        Directory.Delete(scratch, true);
    }

    // While the question is asked nothing else happens: no key, click or typing reaches the level. A drag in progress
    // ends where it is shown, a close outweighs going back to the game, and with nothing unsaved a close is at once.
    [Fact]
    public void TheQuestionHoldsTheEditorUntilItIsAnswered()
    {
        var data = Directory.CreateTempSubdirectory("brolly-editor-question-").FullName;
        using var e = new EditorController(new EditorDocument(Good), LevelLibrary.Load(), data, EditorProver.Prove) { CanLeave = true };
        Keys(e);
        var at = e.View.ToWindow(new Vector2(0, 12));
        var to = e.View.ToWindow(new Vector2(2, 14));
        Step(e, i => { i.Mouse = at; i.LeftDown = i.LeftPressed = true; });
        Step(e, i => { i.Mouse = to; i.LeftDown = true; });
        Assert.False(e.RequestClose());
        Assert.False(e.Document.InGesture);
        Assert.Equal(new Vector2(2, 14), LevelEdits.PositionOf(e.Document.Level, new EditorItem(EditorItemKind.Enemy, 0)));
        var shown = EditorJson.ToJson(e.Document.Level);

        Keys(e, EditorCommand.Delete, EditorCommand.ToolWall, EditorCommand.Save, EditorCommand.Undo, EditorCommand.Play);
        Step(e, i => { i.Mouse = e.View.ToWindow(new Vector2(-3, 8)); i.LeftDown = i.LeftPressed = true; i.Text = "x"; });
        Assert.Equal(shown, EditorJson.ToJson(e.Document.Level));
        Assert.Equal(EditorTool.Select, e.Tool);
        Assert.Null(e.LastSavedPath);
        // Round the answers both ways, from Cancel.
        var seen = new List<EditorAnswer>();
        for (int k = 0; k < 3; k++) { Keys(e, EditorCommand.NextAnswer); seen.Add(e.Question!.Highlighted); }
        Keys(e, EditorCommand.PreviousAnswer);
        seen.Add(e.Question!.Highlighted);
        Assert.Equal([EditorAnswer.Save, EditorAnswer.Discard, EditorAnswer.Cancel, EditorAnswer.Discard], seen);
        // A click on an answer is that answer.
        Assert.Equal(EditorRequest.None, Step(e, i => { i.Mouse = e.Layout.AnswerRect(EditorAnswer.Cancel).Centre; i.LeftPressed = true; }));
        Assert.Null(e.Question);

        // Going back to the game asks; a close meanwhile makes it the close's question.
        Keys(e, EditorCommand.Deselect);
        Keys(e, EditorCommand.Deselect);
        Assert.Equal(EditorRequest.Leave, e.Question?.After);
        Assert.False(e.RequestClose());
        Assert.Equal(EditorRequest.Close, e.Question?.After);
        Assert.Equal(EditorRequest.Close, e.Answer(EditorAnswer.Discard));

        // The process told to end: a draft of what is unsaved, and nothing when nothing is.
        Assert.Equal(Path.Combine(EditorStore.DraftsDirectory(data), "asked.draft.json"), e.KeepDraftBeforeEnd(out var message));
        Assert.StartsWith("draft kept in ", message, StringComparison.Ordinal);
        Keys(e, EditorCommand.Save);
        Assert.True(e.RequestClose());
        Assert.Null(e.KeepDraftBeforeEnd(out message));
        Assert.Equal("", message);
        Directory.Delete(data, true);
    }
}

[Collection("game")]
public class EditorExampleTests
{
    /// <summary>levels-examples/ holds a level made in the editor from nothing; the same clicks still make the same file.</summary>
    static readonly string Example = Path.Combine(FindRepo(), "levels-examples", "level-round-the-crates.json");

    /// <summary>
    /// Climbs from the test's output folder to the first folder that holds Brolly.slnx. It runs
    /// from a static field's initializer, so when nothing is found the test reports a type
    /// initialization error with this exception inside.
    /// </summary>
    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brolly.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Brolly.slnx) is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheExampleLevelIsWhatTheEditorMakesFromTheseClicks()
    {
        using var s = new EditorScript();
        // Name it: click the name, wipe it, type.
        s.Click(s.Editor.Layout.Fields[0].Row.Centre);
        // Eight presses have to wipe the new level's whole name. If that name became longer, the
        // rest would stay in front of the typed text and the name check below would fail.
        for (int k = 0; k < 8; k++) s.Key(EditorCommand.Backspace);
        s.Frame(i => { i.Mouse = new Vector2(5, 5); i.Text = "Round the Crates"; });
        s.Click(s.Editor.Layout.Fields[s.Editor.Fields.FindIndex(f => f.Name == "theme")].Value.Centre);
        // The order of these clicks is the order of the items in the level's lists, and so in the
        // file. Swapping two crates would leave the same arena but a different text.
        s.Place(EditorCommand.ToolWall, 0, 7);
        s.Place(EditorCommand.ToolCrate, -3, 10);
        s.Place(EditorCommand.ToolCrate, 3, 10);
        s.Place(EditorCommand.ToolStone, 0, 14);
        s.Place(EditorCommand.ToolEnemy, 0, 11);
        s.Place(EditorCommand.ToolEnemy, -3, 16);
        // No click selects an enemy first, so this relies on the one just placed being the
        // selection.
        s.Key(EditorCommand.TogglePatrol);
        s.Place(EditorCommand.ToolEnemy, 3, 18);
        s.Button(EditorCommand.ToolSelect);
        s.Click(s.At(3, 18));
        s.Click(s.Editor.Layout.Fields[s.Editor.Fields.FindIndex(f => f.Name == "style")].Value.Centre);
        Assert.True(s.Editor.Document.IsValid, string.Join("; ", s.Editor.Document.Marks.Problems));
        Assert.Equal("Round the Crates", s.Level.name);
        s.Key(EditorCommand.Prove);
        s.Editor.Proof!.Wait();
        // The par is part of the saved text, so the proof has to be finished and taken over before
        // the par button is pressed, and it has to suggest the same number on each run.
        s.Frame();
        Assert.True(s.Editor.LastProof!.AllWon, s.Editor.LastProof.Summary);
        s.Button(EditorCommand.UsePar);
        Assert.Equal(s.Editor.LastProof.SuggestedPar, s.Level.par);
        s.Key(EditorCommand.Save);
        var made = File.ReadAllText(s.Editor.LastSavedPath!);
        // Setting the variable to 1 rewrites the example first, so the comparison then passes with
        // whatever was made. Use it after an intended change to the editor's output and look over
        // the new file.
        if (Environment.GetEnvironmentVariable("BROLLY_WRITE_EXAMPLE") == "1") File.WriteAllText(Example, made);
        Assert.Equal(File.ReadAllText(Example), made);
    }
}

[Collection("game")]
public class EditorEntryTests
{
    // The main menu's Editor button asks the host for the editor; in the editor opened that way, Esc with nothing
    // selected goes back, asking first when there is unsaved work (Esc again is the question's Cancel). Opened by
    // --edit, Esc never leaves.
    [Fact]
    public void TheMenuButtonOpensTheEditorAndEscGoesBackAskingFirstAboutUnsavedWork()
    {
        using (var game = GameSession.Create(new SessionOptions { Library = LevelLibrary.Load(), Seed = 1 }))
        {
            var opened = new List<string?>();
            var entry = game.Scene.FindFirst<EditorEntry>()!;
            entry.Opened += f => opened.Add(f);
            game.Scene.Find("Menu Editor Button")!.GetComponent<Button>()!.Click();
            Assert.Equal(new string?[] { null }, opened);

            // The level select's page of the player's own levels: a tile a level file, then "+" for a new one.
            var own = Directory.CreateTempSubdirectory("brolly-own-levels-").FullName;
            File.WriteAllText(Path.Combine(own, "level-b.json"), "{}");
            File.WriteAllText(Path.Combine(own, "level-a.json"), "{}");
            File.WriteAllText(Path.Combine(own, "tutorial.json"), "{}");
            var select = game.Refs.LevelSelect!;
            entry.ListOwnLevels(select, own);
            select.Open(select.PageCount - 1);
            Assert.StartsWith("Your levels", select.PageTitle, StringComparison.Ordinal);
            Assert.Equal(new[] { "1", "2", "+" }, select.ShownTiles.Select(t => t.Caption));
            select.Press(1);
            select.Press(2);
            Assert.Equal(new[] { null, Path.Combine(own, "level-b.json"), null }, opened);
            Directory.Delete(own, true);
        }

        var data = Directory.CreateTempSubdirectory("brolly-editor-leave-").FullName;
        var level = LevelEdits.NewLevel() with { enemies = new() { new EnemyData { x = 0, z = 12 } } };
        using var fromMenu = new EditorController(new EditorDocument(level), LevelLibrary.Load(), data, EditorProver.Prove) { CanLeave = true };
        EditorRequest Esc(EditorController e)
        {
            var i = new EditorInput { Mouse = new Vector2(5, 5) };
            i.Commands.Add(EditorCommand.Deselect);
            return e.Step(i, new Vector2(1280, 720));
        }
        fromMenu.Select(new EditorItem(EditorItemKind.Enemy, 0));
        Assert.Equal(EditorRequest.None, Esc(fromMenu));
        Assert.True(fromMenu.Selection.IsNone);
        Assert.Equal(EditorRequest.None, Esc(fromMenu));
        Assert.Equal((EditorRequest.Leave, EditorAnswer.Cancel), (fromMenu.Question?.After, fromMenu.Question?.Highlighted));
        Assert.Equal(EditorRequest.None, Esc(fromMenu));
        Assert.Null(fromMenu.Question);
        Assert.Equal(EditorRequest.None, Esc(fromMenu));
        Assert.Equal(EditorRequest.Leave, fromMenu.Answer(EditorAnswer.Discard));

        using var saved = new EditorController(new EditorDocument(level), LevelLibrary.Load(), data, EditorProver.Prove) { CanLeave = true };
        var save = new EditorInput();
        save.Commands.Add(EditorCommand.Save);
        saved.Step(save, new Vector2(1280, 720));
        Assert.Equal(EditorRequest.Leave, Esc(saved));

        using var fromCommandLine = new EditorController(new EditorDocument(level), LevelLibrary.Load(), data, EditorProver.Prove);
        for (int k = 0; k < 3; k++) Assert.Equal(EditorRequest.None, Esc(fromCommandLine));
        Directory.Delete(data, true);
    }
}
