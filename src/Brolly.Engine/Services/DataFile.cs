using System.Runtime.InteropServices;
using System.Text;

namespace Brolly.Engine.Services;

/// <summary>
/// Reads files that come from outside (levels, tuning, the save, recordings) the careful way: only a regular file
/// is opened (a device would never end, a FIFO would block), and a size cap is kept by counting the bytes actually
/// read, never by trusting the length the file system reports. A refusal is a <see cref="DataFileException"/> that
/// says why in words a player can act on.
/// </summary>
public static class DataFile
{
    /// <summary>Throws unless <paramref name="path"/> (after following links) is a regular file.</summary>
    public static void RequireRegular(string path)
    {
        var kind = KindOf(path);
        if (kind != null) throw new DataFileException(path, $"is {kind}, not a regular file");
    }

    /// <summary>What stands at <paramref name="path"/> when it is not a regular file ("a folder", "a character
    /// device", "a FIFO" …); null for a regular file. A missing file throws <see cref="FileNotFoundException"/>.</summary>
    public static string? KindOf(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
        if (!OperatingSystem.IsLinux()) return null;
        var mode = StatMode(path);
        if (mode < 0) return null; // statx unavailable: the size cap still holds
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x2000 => "a character device",
            0x6000 => "a block device",
            0x1000 => "a FIFO (named pipe)",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a plain file",
        };
    }

    /// <summary>The file's bytes, at most <paramref name="maxBytes"/> of them.</summary>
    public static byte[] ReadBytes(string path, int maxBytes)
    {
        using var s = OpenRead(path);
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(64 * 1024, maxBytes + 1)];
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new DataFileException(path, $"is larger than {Size(maxBytes)}");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text, at most <paramref name="maxBytes"/> bytes of it.</summary>
    public static string ReadText(string path, int maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Opens a regular file for reading; the caller keeps its own count of what it reads.</summary>
    public static FileStream OpenRead(string path)
    {
        RequireRegular(path);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.SequentialScan);
    }

    /// <summary>"256 KiB", "16 MiB".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes >= 1024 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";

    const int AtFdCwd = -100, StatxType = 1;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The st_mode of the file a path leads to (links followed); -1 when it cannot be asked.</summary>
    static int StatMode(string path)
    {
        // struct statx has the same layout on every Linux architecture: stx_mode is the u16 at offset 28.
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return -1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return -1; }
        return buffer[28] | buffer[29] << 8;
    }
}
