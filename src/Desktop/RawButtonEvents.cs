using System.Runtime.InteropServices;

namespace BistroBloom.Desktop;

/// <summary>
/// Every press and release of the left button, in order. raylib only keeps the button's state at each frame, so a
/// press and release that both arrive between two frames (a touchpad tap, a scripted click) leave no trace there.
/// On X11 we ask the server for the raw button events on a connection of our own; where that is not available (no
/// XInput 2.2, another platform) <see cref="Available"/> is false and the window library's state is all there is.
/// Raw events come from the whole screen: the caller decides whether the pointer was on the window.
/// </summary>
internal sealed unsafe partial class RawButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XMappingEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public int Request;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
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
        public int Flags;
    }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, void* xevent);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    // A first connection can be refused while the server is busy: a few more tries, a second apart.
    private const int Attempts = 5;
    private const double RetrySeconds = 1.0;

    private IntPtr _display;
    private int _opcode;
    // Raw events carry the physical button; the pointer mapping says which one is the left (1 unless swapped).
    private int _leftButton = 1;
    private int _attempts;
    private long _nextAttempt;
    private bool _unsupported;

    /// <summary>False where raw button events cannot be had (yet): the window library's button state is used instead.</summary>
    public bool Available => _display != IntPtr.Zero;

    /// <summary>Connects on the first call, and again a little later when the server refused.</summary>
    private void Open()
    {
        if (_unsupported || _attempts >= Attempts || System.Diagnostics.Stopwatch.GetTimestamp() < _nextAttempt) return;
        _attempts++;
        _nextAttempt = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(RetrySeconds * System.Diagnostics.Stopwatch.Frequency);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            _unsupported = true;
            return;
        }
        try
        {
            _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero) return;
            // 2.2: raw events reach us even while the window holds the pointer grab of a press (not so before 2.1).
            int major = 2, minor = 2;
            if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0
                || XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                _unsupported = true;
                Dispose();
                return;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(_display, XDefaultRootWindow(_display), &mask, 1);
            ReadMapping();
            XFlush(_display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
            _unsupported = true;
        }
    }

    private void ReadMapping()
    {
        byte* map = stackalloc byte[32];
        int n = XGetPointerMapping(_display, map, 32);
        _leftButton = 1;
        for (int i = 0; i < n; i++)
            if (map[i] == 1) { _leftButton = i + 1; return; }
    }

    /// <summary>
    /// Appends the left-button presses (true) and releases (false) that arrived since the last call, oldest first.
    /// </summary>
    public void Take(List<bool> edges)
    {
        if (_display == IntPtr.Zero) Open();
        if (_display == IntPtr.Zero) return;
        // XEvent is a union of 24 longs.
        long* xevent = stackalloc long[24];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, xevent);
            var cookie = (XGenericEventCookie*)xevent;
            if (cookie->Type == MappingNotify)
            {
                if (((XMappingEvent*)xevent)->Request == MappingPointer) ReadMapping();
                continue;
            }
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            if ((cookie->EvType == XIRawButtonPress || cookie->EvType == XIRawButtonRelease) && ((XIRawEvent*)cookie->Data)->Detail == _leftButton)
                edges.Add(cookie->EvType == XIRawButtonPress);
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
