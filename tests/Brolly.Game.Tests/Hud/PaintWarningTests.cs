using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Looks;
using Brolly.Game.Player;
using Brolly.Game.Sound;
using Brolly.TestKit;
using static Brolly.Game.Tests.FingerGame;

namespace Brolly.Game.Tests;

/// <summary>The warning before the paint runs out: the bar, the tick, and the path showing where the paint ends.</summary>
[Collection("game")]
public class PaintWarningTests
{
    static PaintWarning WarningOf(FingerGame g) => g.Refs.HudRoot.GetComponent<PaintWarning>()!;
    static PaintEnd EndOf(FingerGame g) => g.Player.drawObject!.GetComponent<PaintEnd>()!;

    // The meter as the frames show it (the finger held, no aim, so the meter stays where it is put), and what the
    // player hears and sees: a tick each time the paint drops below a fifth, never on the way back up.
    [Theory]
    [InlineData("0.5 0.21 0.2 0.2", 0, false)]
    [InlineData("0.5 0.19 0.1 0.05 0", 1, true)]
    [InlineData("0.19 0.19 0.19 0.19 0.19", 1, true)]
    [InlineData("0.1 0.5 0.1", 2, true)]
    [InlineData("0.1 0 0.15 0.199", 1, true)]
    [InlineData("0.1 0.2", 1, false)]
    public void TheBarWarnsBelowAFifthAndTicksOncePerCrossing(string meter, int ticks, bool warningAtEnd)
    {
        using var g = Launch();
        g.PressPlay();
        g.Input.PressPointer(new Vector2(5, 5));
        g.Frame();
        var warning = WarningOf(g);
        var fill = g.Hud.paintImage!;
        var label = fill.Object.Parent!.Transform.Find("Paint Label")!.Object.GetComponent<Brolly.Engine.UI.Text>()!;
        int before = g.Scene.Sounds.Count(SoundCue.PaintLow);
        foreach (var word in meter.Split(' '))
        {
            float v = float.Parse(word, System.Globalization.CultureInfo.InvariantCulture);
            g.Hud.paintMeter.Value = v;
            g.Frame();
            bool low = v < PaintMeter.Low;
            Assert.Equal(low, warning.Warning);
            Assert.Equal(low, fill.Color != Palette.Paint);
            Assert.Equal(low ? PaintWarning.LowCaption : "PAINT", label.Value);
        }
        Assert.Equal(ticks, g.Scene.Sounds.Count(SoundCue.PaintLow) - before);
        Assert.Equal(warningAtEnd, warning.Warning);
        // The meter is the game's: the warning only shows it.
        Assert.Equal(float.Parse(meter.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture), g.Hud.paintMeter.Value);
    }

    // A real stroke at a steady pace straight up the arena: the meter shows 1 − cost × the marks before each frame as
    // ever, the warning and its one tick come in the frame it drops below a fifth, every frame knows how many marks
    // are left (they add up to the path the meter allows), the marks laid with the last fifth are red, and the cross
    // stands where the path does end.
    [Fact]
    public void AStrokeWarnsAsThePaintRunsLowAndShowsWhereItEnds()
    {
        using var g = Running();
        const float Cost = 0.03f;
        g.Hud.paintDecreaseValue = Cost;
        var p = g.Player;
        var end = EndOf(g);
        var warning = WarningOf(g);
        int ticks = g.Scene.Sounds.Count(SoundCue.PaintLow);
        g.PressOnHero();
        var seen = new List<float>();
        var lefts = new List<int>();
        var predicted = new List<Vector3>();
        for (int frame = 1; !p.throwed && frame < 60; frame++)
        {
            int before = p.positionsList.Count;
            g.DragTo(Ahead(1.5f + frame * 0.6f));
            if (p.throwed) break;
            float shown = g.Hud.paintImage!.FillAmount;
            seen.Add(shown);
            Assert.Equal(Fraction.Clamp(1f - Cost * before), shown, 5);
            Assert.Equal(shown < PaintMeter.Low, warning.Warning);
            Assert.Equal(shown < PaintMeter.Low ? 1 : 0, g.Scene.Sounds.Count(SoundCue.PaintLow) - ticks);
            lefts.Add(p.positionsList.Count + PaintMeter.MarksLeft(Cost, p.positionsList.Count, PlayerDisplay.MarksPerFrame, LevelManager.BrushPoolSize));
            if (end.Showing) predicted.Add(end.At);
            for (int i = 0; i < p.positionsList.Count; i++)
            {
                var dab = p.positionsList[i].GetComponentInChildren<MeshRenderer>(true)!;
                Assert.Equal(PaintMeter.LaidLow(Cost, i) ? PaintEnd.Short : Palette.Paint, dab.Color);
            }
        }
        Assert.True(p.throwed);
        int marks = p.positionsList.Count;
        // 1, 0.85, … 0.1, 0: eight painting frames, and the empty meter throws in the ninth.
        Assert.Equal(new[] { 1f, 0.85f, 0.7f, 0.55f, 0.4f, 0.25f, 0.1f, 0f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(8 * PlayerDisplay.MarksPerFrame, marks);
        Assert.All(lefts, total => Assert.Equal(marks, total));
        // Once the finger's pace has settled, the cross stands within a stride of where the path ends.
        var last = p.positionsList[^1].Transform.Position;
        Assert.True(predicted.Count >= 4);
        foreach (var at in predicted.Skip(3)) Assert.InRange(Vector3.Distance(at, last), 0f, 0.6f);
    }

    // The same strokes, with the warning and the cross at work and with both switched off: the meter reads the same
    // every frame, and the path is as long.
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(0.35f, 2f)]
    [InlineData(0.9f, -4f)]
    public void TheMeterReadsTheSameWithTheWarningsAsWithout(float stride, float weave)
    {
        (List<float> Meter, int Marks) Stroke(bool warnings)
        {
            using var g = Running();
            g.Hud.paintDecreaseValue = 0.01f;
            WarningOf(g).Enabled = warnings;
            EndOf(g).Enabled = warnings;
            var meter = new List<float>();
            g.PressOnHero();
            for (int frame = 1; frame < 80 && !g.Player.throwed; frame++)
            {
                g.DragTo(Ahead(1.5f + frame * stride, weave * MathF.Sin(frame / 4f)));
                meter.Add(g.Hud.paintMeter.Value);
            }
            return (meter, g.Player.positionsList.Count);
        }
        var with = Stroke(true);
        var without = Stroke(false);
        Assert.Contains(with.Meter, v => v < PaintMeter.Low);
        Assert.Equal(without.Meter, with.Meter);
        Assert.Equal(without.Marks, with.Marks);
    }

    [Theory]
    [InlineData(0.05f, 5, 20)]
    [InlineData(0.05f, 20, 5)]
    [InlineData(0.05f, 25, 0)]
    [InlineData(0.125f, 5, 10)]
    [InlineData(0.004f, 5, 250)]
    [InlineData(0.004f, 250, 5)]
    [InlineData(0.05f, 0, 0)]
    public void TheMarksLeftAreThoseTheMeterStillLetsAPathLay(float cost, int laid, int left) =>
        Assert.Equal(left, PaintMeter.MarksLeft(cost, laid, PlayerDisplay.MarksPerFrame, LevelManager.BrushPoolSize));

    [Fact]
    public void TheBarsWarningAndTheCrossAllocateNothingAsTheyBeat()
    {
        using var g = Running();
        g.Hud.paintDecreaseValue = 0.03f;
        g.PressOnHero();
        for (int frame = 1; frame <= 7; frame++) g.DragTo(Ahead(1.5f + frame * 0.6f));
        Assert.True(WarningOf(g).Warning);
        Assert.True(EndOf(g).Showing && EndOf(g).Low);
        // The finger rests: nothing paints, the warning and the cross beat on.
        g.Frames(30);
        Assert.Equal(0, Allocation.Fewest(3, () => Allocation.Of(() => g.Frames(60))));
        Assert.True(WarningOf(g).Warning);
    }
}
