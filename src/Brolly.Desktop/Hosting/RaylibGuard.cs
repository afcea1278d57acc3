using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hosting;

/// <summary>
/// Opens the raylib window without ever crashing: raylib 5.5 segfaults inside InitWindow when GLFW cannot
/// open a display, so we check the display first and turn raylib's own fatal log lines into a clean exit 3.
/// </summary>
public static unsafe class RaylibGuard
{
    public const int NoDisplayExitCode = 3;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    private static bool inInit;
    private static bool callbackInstalled;

    /// <summary>raylib log lines at this level or above go to stderr; below are dropped.</summary>
    public static TraceLogLevel EchoLevel { get; set; } = TraceLogLevel.Warning;

    private static readonly string[] FatalPrefixes =
    {
        "GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphic", "GLFW: Failed to determine Monitor",
    };

    // GLFW: API unavailable, version unavailable, format unavailable, platform error, platform unavailable.
    private static readonly int[] FatalGlfwCodes = { 65542, 65543, 65544, 65545, 65550 };

    /// <summary>Why a window cannot be opened, or null when a display looks usable.</summary>
    public static string? ProbeDisplay()
    {
        string? why = OpenProbe(out IntPtr d);
        if (d != IntPtr.Zero) _ = XCloseDisplay(d);
        return why;
    }

    // Xvfb resets itself when its last client leaves and refuses connections for a moment meanwhile, so a
    // connection that fails is retried briefly, and the probe's connection is held until the window is open.
    private static string? OpenProbe(out IntPtr display)
    {
        display = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        for (int attempt = 0; attempt < 10; attempt++)
        {
            try { display = XOpenDisplay(IntPtr.Zero); }
            catch (DllNotFoundException) { return "libX11 is not installed"; }
            if (display != IntPtr.Zero) return null;
            Thread.Sleep(100);
        }
        return $"cannot connect to X display '{name}'";
    }

    /// <summary>Installs the log callback (idempotent). Audio-only tools call this too.</summary>
    public static void InstallLogCallback()
    {
        if (callbackInstalled) return;
        SetTraceLogCallback(&Log);
        callbackInstalled = true;
    }

    /// <summary>
    /// Opens the window or exits the process with code 3 and a one-line message. <paramref name="beforeExit"/> runs
    /// first when the window cannot be had: work going on beside the window (the game being built) is finished, and
    /// what it throws is thrown from here, so its failure is the one reported, as when it ran before the window.
    /// </summary>
    public static void InitWindowOrExit(int width, int height, string title, Action? beforeExit = null)
    {
        string? problem = OpenProbe(out IntPtr held);
        if (problem != null)
        {
            beforeExit?.Invoke();
            Die(problem);
        }
        InstallLogCallback();
        inInit = true;
        settle = beforeExit;
        try { InitWindow(width, height, title); }
        finally
        {
            inInit = false;
            settle = null;
            if (held != IntPtr.Zero) _ = XCloseDisplay(held);
        }
        if (!IsWindowReady())
        {
            beforeExit?.Invoke();
            Die("the game window could not be created");
        }
    }

    // Run before exiting from inside raylib, where nothing may be thrown: it only waits for the work beside.
    private static Action? settle;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Die(string reason)
    {
        if (settle is { } wait)
        {
            settle = null;
            try { wait(); }
            catch
            {
            }
        }
        Console.Error.WriteLine($"error: no display could be opened ({reason}); run with --headless to play without a window");
        Console.Error.Flush();
        Environment.Exit(NoDisplayExitCode);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Log(int level, sbyte* text, sbyte* args)
    {
        // An exception escaping this callback would kill the process, so nothing here may throw.
        try
        {
            string msg = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)EchoLevel) Console.Error.WriteLine("[raylib] " + msg);
            if (inInit && msg.StartsWith("GLFW: Error:", StringComparison.Ordinal) && IsFatalGlfw(msg)) Die(msg);
            for (int i = 0; i < FatalPrefixes.Length; i++)
                if (msg.StartsWith(FatalPrefixes[i], StringComparison.Ordinal)) Die(msg);
            // With a custom callback raylib no longer exits on its own fatal errors.
            if (level == (int)TraceLogLevel.Fatal)
            {
                if (inInit) Die(msg);
                Console.Error.WriteLine("error: raylib: " + msg);
                Environment.Exit(1);
            }
        }
        catch
        {
        }
    }

    private static bool IsFatalGlfw(string msg)
    {
        string[] parts = msg.Split(' ');
        if (parts.Length < 3 || !int.TryParse(parts[2], out int code)) return false;
        return Array.IndexOf(FatalGlfwCodes, code) >= 0;
    }
}
