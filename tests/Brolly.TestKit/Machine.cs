using System.Diagnostics;
using Brolly.Engine.Services;

namespace Brolly.TestKit;

/// <summary>What this machine lets a fault test stage: root, chattr's immutable flag, tmpfs mounts, device files,
/// FIFOs. <see cref="Cannot"/> gives the reason a test must be skipped, decided before it runs, so a test whose
/// precondition is missing is reported skipped with that reason and never passes without checking.</summary>
public static class Machine
{
    public const string Root = "root", NotRoot = "not root", Chattr = "chattr", Tmpfs = "tmpfs", Fifo = "fifo";
    /// <summary>A virtual X screen of a size of the test's own (Xvfb), whatever display the tests run on.</summary>
    public const string Xvfb = "Xvfb";
    /// <summary>A need for a character device at a path: <c>CharDevice + "/dev/full"</c>.</summary>
    public const string CharDevice = "character device ";

    static readonly Lazy<bool> root = new(() => Environment.UserName == "root" || Run("id", "-u").output.Trim() == "0");
    static readonly Lazy<string?> chattr = new(ProbeChattr);
    static readonly Lazy<string?> tmpfs = new(ProbeTmpfs);
    static readonly Lazy<string?> fifo = new(ProbeFifo);
    static readonly Lazy<string?> xvfb = new(ProbeXvfb);

    public static bool IsRoot => root.Value;

    /// <summary>Why this machine cannot give what <paramref name="need"/> names; null when it can.</summary>
    public static string? Cannot(string need) => need switch
    {
        Root => IsRoot ? null : "needs root to stage this file-system fault",
        NotRoot => IsRoot ? "root writes through file permissions, so a read-only folder does not stop it" : null,
        Chattr => chattr.Value,
        Tmpfs => tmpfs.Value,
        Fifo => fifo.Value,
        Xvfb => xvfb.Value,
        _ when need.StartsWith(CharDevice, StringComparison.Ordinal) => WhyNotCharDevice(need[CharDevice.Length..]),
        _ => throw new ArgumentException($"unknown need '{need}'", nameof(need)),
    };

    /// <summary>
    /// KindOf's null is worded as "a regular file" in the reason, so an ordinary file at the path
    /// is also refused.
    /// </summary>
    static string? WhyNotCharDevice(string path)
    {
        if (!File.Exists(path)) return $"needs {path}, which this machine lacks";
        var kind = DataFile.KindOf(path);
        return kind == "a character device" ? null : $"needs {path} to be a character device; here it is {kind ?? "a regular file"}";
    }

    /// <summary>
    /// Returns the exit code with stdout followed by stderr. A program that cannot be started gives
    /// code -1 and the system's message, so callers only need to test for a code other than 0.
    /// </summary>
    public static (int code, string output) Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception ex) { return (-1, ex.Message); }
    }

    static string? ProbeXvfb()
    {
        if (!OperatingSystem.IsLinux()) return "a screen of its own size is opened with Xvfb on Linux";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))) return null;
        return "needs Xvfb on PATH to open a screen of a given size";
    }

    static string ScratchFolder(string what) => Directory.CreateTempSubdirectory($"brolly-probe-{what}-").FullName;

    static string? ProbeChattr()
    {
        if (!IsRoot) return "needs root to set the immutable flag";
        var dir = ScratchFolder("chattr");
        try
        {
            // A zero exit code is not enough: the probe also tries to create a file in the flagged
            // folder, and only a refused write counts as support.
            if (Run("chattr", "+i", dir).code != 0) return "chattr +i is not supported on this file system";
            try { File.WriteAllText(Path.Combine(dir, "probe"), "x"); return "chattr +i did not stop a write here"; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        finally
        {
            // The flag has to come off before the delete, because an immutable folder cannot be
            // removed even by root.
            Run("chattr", "-i", dir);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string? ProbeTmpfs()
    {
        if (!IsRoot) return "needs root to mount a tmpfs";
        var dir = ScratchFolder("tmpfs");
        try
        {
            var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", dir);
            if (code != 0) return "mounting a tmpfs failed here: " + output.Trim();
            // The lazy unmount detaches the folder at once, so the delete below meets the plain
            // scratch folder and not a busy mount point.
            Run("umount", "-l", dir);
            return null;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static string? ProbeFifo()
    {
        if (!OperatingSystem.IsLinux()) return "FIFOs are staged with mkfifo on Linux";
        var dir = ScratchFolder("fifo");
        try
        {
            var (code, output) = Run("mkfifo", Path.Combine(dir, "probe"));
            return code == 0 ? null : "mkfifo failed here: " + output.Trim();
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
