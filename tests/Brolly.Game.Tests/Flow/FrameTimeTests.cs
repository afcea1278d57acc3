/*
 * Lets an Autoplayer play level 1 while one stretch of frames gets a bad frame time or a tiny
 * screen, then expects the level to be completed without errors. Each pass of the loop picks the
 * frame time and screen size, lets the autoplayer act, runs the frame and checks that time,
 * positions and the paint meter are still sound. The fault is described by the rows of Faults and
 * turned into a frame time by FrameTime.
 */
using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Timing;
using Brolly.Engine.UI;
using Brolly.Game.Autoplay;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Hud;
using Brolly.Game.Player;
using Brolly.Game.TestKit;

namespace Brolly.Game.Tests;

/// <summary>The whole game through bad frame times and a minimised window, struck while the hero is aiming in slow
/// motion: the catch-up cap holds, nothing turns into NaN, and the level is still played to its end.</summary>
[Collection("game")]
public class FrameTimeTests
{
    /// <summary>(what, frame time for the n-th frame of the fault, frames it lasts, screen size during it)</summary>
    public static TheoryData<string, int, int, int> Faults => new()
    {
        { "a paused machine (one 6 s frame)", 0, 1, -1 },
        { "zero-length frames", 1, 240, -1 },
        { "NaN, infinite and negative frame times", 2, 40, -1 },
        { "minimised: a 0 x 0 screen, then restored", 3, 180, 0 },
        { "a 1 x 1 screen, then restored", 3, 60, 1 },
    };

    /// <summary>
    /// Kind 2 cycles through four bad values, so its 40 frames deliver each one ten times. Kinds 3
    /// and 4 keep the normal frame time, as their fault is the screen size.
    /// </summary>
    static float FrameTime(int kind, int n) => kind switch
    {
        0 => 6f,
        1 => 0f,
        2 => (n % 4) switch { 0 => float.NaN, 1 => -0.5f, 2 => float.PositiveInfinity, _ => float.NegativeInfinity },
        _ => HeadlessRunner.FrameTime,
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheGamePlaysOnAfterAFrameTimeFault(string what, int kind, int length, int screen)
    {
        using var game = HeadlessGame.Start(null, level: 1);
        var scene = game.Scene;
        var auto = new Autoplayer(scene);
        var normal = scene.ScreenSize;
        int struck = -1, frame = 0;
        var levels = LevelManager.instance!;
        // Gives up after 5400 frames, 90 seconds of play at 60 frames per second.
        while (auto.Outcome == AutoplayOutcome.Playing && frame < 60 * 90)
        {
            var player = levels.player?.GetComponent<PlayerDisplay>();
            // Strikes once, on the first frame where the hero has a target, or at frame 900 if
            // that has not happened by then.
            if (struck < 0 && (player?.target != null || frame == 900)) struck = frame;
            bool during = struck >= 0 && frame - struck < length;
            scene.ScreenSize = during && screen >= 0 ? new Vector2(screen, screen) : normal;
            auto.BeforeFrame();
            scene.Frame(during ? FrameTime(kind, frame - struck) : HeadlessRunner.FrameTime);
            frame++;

            Assert.True(scene.Time.StepsThisFrame <= Clock.MaxStepsPerFrame, $"{what}: {scene.Time.StepsThisFrame} steps in a frame");
            Assert.True(double.IsFinite(scene.Time.TimeAsDouble), what);
            if (levels.player is { } p && p.Exists()) Assert.True(Finite(p.Transform.Position), $"{what}: the hero at {p.Transform.Position}");
            if (scene.MainCamera is { } cam) Assert.True(Finite(cam.Transform.Position), $"{what}: the camera at {cam.Transform.Position}");
            var meter = CanvasManager.instance!.paintImage!.FillAmount;
            Assert.InRange(meter, 0f, 1f);
            var (min, size) = CanvasManager.instance!.paintImage!.Object.GetComponent<RectTransform>()!.ScreenRect;
            // A NaN or infinity in any of the four makes the sum non-finite, so one check covers
            // them.
            Assert.True(float.IsFinite(min.X + min.Y + size.X + size.Y), $"{what}: the meter's rectangle");
        }
        // Without this, a level finished before the fault came would pass and prove nothing.
        Assert.True(struck >= 0, "the fault was struck");
        Assert.Equal(AutoplayOutcome.Completed, auto.Outcome);
        Assert.Empty(game.Errors());
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
