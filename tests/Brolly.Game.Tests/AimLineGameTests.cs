/*
 * Plays the aiming arc through the game started by ExtrasGame: the menu button switches the
 * setting on, a drag from the hero draws the arc, and releasing the pointer clears it.
 */
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

[Collection("game")]
public class AimLineGameTests
{
    [Fact]
    public void WithTheArcSwitchedOnAimingDrawsItFromTheHeroToTheTip()
    {
        var g = ExtrasGame.Launch();
        g.Tap("AimLineButton");
        // The tap must be stored in the settings under the builder's key, not just shown on the
        // button.
        Assert.Equal(1, g.Scene.Settings.GetInt(AimLineBuilder.SettingKey));
        g.Tap("Tap To Play Button");
        Assert.True(g.Refs.Game.isGameRunning);
        var hero = LevelManager.instance!.player!.GetComponent<PlayerDisplay>()!;
        var cam = g.Scene.MainCamera!;
        var onHero = cam.WorldToScreenPoint(hero.Transform.Position + new Vector3(0, 1f, 0));
        var at = new Vector2(onHero.X, onHero.Y);
        g.Host.Run(1, (_, input) => input.PressPointer(at));
        // The pointer moves over several frames, and the arc is inspected while it is still held
        // down.
        for (int i = 1; i <= 6; i++) g.Host.Run(1, (_, input) => input.MovePointer(at + new Vector2(0, 20 * i)));
        Assert.NotNull(hero.target);
        var line = AimLineManager.instance!;
        Assert.Equal(11, line._lineRenderer!.PositionCount);
        Assert.Equal(10, line.sphereList.Count(s => s.ActiveSelf));
        // The last point must coincide with the hero's draw object, so the arc ends exactly at the
        // tip.
        Assert.Equal(hero.drawObject!.Transform.Position, line.pointList[^1]);
        g.Host.Run(1, (_, input) => input.ReleasePointer());
        g.Host.Run(1);
        Assert.Equal(0, line._lineRenderer.PositionCount);
        Assert.All(line.sphereList, s => Assert.False(s.ActiveSelf));
    }
}
