using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hud;

/// <summary>
/// Paints each sprite once into a texture with raylib's shape calls (at 256 px, mip-mapped, so it stays smooth
/// at any HUD size). The textures are white where the HUD tints them and carry their own colours otherwise (coin, hand).
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int Size = 256;
    private readonly Texture2D[] textures;

    public SpriteAtlas()
    {
        textures = new Texture2D[Enum.GetValues<SpriteKind>().Length];
        for (int i = 0; i < textures.Length; i++)
        {
            var kind = (SpriteKind)i;
            if (kind is SpriteKind.None or SpriteKind.RoundedPanel) continue;
            textures[i] = Paint(kind);
        }
    }

    /// <summary>The texture of a sprite; id 0 for the shape-only kinds.</summary>
    public Texture2D this[SpriteKind kind] => textures[(int)kind];

    private static Texture2D Paint(SpriteKind kind)
    {
        RenderTexture2D rt = LoadRenderTexture(Size, Size);
        BeginTextureMode(rt);
        // Transparent white around the shapes, so filtering towards the edge fades to white, not to a dark fringe.
        ClearBackground(kind is SpriteKind.Coin ? new Color(230, 160, 20, 0) : new Color(255, 255, 255, 0));
        Rlgl.DisableBackfaceCulling();
        switch (kind)
        {
            case SpriteKind.Circle: DrawCircleV(Centre, 124, Color.White); break;
            case SpriteKind.Ring: DrawRing(Centre, 96, 124, 0, 360, 72, Color.White); break;
            case SpriteKind.Coin: PaintCoin(); break;
            case SpriteKind.HandPressing: PaintHand(pressing: true); break;
            case SpriteKind.HandResting: PaintHand(pressing: false); break;
            case SpriteKind.Flag: PaintFlag(); break;
            case SpriteKind.Star: PaintStar(Centre, 124, 52, 5, Color.White); break;
            case SpriteKind.Burst: PaintStar(Centre, 126, 80, 12, Color.White); break;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();

        Image img = LoadImageFromTexture(rt.Texture);
        ImageFlipVertical(ref img);
        Texture2D tex = LoadTextureFromImage(img);
        UnloadImage(img);
        UnloadRenderTexture(rt);
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static readonly Vector2 Centre = new(Size / 2f, Size / 2f);

    private static void PaintCoin()
    {
        DrawCircleV(Centre, 124, new Color(196, 120, 10, 255));    // rim shadow
        DrawCircleV(Centre - new Vector2(0, 4), 118, new Color(255, 196, 40, 255));
        DrawCircleV(Centre, 84, new Color(232, 156, 18, 255));     // embossed face
        DrawCircleV(Centre - new Vector2(0, 5), 78, new Color(255, 214, 70, 255));
        PaintStar(Centre - new Vector2(0, 5), 52, 22, 5, new Color(232, 156, 18, 255));
        DrawRing(Centre - new Vector2(0, 4), 96, 108, 200, 250, 16, new Color(255, 245, 190, 255)); // glint
    }

    private static void PaintStar(Vector2 c, float outer, float inner, int points, Color color)
    {
        int n = points * 2;
        for (int i = 0; i < n; i++)
        {
            float a0 = -MathF.PI / 2 + i * MathF.PI / points, a1 = a0 + MathF.PI / points;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            DrawTriangle(c, p1, p0, color);
        }
    }

    private static void PaintHand(bool pressing)
    {
        var ink = new Color(52, 46, 70, 255);
        var skin = new Color(255, 226, 200, 255);
        float dy = pressing ? 14 : 0;          // the pressing hand sits lower: the finger is on the glass
        float finger = pressing ? 92 : 118;    // and its finger is bent, so it looks shorter
        if (pressing)
        {
            DrawRing(new Vector2(118, 34), 22, 30, 0, 360, 40, new Color(255, 255, 255, 230));
            DrawRing(new Vector2(118, 34), 38, 42, 0, 360, 40, new Color(255, 255, 255, 150));
        }
        for (int pass = 0; pass < 2; pass++)
        {
            float g = pass == 0 ? 7 : 0;
            Color c = pass == 0 ? ink : skin;
            // index finger
            DrawRectangleRounded(new Rectangle(98 - g, 150 - finger + dy - g, 40 + 2 * g, finger + 30 + 2 * g), 1f, 12, c);
            // curled fingers
            DrawRectangleRounded(new Rectangle(134 - g, 118 + dy - g, 34 + 2 * g, 56 + 2 * g), 1f, 12, c);
            DrawRectangleRounded(new Rectangle(162 - g, 128 + dy - g, 32 + 2 * g, 52 + 2 * g), 1f, 12, c);
            DrawRectangleRounded(new Rectangle(188 - g, 140 + dy - g, 28 + 2 * g, 46 + 2 * g), 1f, 12, c);
            // palm
            DrawRectangleRounded(new Rectangle(86 - g, 150 + dy - g, 128 + 2 * g, 92 + 2 * g), 0.55f, 12, c);
            // thumb, angled out to the left
            DrawRectanglePro(new Rectangle(96, 190 + dy, 74 + 2 * g, 34 + 2 * g), new Vector2(74 + g, 17 + g), 35, c);
            DrawCircleV(new Vector2(96 - 60, 190 + dy - 42), 17 + g, c);
        }
        // a crease where the curled fingers meet the palm
        DrawRectangleRounded(new Rectangle(140, 166 + dy, 64, 6), 1f, 6, new Color(232, 190, 160, 255));
    }

    private static void PaintFlag()
    {
        var pole = new Color(70, 70, 80, 255);
        DrawRectangleRounded(new Rectangle(44, 16, 14, 228), 1f, 8, pole);
        DrawCircleV(new Vector2(51, 16), 12, new Color(255, 210, 60, 255));
        // a waving chequered cloth: columns of cells whose top follows a sine
        const int Cols = 8, Rows = 5;
        float x0 = 58, width = 180, top = 34, height = 120;
        for (int i = 0; i < Cols; i++)
        {
            float xa = x0 + width * i / Cols, xb = x0 + width * (i + 1) / Cols;
            float wa = 10 * MathF.Sin(i * 0.8f), wb = 10 * MathF.Sin((i + 1) * 0.8f);
            for (int j = 0; j < Rows; j++)
            {
                Color c = (i + j) % 2 == 0 ? new Color(30, 30, 36, 255) : Color.White;
                float ya0 = top + wa + height * j / Rows, ya1 = top + wa + height * (j + 1) / Rows;
                float yb0 = top + wb + height * j / Rows, yb1 = top + wb + height * (j + 1) / Rows;
                DrawTriangle(new(xa, ya0), new(xa, ya1), new(xb, yb1), c);
                DrawTriangle(new(xa, ya0), new(xb, yb1), new(xb, yb0), c);
            }
        }
    }

    public void Dispose()
    {
        foreach (Texture2D t in textures) if (t.Id != 0) UnloadTexture(t);
    }
}
