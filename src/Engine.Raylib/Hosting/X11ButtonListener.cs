using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Hears every mouse button press and release on an X11 display as it happens, on a thread and a connection of its
/// own. The window library reports buttons only as states sampled once a frame, so a click shorter than a frame
/// (a touchpad tap) would vanish between two samples; the X input extension's raw button events do not.
/// Null from <see cref="TryStart"/> where there is no X11 display or no input extension 2.1.
/// </summary>
internal sealed class X11ButtonListener : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int EventSize = 192;
    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly Thread _thread;
    private readonly ConcurrentQueue<Heard> _events = new();
    private readonly nuint _root;
    private volatile bool _stop;

    /// <summary>A press or release: the engine's button index (0 left, 1 right, 2 middle) and the pointer on the screen.</summary>
    public readonly record struct Heard(int Button, bool Pressed, int ScreenX, int ScreenY);

    private X11ButtonListener(IntPtr display, int opcode)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        _opcode = opcode;
        _thread = new Thread(Listen) { Name = "X11 buttons", IsBackground = true };
        _thread.Start();
    }

    public static X11ButtonListener? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // From 2.1 on, raw events arrive during grabs too, such as the implicit one a press starts.
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0
                || major < 2 || major == 2 && minor < 1)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = new byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
                XFlush(display);
            }
            finally { handle.Free(); }
            return new X11ButtonListener(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes the oldest unread event.</summary>
    public bool TryTake(out Heard heard) => _events.TryDequeue(out heard);

    private void Listen()
    {
        var buffer = Marshal.AllocHGlobal(EventSize);
        try
        {
            while (!_stop)
            {
                if (XPending(_display) == 0)
                {
                    Thread.Sleep(1);
                    continue;
                }
                XNextEvent(_display, buffer);
                if (Marshal.ReadInt32(buffer) != GenericEvent || Marshal.ReadInt32(buffer, CookieExtension) != _opcode) continue;
                int type = Marshal.ReadInt32(buffer, CookieEvType);
                if (type != XIRawButtonPress && type != XIRawButtonRelease) continue;
                if (!XGetEventData(_display, buffer)) continue;
                try
                {
                    var raw = Marshal.ReadIntPtr(buffer, CookieData);
                    int button = ToEngineButton(Marshal.ReadInt32(raw, RawDetail));
                    if (button < 0) continue;
                    XQueryPointer(_display, _root, out _, out _, out int x, out int y, out _, out _, out _);
                    _events.Enqueue(new Heard(button, type == XIRawButtonPress, x, y));
                }
                finally { XFreeEventData(_display, buffer); }
            }
        }
        finally { Marshal.FreeHGlobal(buffer); }
    }

    // X numbers the buttons 1 left, 2 middle, 3 right; 4 to 7 are the wheel, reported elsewhere.
    private static int ToEngineButton(int x) => x switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr eventReturn);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)] [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
