using System.Numerics;

namespace Brolly.Engine.Tests;

public class InputTests
{
    sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            var i = Input;
            Seen.Add($"{(i.PointerDown ? "D" : "-")}{(i.PointerHeld ? "H" : "-")}{(i.PointerUp ? "U" : "-")} {i.PointerPosition.X},{i.PointerPosition.Y} d{i.PointerDelta.X},{i.PointerDelta.Y}");
        }
    }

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
        scene.Input.MovePointer(0, 0);
        var pos = Vector2.Zero;
        foreach (var frame in script.Split('|'))
        {
            foreach (char c in frame)
            {
                if (c == 'p') scene.Input.PressPointer();
                else if (c == 'r') scene.Input.ReleasePointer();
                else if (c == 'm') scene.Input.MovePointer(pos += new Vector2(10, 5));
            }
            scene.Frame(SceneFixture.Frame);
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
        Play(scene, script, () => seen.Add($"{scene.Input.PointerDragDelta.X},{scene.Input.PointerDragDelta.Y}"));
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void KeysHaveTheSameEdges()
    {
        using var scene = SceneFixture.NewScene();
        var input = scene.Input;
        input.TapKey(Key.C);
        input.PressKey(Key.Escape);
        scene.Frame(SceneFixture.Frame);
        Assert.True(input.KeyDown(Key.C) && input.KeyUp(Key.C) && input.KeyHeld(Key.C));
        Assert.True(input.KeyDown(Key.Escape) && input.KeyHeld(Key.Escape) && !input.KeyUp(Key.Escape));
        scene.Frame(SceneFixture.Frame);
        Assert.False(input.KeyDown(Key.C) || input.KeyHeld(Key.C) || input.KeyUp(Key.C));
        Assert.True(input.KeyHeld(Key.Escape) && !input.KeyDown(Key.Escape));
        input.ReleaseAll();
        scene.Frame(SceneFixture.Frame);
        Assert.True(input.KeyUp(Key.Escape) && !input.KeyHeld(Key.Escape));
    }

    [Fact]
    public void NonsenseInputIsIgnored()
    {
        using var scene = SceneFixture.NewScene();
        scene.Input.MovePointer(5, 5);
        scene.Input.MovePointer(float.NaN, 3);
        scene.Input.PressKey(Key.None);
        scene.Input.PressKey((Key)9999);
        scene.Frame(SceneFixture.Frame);
        Assert.Equal(new Vector2(5, 5), scene.Input.PointerPosition);
    }
}
