using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Player;

namespace Brolly.Game.Tests;

/// <summary>The screen tour's strokes, which the pictures of the paint warning and the edge markers are taken from.</summary>
[Collection("game")]
public class ScreenTourTests
{
    // An open arena, one enemy well off the stroke's way.
    static string OpenArena()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brolly-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var source = LevelLibrary.DefaultDirectory;
        File.Copy(Path.Combine(source, "tutorial.json"), Path.Combine(dir, "tutorial.json"));
        File.Copy(Path.Combine(source, "tuning.json"), Path.Combine(dir, "tuning.json"));
        File.WriteAllText(Path.Combine(dir, "level01.json"), EnemyArena.LevelJson("""{ "x": -8, "z": 34, "detectDistance": 1 }"""));
        return dir;
    }

    // paint: the finger still held on a path that has run low, nothing thrown; markers: the stroke let go with paint
    // to spare, and the hero come up where it ended.
    [Theory]
    [InlineData("paint")]
    [InlineData("markers")]
    public void TheTourPaintsAStrokeThatRunsLowOrIsThrown(string screen)
    {
        var dir = OpenArena();
        try
        {
            using var s = GameSession.Create(new SessionOptions { LevelsDirectory = dir, Level = 1 });
            var tour = new ScreenTour(screen);
            for (int f = 0; f < tour.Frames; f++)
            {
                tour.BeforeFrame(s, f);
                s.Scene.Frame(1f / 60f);
            }
            var hero = s.Refs.Levels.player!.GetComponent<PlayerDisplay>()!;
            bool warning = s.Refs.HudRoot.GetComponent<PaintWarning>()!.Warning;
            if (screen == "paint")
            {
                Assert.True(s.Scene.Input.PointerHeld);
                Assert.False(hero.throwed);
                Assert.InRange(s.Refs.Canvas.paintMeter.Value, PaintMeter.Empty, PaintMeter.Low);
                Assert.True(warning);
                Assert.True(hero.positionsList.Count > 100, $"{hero.positionsList.Count} marks");
            }
            else
            {
                Assert.False(s.Scene.Input.PointerHeld);
                Assert.True(hero.Transform.Position.Z > 4f, $"the hero at {hero.Transform.Position}");
                Assert.Null(s.Won);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
