using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Snapline.Desktop.Window;

/// <summary>
/// The mouse's primary button as the X server reports it, every press and release in order, however short.
/// A connection of our own selects XInput2 raw button events on the root window: the server sends raw
/// events to every client that asks, so GLFW still gets its own button events untouched (selecting core
/// or XI2 button presses on the game's window would take them away). Raw buttons are physical: the
/// pointer's button map (left-handed mice) is applied here. Main thread only, like the window.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int Primary = 1;

    // XEvent is a union of 24 longs. Offsets on LP64: XGenericEventCookie's extension, evtype and data;
    // XMappingEvent's request; XIRawEvent's detail.
    private const int EventLongs = 24;
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int MappingRequest = 40;
    private const int RawDetail = 56;

    private static bool _setupFailed;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte[] _map = new byte[256];
    private int _mapLength;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>
    /// Connects to the display the window is on and asks for raw button events; null where there is no X
    /// server, no XInput 2.1 or later (before 2.1 a grab could withhold a release) or the request failed.
    /// </summary>
    public static X11RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            return Connect();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds every primary-button event that arrived since the last call to <paramref name="events"/>
    /// (true for a press), oldest first, without waiting.
    /// </summary>
    public void Drain(List<bool> events)
    {
        var buffer = stackalloc long[EventLongs];
        var bytes = (byte*)buffer;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, buffer);
            var type = *(int*)bytes;
            if (type == MappingNotify && *(int*)(bytes + MappingRequest) == MappingPointer)
            {
                ReadButtonMap();
            }

            if (type != GenericEvent || *(int*)(bytes + CookieExtension) != _opcode || XGetEventData(_display, buffer) == 0)
            {
                continue;
            }

            var evtype = *(int*)(bytes + CookieEvtype);
            var detail = *(int*)(*(byte**)(bytes + CookieData) + RawDetail);
            XFreeEventData(_display, buffer);
            if ((evtype == RawButtonPress || evtype == RawButtonRelease) && Logical(detail) == Primary)
            {
                events.Add(evtype == RawButtonPress);
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private static X11RawButtons? Connect()
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            return null;
        }

        // An X error is fatal under Xlib's own handler: ours only notes it, and only while we ask.
        var previous = XSetErrorHandler(&NoteError);
        _setupFailed = false;
        var raw = Select(display);
        _ = XSync(display, 0);
        XSetErrorHandler(previous);
        if (raw is null || _setupFailed)
        {
            _ = XCloseDisplay(display);
            return null;
        }

        return raw;
    }

    private static X11RawButtons? Select(nint display)
    {
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
        {
            return null;
        }

        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            return null;
        }

        // Master devices only: a slave's raw events come again through its master.
        var mask = stackalloc byte[(RawButtonRelease >> 3) + 1];
        mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var select = new EventMask { DeviceId = AllMasterDevices, MaskLength = (RawButtonRelease >> 3) + 1, Mask = mask };
        return XISelectEvents(display, XDefaultRootWindow(display), &select, 1) == 0 ? new X11RawButtons(display, opcode) : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NoteError(nint display, nint error)
    {
        _setupFailed = true;
        return 0;
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = _map)
        {
            _mapLength = XGetPointerMapping(_display, map, _map.Length);
        }
    }

    private int Logical(int physical) => physical >= 1 && physical <= _mapLength ? _map[physical - 1] : physical;

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Xlib)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Xlib)]
    private static partial int XPending(nint display);

    [LibraryImport(Xlib)]
    private static partial int XNextEvent(nint display, long* xevent);

    [LibraryImport(Xlib)]
    private static partial int XGetEventData(nint display, long* cookie);

    [LibraryImport(Xlib)]
    private static partial void XFreeEventData(nint display, long* cookie);

    [LibraryImport(Xlib)]
    private static partial int XGetPointerMapping(nint display, byte* map, int length);

    [LibraryImport(Xlib)]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
