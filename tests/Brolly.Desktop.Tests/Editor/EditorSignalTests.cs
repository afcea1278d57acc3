/*
 * Runs the real editor as a child process, waits on its stderr for the first frame, signals it,
 * then checks the exit code, the drafts folder and what it wrote to stderr. Each case gets its own
 * data directory, because xunit builds a new instance per case, so drafts never mix.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brolly.Desktop.Tests;

/// <summary>The editor told to end with no window to ask in (SIGTERM, SIGINT, SIGHUP): its unsaved changes go to a
/// draft first, named on stderr, and it ends with the shell's code for the signal.</summary>
public sealed class EditorSignalTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("brolly-editor-signal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL, which a process cannot catch, so the signals under test go
    /// through libc; 0 means sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    // (the signal and its number, whether the level has unsaved changes: a new level has, a level opened as it is has not)
    [DisplayTheory]
    [InlineData("SIGTERM", 15, true)]
    [InlineData("SIGINT", 2, true)]
    [InlineData("SIGHUP", 1, true)]
    [InlineData("SIGTERM", 15, false)]
    public void ASignalKeepsTheUnsavedChangesAsADraftBeforeTheEditorEnds(string name, int signal, bool unsaved)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Makes the editor write the trace line awaited below; the trace's "start:" lines are
        // filtered out again before stderr is compared.
        psi.Environment["BROLLY_START_TRACE"] = "1";
        string level = Path.Combine(Path.GetDirectoryName(typeof(Program).Assembly.Location)!, "levels", "level05.json");
        string[] args = ["--edit", .. unsaved ? Array.Empty<string>() : [level], "--data-dir", data, "--window", "640x360", "--shadows", "Off"];
        foreach (var a in args.Prepend(typeof(Program).Assembly.Location)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var said = new List<string>();
        var running = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The handler runs on another thread than the test, hence the lock.
            lock (said) said.Add(e.Data);
            if (e.Data.Contains("first frame presented", StringComparison.Ordinal)) running.Set();
        };
        // Stdout is drained though unused: a full pipe would block the editor.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        try
        {
            Assert.True(running.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken), "the editor's first frame never came: " + string.Join("\n", said));
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(30_000), $"the editor did not end at {name}");
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
        // The wait with a timeout can return before the last stderr lines are handled; this one
        // waits for the end of the streams, so the list is complete and no handler touches the
        // event after its disposal.
        p.WaitForExit();
        running.Dispose();

        // SIGTERM, 15, gives 143.
        Assert.Equal(128 + signal, p.ExitCode);
        var drafts = Path.Combine(data, "levels", "drafts");
        string[] kept = Directory.Exists(drafts) ? Directory.GetFiles(drafts) : [];
        string[] lines;
        lock (said) lines = said.Where(l => !l.StartsWith("start:", StringComparison.Ordinal)).ToArray();
        if (!unsaved)
        {
            Assert.Empty(kept);
            Assert.Empty(lines);
            return;
        }
        var draft = Assert.Single(kept);
        Assert.Equal([$"{name}: the editor ends; unsaved changes: draft kept in {draft}"], lines);
        Assert.Contains("\"draft\":", File.ReadAllText(draft), StringComparison.Ordinal);
    }
}
