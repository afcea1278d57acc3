/*
 * Finds this process's X window and posts it a close request over a display connection of its own.
 * Close opens the connection, lets Find walk the window tree from the root with Pid reading each
 * window's process id, then fills in the event by hand and sends it. The connection is closed on
 * every way out once it has opened.
 */
using System.Runtime.InteropServices;

namespace Brolly.Desktop.Tests;

/// <summary>Asks this process's window to close as a window manager's close does: the WM_DELETE_WINDOW message of
/// WM_PROTOCOLS, sent to the X window this process owns (its _NET_WM_PID).</summary>
static class WindowManager
{
    const int ClientMessage = 33;
    const long XaCardinal = 6;

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long eventMask, byte[] ev);
    [DllImport("libX11.so.6")]
    static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr reqType, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    /// <summary>Sends the close; false when this process has no window on the display.</summary>
    public static bool Close()
    {
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return false;
        try
        {
            IntPtr pidAtom = XInternAtom(d, "_NET_WM_PID", false);
            if (Find(d, XDefaultRootWindow(d), pidAtom) is not { } window) return false;
            // An XClientMessageEvent in a whole XEvent's 192 bytes: type, serial, send_event, display, window,
            // message_type, format, then data.l[0] (the protocol) and data.l[1] (the time).
            var ev = new byte[192];
            // The offsets are those of 64-bit Xlib, where a long or pointer takes 8 bytes and the
            // ints are padded to match. The serial at 8 and the time at 64 stay zero.
            BitConverter.GetBytes(ClientMessage).CopyTo(ev, 0);
            BitConverter.GetBytes(1).CopyTo(ev, 16);
            BitConverter.GetBytes((long)d).CopyTo(ev, 24);
            BitConverter.GetBytes((long)window).CopyTo(ev, 32);
            BitConverter.GetBytes((long)XInternAtom(d, "WM_PROTOCOLS", false)).CopyTo(ev, 40);
            BitConverter.GetBytes(32).CopyTo(ev, 48);
            BitConverter.GetBytes((long)XInternAtom(d, "WM_DELETE_WINDOW", false)).CopyTo(ev, 56);
            // With an empty event mask and no propagation, X delivers the event to the client that
            // created the window. A zero return means the event could not be sent.
            if (XSendEvent(d, window, false, 0, ev) == 0) return false;
            // Xlib buffers requests, so the event is pushed out before success is reported.
            _ = XFlush(d);
            return true;
        }
        finally { _ = XCloseDisplay(d); }
    }

    /// <summary>
    /// Depth first, the window itself before its children; null when neither it nor anything below
    /// it carries this process's id.
    /// </summary>
    static IntPtr? Find(IntPtr d, IntPtr window, IntPtr pidAtom)
    {
        if (Pid(d, window, pidAtom) == Environment.ProcessId) return window;
        if (XQueryTree(d, window, out _, out _, out IntPtr children, out uint n) == 0 || children == IntPtr.Zero) return null;
        try
        {
            // Returning from inside the loop still frees the child list, through the finally.
            for (int i = 0; i < n; i++)
                if (Find(d, Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom) is { } found) return found;
            return null;
        }
        finally { _ = XFree(children); }
    }

    static long? Pid(IntPtr d, IntPtr window, IntPtr pidAtom)
    {
        // A window without the property gives null data, hence a null id, which equals no process
        // id and lets the search go on.
        if (XGetWindowProperty(d, window, pidAtom, 0, 1, false, (IntPtr)XaCardinal, out _, out int format, out ulong n, out _, out IntPtr data) != 0
            || data == IntPtr.Zero) return null;
        // Xlib hands back format 32 items as C longs, 8 bytes each on 64-bit Linux, so the value
        // is read as an Int64.
        try { return format == 32 && n == 1 ? Marshal.ReadInt64(data) : null; }
        finally { _ = XFree(data); }
    }
}
