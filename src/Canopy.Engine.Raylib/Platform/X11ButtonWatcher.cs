using System.Runtime.InteropServices;

namespace Canopy.Engine.Raylib.Platform;

/// <summary>
/// Counts left-button presses and releases on an X11 display from a thread of its own, through a
/// second connection that listens for the input extension's raw button events. The window
/// library only keeps a button's state, read when the main thread polls; the main thread spends
/// most of a slow frame inside the driver presenting the picture, so a click pressed and
/// released during that wait leaves no state behind. Counted events survive any wait. Raw events
/// are the whole display's: the window only believes them while the pointer is over it.
/// Absent (null) where there is no X11 display or no input extension 2; the window then relies on
/// its polls alone.
/// </summary>
internal sealed unsafe class X11ButtonWatcher : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const short PollIn = 1;
    private const int EventFdCloseOnExec = 0x80000;
    private const int EventFdNonBlocking = 0x800;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly int connection;
    private readonly int wake;
    private readonly Thread thread;
    private volatile bool stopping;
    private int presses;
    private int releases;

    private X11ButtonWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        connection = XConnectionNumber(display);
        wake = OpenWake();
        thread = new Thread(Listen) { IsBackground = true, Name = "X11 button watcher" };
        thread.Start();
    }

    /// <summary>Starts watching the display the window is on, or returns null where that cannot be done.</summary>
    public static X11ButtonWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var op, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }

            var bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonWatcher(display, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses and releases counted since the last call.</summary>
    public (int Presses, int Releases) TakeLeftButton() => (Interlocked.Exchange(ref presses, 0), Interlocked.Exchange(ref releases, 0));

    public void Dispose()
    {
        stopping = true;
        if (wake >= 0)
        {
            ulong one = 1;
            _ = write(wake, &one, sizeof(ulong));
        }

        if (thread.Join(500))
        {
            XCloseDisplay(display);
            if (wake >= 0)
            {
                _ = close(wake);
            }
        }
    }

    /// <summary>An event counter that Dispose writes to, so the thread's wait ends at once; −1 where there is none.</summary>
    private static int OpenWake()
    {
        try
        {
            return eventfd(0, EventFdCloseOnExec | EventFdNonBlocking);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private void Listen()
    {
        try
        {
            Count();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No way to wait on the connection here: the window's own polls still read clicks.
        }
    }

    private void Count()
    {
        // An XEvent is 24 longs; the cookie's fields overlay its start.
        var ev = stackalloc long[24];
        var wait = stackalloc PollFd[2];
        while (!stopping)
        {
            if (XPending(display) == 0)
            {
                // Sleep until the server writes or Dispose wakes the thread (closing the window,
                // and so the game's exit, waits for it); without the wake, 20 ms at a time.
                wait[0] = new PollFd { Fd = connection, Events = PollIn };
                wait[1] = new PollFd { Fd = wake, Events = PollIn };
                _ = poll(wait, wake >= 0 ? 2u : 1u, wake >= 0 ? 1000 : 20);
                continue;
            }

            XNextEvent(display, ev);
            var cookie = (Cookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            if (cookie->EvType is RawButtonPress or RawButtonRelease && ((RawEvent*)cookie->Data)->Detail == LeftButton)
            {
                Interlocked.Increment(ref cookie->EvType == RawButtonPress ? ref presses : ref releases);
            }

            XFreeEventData(display, cookie);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XConnectionNumber(IntPtr display);

    [DllImport("libc")]
    private static extern int poll(PollFd* fds, nuint count, int timeoutMs);

    [DllImport("libc")]
    private static extern int eventfd(uint initial, int flags);

    [DllImport("libc")]
    private static extern nint write(int fd, void* buffer, nuint count);

    [DllImport("libc")]
    private static extern int close(int fd);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, void* ev);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, Cookie* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, Cookie* cookie);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
