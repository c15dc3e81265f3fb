using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib does not fail cleanly without a display: the
/// process dies inside the window library. On Linux the X display is tried first, the way the
/// window library will open it.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why, in one line.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "Sorvenhallow needs a desktop session to open its window, and no display is set (DISPLAY is empty). Start it from a desktop, or under xvfb-run.";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "Sorvenhallow cannot open its window: the X11 library (libX11.so.6) is not installed.";
            return false;
        }
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == 0)
            {
                reason = $"Sorvenhallow needs a desktop session to open its window, and the display \"{display}\" cannot be reached. Start it from a desktop, or under xvfb-run.";
                return false;
            }
            close(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
