using System.Numerics;
using Brolly.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hud;

/// <summary>
/// Paints each sprite once into textures with raylib's shape calls (256 px, mip-mapped, so it stays smooth at any
/// HUD size). A sprite is a stack of layers, bottom first; each layer is tinted either by the image's colour (main)
/// or by its accent colour. Layers carry their natural colours, so an untinted (white) image looks finished.
/// The painted layers are also shipped as pictures in <c>sprites/</c> beside the game (written by
/// <see cref="WritePictures"/>, checked against the painting by a test): read on another core while the window
/// opens, they spare the start its painting; a missing or unusable picture has them painted as before.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>
    /// Many drawings below use literal coordinates on this 256-pixel canvas, so changing the size
    /// alone would leave them off centre or cropped.
    /// </summary>
    public const int Size = 256;

    public readonly struct Layer
    {
        public readonly Texture2D Texture;
        public readonly bool Accent;
        public Layer(Texture2D t, bool accent) { Texture = t; Accent = accent; }
    }

    private static readonly Plan[][] Plans = Enum.GetValues<SpriteKind>().Select(PlanOf).ToArray();
    private static readonly int PaintedCount = Plans.Sum(ls => ls.Count(p => p.Paint != null));

    private Task<Image[]>? preparing;
    private Layer[][]? layers;

    // Painted layers are laid side by side on one canvas, each in its own square: one target and one read back
    // for the whole set instead of one each (software GL pays for every target it makes and every read).
    private const int CanvasColumns = 5;

    /// <summary>The folder of the shipped pictures beside the game.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "sprites");

    /// <summary>Paints the sprites (GL, the window's thread); the rest of the work goes on beside until the first
    /// sprite is drawn.</summary>
    public SpriteAtlas() : this(null) { }

    /// <summary>Takes the layers <see cref="ReadPictures"/> made, or paints them (GL, the window's thread) when it
    /// made none.</summary>
    public SpriteAtlas(Task<Image[]?>? read)
    {
        if (read?.GetAwaiter().GetResult() is { } pictures)
        {
            preparing = Task.FromResult(pictures);
            return;
        }
        Image canvas = PaintAll();
        // The smaller sizes are worked out here and sent with the picture: software GL makes them far more
        // slowly (about 3 ms a sprite, a tenth of a second over the set at start-up). They need no GL, so they
        // are made on other cores while the first frame is worked out, and sent when the first sprite is drawn.
        preparing = Task.Run(() =>
        {
            Image[] cut;
            try { cut = Cut(canvas); }
            finally { UnloadImage(canvas); }
            return Finish(cut);
        });
    }

    /// <summary>Largest picture read: a 256×256 layer even stored uncompressed is about a quarter of this.</summary>
    public const int MaxPictureBytes = 1 << 20;

    /// <summary>
    /// Every layer ready to send, from the pictures in <paramref name="directory"/> (no GL, any thread); null, with
    /// a note on <paramref name="notes"/> (standard error by default), when a picture is missing, is no regular file of
    /// sane size (read the careful way, as the game reads all its files), or is not the size and kind it should be.
    /// </summary>
    public static Image[]? ReadPictures(string directory, TextWriter? notes = null)
    {
        var read = new Image[PaintedCount];
        int n = 0;
        string? problem = null;
        foreach ((string name, _) in PaintedLayers())
        {
            string path = Path.Combine(directory, name);
            byte[] bytes;
            try { bytes = DataFile.ReadBytes(path, MaxPictureBytes); }
            catch (DataFileException ex) { problem = ex.Message; break; }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { problem = $"{path} is missing"; break; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = $"{path} cannot be read: {ex.Message}"; break; }
            // The header says the size: a picture of another size is never decoded (a huge one would take its
            // width times its height in memory first).
            if (PngSize(bytes) is not var (w, h)) { problem = $"{path} is not a PNG picture"; break; }
            if (w != Size || h != Size) { problem = $"{path} is not a {Size}×{Size} picture"; break; }
            Image img = LoadImageFromMemory(".png", bytes);
            if (img.Width != Size || img.Height != Size)
            {
                UnloadImage(img);
                problem = $"{path} is not a {Size}×{Size} picture";
                break;
            }
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            read[n++] = img;
        }
        if (problem != null)
        {
            for (int i = 0; i < n; i++) UnloadImage(read[i]);
            (notes ?? Console.Error).WriteLine($"note: {problem}; the HUD's sprites are painted instead");
            return null;
        }
        return Finish(read);
    }

    /// <summary>The width and height a PNG's header gives; null when the bytes do not start as a PNG.</summary>
    internal static (int Width, int Height)? PngSize(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || !png[12..16].SequenceEqual("IHDR"u8)) return null;
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    /// <summary>Paints the layers (GL) and writes them to <paramref name="directory"/> as the pictures the game
    /// ships; returns the files written.</summary>
    public static IReadOnlyList<string> WritePictures(string directory)
    {
        Directory.CreateDirectory(directory);
        Image canvas = PaintAll();
        Image[] cut;
        try { cut = Cut(canvas); }
        finally { UnloadImage(canvas); }
        var written = new List<string>();
        int i = 0;
        foreach ((string name, _) in PaintedLayers())
        {
            string path = Path.Combine(directory, name);
            unsafe { Graphics.PngWriter.Write(path, new ReadOnlySpan<byte>(cut[i].Data, Size * Size * 4), Size, Size); }
            UnloadImage(cut[i++]);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The painted layers, in plan order, each with its picture's file name.</summary>
    internal static IEnumerable<(string File, Plan Layer)> PaintedLayers()
    {
        for (int k = 0; k < Plans.Length; k++)
            for (int l = 0; l < Plans[k].Length; l++)
                if (Plans[k][l].Paint != null) yield return ($"{((SpriteKind)k).ToString().ToLowerInvariant()}-{l}.png", Plans[k][l]);
    }

    /// <summary>Every layer in plan order, the vignette's gradient among the painted ones, with its smaller sizes.</summary>
    private static Image[] Finish(Image[] painted)
    {
        var images = new List<Image>();
        int next = 0;
        foreach (Plan[] sprite in Plans)
            foreach (Plan p in sprite) images.Add(p.Paint != null ? painted[next++] : VignetteImage());
        Image[] all = images.ToArray();
        Parallel.For(0, all.Length, i => ImageMipmaps(ref all[i]));
        return all;
    }

    /// <summary>Layers of a sprite, bottom first; empty for the shape-only kinds (rect, rounded panel).</summary>
    public ReadOnlySpan<Layer> this[SpriteKind kind] => (layers ??= Upload())[(int)kind];

    /// <summary>Sends the sprites to GL, once they are made.</summary>
    private Layer[][] Upload()
    {
        Image[] images = preparing!.GetAwaiter().GetResult();
        preparing = null;
        var all = new Layer[Plans.Length][];
        int next = 0;
        for (int i = 0; i < Plans.Length; i++)
        {
            all[i] = new Layer[Plans[i].Length];
            for (int l = 0; l < Plans[i].Length; l++) all[i][l] = new Layer(Send(images[next++]), Plans[i][l].Accent);
        }
        return all;
    }

    private static readonly Vector2 Centre = new(Size / 2f, Size / 2f);
    private static readonly Color Ink = new(52, 46, 70, 255);
    private static readonly Color Skin = new(255, 226, 200, 255);

    /// <summary>One layer to make: painted by shapes, or (no paint) the vignette's gradient.</summary>
    internal readonly record struct Plan(Action? Paint, bool Accent);

    private static Plan[] PlanOf(SpriteKind kind)
    {
        switch (kind)
        {
            case SpriteKind.Circle: return Single(() => DrawCircleV(Centre, 124, Color.White));
            case SpriteKind.Ring: return Single(() => DrawRing(Centre, 96, 124, 0, 360, 72, Color.White));
            case SpriteKind.Star: return Single(() => Star(Centre, 124, 52, 5, Color.White));
            case SpriteKind.Burst: return Single(() => Star(Centre, 126, 80, 12, Color.White));
            case SpriteKind.Vignette: return new[] { new Plan(null, false) };
            case SpriteKind.Coin:
                return new[]
                {
                    new Plan(() => DrawCircleV(Centre, 124, new Color(200, 124, 12, 255)), true),
                    new Plan(() =>
                    {
                        DrawCircleV(Centre - new Vector2(0, 5), 116, new Color(255, 198, 44, 255));
                        DrawRing(Centre - new Vector2(0, 5), 96, 108, 200, 250, 16, new Color(255, 246, 196, 255));
                    }, false),
                    new Plan(() =>
                    {
                        DrawRing(Centre - new Vector2(0, 5), 78, 86, 0, 360, 60, new Color(226, 150, 16, 255));
                        Star(Centre - new Vector2(0, 5), 54, 23, 5, new Color(226, 150, 16, 255));
                    }, true),
                };
            case SpriteKind.HandPress:
            case SpriteKind.HandRest:
            {
                bool pressing = kind == SpriteKind.HandPress;
                return new[]
                {
                    new Plan(() => Hand(pressing, outline: true), true),
                    new Plan(() => Hand(pressing, outline: false), false),
                };
            }
            case SpriteKind.Flag:
                return new[]
                {
                    new Plan(() => FlagCloth(checks: false), false),
                    new Plan(() => { FlagPole(); FlagCloth(checks: true); }, true),
                };
            case SpriteKind.Skull:
                return new[]
                {
                    new Plan(() =>
                    {
                        DrawCircleV(new Vector2(128, 110), 92, Color.White);
                        DrawRectangleRounded(new Rectangle(72, 150, 112, 78), 0.5f, 10, Color.White);
                    }, false),
                    new Plan(() =>
                    {
                        DrawCircleV(new Vector2(92, 118), 26, Ink);
                        DrawCircleV(new Vector2(164, 118), 26, Ink);
                        DrawTriangle(new Vector2(128, 146), new Vector2(116, 170), new Vector2(140, 170), Ink);
                        for (int i = 0; i < 3; i++) DrawRectangleRounded(new Rectangle(96 + i * 24, 196, 14, 30), 1f, 6, Ink);
                    }, true),
                };
            case SpriteKind.Umbrella:
                return new[]
                {
                    new Plan(() =>
                    {
                        DrawCircleSector(new Vector2(128, 132), 112, 180, 360, 48, Color.White);
                        for (int i = 0; i < 4; i++) DrawCircleV(new Vector2(44 + i * 56, 132), 28, new Color(255, 255, 255, 0));
                    }, false),
                    new Plan(() =>
                    {
                        DrawRectangleRounded(new Rectangle(121, 22, 14, 176), 1f, 6, Ink);
                        DrawRing(new Vector2(106, 198), 15, 29, 0, 180, 20, Ink);
                        DrawCircleV(new Vector2(128, 20), 10, Ink);
                        for (int i = -1; i <= 1; i += 2) DrawLineEx(new Vector2(128, 24), new Vector2(128 + i * 58, 132), 6, Ink);
                    }, true),
                };
            case SpriteKind.Lock:
                return new[]
                {
                    new Plan(() =>
                    {
                        DrawRing(new Vector2(128, 112), 46, 68, 180, 360, 36, Color.White);
                        DrawRectangle(60, 106, 22, 24, Color.White);
                        DrawRectangle(174, 106, 22, 24, Color.White);
                        DrawRectangleRounded(new Rectangle(40, 122, 176, 124), 0.3f, 10, Color.White);
                    }, false),
                    new Plan(() =>
                    {
                        DrawCircleV(new Vector2(128, 172), 18, Ink);
                        DrawRectangleRounded(new Rectangle(120, 176, 16, 40), 1f, 6, Ink);
                    }, true),
                };
            case SpriteKind.Arrow:
                // A badge with a point on its right, outlined in the accent: it reads over grass, sand, snow and night.
                return new[]
                {
                    new Plan(() => ArrowShape(grow: 12), true),
                    new Plan(() => ArrowShape(grow: 0), false),
                };
            default:
                return Array.Empty<Plan>();
        }
    }

    private static Plan[] Single(Action paint) => new[] { new Plan(paint, false) };

    /// <summary>Paints every painted layer, in plan order, each into its own square of one canvas, and reads the
    /// canvas back.</summary>
    private static Image PaintAll()
    {
        int rows = (PaintedCount + CanvasColumns - 1) / CanvasColumns;
        RenderTexture2D rt = LoadRenderTexture(CanvasColumns * Size, rows * Size);
        BeginTextureMode(rt);
        // Transparent white around the shapes, so filtering towards the edge fades out instead of darkening.
        ClearBackground(new Color(255, 255, 255, 0));
        Rlgl.DisableBackfaceCulling();
        int k = 0;
        foreach (Plan[] sprite in Plans)
        {
            foreach (Plan p in sprite)
            {
                if (p.Paint == null) continue;
                // Each square is a whole target of its own to the shapes: the same view, only placed elsewhere.
                Rlgl.DrawRenderBatchActive();
                Rlgl.Viewport(k % CanvasColumns * Size, k / CanvasColumns * Size, Size, Size);
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.LoadIdentity();
                Rlgl.Ortho(0, Size, Size, 0, 0, 1);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                p.Paint();
                k++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
        Image canvas = LoadImageFromTexture(rt.Texture);
        UnloadRenderTexture(rt);
        return canvas;
    }

    /// <summary>The canvas cut into one upright image a layer (no GL).</summary>
    private static Image[] Cut(Image canvas)
    {
        var images = new Image[PaintedCount];
        for (int i = 0; i < images.Length; i++)
        {
            // read back as GL keeps it, bottom row first, the row a square's viewport names; each is then turned upright
            images[i] = ImageFromImage(canvas, new Rectangle(i % CanvasColumns * Size, i / CanvasColumns * Size, Size, Size));
            ImageFlipVertical(ref images[i]);
        }
        return images;
    }

    private static Texture2D Send(Image img)
    {
        Texture2D tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static Image VignetteImage() =>
        GenImageGradientRadial(Size, Size, 0.35f, new Color(255, 255, 255, 0), new Color(255, 255, 255, 255));

    /// <summary>
    /// Draws a star as a fan of 2 * points triangles around c, its corners alternating between the
    /// outer and inner radius. Five points give ten triangles of 36 degrees, and the first tip
    /// points straight up.
    /// </summary>
    private static void Star(Vector2 c, float outer, float inner, int points, Color color)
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

    // A hand pointing up. The outline layer is the same shapes grown by a few pixels, in ink.
    private static void Hand(bool pressing, bool outline)
    {
        float dy = pressing ? 14 : 0;          // the pressing hand sits lower: the finger is on the glass
        float finger = pressing ? 92 : 118;    // and its finger is bent, so it looks shorter
        // The outline pass moves each shape by -g and widens it by 2 * g, which grows it 7 pixels
        // on every side without moving its centre.
        float g = outline ? 7 : 0;
        Color c = outline ? Ink : Skin;
        if (pressing && outline)
        {
            // Touch ripples above the fingertip, on the finger's axis at x = 118. They belong to
            // the outline pass, so they take the accent tint.
            DrawRing(new Vector2(118, 34), 22, 30, 0, 360, 40, new Color(255, 255, 255, 230));
            DrawRing(new Vector2(118, 34), 38, 42, 0, 360, 40, new Color(255, 255, 255, 150));
        }
        // The finger's length moves only its top, to y = 32 at rest and 72 when pressing. The
        // bottom stays at 180 + dy, 30 pixels inside the palm, so the joint is hidden.
        DrawRectangleRounded(new Rectangle(98 - g, 150 - finger + dy - g, 40 + 2 * g, finger + 30 + 2 * g), 1f, 12, c);
        DrawRectangleRounded(new Rectangle(134 - g, 118 + dy - g, 34 + 2 * g, 56 + 2 * g), 1f, 12, c);
        DrawRectangleRounded(new Rectangle(162 - g, 128 + dy - g, 32 + 2 * g, 52 + 2 * g), 1f, 12, c);
        DrawRectangleRounded(new Rectangle(188 - g, 140 + dy - g, 28 + 2 * g, 46 + 2 * g), 1f, 12, c);
        DrawRectangleRounded(new Rectangle(86 - g, 150 + dy - g, 128 + 2 * g, 92 + 2 * g), 0.55f, 12, c);
        // The thumb turns 35 degrees about the middle of its right end. Adding g to the pivot as
        // well keeps that point fixed, so outline and skin stay concentric.
        DrawRectanglePro(new Rectangle(96, 190 + dy, 74 + 2 * g, 34 + 2 * g), new Vector2(74 + g, 17 + g), 35, c);
        DrawCircleV(new Vector2(36, 148 + dy), 17 + g, c);
        if (!outline) DrawRectangleRounded(new Rectangle(140, 166 + dy, 64, 6), 1f, 6, new Color(232, 190, 160, 255));
    }

    private static void ArrowShape(float grow)
    {
        DrawCircleV(Centre, 74 + grow, Color.White);
        DrawTriangle(new Vector2(150 - grow * 0.4f, 60 - grow), new Vector2(150 - grow * 0.4f, 196 + grow), new Vector2(238 + grow * 1.2f, 128), Color.White);
    }

    private static void FlagPole()
    {
        DrawRectangleRounded(new Rectangle(44, 16, 14, 228), 1f, 8, new Color(70, 70, 80, 255));
        DrawCircleV(new Vector2(51, 16), 12, new Color(255, 210, 60, 255));
    }

    // The waving cloth: columns of cells whose top follows a sine; checks=true paints only the dark cells.
    private static void FlagCloth(bool checks)
    {
        const int Cols = 8, Rows = 5;
        const float X0 = 58, Width = 180, Top = 34, Height = 120;
        for (int i = 0; i < Cols; i++)
        {
            float xa = X0 + Width * i / Cols, xb = X0 + Width * (i + 1) / Cols;
            // A column's right offset equals the next column's left one, so neighbours meet
            // without a seam. Column 0 goes from 0 to about 7.2 pixels, and column 1 starts there.
            float wa = 10 * MathF.Sin(i * 0.8f), wb = 10 * MathF.Sin((i + 1) * 0.8f);
            for (int j = 0; j < Rows; j++)
            {
                bool dark = (i + j) % 2 == 0;
                // Cell (0, 0) is dark and the pattern alternates from it; the two passes split the
                // cells between them, each cell drawn once.
                if (checks != dark) continue;
                Color c = dark ? new Color(30, 30, 36, 255) : Color.White;
                float ya0 = Top + wa + Height * j / Rows, ya1 = Top + wa + Height * (j + 1) / Rows;
                float yb0 = Top + wb + Height * j / Rows, yb1 = Top + wb + Height * (j + 1) / Rows;
                // Each cell is a slanted quad, split into two triangles along its diagonal.
                DrawTriangle(new(xa, ya0), new(xa, ya1), new(xb, yb1), c);
                DrawTriangle(new(xa, ya0), new(xb, yb1), new(xb, yb0), c);
            }
        }
    }

    public void Dispose()
    {
        if (preparing != null)
        {
            foreach (Image img in preparing.GetAwaiter().GetResult()) UnloadImage(img);
            preparing = null;
        }
        if (layers == null) return;
        foreach (Layer[] ls in layers)
            foreach (Layer l in ls) UnloadTexture(l.Texture);
    }
}
