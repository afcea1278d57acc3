using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Root;

namespace Brolly.Game.Hosting;

/// <summary>
/// A stroke the screen tour paints through the pointer, as a finger would: pressed on the hero, then drawn up the
/// arena in a wide weave until the meter falls to <see cref="HoldAt"/>, where the finger either rests (the warning
/// is on screen) or lets go (the umbrella flies, the hero goes on ahead of whoever was left behind).
/// </summary>
sealed class TourStroke
{
    /// <summary>The finger rests or lets go once the meter is down to this.</summary>
    public float HoldAt { get; init; } = 0.12f;
    /// <summary>Let go at <see cref="HoldAt"/> instead of resting.</summary>
    public bool Release { get; init; }
    /// <summary>Ground metres the finger's point moves each frame, and how far it weaves to either side.</summary>
    const float Pace = 0.3f, Weave = 2.2f, WeaveLength = 7f;

    Vector3 start;
    Vector2 finger;
    float along;
    bool pressed, resting, done;

    public void BeforeFrame(Scene scene, GameRefs r)
    {
        if (done) return;
        var input = scene.Input;
        var hero = r.Levels.player;
        if (!r.Game.isGameRunning || hero == null || scene.MainCamera is not { } cam) return;
        if (!pressed)
        {
            start = hero.Transform.Position;
            pressed = true;
            finger = ScreenOf(cam, start + new Vector3(0, 0.9f, 0));
            input.PressPointer(finger);
            return;
        }
        // The window feeds the mouse every frame: a resting finger is fed where it rests, or the pointer would jump.
        if (resting || r.Canvas.paintMeter.Value <= HoldAt)
        {
            resting = true;
            if (Release)
            {
                input.ReleasePointer(finger);
                done = true;
            }
            else input.MovePointer(finger);
            return;
        }
        along += Pace;
        finger = ScreenOf(cam, start + new Vector3(Weave * MathF.Sin(MathF.Tau * along / WeaveLength), 0f, along));
        input.MovePointer(finger);
    }

    static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
