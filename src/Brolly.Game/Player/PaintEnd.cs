using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Hud;
using Brolly.Game.Levels;
using Brolly.Game.Looks;

namespace Brolly.Game.Player;

/// <summary>
/// Where the paint ends, shown while the path is painted: a cross in a ring on the ground ahead of the painting tip,
/// at the point the path reaches if the finger keeps going as it goes now, a row of dots leading to it, and the path's
/// last stretch (the marks laid with the last fifth of the paint) in red. Orange while there is paint to spare, red
/// and beating once it runs low, so a path that stops short reads as the paint running out, not as a bad aim. It
/// rides on the tip, which is out only while the hero paints.
/// </summary>
public sealed class PaintEnd : Behaviour
{
    public static readonly Rgba Spare = new(255, 168, 40), Short = new(255, 60, 48);
    /// <summary>The marks over which the finger's heading and pace are read.</summary>
    public const int Reading = 10;
    /// <summary>How fast the cross closes on a new reading, per real second.</summary>
    public const float Settle = 20f;

    List<SceneObject>? marks;
    IHud? hud;
    SceneObject? marker;
    /// <summary>The dots between the path's end and the cross, spread evenly.</summary>
    SceneObject[] dots = [];
    MeshRenderer[] parts = [];
    int groundLayer = LayerMask.Of(Layers.Ground);
    int seen;
    Vector3 goal, at;
    bool low;
    float clock;

    /// <summary>Puts the marker on <paramref name="tip"/>: the cross (<paramref name="marker"/>) and the
    /// <paramref name="dots"/>, coloured through <paramref name="parts"/>, for the path of <paramref name="marks"/>
    /// painted with the meter of <paramref name="hud"/> on the ground of <paramref name="groundLayer"/>.</summary>
    internal static PaintEnd Attach(SceneObject tip, SceneObject marker, SceneObject[] dots, MeshRenderer[] parts,
        List<SceneObject> marks, IHud? hud, int groundLayer)
    {
        var end = tip.AddComponent<PaintEnd>();
        end.marker = marker;
        end.dots = dots;
        end.parts = parts;
        end.marks = marks;
        end.hud = hud;
        end.groundLayer = groundLayer;
        return end;
    }

    /// <summary>The marker is out, at <see cref="At"/>.</summary>
    public bool Showing => marker != null && marker.ActiveSelf;
    public Vector3 At => marker?.Transform.Position ?? Vector3.Zero;
    public bool Low => low;

    /// <summary>Where a path ends after <paramref name="left"/> more marks laid at the pace and heading of its last
    /// <see cref="Reading"/> (along the ground); false while the path is too short or too still to tell.</summary>
    public static bool Predict(List<SceneObject> marks, int left, out Vector3 end)
    {
        end = default;
        int n = marks.Count;
        if (n < 2) return false;
        int from = Math.Max(0, n - 1 - Reading);
        var last = marks[n - 1].Transform.Position;
        var run = last - marks[from].Transform.Position;
        run.Y = 0f;
        float length = run.Length();
        if (length < 1e-4f) return false;
        float perMark = length / (n - 1 - from);
        end = new Vector3(last.X, 0f, last.Z) + run / length * (perMark * left);
        return true;
    }

    protected override void LateUpdate()
    {
        if (marks == null || hud == null || marker == null) return;
        float cost = hud.PaintCostPerMark;
        int n = marks.Count;
        // A new path starts its reading afresh; the pool's marks keep the tint of the last path they were in.
        if (n < seen) seen = 0;
        for (int i = seen; i < n; i++) Tint(marks[i], PaintMeter.LaidLow(cost, i) ? Short : Palette.Paint);
        if (n != seen)
        {
            seen = n;
            int left = PaintMeter.MarksLeft(cost, n, PlayerDisplay.MarksPerFrame, LevelManager.BrushPoolSize);
            bool shown = Predict(marks, left, out var end) && OnGround(end);
            if (shown)
            {
                goal = end;
                if (!marker.ActiveSelf) at = end;
            }
            Show(shown);
        }
        else if (n < 2) Show(false);
        if (marker.ActiveSelf)
        {
            // The cross glides to each new reading, so a curving stroke does not throw it about.
            at = Vector3.Lerp(at, goal, 1f - MathF.Exp(-Settle * Time.UnscaledDeltaTime));
            Place(marks[n - 1].Transform.Position, at);
        }
        Beat(hud.Paint.IsLow);
    }

    void Place(Vector3 from, Vector3 end)
    {
        marker!.Transform.Position = end;
        from.Y = 0f;
        // Dots only where there is room for them between the path and the cross.
        bool room = Vector3.Distance(from, end) > 0.25f * (dots.Length + 1);
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].Transform.Position = Vector3.Lerp(from, end, (i + 1f) / (dots.Length + 1f)) + new Vector3(0, 0.03f, 0);
            if (dots[i].ActiveSelf != room) dots[i].SetActive(room);
        }
    }

    void Show(bool shown)
    {
        if (marker!.ActiveSelf == shown) return;
        marker.SetActive(shown);
        if (!shown) for (int i = 0; i < dots.Length; i++) dots[i].SetActive(false);
    }

    void Beat(bool isLow)
    {
        if (isLow != low)
        {
            low = isLow;
            clock = 0f;
            for (int i = 0; i < parts.Length; i++) parts[i].Color = low ? Short : Spare;
            if (!low && marker != null) marker.Transform.LocalScale = Vector3.One;
        }
        if (!low || marker == null) return;
        // In step with the meter's beat, in real time as the meter's.
        clock += Time.UnscaledDeltaTime;
        float s = 1f + 0.25f * (0.5f - 0.5f * MathF.Cos(MathF.Tau * PaintWarning.BeatsPerSecond * clock));
        marker.Transform.LocalScale = new Vector3(s, 1f, s);
    }

    // Past the arena's edge the end is left out: the paint reaches further than the ground does.
    bool OnGround(Vector3 at) =>
        Physics.Raycast(new Ray(at + new Vector3(0, 4f, 0), -Vector3.UnitY), out var hit, 8f, groundLayer) && hit.Tag == Tags.Ground;

    static void Tint(SceneObject mark, Rgba color)
    {
        var dab = mark.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (dab != null) dab.Color = color;
    }
}
