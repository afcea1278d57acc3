using System.Diagnostics;
using Brolly.Engine;

namespace Brolly.Game.Tests;

/// <summary>A scratch folder under the temporary directory, removed (immutable flags cleared first) on dispose.</summary>
public sealed class ScratchDir : IDisposable
{
    public ScratchDir(string name = "brolly-test")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"{name}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            ReliabilityEnv.Chattr("-i", Path, recursive: true);
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>What the machine lets the fault tests do: root, chattr, tmpfs mounts; and where the built game is.</summary>
public static class ReliabilityEnv
{
    public static bool IsRoot => Environment.UserName == "root" || Run("id", "-u").output.Trim() == "0";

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

    public static bool Chattr(string flag, string path, bool recursive = false) =>
        (recursive ? Run("chattr", "-R", "-f", flag, path) : Run("chattr", flag, path)).code == 0;

    /// <summary>Makes a directory immutable (even root cannot add files); null when the file system will not.</summary>
    public static string? MakeImmutable(string dir)
    {
        if (!IsRoot) return "needs root";
        if (!Chattr("+i", dir)) return "chattr +i is not supported here";
        try { File.WriteAllText(System.IO.Path.Combine(dir, "probe"), "x"); Chattr("-i", dir); return "chattr +i did not stop a write"; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Mounts a tmpfs of the given size at <paramref name="dir"/>; null on success, else why not.</summary>
    public static string? MountTinyTmpfs(string dir, int kib)
    {
        if (!IsRoot) return "needs root";
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", dir);
        return code == 0 ? null : "mount failed: " + output.Trim();
    }

    public static void Unmount(string dir) => Run("umount", "-l", dir);

    /// <summary>The built game (brolly.dll) of this checkout, built now if missing or built from another game
    /// assembly than the one these tests run against.</summary>
    public static string BuiltGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Brolly.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("cannot find the checkout (Brolly.slnx) above " + AppContext.BaseDirectory);
        string config = AppContext.BaseDirectory.Contains($"{System.IO.Path.DirectorySeparatorChar}Release{System.IO.Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var project = System.IO.Path.Combine(dir.FullName, "src", "Brolly.Desktop");
        var dll = System.IO.Path.Combine(project, "bin", config, "net10.0", "brolly.dll");
        var mine = System.IO.Path.Combine(AppContext.BaseDirectory, "Brolly.Game.dll");
        var theirs = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(dll)!, "Brolly.Game.dll");
        lock (BuildGate)
        {
            // The game assembly beside brolly.dll must be the one these tests were built with (same bytes).
            if (!File.Exists(dll) || !File.Exists(theirs) || !File.ReadAllBytes(theirs).AsSpan().SequenceEqual(File.ReadAllBytes(mine)))
            {
                var (code, output) = Run("dotnet", "build", project, "-c", config, "-nologo", "-v", "q");
                if (code != 0) throw new InvalidOperationException("building the game failed: " + output);
            }
        }
        return dll;
    }

    static readonly object BuildGate = new();
}

/// <summary>A fact that needs root (fault injection on the file system); skipped otherwise.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute() { if (!ReliabilityEnv.IsRoot) Skip = "needs root to inject file-system faults"; }
}

/// <summary>A game started from a data folder, with behaviour errors surfacing.</summary>
public static class ReliabilityGame
{
    public static GameSession Start(string? dataDir, int? level = null)
    {
        var session = GameSession.Create(new SessionOptions { DataDirectory = dataDir, Level = level, Library = Shipped });
        session.Scene.CatchBehaviourErrors = false;
        return session;
    }

    static LevelLibrary? shipped;
    public static LevelLibrary Shipped => shipped ??= LevelLibrary.Load();

    public static void Frames(this GameSession s, int n)
    {
        for (int i = 0; i < n; i++) s.Scene.Frame(HeadlessRunner.FrameTime);
    }

    /// <summary>Lets the autoplayer play until the level ends (or the frame limit), like a person would.</summary>
    public static AutoplayOutcome Autoplay(this GameSession s, int maxFrames = 60 * 60)
    {
        var auto = new Autoplayer(s.Scene);
        for (int i = 0; i < maxFrames && auto.Outcome == AutoplayOutcome.Playing; i++)
        {
            auto.BeforeFrame();
            s.Scene.Frame(HeadlessRunner.FrameTime);
        }
        return auto.Outcome;
    }

    public static IEnumerable<string> Errors(this GameSession s) =>
        s.Scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
}
