using Brolly.Engine.Services;
using Brolly.TestKit;

namespace Brolly.Engine.Tests;

/// <summary>The one way the game opens a file from outside: only a regular file, opened without waiting, never more
/// of it than the cap, whatever stands at the name or is put there meanwhile.</summary>
public class DataFileTests
{
    const int Cap = 4096;

    [Theory]
    [HostileFiles]
    public void EveryHostileFileIsRefusedWithItsNameAndReasonOrReadAsTheBytesItHolds(string how)
    {
        using var dir = new TempDir();
        var path = dir.File("data.bin");
        HostileFile.Stage(how, path, Cap);

        if (HostileFile.Refusal(how, Cap) is { } reason)
        {
            var ex = Assert.Throws<DataFileException>(() => HostileFile.Promptly(() => DataFile.ReadBytes(path, Cap)));
            Assert.Equal($"{path} {reason}", ex.Message);
            Assert.Equal((path, reason), (ex.FilePath, ex.Reason));
        }
        else Assert.Equal(how == HostileFile.Empty ? [] : HostileFile.GarbageBytes(), HostileFile.Promptly(() => DataFile.ReadBytes(path, Cap)));
    }

    [Fact]
    public void AFileTheFileSystemSaysIsOverTheCapIsRefusedBeforeAByteIsRead()
    {
        using var dir = new TempDir();
        var path = dir.File("huge.bin");
        using (var f = File.Create(path)) f.SetLength(1L << 30); // a gigabyte of nothing, no room taken on the disk
        var ex = Assert.Throws<DataFileException>(() => DataFile.OpenRead(path, Cap));
        Assert.Equal("is larger than 4 KiB", ex.Reason);
    }

    [Fact]
    public void AFileThatGrowsWhileItIsReadIsStoppedAtTheCap()
    {
        using var dir = new TempDir();
        var path = dir.File("growing.bin");
        File.WriteAllBytes(path, new byte[10]);
        using var s = DataFile.OpenRead(path, Cap);
        Assert.Equal(10, s.ReportedLength);
        using (var w = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) w.Write(new byte[2 * Cap]);
        var buffer = new byte[Cap];
        var ex = Assert.Throws<DataFileException>(() => { while (s.Read(buffer, 0, buffer.Length) > 0) { } });
        Assert.Equal("is larger than 4 KiB", ex.Reason);
        Assert.InRange(s.BytesRead, Cap + 1, 2 * Cap);
    }

    [Fact]
    public void AMissingFileIsSaidToBeMissing() =>
        Assert.Throws<FileNotFoundException>(() => DataFile.ReadBytes(Path.Combine(Path.GetTempPath(), $"brolly-none-{Guid.NewGuid():N}"), Cap));

    /// <summary>A file the player may not read is said so in the words .NET's own open uses, as before.</summary>
    [NeedsFact(Machine.NotRoot)]
    public void AFileThatMayNotBeReadIsSaidToBeDenied()
    {
        using var dir = new TempDir();
        var path = dir.File("locked.json");
        File.WriteAllText(path, "{}");
        Assert.Equal(0, Machine.Run("chmod", "000", path).code);
        var ex = Assert.Throws<UnauthorizedAccessException>(() => DataFile.ReadText(path, Cap));
        Assert.Equal($"Access to the path '{path}' is denied.", ex.Message);
    }

    /// <summary>The name is looked at before the open, so a FIFO renamed over a regular file in between would block the
    /// open forever unless the opened file itself is what is checked. The swap goes on beside a few thousand opens:
    /// each must read the regular file or refuse the FIFO, and none may hang.</summary>
    [NeedsFact(Machine.Fifo)]
    public void AFifoSwappedInBetweenTheLookAndTheOpenIsRefusedNotWaitedOn()
    {
        using var dir = new TempDir();
        string path = dir.File("level.json"), plain = dir.File("plain"), fifo = dir.File("fifo");
        HostileFile.Stage(HostileFile.Fifo, fifo, Cap);
        File.WriteAllText(path, "{}");
        using var stop = new CancellationTokenSource();
        var swapper = Task.Run(() =>
        {
            // the name leads to the regular file and to the FIFO by turns (and for a moment to nothing)
            while (!stop.IsCancellationRequested)
            {
                File.Move(path, plain);
                File.Move(fifo, path);
                File.Move(path, fifo);
                File.Move(plain, path);
            }
        });
        int read = 0, refused = 0;
        try
        {
            HostileFile.Promptly(() =>
            {
                // a few seconds of opens at most; the swap is caught between the look and the open well before
                var until = DateTime.UtcNow.AddSeconds(3);
                for (int i = 0; i < 200_000 && DateTime.UtcNow < until && !swapper.IsCompleted; i++)
                {
                    try { Assert.Equal("{}", DataFile.ReadText(path, Cap)); read++; }
                    catch (DataFileException ex) when (ex.Reason == HostileFile.Refusal(HostileFile.Fifo, Cap)) { refused++; }
                    catch (FileNotFoundException) { } // between a rename and the next
                }
            });
        }
        finally
        {
            stop.Cancel();
            try { swapper.Wait(HostileFile.Patience); } catch (AggregateException) { }
        }
        Assert.True(read > 0 && refused > 0, $"the swap was not seen both ways ({read} read, {refused} refused)");
    }
}
