using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hud;

/// <summary>
/// The HUD's two faces (regular and bold), loaded from the system's TrueType fonts at a large size so
/// scaling down stays crisp. Falls back to raylib's built-in pixel font, with one log line, when none is found.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int BakeSize = 96;

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    };

    // ASCII plus the few symbols the HUD uses: é × — ★ ♥ •
    private static readonly int[] Codepoints = BuildCodepoints();

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>True when a TrueType face was found; false means raylib's pixel font is in use.</summary>
    public bool IsTrueType { get; }
    public string? BoldPath { get; }

    private readonly bool ownsRegular, ownsBold;

    public FontSet()
    {
        BoldPath = FindFont(BoldCandidates);
        string? regularPath = FindFont(RegularCandidates) ?? BoldPath;
        (Font bold, bool b) = Load(BoldPath);
        (Font regular, bool r) = Load(regularPath);
        if (!b && r) (bold, b) = Load(regularPath);
        if (!r && b) (regular, r) = Load(BoldPath);
        Bold = bold;
        Regular = regular;
        ownsBold = b;
        ownsRegular = r;
        IsTrueType = b || r;
        if (!IsTrueType)
            Console.Error.WriteLine("warning: no TrueType font found in the usual places; using raylib's built-in font");
    }

    /// <summary>First existing path of the list, or null.</summary>
    public static string? FindFont(IReadOnlyList<string> candidates)
    {
        for (int i = 0; i < candidates.Count; i++)
            if (File.Exists(candidates[i])) return candidates[i];
        return null;
    }

    private static (Font, bool) Load(string? path)
    {
        if (path == null) return (GetFontDefault(), false);
        Font f = LoadFontEx(path, BakeSize, Codepoints, Codepoints.Length);
        if (!IsFontValid(f) || f.GlyphCount == 0) return (GetFontDefault(), false);
        GenTextureMipmaps(ref f.Texture);
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return (f, true);
    }

    private static int[] BuildCodepoints()
    {
        int[] extra = { 0xE9, 0xD7, 0x2014, 0x2605, 0x2665, 0x2022 };
        var cps = new int[95 + extra.Length];
        for (int i = 0; i < 95; i++) cps[i] = 32 + i;
        extra.CopyTo(cps, 95);
        return cps;
    }

    public void Dispose()
    {
        if (ownsBold) UnloadFont(Bold);
        if (ownsRegular && (!ownsBold || Regular.Texture.Id != Bold.Texture.Id)) UnloadFont(Regular);
    }
}
