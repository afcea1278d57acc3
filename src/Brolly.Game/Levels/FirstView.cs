using System.Numerics;
using Brolly.Engine.Rendering;

namespace Brolly.Game.Levels;

/// <summary>
/// The first view: the arena as the camera frames it when the level is ready and TAP TO PLAY shows, high behind the
/// character looking up the arena. The play view is a 9 : 16 column in every window (bars fill the rest of a wider
/// or taller one, <see cref="PortraitView"/>), so this one framing is what every window shape shows. The main scene
/// places its camera by these numbers; the fairness rule measures enemies against them.
/// </summary>
public static class FirstView
{
    /// <summary>Vertical field of view in degrees.</summary>
    public const float FieldOfView = 52f;
    /// <summary>Width over height of the play view.</summary>
    public const float Aspect = PortraitView.Aspect;
    /// <summary>The share of the view's height the HUD's top row (the level label and the coins) covers.</summary>
    public const float HudTop = 0.1f;

    /// <summary>Where the camera rig sits relative to what it follows.</summary>
    public static readonly Vector3 CameraOffset = new(0, 15.5f, -9.5f);
    /// <summary>Added to what the rig follows to get the point it looks at.</summary>
    public static readonly Vector3 LookOffset = new(0, 0, 5f);
    /// <summary>Where the umbrella the rig follows is held at the start, on the ground below the hand: a little right
    /// of and ahead of the character's feet at the origin.</summary>
    public static readonly Vector3 HeldUmbrella = new(0.43f, 0, 0.28f);

    public static Vector3 CameraPosition => HeldUmbrella + CameraOffset;
    public static Vector3 LookAt => HeldUmbrella + LookOffset;

    static readonly Vector3 Forward = Vector3.Normalize(LookAt - CameraPosition);
    static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Forward));
    static readonly Vector3 Up = Vector3.Cross(Forward, Right);
    static readonly float TanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>A world point on the first view's screen: x from 0 (left) to 1 (right), y from 0 (bottom) to 1 (top),
    /// z the depth (not above 0 behind the camera).</summary>
    public static Vector3 ToScreen(Vector3 world)
    {
        var v = world - CameraPosition;
        float depth = Vector3.Dot(v, Forward);
        float z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float x = Vector3.Dot(v, Right) / (z * TanHalf * Aspect);
        float y = Vector3.Dot(v, Up) / (z * TanHalf);
        return new Vector3((x + 1f) / 2f, (y + 1f) / 2f, depth);
    }

    /// <summary>How an enemy of <paramref name="size"/> standing at <paramref name="at"/> sits in the first view.</summary>
    public static ViewFit Fit(Vector2 at, float size) => Fit(at, size, ToScreen);

    /// <summary>How an enemy of <paramref name="size"/> (1 for a grunt) standing at <paramref name="at"/> sits in a view
    /// seen through <paramref name="toScreen"/> (a world point to the screen as <see cref="ToScreen"/> gives it): its
    /// body from feet to head, then the ground <see cref="Fairness.ThrowRoom"/> round its feet.</summary>
    public static ViewFit Fit(Vector2 at, float size, Func<Vector3, Vector3> toScreen)
    {
        float radius = EnemyData.RadiusOf(size), height = EnemyData.HeightOf(size);
        int inside = 0, count = 0;
        string? bodyEdge = null, roomEdge = null;
        float bodyOver = 0, roomOver = 0;
        for (int k = 0; k < Around; k++)
        {
            float a = k * MathF.Tau / Around;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var feet = new Vector3(at.X, 0, at.Y);
            foreach (var body in new[] { feet + dir * radius, feet + dir * radius + new Vector3(0, height, 0) })
            {
                count++;
                if (Outside(toScreen(body), ref bodyEdge, ref bodyOver)) continue;
                inside++;
            }
            Outside(toScreen(feet + dir * (radius + Fairness.ThrowRoom)), ref roomEdge, ref roomOver);
        }
        if (inside == 0) return new ViewFit(InView.Not, bodyEdge!);
        if (inside < count) return new ViewFit(InView.Partly, bodyEdge!);
        return roomEdge == null ? new ViewFit(InView.Wholly, "") : new ViewFit(InView.NoRoom, roomEdge);
    }

    /// <summary>Points taken round the body.</summary>
    const int Around = 12;

    /// <summary>Whether a screen point lies off the view (behind the camera, past an edge, or under the HUD's top
    /// row); the edge it lies furthest past is kept.</summary>
    static bool Outside(Vector3 s, ref string? edge, ref float over)
    {
        if (s.Z <= 0) { Note("bottom", float.PositiveInfinity, ref edge, ref over); return true; }
        bool off = false;
        if (s.X < 0) { off = true; Note("left", -s.X, ref edge, ref over); }
        if (s.X > 1) { off = true; Note("right", s.X - 1, ref edge, ref over); }
        if (s.Y < 0) { off = true; Note("bottom", -s.Y, ref edge, ref over); }
        if (s.Y > 1 - HudTop) { off = true; Note("top", s.Y - (1 - HudTop), ref edge, ref over); }
        return off;
    }

    static void Note(string name, float by, ref string? edge, ref float over)
    {
        if (edge != null && by <= over) return;
        edge = name;
        over = by;
    }
}

/// <summary>How much of an enemy the first view shows.</summary>
public enum InView { Wholly, NoRoom, Partly, Not }

/// <summary>How an enemy sits in the first view, and past which edge ("bottom", "left", "right" or "top") it or the
/// ground round it lies when not wholly in it.</summary>
public readonly record struct ViewFit(InView How, string Edge)
{
    public bool Holds => How == InView.Wholly;

    /// <summary>"outside the bottom edge of the first view" and the like.</summary>
    public string Said => How switch
    {
        InView.Wholly => "wholly in the first view",
        InView.NoRoom => $"too near the {Edge} edge of the first view (less than {Fairness.ThrowRoom:0.#} m of ground round it on screen)",
        InView.Partly => $"only partly in the first view (cut by its {Edge} edge)",
        _ => $"outside the first view (past its {Edge} edge)",
    };
}
