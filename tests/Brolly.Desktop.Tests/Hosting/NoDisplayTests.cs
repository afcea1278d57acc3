/*
 * Starts the game as a separate process without a usable display and checks its exit code and the
 * one error line it prints.
 */
using System.Diagnostics;

namespace Brolly.Desktop.Tests;

public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null)]        // DISPLAY unset
    [InlineData(":97")]       // a display nobody serves
    public void Without_a_display_the_game_exits_with_code_3_and_says_why(string? display)
    {
        // the game built beside the tests (copied here by the project reference)
        string exe = Path.Combine(AppContext.BaseDirectory, "brolly.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        // The child inherits this process's environment, so both variables are removed first;
        // otherwise a display set for the test run would let the window open.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;

        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");

        Assert.Equal(3, p.ExitCode);
        // Single also fails the test when there is no error line or more than one.
        string line = err.Split('\n').Single(l => l.StartsWith("error:"));
        Assert.StartsWith("error: no display could be opened (", line);
        Assert.EndsWith("run with --headless to play without a window", line.TrimEnd());
    }
}
