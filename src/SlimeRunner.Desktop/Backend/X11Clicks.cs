using System.Runtime.InteropServices;

namespace SlimeRunner.Desktop;

/// <summary>
/// Counts left-button presses and releases from the X server's raw input, on a connection of our own. Raylib keeps
/// one button state per poll, so a click whose press and release reach the window in the same poll (a touchpad tap,
/// <c>xdotool click</c>) leaves no trace there; the raw counts show it. Presses count only while the pointer is over
/// one of this process's windows; releases always count (a press may end anywhere). Null from <see cref="TryOpen"/>
/// off X11 or without the input extension: the window then sees only what Raylib's polls show.
/// </summary>
internal sealed unsafe class X11Clicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;

    private readonly nint _display;
    private readonly nint _root;
    private readonly int _opcode;
    private readonly nint _pidAtom;
    private readonly int _pid = Environment.ProcessId;
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(256);

    private X11Clicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
        _pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
    }

    /// <summary>Opens the watcher, or null when the raw button events are not to be had.</summary>
    public static X11Clicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 ||
                XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            var clicks = new X11Clicks(display, opcode);
            var mask = stackalloc byte[4];
            mask[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
            mask[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
            var masks = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, clicks._root, &masks, 1);
            XFlush(display);
            return clicks;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the left-button presses and releases that arrived since the last call.</summary>
    public void Drain(ref int presses, ref int releases)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent)
            {
                continue;
            }

            // XGenericEventCookie: extension at 32, evtype at 36; the raw event's detail (the button) at 56.
            if (*(int*)(_event + 32) != _opcode || XGetEventData(_display, _event) == 0)
            {
                continue;
            }

            var type = *(int*)(_event + 36);
            var data = *(byte**)(_event + 48);
            var button = *(int*)(data + 56);
            if (button == 1 && type == XiRawButtonPress && PointerOverOwnWindow())
            {
                presses++;
            }
            else if (button == 1 && type == XiRawButtonRelease)
            {
                releases++;
            }

            XFreeEventData(_display, _event);
        }
    }

    /// <summary>Walks from the root down the windows under the pointer looking for one this process made.</summary>
    private bool PointerOverOwnWindow()
    {
        var window = _root;
        for (var depth = 0; depth < 8; depth++)
        {
            if (XQueryPointer(_display, window, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == 0)
            {
                return false;
            }

            if (OwnedByUs(child))
            {
                return true;
            }

            window = child;
        }

        return false;
    }

    private bool OwnedByUs(nint window)
    {
        if (_pidAtom == 0 ||
            XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, 0, out _, out var format, out var count, out _, out var data) != 0 ||
            data == 0)
        {
            return false;
        }

        var ours = format == 32 && count == 1 && (int)*(long*)data == _pid;
        XFree(data);
        return ours;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern nint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(X11)]
    private static extern int XPending(nint display);

    [DllImport(X11)]
    private static extern int XNextEvent(nint display, byte* xevent);

    [DllImport(X11)]
    private static extern int XGetEventData(nint display, byte* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(nint display, byte* cookie);

    [DllImport(X11)]
    private static extern int XQueryPointer(nint display, nint window, out nint root, out nint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length,
        int delete, nint type, out nint actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out nint data);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
