using System.Runtime.InteropServices;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened. Raylib kills the process (SIGSEGV, no exception) when InitWindow,
/// LoadTexture or BeginDrawing run with no display, so this must be asked before any of them.
/// </summary>
public static partial class DisplayCheck
{
    private static readonly Lock Gate = new();

    // Kept open for the life of the process: closing it could leave a bare X server with no client, and such a
    // server resets, failing the window that raylib opens next.
    private static nint s_connection;

    public static bool HasDisplay() => HasDisplay(out _);

    /// <summary>As <see cref="HasDisplay()"/>, with why not (for example "DISPLAY is not set").</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;

        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (!string.IsNullOrEmpty(wayland)) return true;
            reason = "DISPLAY is not set";
            return false;
        }
        // A stale DISPLAY (an X server that is gone, a forwarded one that never was) crashes raylib just the same.
        if (CanOpenX11Display() == false)
        {
            reason = $"DISPLAY={x11} cannot be opened";
            return false;
        }
        return true;
    }

    /// <summary>Null when Xlib itself is missing, so that the check never blocks a display it cannot test.</summary>
    private static bool? CanOpenX11Display()
    {
        try
        {
            lock (Gate)
            {
                if (s_connection != 0) return true;
                // A bare X server (Xvfb without -noreset) resets when its last client leaves and refuses
                // connections for a moment: a few tries tell that apart from a server that is not there.
                for (var attempt = 0; attempt < 5 && s_connection == 0; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(40);
                    s_connection = XOpenDisplay(0);
                }
                return s_connection != 0;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
