using System.Runtime.CompilerServices;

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
            FaultEnv.Chattr("-i", Path, recursive: true);
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>What the machine lets the fault tests do: root, chattr, tmpfs mounts; and where the built lab is.</summary>
public static class FaultEnv
{
    public static bool IsRoot => Brolly.TestKit.Machine.IsRoot;

    public static (int code, string output) Run(string file, params string[] args) => Brolly.TestKit.Machine.Run(file, args);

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

    /// <summary>The lab (brolly-lab.dll), copied into this output folder by the project reference.</summary>
    public static string BuiltLab()
    {
        var dll = System.IO.Path.Combine(AppContext.BaseDirectory, "brolly-lab.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("brolly-lab.dll is missing from " + AppContext.BaseDirectory);
        return dll;
    }
}

/// <summary>A fact that needs root (fault injection on the file system); skipped otherwise.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) { if (!FaultEnv.IsRoot) Skip = "needs root to inject file-system faults"; }
}
