/*
 * Finds a window by title through Xlib and asks it to close with the message a window manager
 * sends. Both public calls open their own display connection, search the root window's children,
 * and close the connection in a finally block. The close call builds the event by hand as bytes,
 * laid out for 64-bit Xlib. Its true result means the request was sent, not that the window has
 * gone; the existence check can be used to see that.
 */
using System.Runtime.InteropServices;

namespace Smashvale.Window.Tests;

/// <summary>Just enough Xlib to find a top-level window by its title and press its close button, as a window manager would.</summary>
internal static class XWindows
{
    const string Lib = "libX11.so.6";
    const int ClientMessage = 33;

    [DllImport(Lib)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr d);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr d);
    /// <summary>
    /// Xlib allocates the child list, and the caller has to release it with XFree.
    /// </summary>
    [DllImport(Lib)] static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr data);
    [DllImport(Lib)] static extern IntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr d, IntPtr w, bool propagate, long mask, byte[] ev);
    [DllImport(Lib)] static extern int XFlush(IntPtr d);

    /// <summary>Sends WM_DELETE_WINDOW to the top-level window titled <paramref name="title"/>; false when there is none.</summary>
    public static bool Close(string title)
    {
        // A null name makes Xlib use the DISPLAY environment variable; a zero result means no
        // connection could be opened.
        IntPtr d = XOpenDisplay(null);
        if (d == IntPtr.Zero) return false;
        try
        {
            var w = Find(d, title);
            if (w == IntPtr.Zero) return false;
            // XClientMessageEvent on 64 bits: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = new byte[192];
            // The 192 bytes are the size of an XEvent, 24 longs of 8. Offsets follow C alignment:
            // a 4-byte int before an 8-byte field takes 8 bytes, so send_event at 16 puts display
            // at 24. Serial, at 8, stays zero.
            BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1);
            BitConverter.TryWriteBytes(ev.AsSpan(24), d.ToInt64());
            BitConverter.TryWriteBytes(ev.AsSpan(32), w.ToInt64());
            BitConverter.TryWriteBytes(ev.AsSpan(40), XInternAtom(d, "WM_PROTOCOLS", false).ToInt64());
            // Format 32 makes the data five longs, the first of which, at 56, carries the delete
            // atom.
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
            BitConverter.TryWriteBytes(ev.AsSpan(56), XInternAtom(d, "WM_DELETE_WINDOW", false).ToInt64());
            // With an empty event mask, the X server delivers the event to the client that created
            // the window.
            XSendEvent(d, w, false, 0, ev);
            XFlush(d);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    public static bool Exists(string title)
    {
        IntPtr d = XOpenDisplay(null);
        if (d == IntPtr.Zero) return false;
        try { return Find(d, title) != IntPtr.Zero; }
        finally { XCloseDisplay(d); }
    }

    /// <summary>
    /// Looks at direct children of the root only and returns the first exact title match, or zero
    /// if there is none.
    /// </summary>
    static IntPtr Find(IntPtr d, string title)
    {
        if (XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(d, w, out var name) == 0 || name == IntPtr.Zero) continue;
                // The title is copied into a managed string before its native buffer is freed.
                string? n = Marshal.PtrToStringAnsi(name);
                XFree(name);
                if (n == title) return w;
            }
            return IntPtr.Zero;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }
}
