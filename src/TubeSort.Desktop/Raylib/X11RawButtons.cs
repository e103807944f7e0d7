using System.Runtime.InteropServices;

namespace TubeSort.Desktop;

/// <summary>
/// The presses and releases of the primary mouse button as the X server reports them, through a
/// connection of our own (X input raw events on the root window, which any number of clients may
/// watch). Raylib's window does not see this connection; <see cref="ClickRecovery"/> compares the two.
/// Only on Linux with an X display (XWayland included); elsewhere, or without the X input extension
/// 2.1, <see cref="TryOpen"/> gives null and raylib's view is all there is.
/// </summary>
internal sealed class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    // offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDetail = 56;
    private const int XEventSize = 192;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;
    private readonly byte[] _map = new byte[32];
    private readonly int _buttons;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(XEventSize);
        // raw events carry the button before the player's mapping (left-handed mice swap 1 and 3)
        _buttons = Math.Clamp(XGetPointerMapping(display, _map, _map.Length), 0, _map.Length);
    }

    /// <summary>Watches the X server's raw button events; null where that cannot be done (why goes to the log).</summary>
    public static X11RawButtons? TryOpen(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { log("input: cannot open a second connection to the X display; very quick clicks may be missed"); return null; }
            int major = 2, minor = 1;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                log("input: the X server has no X input 2.1; very quick clicks may be missed");
                return null;
            }
            var watch = new X11RawButtons(display, opcode);
            if (!watch.Select()) { watch.Dispose(); log("input: cannot watch the X server's button events; very quick clicks may be missed"); return null; }
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log($"input: no X input library ({e.GetType().Name}); very quick clicks may be missed");
            return null;
        }
    }

    private bool Select()
    {
        var mask = Marshal.AllocHGlobal(4);
        var selection = Marshal.AllocHGlobal(16);
        try
        {
            Marshal.WriteInt32(mask, (1 << XiRawButtonPress) | (1 << XiRawButtonRelease)); // bits 15 and 16 of a little-endian mask
            Marshal.WriteInt32(selection, 0, XiAllMasterDevices);
            Marshal.WriteInt32(selection, 4, 4);
            Marshal.WriteIntPtr(selection, 8, mask);
            bool ok = XISelectEvents(_display, XDefaultRootWindow(_display), selection, 1) == 0;
            XFlush(_display);
            return ok;
        }
        finally
        {
            Marshal.FreeHGlobal(selection);
            Marshal.FreeHGlobal(mask);
        }
    }

    /// <summary>The primary button's presses and releases since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        if (_display == IntPtr.Zero) return (0, 0);
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            int type = Marshal.ReadInt32(_event, CookieEvType);
            if (type is not (XiRawButtonPress or XiRawButtonRelease) || XGetEventData(_display, _event) == 0) continue;
            int physical = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawDetail);
            XFreeEventData(_display, _event);
            int logical = physical >= 1 && physical <= _buttons ? _map[physical - 1] : physical;
            if (logical != 1) continue;
            if (type == XiRawButtonPress) presses++;
            else releases++;
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr xevent);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte[] map, int count);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, IntPtr masks, int count);
}
