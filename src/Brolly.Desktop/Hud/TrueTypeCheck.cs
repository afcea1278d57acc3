using System.Buffers.Binary;

namespace Brolly.Desktop.Hud;

/// <summary>
/// What raylib's TrueType reader trusts without looking: the table directory, the tables it reads and the offsets
/// inside them. It indexes the file by those numbers unchecked, so a truncated or garbled font reads past the end
/// of its buffer and takes the process down; this finds such a file first and says what is wrong with it.
/// </summary>
internal static class TrueTypeCheck
{
    /// <summary>Why raylib must not be handed <paramref name="font"/>, or null when its structure holds together.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "the file ends inside its header";
        int tableCount = U16(font, 4);
        if (12L + 16L * tableCount > font.Length) return $"its header lists {tableCount} tables, more than the file holds";

        Span<Table> tables = stackalloc Table[Needed.Length];
        for (int i = 0; i < tableCount; i++)
        {
            int at = 12 + 16 * i;
            uint offset = U32(font, at + 8), length = U32(font, at + 12);
            string tag = Tag(font, at);
            if ((long)offset + length > font.Length) return $"its '{tag}' table runs past the end of the file";
            int which = Array.IndexOf(Needed, tag);
            if (which >= 0) tables[which] = new Table((int)offset, (int)length, true);
        }
        for (int i = 0; i < Needed.Length; i++)
            if (!tables[i].Found) return $"it has no '{Needed[i]}' table";

        Table head = tables[Head], hhea = tables[Hhea], maxp = tables[Maxp], hmtx = tables[Hmtx], loca = tables[Loca], glyf = tables[Glyf];
        if (head.Length < 54) return "its 'head' table is too short";
        if (hhea.Length < 36) return "its 'hhea' table is too short";
        if (maxp.Length < 6) return "its 'maxp' table is too short";

        int glyphs = U16(font, maxp.Offset + 4);
        int metrics = U16(font, hhea.Offset + 34);
        if (metrics == 0 || metrics > glyphs || 4L * metrics + 2L * (glyphs - metrics) > hmtx.Length)
            return "its 'hmtx' table does not cover its glyphs";

        string? map = CheckMaps(font.Slice(tables[Cmap].Offset, tables[Cmap].Length));
        if (map != null) return map;

        bool longOffsets = U16(font, head.Offset + 50) != 0;
        int entry = longOffsets ? 4 : 2;
        if ((long)entry * (glyphs + 1) > loca.Length) return "its 'loca' table does not cover its glyphs";
        for (int g = 0; g <= glyphs; g++)
        {
            long at = longOffsets ? U32(font, loca.Offset + 4 * g) : 2L * U16(font, loca.Offset + 2 * g);
            if (at > glyf.Length) return "its 'loca' table points past its glyphs";
        }
        return null;
    }

    // Each encoding record and the Unicode map raylib looks glyphs up in must lie inside the table.
    private static string? CheckMaps(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is too short";
        int count = U16(cmap, 2);
        if (4L + 8L * count > cmap.Length) return "its 'cmap' table lists more maps than it holds";
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            int at = 4 + 8 * i;
            int platform = U16(cmap, at), encoding = U16(cmap, at + 2);
            uint offset = U32(cmap, at + 4);
            if (offset + 4L > cmap.Length) return "a map of its 'cmap' table lies outside it";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            long size = format switch
            {
                0 => 262,
                4 => sub.Length < 14 ? long.MaxValue : 16L + 8L * (U16(sub, 6) / 2),
                6 => sub.Length < 10 ? long.MaxValue : 10L + 2L * U16(sub, 8),
                12 or 13 => sub.Length < 16 ? long.MaxValue : 16L + 12L * U32(sub, 12),
                _ => 0,
            };
            if (size > sub.Length) return "a map of its 'cmap' table runs past its end";
            if (size > 0 && (platform == 0 || (platform == 3 && encoding is 1 or 10))) unicode = true;
        }
        return unicode ? null : "its 'cmap' table has no Unicode map";
    }

    private static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
    private const int Cmap = 0, Head = 1, Hhea = 2, Hmtx = 3, Maxp = 4, Loca = 5, Glyf = 6;

    private readonly record struct Table(int Offset, int Length, bool Found);

    private static string Tag(ReadOnlySpan<byte> b, int at)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = b[at + i] is >= 0x20 and < 0x7f ? (char)b[at + i] : '?';
        return new string(c);
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
