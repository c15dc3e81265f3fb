using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, and a connection to the display held from then on.
/// raylib does not fail cleanly when the window library cannot start: it goes on into its drawing
/// set-up, through function pointers that are null (first window) or left dangling by the last
/// window's shutdown, and the process dies. So a window is opened only once the display has
/// answered. On Linux the X display is tried the way the window library will open it; a virtual X
/// server (Xvfb) resets when its last client leaves and refuses connections for a moment, so a
/// refused display is asked again for a short while, and the connection that answered stays open
/// for the life of the process: the server never resets between this process's windows, or under
/// the programs it starts on the same display.
/// </summary>
public static unsafe class DisplayCheck
{
    // A resetting server refuses connections for well under a tenth of a second, longer on a busy machine.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(20);

    private static readonly object _lock = new();
    private static nint _held;

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why, in one line.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        lock (_lock)
        {
            if (_held != 0) return true;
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
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var clock = Stopwatch.StartNew();
            while ((_held = open(null)) == 0 && clock.Elapsed < Patience) Thread.Sleep(Pause);
            if (_held != 0) return true;
            NativeLibrary.Free(x11);
            reason = $"Sorvenhallow needs a desktop session to open its window, and the display \"{display}\" cannot be reached. Start it from a desktop, or under xvfb-run.";
            return false;
        }
    }
}
