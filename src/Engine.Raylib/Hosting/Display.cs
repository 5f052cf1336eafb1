using System.Runtime.InteropServices;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Whether a window can open here. raylib does not stop when its window fails to open, and the GL calls that
/// follow take the whole process down, so the host asks first.
/// </summary>
public static partial class Display
{
    private const int ConnectAttempts = 20;
    private const int ConnectRetryMilliseconds = 100;

    /// <summary>
    /// Checks for a display and, on X11, holds the connection it checked with until the returned lease is disposed.
    /// An X server started for this process alone (xvfb-run) resets when its last client leaves; a check that closed
    /// its connection would let it reset just as the window connects, and window creation then fails inside the
    /// native library. Dispose the lease once the window is closed. Null with a reason when no window can open.
    /// </summary>
    public static IDisposable? Acquire(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Lease(IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(display))
        {
            if (wayland) return new Lease(IntPtr.Zero);
            reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run for a virtual one)";
            return null;
        }
        if (TryOpenX11(out var handle)) return new Lease(handle);
        if (wayland) return new Lease(IntPtr.Zero);
        reason = $"no display: the X server at DISPLAY={display} cannot be reached";
        return null;
    }

    private static bool TryOpenX11(out IntPtr handle)
    {
        handle = IntPtr.Zero;
        try
        {
            // A server that is resetting refuses connections for a moment: try again for about two seconds.
            for (int attempt = 0; attempt < ConnectAttempts; attempt++)
            {
                handle = XOpenDisplay(IntPtr.Zero);
                if (handle != IntPtr.Zero) return true;
                Thread.Sleep(ConnectRetryMilliseconds);
            }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let the window try.
            return true;
        }
    }

    private sealed class Lease(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
