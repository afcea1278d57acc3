using System.Numerics;
using Raylib_cs;

namespace Brolly.Desktop.Hud;

/// <summary>
/// Flat HUD shapes cut to a rectangle on the CPU: a partly filled rounded bar and a pie over a box. A scissor
/// clip would end the batch before and after each one, so every bar over a character cost two flushes; cut
/// here, they go into the same batch as everything else. The outlines are raylib's own (same corner arcs,
/// same sector steps), so the pixels are those the clipped raylib shapes gave.
/// </summary>
public static class ClippedShapes
{
    /// <summary>Enough for a rounded rectangle's outline (4 corners of up to 16 steps) and what a cut adds.</summary>
    public const int MaxPoints = 80;
    private const int MaxSegments = 16;

    /// <summary>The outline of raylib's rounded rectangle, clockwise on screen (y down), corners of
    /// <paramref name="segments"/> steps; a rectangle too thin to round is its four corners.</summary>
    public static int RoundedRect(Rectangle rec, float roundness, int segments, Span<Vector2> into)
    {
        segments = Math.Clamp(segments, 1, MaxSegments);
        roundness = MathF.Min(roundness, 1f);
        float radius = (rec.Width > rec.Height ? rec.Height : rec.Width) * roundness / 2;
        if (roundness <= 0f || rec.Width < 1 || rec.Height < 1 || radius <= 0f)
        {
            into[0] = new Vector2(rec.X, rec.Y);
            into[1] = new Vector2(rec.X + rec.Width, rec.Y);
            into[2] = new Vector2(rec.X + rec.Width, rec.Y + rec.Height);
            into[3] = new Vector2(rec.X, rec.Y + rec.Height);
            return 4;
        }
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(rec.X + radius, rec.Y + radius),
            new(rec.X + rec.Width - radius, rec.Y + radius),
            new(rec.X + rec.Width - radius, rec.Y + rec.Height - radius),
            new(rec.X + radius, rec.Y + rec.Height - radius),
        };
        ReadOnlySpan<float> starts = [180f, 270f, 0f, 90f];
        float step = 90f / segments;
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            float angle = starts[k];
            for (int i = 0; i <= segments; i++, angle += step)
            {
                float a = angle * (MathF.PI / 180f);
                into[n++] = centres[k] + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            }
        }
        return n;
    }

    /// <summary>Cuts a convex polygon to an axis-aligned rectangle (Sutherland–Hodgman, one side at a time);
    /// returns the number of points left in <paramref name="into"/> (0 when nothing of it is inside).</summary>
    public static int Clip(ReadOnlySpan<Vector2> poly, Rectangle r, Span<Vector2> into)
    {
        Span<Vector2> a = stackalloc Vector2[MaxPoints], b = stackalloc Vector2[MaxPoints];
        if (poly.Length > MaxPoints - 4) throw new ArgumentException("too many points to clip", nameof(poly));
        poly.CopyTo(a);
        int n = poly.Length;
        n = ClipSide(a[..n], b, 0, r.X, keepAbove: true);
        n = ClipSide(b[..n], a, 0, r.X + r.Width, keepAbove: false);
        n = ClipSide(a[..n], b, 1, r.Y, keepAbove: true);
        n = ClipSide(b[..n], a, 1, r.Y + r.Height, keepAbove: false);
        a[..n].CopyTo(into);
        return n;
    }

    private static int ClipSide(ReadOnlySpan<Vector2> src, Span<Vector2> dst, int axis, float edge, bool keepAbove)
    {
        int n = 0;
        if (src.Length == 0) return 0;
        Vector2 prev = src[^1];
        bool prevIn = Inside(prev, axis, edge, keepAbove);
        for (int i = 0; i < src.Length; i++)
        {
            Vector2 cur = src[i];
            bool curIn = Inside(cur, axis, edge, keepAbove);
            if (curIn != prevIn) dst[n++] = Cross(prev, cur, axis, edge);
            if (curIn) dst[n++] = cur;
            prev = cur;
            prevIn = curIn;
        }
        return n;
    }

    private static bool Inside(Vector2 p, int axis, float edge, bool keepAbove)
    {
        float v = axis == 0 ? p.X : p.Y;
        return keepAbove ? v >= edge : v <= edge;
    }

    private static Vector2 Cross(Vector2 p, Vector2 q, int axis, float edge)
    {
        float pv = axis == 0 ? p.X : p.Y, qv = axis == 0 ? q.X : q.Y;
        float t = (edge - pv) / (qv - pv);
        var hit = p + (q - p) * t;
        // exactly on the edge, whatever the rounding of t
        return axis == 0 ? new Vector2(edge, hit.Y) : new Vector2(hit.X, edge);
    }

    /// <summary>The scissor rectangle the clip stood for: whole pixels, the start rounded down and the size up.</summary>
    public static Rectangle PixelRect(Rectangle r) =>
        new(MathF.Floor(r.X), MathF.Floor(r.Y), MathF.Max(0, MathF.Ceiling(r.Width)), MathF.Max(0, MathF.Ceiling(r.Height)));

    /// <summary>A rounded panel (raylib's, 10 steps a corner) cut to <paramref name="clip"/>, into the open batch.</summary>
    public static void FillRoundedPanel(Rectangle panel, float roundness, Rectangle clip, Color color)
    {
        Span<Vector2> outline = stackalloc Vector2[MaxPoints], cut = stackalloc Vector2[MaxPoints];
        int n = RoundedRect(panel, roundness, 10, outline);
        n = Clip(outline[..n], PixelRect(clip), cut);
        Fan(cut[..n], color);
    }

    /// <summary>raylib's circle sector (angles in degrees, clockwise on screen from +X) cut to
    /// <paramref name="clip"/>, one wedge at a time (a pie past half a turn is not convex).</summary>
    public static void FillSector(Vector2 centre, float radius, float startDeg, float endDeg, int segments, Rectangle clip, Color color)
    {
        if (radius <= 0f) radius = 0.1f;
        if (endDeg < startDeg) (startDeg, endDeg) = (endDeg, startDeg);
        segments = Math.Max(segments, (int)MathF.Ceiling((endDeg - startDeg) / 90f));
        if (segments <= 0) return;
        float step = (endDeg - startDeg) / segments;
        var box = PixelRect(clip);
        Span<Vector2> wedge = stackalloc Vector2[3], cut = stackalloc Vector2[8];
        float angle = startDeg;
        for (int i = 0; i < segments; i++, angle += step)
        {
            float a0 = angle * (MathF.PI / 180f), a1 = (angle + step) * (MathF.PI / 180f);
            wedge[0] = centre;
            wedge[1] = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            wedge[2] = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            int n = Clip(wedge, box, cut);
            Fan(cut[..n], color);
        }
    }

    private static void Fan(ReadOnlySpan<Vector2> poly, Color color)
    {
        if (poly.Length < 3) return;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < poly.Length; i++)
        {
            Rlgl.Vertex2f(poly[0].X, poly[0].Y);
            Rlgl.Vertex2f(poly[i].X, poly[i].Y);
            Rlgl.Vertex2f(poly[i + 1].X, poly[i + 1].Y);
        }
        Rlgl.End();
    }
}
