using System.Numerics;
using System.Runtime.InteropServices;
using Brolly.Engine.Rendering;
using Brolly.Engine.Services;
using Brolly.Game.Hosting;
using static Raylib_cs.Raylib;

namespace Brolly.Desktop.Hosting;

/// <summary>
/// Where the window goes: the place and size it had last time if that still lies on a screen, else a portrait
/// 9 : 16 window at most 90 % of the work area's height (the screen less its panels), centred in the work area.
/// </summary>
internal static class WindowPlacement
{
    public const float HeightShare = 0.9f;

    /// <summary>The first-launch window for a work area: 9 : 16, at most 90 % of its height and width, centred.</summary>
    public static (Vector2 position, Vector2 size) FirstLaunch(Vector2 areaPos, Vector2 areaSize)
    {
        float h = MathF.Floor(areaSize.Y * HeightShare);
        float w = MathF.Floor(h * PortraitView.Aspect);
        if (w > areaSize.X * HeightShare)
        {
            w = MathF.Floor(areaSize.X * HeightShare);
            h = MathF.Floor(w / PortraitView.Aspect);
        }
        w = MathF.Max(w, 180);
        h = MathF.Max(h, 320);
        return (areaPos + new Vector2(MathF.Floor((areaSize.X - w) / 2), MathF.Floor((areaSize.Y - h) / 2)), new Vector2(w, h));
    }

    /// <summary>The most of the work area a window kept on the screen takes each way: the rest is room for its frame.</summary>
    public const float ScreenShare = 0.95f;

    /// <summary>A window of the size asked for, kept on a work area: each side cut to <see cref="ScreenShare"/> of the
    /// area's (never below the window's least size), the whole centred in the area.</summary>
    public static (Vector2 position, Vector2 size) OnScreen(Vector2 areaPos, Vector2 areaSize, Vector2 wanted)
    {
        var most = Vector2.Max(new Vector2(MathF.Floor(areaSize.X * ScreenShare), MathF.Floor(areaSize.Y * ScreenShare)), new Vector2(180, 320));
        var size = Vector2.Min(wanted, most);
        return (areaPos + new Vector2(MathF.Floor((areaSize.X - size.X) / 2), MathF.Floor((areaSize.Y - size.Y) / 2)), size);
    }

    /// <summary>Cuts the open window to its screen's work area and centres it there.</summary>
    public static void KeepOnScreen(Vector2 wanted)
    {
        var (areaPos, areaSize) = WorkArea();
        var (pos, size) = OnScreen(areaPos, areaSize, wanted);
        SetWindowSize((int)size.X, (int)size.Y);
        SetWindowPosition((int)pos.X, (int)pos.Y);
    }

    /// <summary>Applies the saved or first-launch placement to the open window.</summary>
    public static void Apply(Settings settings)
    {
        var (areaPos, areaSize) = WorkArea();
        var (sx, sy, sw, sh) = WindowSettings.Placement(settings);
        bool saved = sw >= 180 && sh >= 320 && sw <= areaSize.X * 2 && sh <= areaSize.Y * 2
            // the title bar must land on the screen, or the window could never be dragged back
            && sx + sw > areaPos.X + 40 && sx < areaPos.X + areaSize.X - 40 && sy >= areaPos.Y - 10 && sy < areaPos.Y + areaSize.Y - 40;
        if (saved)
        {
            SetWindowSize(Math.Min(sw, (int)areaSize.X), Math.Min(sh, (int)areaSize.Y));
            SetWindowPosition(sx, sy);
            return;
        }
        var (pos, size) = FirstLaunch(areaPos, areaSize);
        SetWindowSize((int)size.X, (int)size.Y);
        SetWindowPosition((int)pos.X, (int)pos.Y);
    }

    /// <summary>Keeps the window's place and size (not while fullscreen: that is the screen's).</summary>
    public static void Remember(Settings settings)
    {
        if (IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen()) return;
        var p = GetWindowPosition();
        WindowSettings.KeepPlacement(settings, (int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>The monitor's work area: the X desktop's own (its panels left out) when the window manager says,
    /// otherwise the whole monitor.</summary>
    static (Vector2 pos, Vector2 size) WorkArea()
    {
        int m = GetCurrentMonitor();
        var monitorPos = GetMonitorPosition(m);
        var monitor = new Vector2(GetMonitorWidth(m), GetMonitorHeight(m));
        if (monitor.X <= 0 || monitor.Y <= 0) monitor = new Vector2(GetScreenWidth(), GetScreenHeight());
        if (X11WorkArea() is { } area)
        {
            // A work area spanning several monitors is cut down to this one.
            var min = Vector2.Max(area.pos, monitorPos);
            var max = Vector2.Min(area.pos + area.size, monitorPos + monitor);
            if (max.X - min.X >= 320 && max.Y - min.Y >= 320) return (min, max - min);
        }
        return (monitorPos, monitor);
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    static (Vector2 pos, Vector2 size)? X11WorkArea()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            try
            {
                IntPtr atom = XInternAtom(d, "_NET_WORKAREA", true);
                if (atom == IntPtr.Zero) return null;
                // XA_CARDINAL is atom 6; 32-bit items come back as C longs.
                if (XGetWindowProperty(d, XDefaultRootWindow(d), atom, 0, 4, false, 6, out _, out int format, out ulong n, out _, out IntPtr data) != 0
                    || data == IntPtr.Zero) return null;
                try
                {
                    if (format != 32 || n < 4) return null;
                    long x = Marshal.ReadInt64(data, 0), y = Marshal.ReadInt64(data, 8), w = Marshal.ReadInt64(data, 16), h = Marshal.ReadInt64(data, 24);
                    return w > 0 && h > 0 ? (new Vector2(x, y), new Vector2(w, h)) : null;
                }
                finally { _ = XFree(data); }
            }
            finally { _ = XCloseDisplay(d); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
