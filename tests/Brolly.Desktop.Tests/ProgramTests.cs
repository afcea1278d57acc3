using System.Diagnostics;
using Brolly.TestKit;

namespace Brolly.Desktop.Tests;

/// <summary>The command line given what a careless or hostile user would give it: each refusal says what, where, why
/// and what to do, on the right stream and with a non-zero exit.</summary>
public sealed class ProgramTests : IDisposable
{
    readonly string scratch = Directory.CreateTempSubdirectory("brolly-cli-").FullName;
    static readonly string Shipped = Path.Combine(Path.GetDirectoryName(typeof(Program).Assembly.Location)!, "levels");

    public void Dispose()
    {
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    static (int code, string stdout, string stderr) Brolly(params string[] args) => Brolly(noDisplay: false, args);

    static (int code, string stdout, string stderr) Brolly(bool noDisplay, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (noDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return (p.ExitCode, stdout, stderr.Result);
    }

    string Sub(string name) => Path.Combine(scratch, name);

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

    string Write(string name, string text)
    {
        File.WriteAllText(Sub(name), text);
        return Sub(name);
    }

    /// <summary>A recording made here, with its last frames lost.</summary>
    string CutRecording()
    {
        var (exit, _, err) = Brolly("--headless", "--frames", "60", "--record", Sub("whole.rec"));
        Assert.True(exit == 0, err);
        var lines = File.ReadAllLines(Sub("whole.rec"));
        int firstFrame = Array.FindIndex(lines, l => l.Length > 0 && char.IsDigit(l[0]));
        return Write("cut.rec", string.Join('\n', lines.Take(firstFrame + 40)) + "\n");
    }

    [Fact]
    public void ARecordedSessionReplaysToItsRecordedOutcome()
    {
        var (exit, stdout, stderr) = Brolly("--headless", "--autoplay", "--level", "1", "--record", Sub("one.rec"));
        Assert.True(exit == 0, stderr);
        Assert.Contains($"recorded ", stdout, StringComparison.Ordinal);
        (exit, stdout, stderr) = Brolly("--replay", Sub("one.rec"));
        Assert.True(exit == 0, stdout + stderr);
        Assert.Contains("the replay reached the recorded result", stdout, StringComparison.Ordinal);
    }
}
