using System.Text;

namespace Brolly.TestKit;

/// <summary>What a careless or hostile hand puts where the game expects one of its files, each staged at a path for a
/// test of the opener that reads it: a FIFO that would block, links to devices that never end, a folder, a file just
/// over the opener's cap, an empty file and garbage. <see cref="Need"/> says what the machine must offer to stage each
/// (<see cref="Machine"/>); <see cref="Refusal"/> is what every careful reader says of the kinds it refuses by what
/// they are or their size, whatever the file was meant to hold.</summary>
public static class HostileFile
{
    public const string Fifo = "a FIFO", Zero = "a link to /dev/zero", Urandom = "a link to /dev/urandom", Folder = "a folder",
        OverCap = "a file one byte over the cap", Empty = "an empty file", Garbage = "garbage bytes";

    public static readonly IReadOnlyList<string> All = [Fifo, Zero, Urandom, Folder, OverCap, Empty, Garbage];

    /// <summary>The need (for <see cref="Machine.Cannot"/>) of staging <paramref name="how"/>; null when any machine can.</summary>
    public static string? Need(string how) => how switch
    {
        Fifo => Machine.Fifo,
        Zero => Machine.CharDevice + "/dev/zero",
        Urandom => Machine.CharDevice + "/dev/urandom",
        _ => null,
    };

    /// <summary>Bytes no file of the game starts with or holds: a NUL, bytes that are no UTF-8, and noise.</summary>
    public static byte[] GarbageBytes()
    {
        var bytes = new byte[600];
        new Random(20240).NextBytes(bytes);
        bytes[0] = 0xFF;
        bytes[1] = 0x00;
        return bytes;
    }

    /// <summary>Puts <paramref name="how"/> at <paramref name="path"/>. <paramref name="cap"/> is the opener's size cap,
    /// and <paramref name="head"/> (ASCII) what a good file would start with, so the file over the cap is refused for
    /// its size alone.</summary>
    public static void Stage(string how, string path, long cap, string head = "")
    {
        switch (how)
        {
            case Fifo:
                var (code, output) = Machine.Run("mkfifo", path);
                if (code != 0) throw new IOException($"mkfifo {path} failed: {output}");
                break;
            case Zero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Urandom: File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case Folder: Directory.CreateDirectory(path); break;
            case OverCap:
                using (var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                {
                    var start = Encoding.ASCII.GetBytes(head);
                    f.Write(start);
                    f.Write(Enumerable.Repeat((byte)'\n', checked((int)(cap + 1 - start.Length))).ToArray());
                }
                break;
            case Empty: File.WriteAllBytes(path, []); break;
            case Garbage: File.WriteAllBytes(path, GarbageBytes()); break;
            default: throw new ArgumentException($"unknown hostile file '{how}'", nameof(how));
        }
    }

    /// <summary>The reason a careful reader gives for <paramref name="how"/>; null for an empty file and garbage, which
    /// each reader judges by what the file should hold.</summary>
    public static string? Refusal(string how, long cap) => how switch
    {
        Fifo => "is a FIFO (named pipe), not a regular file",
        Zero or Urandom => "is a character device, not a regular file",
        Folder => "is a folder, not a regular file",
        OverCap => $"is larger than {Engine.Services.DataFile.Size(cap)}",
        _ => null,
    };

    /// <summary>How long an opener may take over a hostile file before the test calls it hung (far longer than any
    /// refusal takes: this only keeps a hang from hanging the suite).</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Runs <paramref name="open"/> on a thread of its own and gives back what it returned or rethrows what
    /// it threw; a <see cref="TimeoutException"/> when it has not come back within <see cref="Patience"/>.</summary>
    public static T Promptly<T>(Func<T> open)
    {
        var task = Task.Factory.StartNew(open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (Task.WhenAny(task, Task.Delay(Patience)).GetAwaiter().GetResult() != task)
            throw new TimeoutException($"the opener had not come back after {Patience.TotalSeconds} s: it hangs on the file");
        return task.GetAwaiter().GetResult();
    }

    /// <summary><see cref="Promptly{T}(Func{T})"/> for an opener that returns nothing.</summary>
    public static void Promptly(Action open) => Promptly(() => { open(); return true; });
}
