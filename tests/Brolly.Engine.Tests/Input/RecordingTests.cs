using Brolly.Engine.Input;
using Brolly.Engine.Services;
using Brolly.TestKit;

namespace Brolly.Engine.Tests;

/// <summary>A recording read back: whole ones replay frame by frame; cut-off, overlong or damaged ones are refused
/// with the line and the reason.</summary>
public class RecordingTests
{
    /// <summary>
    /// Frame i has the pointer at (i, 2i), so a frame's X is its own index and a lost or reordered
    /// frame shows at once. The pointer is pressed from frame 1, which needs at least two frames.
    /// </summary>
    static InputRecording Recorded(int frames)
    {
        var rec = new InputRecording();
        var input = new InputState();
        for (int i = 0; i < frames; i++)
        {
            input.MovePointer(new System.Numerics.Vector2(i, 2 * i));
            if (i == 1) input.PressPointer();
            input.Latch();
            rec.Capture(input, 1 / 60f);
        }
        rec.Meta["outcome"] = "completed";
        return rec;
    }

    [Fact]
    public void ASavedRecordingReadsBackFrameByFrame()
    {
        using var dir = new TempDir();
        var path = dir.File("a.rec");
        Recorded(5).Save(path);
        using var reader = new RecordingReader(path);
        Assert.Equal("completed", reader.Meta["outcome"]);
        Assert.Equal(5, reader.FramesRecorded);
        int n = 0;
        while (reader.Next() is { } f) { Assert.Equal(n, f.Position.X); n++; }
        Assert.Equal(5, n);
        // Saving must leave no temporary file beside the finished one.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>(what was done to a good five-frame recording, what the refusal says)</summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "cut off mid-line", "the recording is cut off in the middle of line" },
        { "last frames lost", "the recording is cut off: it holds 3 of the 5 frames it says it recorded" },
        { "a frame added", "it holds 6 of the 5 frames" },
        { "an overlong line", "is longer than 4096 characters" },
        { "a line of garbage", "line 6 is not a recorded frame" },
        { "no header", "not a Brolly input recording" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedRecordingIsRefusedWithTheReason(string what, string reason)
    {
        using var dir = new TempDir();
        var path = dir.File("a.rec");
        Recorded(5).Save(path);
        // The file ends in a newline, so Split yields an empty last item, which is dropped.
        // Indexes 0 to 3 are then the header and meta, and 4 to 8 the frames.
        var lines = File.ReadAllText(path).Split('\n')[..^1].ToList(); // header, 3 meta lines, 5 frames
        // Only the first case loses the final newline; the others stay whole lines, so the refusal
        // must come from their content. For the garbage line, Take(5) keeps header, meta and the
        // first frame, which makes the bad line number 6.
        string text = what switch
        {
            "cut off mid-line" => string.Join('\n', lines)[..^4],
            "last frames lost" => string.Join('\n', lines[..^2]) + "\n",
            "a frame added" => string.Join('\n', lines.Append(lines[^1])) + "\n",
            "an overlong line" => string.Join('\n', lines.Append(new string('1', 10_000))) + "\n",
            "a line of garbage" => string.Join('\n', lines.Take(5).Append("0.016 ten 10 --- - -").Concat(lines.Skip(5))) + "\n",
            "no header" => string.Join('\n', lines.Skip(1)) + "\n",
            _ => throw new ArgumentException(what),
        };
        File.WriteAllText(path, text);
        var ex = Assert.ThrowsAny<Exception>(() => InputRecording.Load(path));
        Assert.True(ex is FormatException or IOException);
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith(path, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARecordingIsNeverSavedOverAFolderOrIntoAMissingOne()
    {
        using var dir = new TempDir();
        var rec = Recorded(2);
        var folder = Assert.Throws<IOException>(() => rec.Save(dir.Path));
        Assert.Contains("it is a folder; give --record a file path", folder.Message, StringComparison.Ordinal);
        // The folder "no" was not created, so Save must refuse instead of making it.
        var missing = Assert.Throws<IOException>(() => rec.Save(Path.Combine(dir.Path, "no", "a.rec")));
        Assert.Contains("does not exist", missing.Message, StringComparison.Ordinal);
    }

    /// <summary>Saving over /dev/full would either fail unseen or, for root, replace the device node with a file.</summary>
    [NeedsFact(Machine.CharDevice + "/dev/full")]
    public void ARecordingIsNeverSavedOverADevice()
    {
        var device = Assert.Throws<IOException>(() => Recorded(2).Save("/dev/full"));
        Assert.Equal("cannot record to /dev/full: it is a character device, not a regular file; give --record a file path", device.Message);
        Assert.Equal("a character device", DataFile.KindOf("/dev/full"));
    }

    /// <summary>(the frame count a good five-frame recording is made to say, the refusal; null: read as it says)</summary>
    public static TheoryData<string, string?> FrameCounts => new()
    {
        { "5", null },
        { "-1", "# frames=-1: is not a frame count (a whole number, 0 or more)" },
        { "+5", "# frames=+5: is not a frame count (a whole number, 0 or more)" },
        { "5 ", "# frames=5 : is not a frame count (a whole number, 0 or more)" },
        { "five", "# frames=five: is not a frame count (a whole number, 0 or more)" },
        { "", "# frames=: is not a frame count (a whole number, 0 or more)" },
        { "99999999999", "# frames=99999999999: is more frames than this file can hold (a file of 280 bytes holds at most 20)" },
        { "21", "# frames=21: is more frames than this file can hold (a file of 280 bytes holds at most 20)" },
        { "5\n# frames=5", "# frames=5: is given twice" },
    };

    /// <summary>The frame count is checked as the recording is opened, against the file itself, before a frame is read.</summary>
    [Theory]
    [MemberData(nameof(FrameCounts))]
    public void TheFrameCountIsAWholeNumberTheFileCanHold(string said, string? refusal)
    {
        using var dir = new TempDir();
        var path = dir.File("a.rec");
        var rec = Recorded(5);
        rec.Save(path);
        var text = File.ReadAllText(path).Replace("# frames=5\n", $"# frames={said}\n", StringComparison.Ordinal);
        // the same length whatever the count says, so the file's room for frames stays the same
        File.WriteAllText(path, text + new string('\n', 280 - text.Length));
        if (refusal == null)
        {
            Assert.Equal(5, InputRecording.Load(path).Frames.Count);
            return;
        }
        var ex = Assert.Throws<FormatException>(() => new RecordingReader(path));
        Assert.Equal($"{path}: {refusal}", ex.Message);
    }

    /// <summary>A file the file system says is over the cap is refused as it is opened, not after a replay has played
    /// sixteen megabytes of it.</summary>
    [Fact]
    public void ARecordingOverTheCapIsRefusedAsItIsOpened()
    {
        using var dir = new TempDir();
        var path = dir.File("long.rec");
        Recorded(2).Save(path);
        using (var f = new FileStream(path, FileMode.Append))
        {
            var frame = "0.016666668 270 125 --- - -\n"u8.ToArray();
            while (f.Length <= InputRecording.MaxFileBytes) f.Write(frame);
        }
        var ex = Assert.Throws<DataFileException>(() => new RecordingReader(path));
        Assert.Equal($"{path} is larger than 16 MiB", ex.Message);
    }
}
