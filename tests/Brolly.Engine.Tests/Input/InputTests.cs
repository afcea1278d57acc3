/*
 * Checks pointer and key input as a frame sees it, and the recording that saves a session and
 * plays it back. Events are sent to `scene.Input` between frames, and the next `scene.Frame` turns
 * them into down, held and up states, so each test sends first, runs a frame and reads afterwards.
 * The pointer tests write their events as short scripts, which `Play` runs. The recording tests
 * capture after each live frame, feed before each replayed one, and compare one-line summaries of
 * both; the rest cover which recording files load and which are refused.
 */
using System.Numerics;
using Brolly.Engine.Input;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Reads the input from inside `Update`, so the tests check what a behaviour is shown during
    /// the frame and not only what is left after it.
    /// </summary>
    sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            var i = Input;
            // Three flags, then the position and the frame's movement: "DH- 10,5 d10,5" is a
            // pointer that went down, is held and moved by (10, 5). The flags are independent, so
            // a tap within one frame gives "DHU".
            Seen.Add($"{(i.PointerDown ? "D" : "-")}{(i.PointerHeld ? "H" : "-")}{(i.PointerUp ? "U" : "-")} {i.PointerPosition.X},{i.PointerPosition.Y} d{i.PointerDelta.X},{i.PointerDelta.Y}");
        }
    }

    /// <summary>
    /// Each piece between bars pairs with one expected line. In "pm|m|rm|." the moves add up to
    /// 10,5 then 20,10 then 30,15, while the delta stays 10,5 and falls to 0,0 in the last, empty
    /// frame. A '.' matches no event in `Play` and only marks a frame without input.
    /// </summary>
    public static TheoryData<string, string[]> Scripts => new()
    {
        // per frame: p = press, r = release, m = move by (10, 5); several letters happen before one frame
        { "p|.|.|r|.", ["DH- 0,0 d0,0", "-H- 0,0 d0,0", "-H- 0,0 d0,0", "--U 0,0 d0,0", "--- 0,0 d0,0"] },
        { "pr|.", ["DHU 0,0 d0,0", "--- 0,0 d0,0"] },                  // a tap inside one frame: both edges seen
        { "p|rp|.", ["DH- 0,0 d0,0", "DHU 0,0 d0,0", "-H- 0,0 d0,0"] }, // release and press again between two frames
        { "pm|m|rm|.", ["DH- 10,5 d10,5", "-H- 20,10 d10,5", "--U 30,15 d10,5", "--- 30,15 d0,0"] },
        { "r|.", ["--- 0,0 d0,0", "--- 0,0 d0,0"] },                   // a release without a press is nothing
    };

    [Theory, MemberData(nameof(Scripts))]
    public void PointerEdgesAreSeenForExactlyOneFrame(string script, string[] expected)
    {
        using var scene = SceneFixture.NewScene();
        var w = scene.CreateObject("w").AddComponent<Watcher>();
        Play(scene, script, () => { });
        Assert.Equal(expected, w.Seen);
    }

    /// <summary>Feeds a script of pointer events, one frame per '|'; <paramref name="afterFrame"/> runs after each.</summary>
    static void Play(Scene scene, string script, Action afterFrame)
    {
        // Gives the pointer a known place before the script starts. The first sighting of a
        // pointer counts as no movement, so without this the first 'm' would not show its delta of
        // 10,5.
        scene.Input.MovePointer(0, 0);
        var pos = Vector2.Zero;
        foreach (var frame in script.Split('|'))
        {
            foreach (char c in frame)
            {
                // Events go in one by one in script order, since "rp" and "pr" mean different
                // things. `MovePointer` takes an absolute position, so each 'm' first adds its
                // step to `pos`.
                if (c == 'p') scene.Input.PressPointer();
                else if (c == 'r') scene.Input.ReleasePointer();
                else if (c == 'm') scene.Input.MovePointer(pos += new Vector2(10, 5));
            }
            scene.Frame(SceneFixture.Frame);
            // Runs before the next piece sends its events, so the callback reads the state of the
            // frame just finished.
            afterFrame();
        }
    }

    // The held pointer's own movement: a press counts from where it went down, so a pointer that jumped there (a
    // finger landing, a mouse moving as it clicks) has not dragged; a move after the press in the same frame has.
    [Theory]
    [InlineData("m|mp|m|r|m", "0,0 0,0 10,5 0,0 0,0")]   // hover, press after a move, drag, release, hover
    [InlineData("pm|m|.", "10,5 10,5 0,0")]              // press and drag in one frame, drag, rest
    [InlineData("mpm|rp|m", "10,5 0,0 10,5")]            // moved before and after the press; a quick re-press
    public void TheDragCountsFromWhereThePointerWentDown(string script, string expected)
    {
        using var scene = SceneFixture.NewScene();
        var seen = new List<string>();
        // Traced for "mpm|rp|m": the pointer moves to 10,5, goes down there and moves to 20,10, so
        // the drag is 10,5 although the whole movement was 20,10. The re-press without a move
        // gives 0,0, and the last move gives 10,5 again.
        Play(scene, script, () => seen.Add($"{scene.Input.PointerDragDelta.X},{scene.Input.PointerDragDelta.Y}"));
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void KeysHaveTheSameEdges()
    {
        using var scene = SceneFixture.NewScene();
        var input = scene.Input;
        // A tap is a press and a release before the same frame, so C shows down, held and up
        // together in the next check, while Escape, only pressed, shows no up edge.
        input.TapKey(Key.C);
        input.PressKey(Key.Escape);
        scene.Frame(SceneFixture.Frame);
        Assert.True(input.KeyDown(Key.C) && input.KeyUp(Key.C) && input.KeyHeld(Key.C));
        Assert.True(input.KeyDown(Key.Escape) && input.KeyHeld(Key.Escape) && !input.KeyUp(Key.Escape));
        scene.Frame(SceneFixture.Frame);
        Assert.False(input.KeyDown(Key.C) || input.KeyHeld(Key.C) || input.KeyUp(Key.C));
        Assert.True(input.KeyHeld(Key.Escape) && !input.KeyDown(Key.Escape));
        // The release shows only once the next frame has run: Escape then has its up edge and is
        // no longer held.
        input.ReleaseAll();
        scene.Frame(SceneFixture.Frame);
        Assert.True(input.KeyUp(Key.Escape) && !input.KeyHeld(Key.Escape));
    }

    [Fact]
    public void NonsenseInputIsIgnored()
    {
        using var scene = SceneFixture.NewScene();
        scene.Input.MovePointer(5, 5);
        // One bad coordinate rejects the whole move: the valid 3 is not taken either, and the
        // position stays at 5,5.
        scene.Input.MovePointer(float.NaN, 3);
        scene.Input.PressKey(Key.None);
        // A value outside the enum must not throw, here or when the frame runs.
        scene.Input.PressKey((Key)9999);
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(new Vector2(5, 5), scene.Input.PointerPosition);
    }

    [Fact]
    public void ReleasingEverythingLetsGoOfThePointerAndEveryKey()
    {
        using var scene = SceneFixture.NewScene();
        var input = scene.Input;
        // This overload places the pointer and presses it in one call.
        input.PressPointer(new Vector2(3, 4));
        input.PressKey(Key.A);
        // Together with the A key this checks that the release reaches the end of the key range
        // and does not stop one short.
        input.PressKey(Key.F11); // the last key there is
        scene.Frame(SceneFixture.Frame);
        input.ReleaseAll();
        scene.Frame(SceneFixture.Frame);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        Assert.True(input.KeyUp(Key.A) && input.KeyUp(Key.F11));
        Assert.False(input.KeyHeld(Key.A) || input.KeyHeld(Key.F11));
        // `Key.Count` lies one past F11 and -1 lies below the range. Neither may throw, nor give
        // F11 a second up edge; its real one ended with the frame before.
        input.PressKey(Key.Count);
        input.ReleaseKey(Key.Count);
        input.ReleaseKey((Key)(-1));
        scene.Frame(SceneFixture.Frame);
        Assert.False(input.KeyUp(Key.F11));
    }

    [Fact]
    public void BeforeThePointerIsFirstSeenItHasNotMoved()
    {
        using var scene = SceneFixture.NewScene();
        // A frame passes with no pointer event at all, so the press that follows is the first
        // sighting. Its delta must be zero, not a jump of 300,400 from the origin.
        scene.Frame(SceneFixture.Frame);
        scene.Input.PressPointer(new Vector2(300, 400));
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(Vector2.Zero, scene.Input.PointerDelta);
        Assert.Equal(new Vector2(300, 400), scene.Input.PointerPosition);
    }

    // ------------------------------------------------------------------ recordings

    /// <summary>What a frame saw, in one line, to compare a session with its replay.</summary>
    static string Seen(InputState i) =>
        FormattableString.Invariant($"{(i.PointerDown ? "D" : "-")}{(i.PointerHeld ? "H" : "-")}{(i.PointerUp ? "U" : "-")} {i.PointerPosition.X},{i.PointerPosition.Y} d{i.PointerDelta.X},{i.PointerDelta.Y} ")
        + string.Concat(Enum.GetValues<Key>().Where(k => k is > Key.None and < Key.Count)
            .Select(k => (i.KeyDown(k) ? "v" + k : "") + (i.KeyHeld(k) ? "h" + k : "") + (i.KeyUp(k) ? "^" + k : "")));

    /// <summary>A session of presses, drags, taps, held keys and a release and press within one frame.</summary>
    static readonly Action<InputState>[] Session =
    [
        i => i.MovePointer(100, 200),
        i => i.PressPointer(new Vector2(110, 205)),
        i => { i.MovePointer(120.25f, 210.5f); i.PressKey(Key.Space); },
        i => { i.TapKey(Key.G); i.MovePointer(130, 215); },
        i => { },
        i => { i.ReleasePointer(); i.PressPointer(new Vector2(5, 6)); i.ReleaseKey(Key.Space); },
        i => i.ReleasePointer(new Vector2(7, 8)),
        i => { i.PressPointer(); i.ReleasePointer(); i.TapKey(Key.F11); i.TapKey(Key.Escape); },
        i => { },
    ];

    [Fact]
    public void ARecordingSavedAndLoadedReplaysWhatEveryFrameSaw()
    {
        using var dir = new TempDir();
        using var live = SceneFixture.NewScene();
        var rec = new InputRecording();
        rec.Meta["seed"] = "12";
        rec.Meta["level"] = "3";
        var seen = new List<string>();
        // The frame time grows by a millisecond per step, so a replay that swapped or reused frame
        // times would be noticed.
        float dt = 1f / 60f;
        foreach (var step in Session)
        {
            step(live.Input);
            live.Frame(dt);
            // Capturing comes after the frame, once the sent events have become edges, and uses
            // the same `dt` the frame ran with; `dt` grows only afterwards.
            rec.Capture(live.Input, dt);
            seen.Add(Seen(live.Input));
            dt += 0.001f;
        }
        var path = dir.File("session.rec");
        rec.Save(path);
        // Saving must leave no temporary file beside the finished one.
        Assert.False(File.Exists(path + ".tmp"));

        var loaded = InputRecording.Load(path);
        Assert.Equal(rec.Meta, loaded.Meta);
        Assert.Equal(Session.Length, loaded.Frames.Count);
        using var replay = SceneFixture.NewScene();
        var replayed = new List<string>();
        for (int i = 0; i < loaded.Frames.Count; i++)
        {
            // Compared without tolerance: a frame time has to survive being written as text and
            // read back exactly, or the total times compared at the end would drift apart.
            Assert.Equal(rec.Frames[i].Dt, loaded.Frames[i].Dt);
            // Feeding comes before the frame, where the live events were sent. A recorded frame
            // lists the keys that went down and up, so held keys follow from earlier frames, and
            // the frames must be fed in order from the first.
            loaded.Feed(i, replay.Input);
            replay.Frame(loaded.Frames[i].Dt);
            replayed.Add(Seen(replay.Input));
        }
        // The session holds both a release with a new press and a plain tap. Both read "DHU" in
        // their own frame and differ only in the frames around them, so the replay has to get the
        // sequence right too.
        Assert.Equal(seen, replayed);
        Assert.Equal(live.Time.TimeAsDouble, replay.Time.TimeAsDouble);
    }

    public static TheoryData<string, string, string> DamagedRecordings => new()
    {
        // file contents, what the refusal names
        { "", "first line must be 'brolly-input v1'", "empty" },
        { "brolly-input v2\n", "first line must be 'brolly-input v1'", "another version" },
        { "brolly-input v1\n0.016 1 2 --- - -\n0.016 1 2 -h- -\n", "line 3 is not a recorded frame", "a field missing" },
        { "brolly-input v1\n0.016 1 2 -h - -\n", "line 2 is not a recorded frame", "a short edge field" },
        { "brolly-input v1\nabc 1 2 --- - -\n", "line 2 is not a recorded frame", "a frame time that is no number" },
        { "brolly-input v1\n-0.5 1 2 --- - -\n", "line 2 is not a recorded frame", "a negative frame time" },
        { "brolly-input v1\n11 1 2 --- - -\n", "line 2 is not a recorded frame", "a frame time over ten seconds" },
        { "brolly-input v1\nNaN 1 2 --- - -\n", "line 2 is not a recorded frame", "a frame time of NaN" },
        { "brolly-input v1\n0.016 x 2 --- - -\n", "line 2 is not a recorded frame", "a position that is no number" },
        { "brolly-input v1\n0.016 1 Infinity --- - -\n", "line 2 is not a recorded frame", "an infinite position" },
        { "brolly-input v1\n# seed=1\n\n0.016 1 2 --- Space,Banana -\n", "line 4 names an unknown key 'Banana'", "an unknown key" },
        { "brolly-input v1\n0.016 1 2 --- - None\n", "line 2 names an unknown key 'None'", "no key" },
        { "brolly-input v1\n0.016 1 2 --- Count -\n", "line 2 names an unknown key 'Count'", "the key count" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecordings))]
    public void ADamagedRecordingIsRefusedWithItsFileAndLine(string contents, string reason, string what)
    {
        using var dir = new TempDir();
        var path = dir.File("bad.rec");
        File.WriteAllText(path, contents);
        var ex = Assert.Throws<FormatException>(() => InputRecording.Load(path));
        // The message has to open with the path, so that a refusal tells which file was bad.
        Assert.StartsWith(path + ": ", ex.Message);
        Assert.True(ex.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    /// <summary>
    /// Both ends of the range are allowed; the damaged cases above show -0.5 and 11 refused.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("10")]
    public void ARecordedFrameMayLastFromNothingToTenSeconds(string dt)
    {
        using var dir = new TempDir();
        var path = dir.File("edge.rec");
        File.WriteAllText(path, $"brolly-input v1\n{dt} 1 2 --- - -\n");
        Assert.Equal(float.Parse(dt, System.Globalization.CultureInfo.InvariantCulture), InputRecording.Load(path).Frames[0].Dt);
    }

    [Fact]
    public void ARecordingsBlankLinesAndNotesAreSkipped()
    {
        using var dir = new TempDir();
        var path = dir.File("ok.rec");
        // "# level=4" is a note that becomes metadata, while "# =odd" has no name before the '='
        // and is dropped without an error.
        File.WriteAllText(path, "brolly-input v1\n# level=4\n# =odd\n\n0.02 10.5 20 dh- Space,G -\n0.5 0 0 --u - Space\n");
        var rec = InputRecording.Load(path);
        Assert.Equal(new Dictionary<string, string> { ["level"] = "4" }, rec.Meta);
        // Saving again over the same file replaces it.
        rec.Meta["level"] = "5";
        rec.Save(path);
        rec.Save(path);
        Assert.Equal("5", InputRecording.Load(path).Meta["level"]);
        Assert.Equal(2, rec.Frames.Count);
        var f = rec.Frames[0];
        // The flags "dh-" read as down, held and not up, each letter in its own place.
        Assert.Equal((0.02f, new Vector2(10.5f, 20), true, true, false), (f.Dt, f.Position, f.Down, f.Held, f.Up));
        // A comma-separated key list keeps its order, and a lone '-' gives an empty list.
        Assert.Equal(new[] { Key.Space, Key.G }, f.KeysDown);
        Assert.Empty(f.KeysUp);
        Assert.Equal((false, false, true), (rec.Frames[1].Down, rec.Frames[1].Held, rec.Frames[1].Up));
        Assert.Equal(new[] { Key.Space }, rec.Frames[1].KeysUp);
    }
}
