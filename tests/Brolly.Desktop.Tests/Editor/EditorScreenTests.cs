using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Brolly.Desktop.Hosting;
using Brolly.TestKit;
using Raylib_cs;

namespace Brolly.Desktop.Tests;

/// <summary>The editor's window on screens smaller than its 1280×720: cut to the screen's work area and centred on it,
/// unless --window gives its size.</summary>
public sealed class EditorScreenTests
{
    // (the work area's place and size, the size asked for, where the window goes and its size)
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> Areas => new()
    {
        { Vector2.Zero, new(1920, 1080), new(1280, 720), new(320, 180), new(1280, 720) },
        { Vector2.Zero, new(1200, 900), new(1280, 720), new(30, 90), new(1140, 720) },
        { Vector2.Zero, new(1024, 768), new(1280, 720), new(26, 24), new(972, 720) },
        // a panel along the top and one down the left: the window keeps to what is left
        { new(64, 30), new(960, 738), new(1280, 720), new(88, 48), new(912, 701) },
        // a second monitor to the right
        { new(1920, 0), new(1280, 1024), new(1280, 720), new(1952, 152), new(1216, 720) },
        // never below the window's least size
        { Vector2.Zero, new(150, 200), new(1280, 720), new(-15, -60), new(180, 320) },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void AWindowKeptOnScreenIsCutToTheWorkAreaAndCentredOnIt(Vector2 areaPos, Vector2 areaSize, Vector2 wanted, Vector2 pos, Vector2 size) =>
        Assert.Equal((pos, size), WindowPlacement.OnScreen(areaPos, areaSize, wanted));

    // The whole editor on a virtual screen of each size: the screenshot is the window's size.
    [NeedsData(Machine.Xvfb, "1200x900", "", 1140, 720)]
    [NeedsData(Machine.Xvfb, "1024x768", "", 972, 720)]
    [NeedsData(Machine.Xvfb, "1024x768", "1280x720", 1280, 720)]
    [NeedsData(Machine.Xvfb, "1920x1080", "", 1280, 720)]
    [Theory]
    public void TheEditorsWindowFitsTheScreenUnlessToldItsSize(string screen, string window, int width, int height)
    {
        var scratch = Directory.CreateTempSubdirectory("brolly-editor-screen-").FullName;
        // The screen's own server picks a free display and says which (no display number is guessed, so runs beside
        // each other never take the same one).
        var xvfb = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{screen}x24", "-nolisten", "tcp" }) xvfb.ArgumentList.Add(a);
        using var server = Process.Start(xvfb)!;
        try
        {
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            string display = ":" + (server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb named no display")).Trim();
            string shot = Path.Combine(scratch, "editor.png");
            var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "brolly.dll"), "--edit", "--data-dir", scratch, "--shadows", "Off", "--screenshot", shot, "--frames", "3" };
            if (window.Length > 0) args.AddRange(["--window", window]);
            var (code, stderr) = Run("dotnet", args, display);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            var img = Raylib.LoadImage(shot);
            try { Assert.Equal((width, height), (img.Width, img.Height)); }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            // Asked to end, the server takes its display's lock and socket away with it; killed, it would leave them.
            if (kill(server.Id, SigTerm) != 0 || !server.WaitForExit(10_000)) server.Kill();
            server.WaitForExit();
            Directory.Delete(scratch, true);
        }
    }

    const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    static (int code, string stderr) Run(string file, IEnumerable<string> args, string display)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the editor did not exit");
        return (p.ExitCode, stderr.Result);
    }
}
