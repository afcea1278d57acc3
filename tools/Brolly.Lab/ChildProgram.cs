using System.Reflection;

namespace Brolly.Lab;

/// <summary>How the crash test starts its child: a program and the arguments that come before the child's own.</summary>
public sealed record ChildProgram(string File, IReadOnlyList<string> Arguments)
{
    /// <summary>The running lab again: its own executable, or the dotnet host with the lab's dll when the lab runs
    /// through the host. The dll is found beside the running code (a single-file build has no assembly path).</summary>
    public static ChildProgram ThisLab()
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell which program is running");
        if (!IsDotnetHost(self)) return new ChildProgram(self, Array.Empty<string>());
        var name = Assembly.GetEntryAssembly()?.GetName().Name ?? "brolly-lab";
        return new ChildProgram(self, new[] { Path.Combine(AppContext.BaseDirectory, name + ".dll") });
    }

    /// <summary>A lab dll run by the dotnet host (the one running us when we are dotnet, else "dotnet" on the path).</summary>
    public static ChildProgram LabDll(string dll) => new(DotnetHost(), new[] { dll });

    static string DotnetHost()
    {
        var env = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(env) && System.IO.File.Exists(env)) return env;
        var self = Environment.ProcessPath;
        return self != null && IsDotnetHost(self) ? self : "dotnet";
    }

    static bool IsDotnetHost(string path) => Path.GetFileNameWithoutExtension(path) == "dotnet";
}
