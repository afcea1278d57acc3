using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hud;

/// <summary>
/// Immediate 2D drawing for the HUD in screen pixels (top-left origin): sprites with horizontal, vertical
/// and radial fills, rounded panels, and labels with a small rich-text subset (&lt;b&gt; and &lt;color=…&gt;).
/// Nothing here allocates per call once a label's text has been seen.
/// </summary>
public sealed class HudPainter
{
    private readonly FontSet fonts;
    private readonly SpriteAtlas sprites;
    private readonly TextGlyphsCache rich = new();

    public HudPainter(FontSet fonts, SpriteAtlas sprites)
    {
        this.fonts = fonts;
        this.sprites = sprites;
    }

    public FontSet Fonts => fonts;

    /// <summary>Starts a HUD pass: 2D shapes are wound both ways, so culling is off until <see cref="End"/>.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws a sprite stretched over <paramref name="dst"/>, optionally filled only partly.</summary>
    /// <param name="fillOrigin">Horizontal: 0 = from the left, 1 = from the right. Vertical: 0 = from the bottom, 1 = from the top. Radial: 0 = from the top.</param>
    public void Image(SpriteKind kind, Rectangle dst, Color tint, FillMethod fill = FillMethod.None, float amount = 1f,
                      int fillOrigin = 0, bool clockwise = true, float roundness = 0.35f, float rotationDeg = 0f, Color? accent = null)
    {
        if (tint.A == 0 || dst.Width <= 0 || dst.Height <= 0) return;
        amount = Math.Clamp(amount, 0f, 1f);
        if (fill != FillMethod.None && amount <= 0f) return;

        if (kind is SpriteKind.Rect or SpriteKind.RoundedPanel)
        {
            Rectangle r = Crop(dst, fill, amount, fillOrigin);
            if (fill == FillMethod.Radial)
            {
                // a radial fill of a plain shape is a pie over its box, cut to the box
                Vector2 c = new(dst.X + dst.Width / 2, dst.Y + dst.Height / 2);
                float rad = MathF.Sqrt(dst.Width * dst.Width + dst.Height * dst.Height) / 2;
                float a0 = -90, sweep = 360 * amount;
                if (clockwise) ClippedShapes.FillSector(c, rad, a0, a0 + sweep, 48, dst, tint);
                else ClippedShapes.FillSector(c, rad, a0 - sweep, a0, 48, dst, tint);
                return;
            }
            if (kind == SpriteKind.Rect) { DrawRectangleRec(r, tint); return; }
            // The full-size rounded panel cut to the filled part, so a partly filled bar keeps its rounded ends.
            if (fill is FillMethod.Horizontal or FillMethod.Vertical) ClippedShapes.FillRoundedPanel(dst, Math.Clamp(roundness, 0f, 1f), r, tint);
            else Panel(dst, tint, roundness);
            return;
        }

        Color acc = accent ?? Color.White;
        acc.A = (byte)(acc.A * tint.A / 255);
        ReadOnlySpan<SpriteAtlas.Layer> layers = sprites[kind];
        for (int i = 0; i < layers.Length; i++)
        {
            Texture2D tex = layers[i].Texture;
            Color c = layers[i].Accent ? acc : tint;
            if (fill == FillMethod.Radial && amount < 1f) { RadialTextured(tex, dst, c, amount, clockwise); continue; }
            Rectangle part = Crop(dst, fill, amount, fillOrigin);
            float u0 = (part.X - dst.X) / dst.Width, u1 = (part.X + part.Width - dst.X) / dst.Width;
            float v0 = (part.Y - dst.Y) / dst.Height, v1 = (part.Y + part.Height - dst.Y) / dst.Height;
            var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
            if (rotationDeg != 0f)
            {
                var centred = new Rectangle(part.X + part.Width / 2, part.Y + part.Height / 2, part.Width, part.Height);
                DrawTexturePro(tex, src, centred, new Vector2(part.Width / 2, part.Height / 2), rotationDeg, c);
            }
            else DrawTexturePro(tex, src, part, Vector2.Zero, 0, c);
        }
    }

    public static void Panel(Rectangle r, Color color, float roundness)
    {
        if (roundness <= 0f) { DrawRectangleRec(r, color); return; }
        // raylib's roundness is relative to the shorter side; keep corners round but not bulbous.
        DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), 10, color);
    }

    private static Rectangle Crop(Rectangle dst, FillMethod fill, float amount, int origin)
    {
        switch (fill)
        {
            case FillMethod.Horizontal:
                float w = dst.Width * amount;
                return origin == 1 ? new Rectangle(dst.X + dst.Width - w, dst.Y, w, dst.Height) : new Rectangle(dst.X, dst.Y, w, dst.Height);
            case FillMethod.Vertical:
                float h = dst.Height * amount;
                return origin == 1 ? new Rectangle(dst.X, dst.Y, dst.Width, h) : new Rectangle(dst.X, dst.Y + dst.Height - h, dst.Width, h);
            default:
                return dst;
        }
    }

    // A textured fan from the centre, starting at 12 o'clock, covering amount × 360°.
    private static void RadialTextured(Texture2D tex, Rectangle dst, Color tint, float amount, bool clockwise)
    {
        const int FullSegments = 48;
        int segs = Math.Max(1, (int)MathF.Ceiling(FullSegments * amount));
        float sweep = MathF.Tau * amount * (clockwise ? 1 : -1);
        float cx = dst.X + dst.Width / 2, cy = dst.Y + dst.Height / 2;
        const float Reach = 0.7072f; // half-diagonal of the unit square: the fan covers the corners
        // rlBegin resets the batch texture when the draw mode changes, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < segs; i++)
        {
            float a0 = -MathF.PI / 2 + sweep * i / segs, a1 = -MathF.PI / 2 + sweep * (i + 1) / segs;
            float ux0 = 0.5f + MathF.Cos(a0) * Reach, uy0 = 0.5f + MathF.Sin(a0) * Reach;
            float ux1 = 0.5f + MathF.Cos(a1) * Reach, uy1 = 0.5f + MathF.Sin(a1) * Reach;
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(cx, cy);
            Rlgl.TexCoord2f(ux0, uy0); Rlgl.Vertex2f(dst.X + ux0 * dst.Width, dst.Y + uy0 * dst.Height);
            Rlgl.TexCoord2f(ux1, uy1); Rlgl.Vertex2f(dst.X + ux1 * dst.Width, dst.Y + uy1 * dst.Height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws a label inside <paramref name="box"/>; returns the size of the laid-out text. A label drawn for
    /// an <paramref name="owner"/> (its widget) is laid out again only when that owner's text changes.</summary>
    public Vector2 Text(string text, Rectangle box, in TextStyle style, float opacity = 1f, object? owner = null)
    {
        if (string.IsNullOrEmpty(text) || style.Size <= 0f) return Vector2.Zero;
        TextGlyphs rt = rich.Get(text, style.Rich, owner);
        TextLayout.Measure(rt, fonts, style, box.Width, out Vector2 size);
        float y = style.VAlign switch
        {
            TextVAlign.Top => box.Y,
            TextVAlign.Bottom => box.Y + box.Height - size.Y,
            _ => box.Y + (box.Height - size.Y) / 2,
        };
        if (style.Shadow != Vector2.Zero && style.ShadowColor.A > 0)
            TextLayout.Draw(rt, fonts, style, box, y, style.Shadow, Fade(style.ShadowColor, opacity), forceColor: true);
        if (style.Outline > 0f && style.OutlineColor.A > 0)
        {
            Color oc = Fade(style.OutlineColor, opacity);
            float o = style.Outline;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                TextLayout.Draw(rt, fonts, style, box, y, new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), oc, forceColor: true);
            }
        }
        TextLayout.Draw(rt, fonts, style, box, y, Vector2.Zero, Fade(style.Color, opacity), forceColor: false, opacity);
        return size;
    }

    internal static Color Fade(Color c, float opacity) =>
        opacity >= 1f ? c : new Color(c.R, c.G, c.B, (byte)Math.Clamp(c.A * opacity, 0f, 255f));
}
