/*
 * Watches the X server's raw events for the left button and keeps running totals that another
 * thread can read at any time. Start opens a private connection, has X11Guard tolerate errors on
 * it, subscribes to raw presses and releases, and hands the connection to a new instance. From
 * then on the background thread in Run does the talking to X and publishes through Interlocked
 * fields. Dispose sets a flag; the thread sees it, leaves its loop and closes the connection
 * itself.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Counts left-button presses and releases as the X server reports them, on a connection and a
/// thread of its own. The window library keeps only the button's state, so a click whose press
/// and release reach the app together leaves no trace there; these counts still have it.
/// </summary>
sealed unsafe class X11RawClicks : IDisposable
{
    const string X = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [DllImport(X)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X)] static extern int XCloseDisplay(IntPtr d);
    [DllImport(X)] static extern ulong XDefaultRootWindow(IntPtr d);
    [DllImport(X)] static extern int XQueryExtension(IntPtr d, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X)] static extern int XPending(IntPtr d);
    [DllImport(X)] static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport(X)] static extern int XGetEventData(IntPtr d, byte* cookie);
    [DllImport(X)] static extern void XFreeEventData(IntPtr d, byte* cookie);
    [DllImport(X)] static extern int XConnectionNumber(IntPtr d);
    [DllImport(X)] static extern int XSync(IntPtr d, int discard);
    [DllImport(X)] static extern int XQueryPointer(IntPtr d, ulong w, out ulong root, out ulong child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr d, ulong window, EventMask* masks, int count);
    [DllImport("libc")] static extern int poll(PollFd* fds, nuint count, int timeoutMs);

    [StructLayout(LayoutKind.Sequential)] struct EventMask { public int deviceid; public int mask_len; public byte* mask; }
    [StructLayout(LayoutKind.Sequential)] struct PollFd { public int fd; public short events; public short revents; }

    readonly IntPtr display;
    readonly int opcode;
    readonly Thread thread;
    volatile bool stop;
    long presses, releases;
    /// <summary>
    /// Screen x in the high 32 bits and y in the low 32, so a reader never gets x from one press
    /// and y from another.
    /// </summary>
    long lastPressAt;

    public long Presses => Interlocked.Read(ref presses);
    public long Releases => Interlocked.Read(ref releases);
    /// <summary>The pointer on the screen (not the window) at the last press.</summary>
    public (int x, int y) LastPressAt
    {
        get
        {
            long v = Interlocked.Read(ref lastPressAt);
            return ((int)(v >> 32), (int)(v & 0xFFFFFFFF));
        }
    }

    X11RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        // Started last, once the fields it reads are set; from here the thread alone uses the
        // connection.
        thread = new Thread(Run) { IsBackground = true, Name = "x11-raw-clicks" };
        thread.Start();
    }

    /// <summary>The watcher, or null where the display has no raw input (no X, no XInput 2).</summary>
    public static X11RawClicks? Start()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The declarations pass X's unsigned long as ulong and the event offsets assume it too,
        // which holds here only with 8-byte pointers.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || IntPtr.Size != 8) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // Must come before the first request that can fail, or the guard would take an error
            // here for the loss of the window and end the process.
            X11Guard.Ignore(d);
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0) { XCloseDisplay(d); return null; }
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0) { XCloseDisplay(d); return null; }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            // Each event number is a bit index: 15 is bit 7 of byte 1 and 16 is bit 0 of byte 2,
            // hence three bytes.
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new EventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            // Selecting events gets no reply, so its error could arrive later; this round trip
            // brings it in before the flag is read.
            XSync(d, 0);
            if (X11Guard.IgnoredFailed) { XCloseDisplay(d); return null; }
            return new X11RawClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Reached with an open connection when libX11 is present but libXi is not.
            if (d != IntPtr.Zero) XCloseDisplay(d);
            return null;
        }
    }

    void Run()
    {
        byte* ev = stackalloc byte[192];
        var fd = new PollFd { fd = XConnectionNumber(display), events = 1 };
        try
        {
            while (!stop)
            {
                while (!stop && XPending(display) > 0)
                {
                    XNextEvent(display, ev);
                    // XGenericEventCookie: type, serial, send_event, display, extension, evtype, cookie, data.
                    if (*(int*)ev != GenericEvent || *(int*)(ev + 4 * IntPtr.Size) != opcode) continue;
                    if (XGetEventData(display, ev) == 0) continue;
                    int evtype = *(int*)(ev + 4 * IntPtr.Size + 4);
                    byte* data = *(byte**)(ev + 6 * IntPtr.Size);
                    // XIRawEvent: type, serial, send_event, display, extension, evtype, time, deviceid, sourceid, detail.
                    int detail = *(int*)(data + 6 * IntPtr.Size + 8);
                    if (detail == 1)
                    {
                        if (evtype == XI_RawButtonPress)
                        {
                            XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out int rx, out int ry, out _, out _, out _);
                            // Stored before the count goes up, so whoever sees the new count finds
                            // the position of that press or a later one. The uint cast keeps a
                            // negative y from sign-extending over x.
                            Interlocked.Exchange(ref lastPressAt, ((long)rx << 32) | (uint)ry);
                            Interlocked.Increment(ref presses);
                        }
                        else if (evtype == XI_RawButtonRelease) Interlocked.Increment(ref releases);
                    }
                    XFreeEventData(display, ev);
                }
                // Sleeps until the socket has input, 50 ms at most, which bounds how long a stop
                // request goes unseen.
                poll(&fd, 1, 50);
            }
        }
        finally { XCloseDisplay(display); }
    }

    public void Dispose()
    {
        stop = true;
        // Waits about ten polls at most. The close is left to the thread, which may still be
        // inside an X call.
        thread.Join(500);
    }
}
