using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Brolly.Engine.Services;

/// <summary>
/// Reads files that come from outside (levels, tuning, the save, recordings, the editor's files, fonts, pictures)
/// the careful way: only a regular file is read (a device would never end, a FIFO would block), it is opened without
/// waiting and checked again once open, so nothing can be swapped in between, and a size cap is kept by counting the
/// bytes actually read, never by trusting the length the file system reports. A refusal is a
/// <see cref="DataFileException"/> that says why in words a player can act on.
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
        var mode = StatMode(AtFdCwd, path, 0);
        return mode < 0 ? null : Kind(mode); // statx unavailable: the size cap still holds
    }

    static string? Kind(int mode) => (mode & 0xF000) switch
    {
        0x8000 => null,
        0x2000 => "a character device",
        0x6000 => "a block device",
        0x1000 => "a FIFO (named pipe)",
        0xC000 => "a socket",
        0x4000 => "a folder",
        _ => "not a plain file",
    };

    /// <summary>The file's bytes, at most <paramref name="maxBytes"/> of them.</summary>
    public static byte[] ReadBytes(string path, int maxBytes)
    {
        using var s = OpenRead(path, maxBytes);
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(64 * 1024, maxBytes + 1)];
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0) buffer.Write(chunk, 0, n);
        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text, at most <paramref name="maxBytes"/> bytes of it.</summary>
    public static string ReadText(string path, int maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>Opens a regular file for reading, never more than <paramref name="maxBytes"/> of it: a file the file
    /// system already says is larger is refused before anything is read, and the stream refuses to read past the cap
    /// (a file may grow while it is read).</summary>
    public static CountingStream OpenRead(string path, long maxBytes)
    {
        var file = OpenRegular(path);
        try
        {
            long size = file.Length;
            if (size > maxBytes) throw new DataFileException(path, $"is larger than {Size(maxBytes)}");
            return new CountingStream(file, path, maxBytes, size);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>"256 KiB", "16 MiB".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes >= 1024 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";

    /// <summary>A regular file opened for reading. On Linux it is opened without waiting (a FIFO would block the
    /// open itself) and the opened descriptor is what is checked, so a file swapped in after the name was looked at
    /// is refused too; the name is looked at first all the same, so a device is refused without being opened (opening
    /// some devices does something).</summary>
    static FileStream OpenRegular(string path)
    {
        RequireRegular(path);
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.SequentialScan);
        int fd = Open(path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var mode = StatMode(fd, "", AtEmptyPath);
            if (mode >= 0 && Kind(mode) is { } kind) throw new DataFileException(path, $"is {kind}, not a regular file");
            // Waiting is harmless on a regular file, and the stream is then an ordinary one; where the flag stays,
            // a regular file reads the same.
            int flags = Fcntl(fd, FGetFl, 0);
            if (flags >= 0) _ = Fcntl(fd, FSetFl, flags & ~ONonBlock);
            return new FileStream(handle, FileAccess.Read, 4096);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // The same numbers on every Linux architecture .NET runs on.
    const int AtFdCwd = -100, StatxType = 1, AtEmptyPath = 0x1000;
    const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000, FGetFl = 3, FSetFl = 4;
    const int ENoEnt = 2, EAcces = 13, ENotDir = 20, EPerm = 1;

    static int Open(string path)
    {
        int fd = OpenFile(path, ORdOnly | ONoCtty | ONonBlock | OCloExec, 0);
        if (fd >= 0) return fd;
        // the words .NET's own open would have used, so a refusal reads as it did before
        int errno = Marshal.GetLastPInvokeError();
        throw errno switch
        {
            ENoEnt => new FileNotFoundException($"Could not find file '{path}'.", path),
            ENotDir => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            EAcces or EPerm => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
        };
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "fcntl")]
    static extern int Fcntl(int fd, int command, int argument);

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The st_mode of the file a path leads to (links followed), or of an open descriptor with an empty path
    /// and <see cref="AtEmptyPath"/>; -1 when it cannot be asked.</summary>
    static int StatMode(int dirfd, string path, int flags)
    {
        // struct statx has the same layout on every Linux architecture: stx_mode is the u16 at offset 28.
        var buffer = new byte[256];
        try
        {
            if (Statx(dirfd, path, flags, StatxType, buffer) != 0) return -1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return -1; }
        return buffer[28] | buffer[29] << 8;
    }
}
