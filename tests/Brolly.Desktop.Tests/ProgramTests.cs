using System.Diagnostics;
using Brolly.Desktop.Hud;
using Brolly.TestKit;

namespace Brolly.Desktop.Tests;

/// <summary>The command line given what a careless or hostile user would give it: each refusal says what, where, why
/// and what to do, on the right stream and with a non-zero exit.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own scratch folder and
    /// cannot see the files of another.
    /// </summary>
    readonly string scratch = Directory.CreateTempSubdirectory("brolly-cli-").FullName;
    static readonly string Shipped = Path.Combine(Path.GetDirectoryName(typeof(Program).Assembly.Location)!, "levels");

    public void Dispose()
    {
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    static (int code, string stdout, string stderr) Brolly(params string[] args) => Brolly(noDisplay: false, args);

    static (int code, string stdout, string stderr) Brolly(bool noDisplay, params string[] args) => Brolly(typeof(Program).Assembly.Location, noDisplay, args);

    /// <summary>Runs the game at <paramref name="dll"/>; one that has not ended after two minutes is killed and fails
    /// the test (both streams are read beside the wait, so a game that hangs cannot hang the test too).</summary>
    static (int code, string stdout, string stderr) Brolly(string dll, bool noDisplay, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (noDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game did not exit within two minutes: {string.Join(' ', args)}");
        }
        p.WaitForExit(); // the streams' ends too
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    string Sub(string name) => Path.Combine(scratch, name);

    /// <summary>
    /// Copies the shipped level files and then writes the given one over them or beside them, so
    /// that a validation run finds a full set with a single file changed.
    /// </summary>
    string LevelsWith(string file, string text)
    {
        var dir = Sub("levels");
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(Shipped, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
        File.WriteAllText(Path.Combine(dir, file), text);
        return dir;
    }

    /// <summary>(what the user gave, exit code, what stdout and stderr say; {dir} is the scratch folder)</summary>
    [Theory]
    [NeedsData("", "--validate-levels of an empty folder", 1, "no level files in {dir}/empty: a levels folder holds tutorial.json and level*.json (see levels/README.md)", "")]
    [NeedsData("", "--validate-levels of a missing folder", 1, "{dir}/missing: the levels folder does not exist; give --validate-levels an existing folder", "")]
    [NeedsData("", "--levels of a missing folder", 2, "", "error: the levels folder {dir}/missing does not exist; give --levels an existing folder")]
    [NeedsData("", "--validate-levels with a bad tuning.json", 1, "tuning.json: umbrellaSpeed: is 0, must be between 4 and 40\n60 level files checked in {dir}/levels: 60 good, 0 refused; tuning.json refused (the game would play with the built-in tuning)", "")]
    [NeedsData("", "--validate-levels with an escape in a name", 1, "level05.json: name: holds the unprintable character \\u001B; a name is printable text on one line", "")]
    [NeedsData("", "--frames -1", 2, "", "error: --frames must be 1 or more (see --help)")]
    [NeedsData(Machine.CharDevice + "/dev/full", "--record /dev/full", 2, "", "error: cannot record to /dev/full: it is a character device, not a regular file; give --record a file path")]
    [NeedsData("", "--record into a missing folder", 2, "", "error: cannot record to {dir}/no/such/a.rec: the folder {dir}/no/such does not exist")]
    [NeedsData("", "--replay of a header alone", 2, "", "error: {dir}/header.rec: the recording has no recorded outcome (no '# outcome=' line), so a replay could not be checked; record it again with --record")]
    [NeedsData("", "--replay of a cut-off recording", 2, "", "error: {dir}/cut.rec: the recording is cut off: it holds 40 of the ")]
    [NeedsData(Machine.CharDevice + "/dev/zero", "--replay of /dev/zero", 2, "", "error: /dev/zero is a character device, not a regular file")]
    [NeedsData("", "--headless --autoplay on a folder of garbage", 2, "", "error: no level could be loaded from {dir}/garbage: 1 level file(s), none good (tutorial.json: $: is missing")]
    [NeedsData("", "--headless on an empty levels folder", 2, "", "error: no level could be loaded from {dir}/empty: it holds no tutorial.json and no level*.json")]
    [NeedsData("", "--replay of a frame count no file holds", 2, "", "error: {dir}/frames.rec: # frames=99999999999: is more frames than this file can hold (a file of 85 bytes holds at most 6)")]
    [NeedsData("", "--data-dir under a file", 0, "ran 5 frames headless", "warning: progress is not being saved to {dir}/blocker/data: the folder cannot be made there; move what is in its way or choose another folder with --data-dir (saving resumes by itself)")]
    public void TheCommandLineRefusesWithTheReason(string what, int code, string stdout, string stderr)
    {
        string[] args = what switch
        {
            "--validate-levels of an empty folder" => ["--validate-levels", Directory.CreateDirectory(Sub("empty")).FullName],
            "--validate-levels of a missing folder" => ["--validate-levels", Sub("missing")],
            "--levels of a missing folder" => ["--headless", "--frames", "5", "--levels", Sub("missing")],
            "--validate-levels with a bad tuning.json" => ["--validate-levels", LevelsWith("tuning.json", """{ "umbrellaSpeed": 0 }""")],
            "--validate-levels with an escape in a name" => ["--validate-levels", LevelsWith("level05.json",
                File.ReadAllText(Path.Combine(Shipped, "level05.json")).Replace("\"name\": \"", "\"name\": \"\\u001b[2J", StringComparison.Ordinal))],
            "--frames -1" => ["--headless", "--frames", "-1"],
            "--record /dev/full" => ["--headless", "--autoplay", "--level", "1", "--record", "/dev/full"],
            "--record into a missing folder" => ["--headless", "--frames", "5", "--record", Sub("no/such/a.rec")],
            "--replay of a header alone" => ["--replay", Write("header.rec", "brolly-input v1\n")],
            "--replay of a cut-off recording" => ["--replay", CutRecording()],
            "--replay of /dev/zero" => ["--replay", "/dev/zero"],
            "--replay of a frame count no file holds" => ["--replay", Write("frames.rec", "brolly-input v1\n# outcome=completed\n# frames=99999999999\n0.016666668 270 125 --- - -\n")],
            "--data-dir under a file" => ["--headless", "--frames", "5", "--data-dir", Path.Combine(Write("blocker", "x"), "data")],
            "--headless --autoplay on a folder of garbage" => ["--headless", "--autoplay", "--levels", Garbage()],
            "--headless on an empty levels folder" => ["--headless", "--frames", "5", "--levels", Directory.CreateDirectory(Sub("empty")).FullName],
            _ => throw new ArgumentException(what),
        };
        var (exit, outText, errText) = Brolly(args);
        Assert.True(exit == code, $"{what}: exit {exit}, stdout: {outText} stderr: {errText}");
        Assert.Contains(stdout.Replace("{dir}", scratch, StringComparison.Ordinal), outText, StringComparison.Ordinal);
        Assert.Contains(stderr.Replace("{dir}", scratch, StringComparison.Ordinal), errText, StringComparison.Ordinal);
        Assert.DoesNotContain(outText + errText, c => c == '\u001b' || c == '\0' || c == '\r');
    }

    /// <summary>A window's start, the game built beside it: quiet when all is well (raylib's own lines never reach
    /// the streams), and what goes wrong beside the window reported as when it came first.</summary>
    [DisplayTheory]
    [InlineData("all well", 0, "", true)]
    [InlineData("--levels of a missing folder", 2, "error: the levels folder {dir}/missing does not exist; give --levels an existing folder", false)]
    [InlineData("no display", 3, "error: no display could be opened (DISPLAY is not set); run with --headless to play without a window", false)]
    [InlineData("no display and --levels of a missing folder", 2, "error: the levels folder {dir}/missing does not exist; give --levels an existing folder", false)]
    // Found beside the window, once it is open: said in it (the picture is of that screen) as well as on stderr.
    [InlineData("--levels of a folder of garbage", 2, "error: no level could be loaded from {dir}/garbage: 1 level file(s), none good (tutorial.json: $: is missing: a levels folder needs one (the first level a new player meets); level01.json: $: 'g' is an invalid start of a value. Path: $ | LineNumber: 0 | BytePositionInLine: 0.); reinstall the game or give --levels a folder of good level files (--validate-levels DIR says what is wrong)", true)]
    public void AWindowStartsQuietlyOrSaysWhatWentWrongBesideIt(string what, int code, string stderr, bool picture)
    {
        string shot = Sub("first.png");
        string[] args = ["--data-dir", Sub("data"), "--window", "540x960", "--screenshot", shot, "--frames", "1"];
        if (what.Contains("missing folder", StringComparison.Ordinal)) args = [.. args, "--levels", Sub("missing")];
        if (what.Contains("garbage", StringComparison.Ordinal)) args = [.. args, "--levels", Garbage()];

        var (exit, outText, errText) = Brolly(what.StartsWith("no display", StringComparison.Ordinal), args);

        Assert.True(exit == code, $"{what}: exit {exit}, stdout: {outText} stderr: {errText}");
        Assert.Equal("", outText);
        Assert.Equal(stderr.Replace("{dir}", scratch, StringComparison.Ordinal), errText.TrimEnd('\n'));
        Assert.Equal(picture, File.Exists(shot));
    }

    /// <summary>A levels folder whose one level file is not JSON.</summary>
    string Garbage()
    {
        var dir = Directory.CreateDirectory(Sub("garbage")).FullName;
        File.WriteAllText(Path.Combine(dir, "level01.json"), "garbage");
        return dir;
    }

    /// <summary>
    /// Returns the full path, so a call can stand directly in an argument list.
    /// </summary>
    string Write(string name, string text)
    {
        File.WriteAllText(Sub(name), text);
        return Sub(name);
    }

    /// <summary>A recording made here, with its last frames lost.</summary>
    string CutRecording()
    {
        // The game itself makes the recording, so its header and outcome are genuine and the
        // missing frames are the one thing wrong with it.
        var (exit, _, err) = Brolly("--headless", "--frames", "60", "--record", Sub("whole.rec"));
        Assert.True(exit == 0, err);
        var lines = File.ReadAllLines(Sub("whole.rec"));
        // Takes the first line that starts with a digit as the first frame; the lines before it
        // are the header.
        int firstFrame = Array.FindIndex(lines, l => l.Length > 0 && char.IsDigit(l[0]));
        // Keeps the header and 40 frame lines: with the first frame at index 5, Take(45) keeps
        // indexes 0 to 44. The refusal must then say "holds 40 of the". The final newline leaves
        // the last kept line whole.
        return Write("cut.rec", string.Join('\n', lines.Take(firstFrame + 40)) + "\n");
    }

    [Fact]
    public void ARecordedSessionReplaysToItsRecordedOutcome()
    {
        // No frame limit is given, so the autoplayed session has to come to its own end within the
        // helper's time limit.
        var (exit, stdout, stderr) = Brolly("--headless", "--autoplay", "--level", "1", "--record", Sub("one.rec"));
        Assert.True(exit == 0, stderr);
        Assert.Contains($"recorded ", stdout, StringComparison.Ordinal);
        (exit, stdout, stderr) = Brolly("--replay", Sub("one.rec"));
        // The replay is a second process that shares nothing with the first but the file, so the
        // recording must hold what is needed to reach the same result.
        Assert.True(exit == 0, stdout + stderr);
        Assert.Contains("the replay reached the recorded result", stdout, StringComparison.Ordinal);
    }

    /// <summary>The runtime reads its list of what the start compiled (start.jitprofile in the data folder) as the game
    /// starts and writes it as the game ends, so only a plain file of the game's own, of sane size, is handed to it;
    /// an empty or a garbled one it reads as no list and writes anew.</summary>
    [Theory]
    [HostileFiles]
    [InlineData("a link to a plain file")]
    [InlineData("none yet")]
    public void TheRuntimesListIsHandedToItOnlyWhenItIsAPlainFileOfItsOwn(string how)
    {
        string path = Sub(Program.JitProfileFile);
        if (how == "a link to a plain file") File.CreateSymbolicLink(path, Write("elsewhere", "x"));
        else if (how != "none yet") HostileFile.Stage(how, path, Program.MaxJitProfileBytes);

        string? refusal = HostileFile.Promptly(() => Program.JitProfileRefusal(path));

        Assert.Equal(how == "a link to a plain file" ? "is a link, not a file of the game's own" : HostileFile.Refusal(how, Program.MaxJitProfileBytes), refusal);
    }

    /// <summary>The game's own files, beside it (the faces, the pictures) and in the data folder (the runtime's list),
    /// each put there as a FIFO or a link to a device, in a real start of the window: a face stops the start with the
    /// file and the reason (exit code 4); a picture has the sprites painted and the runtime's list is left out, each
    /// said once. None of them holds the start up.</summary>
    [DisplayTheory]
    [NeedsData(Machine.Fifo, "fonts", FontSet.BoldFile, HostileFile.Fifo, 4, "error: the game's font {file} could not be loaded: is a FIFO (named pipe), not a regular file")]
    [NeedsData(Machine.CharDevice + "/dev/zero", "fonts", FontSet.RegularFile, HostileFile.Zero, 4, "error: the game's font {file} could not be loaded: is a character device, not a regular file")]
    [NeedsData(Machine.Fifo, "sprites", "coin-1.png", HostileFile.Fifo, 0, "note: {file} is a FIFO (named pipe), not a regular file; the HUD's sprites are painted instead")]
    [NeedsData(Machine.CharDevice + "/dev/urandom", "sprites", "coin-1.png", HostileFile.Urandom, 0, "note: {file} is a character device, not a regular file; the HUD's sprites are painted instead")]
    [NeedsData(Machine.Fifo, "data", Program.JitProfileFile, HostileFile.Fifo, 0, "note: {file} is a FIFO (named pipe), not a regular file; the game starts without its list of code to compile ahead (remove that file and the next start keeps a new one)")]
    [NeedsData(Machine.CharDevice + "/dev/zero", "data", Program.JitProfileFile, HostileFile.Zero, 0, "note: {file} is a character device, not a regular file; the game starts without its list of code to compile ahead (remove that file and the next start keeps a new one)")]
    public void AHostileFileOfTheGamesOwnNeverHoldsTheStartUp(string folder, string name, string how, int code, string stderr)
    {
        string game = typeof(Program).Assembly.Location, data = Sub("data"), file;
        Directory.CreateDirectory(data);
        if (folder == "data") file = Path.Combine(data, name);
        else
        {
            game = GameBesideAFolderOfItsOwn(folder);
            file = Path.Combine(Path.GetDirectoryName(game)!, folder, name);
            File.Delete(file);
        }
        HostileFile.Stage(how, file, 1 << 20);
        string shot = Sub("first.png");

        var (exit, outText, errText) = Brolly(game, false, "--data-dir", data, "--window", "540x960", "--screenshot", shot, "--frames", "1");

        Assert.True(exit == code, $"exit {exit}, stdout: {outText} stderr: {errText}");
        Assert.Equal(stderr.Replace("{file}", file, StringComparison.Ordinal), errText.TrimEnd('\n'));
        Assert.Equal(code == 0, File.Exists(shot));
    }

    /// <summary>The built game in the scratch folder, its <paramref name="folder"/> a real folder of links to the
    /// shipped files (each of which a test may replace), the rest links to the build (the game's own assembly is
    /// copied: the runtime finds the files beside the assembly's real place).</summary>
    string GameBesideAFolderOfItsOwn(string folder)
    {
        string built = Path.GetDirectoryName(typeof(Program).Assembly.Location)!, game = Sub("game");
        Directory.CreateDirectory(game);
        foreach (var entry in Directory.GetFileSystemEntries(built))
        {
            string name = Path.GetFileName(entry), to = Path.Combine(game, name);
            if (name == folder)
            {
                Directory.CreateDirectory(to);
                foreach (var f in Directory.GetFiles(entry)) File.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(f)), f);
            }
            else if (entry == typeof(Program).Assembly.Location) File.Copy(entry, to);
            else File.CreateSymbolicLink(to, entry);
        }
        return Path.Combine(game, Path.GetFileName(typeof(Program).Assembly.Location));
    }
}
