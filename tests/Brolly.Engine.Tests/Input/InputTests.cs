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
        }
        Assert.Equal(expected, w.Seen);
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
