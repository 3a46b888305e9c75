/*
 * Asks the X server, through libX11 and libXrandr, for its mode list and turns it into distinct
 * width, height and refresh-rate entries. List opens its own display connection, walks the native
 * mode array and has RateOf work out each rate from the mode's timings. The native memory is read
 * in place through the structs below, so it must be freed only after the loop and before the
 * connection closes. Nothing is kept between calls.
 */
using System.Runtime.InteropServices;

namespace Lounge.Engine.Raylib;

/// <summary>
/// The video modes the X server's outputs offer (the RandR extension), which raylib does not list: it reports only
/// each monitor's current mode. Empty on other systems, without libXrandr or without a reachable X server.
/// </summary>
internal static unsafe partial class XRandrModes
{
    private const ulong Interlace = 0x10, DoubleScan = 0x20;

    public static IReadOnlyList<DisplayResolution> List(uint fallbackRate)
    {
        if (!OperatingSystem.IsLinux()) return [];
        try
        {
            // A null name makes Xlib take the display from the DISPLAY environment variable.
            var display = XOpenDisplay(0);
            if (display == 0) return [];
            try
            {
                // The Current variant returns what the server already knows, without probing the
                // outputs again, which can be slow.
                var resources = XRRGetScreenResourcesCurrent(display, XDefaultRootWindow(display));
                if (resources is null) return [];
                try
                {
                    var modes = new List<DisplayResolution>();
                    for (var i = 0; i < resources->ModeCount; i++)
                    {
                        var m = resources->Modes[i];
                        // Drops empty or oversized modes (16384 itself passes) before the casts to
                        // int.
                        if (m.Width is 0 or > 16384 || m.Height is 0 or > 16384) continue;
                        var mode = new DisplayResolution((int)m.Width, (int)m.Height, RateOf(m, fallbackRate));
                        if (!modes.Contains(mode)) modes.Add(mode);
                    }
                    return modes;
                }
                finally
                {
                    XRRFreeScreenResources(resources);
                }
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Libraries bind at the first call, so a missing libXrandr surfaces after the display
            // opened; the finally above has closed it by now.
            return [];
        }
    }

    private static uint RateOf(in ModeInfo m, uint fallbackRate)
    {
        // Widened to double first, since the product of two uints could overflow.
        var lines = (double)m.HTotal * m.VTotal;
        if (m.DotClock == 0 || lines <= 0) return fallbackRate;
        // For example, 148,500,000 / (2200 × 1125) gives 60.
        var rate = m.DotClock / lines;
        // An interlaced pass draws half the lines, so 30 full frames count as 60.
        if ((m.ModeFlags & Interlace) != 0) rate *= 2;
        if ((m.ModeFlags & DoubleScan) != 0) rate /= 2;
        // A rate of 0.5 or less rounds to 0 and takes the fallback.
        var hz = (uint)Math.Round(rate);
        return hz > 0 ? hz : fallbackRate;
    }

    // XRRScreenResources and XRRModeInfo as Xrandr.h lays them out (Time, XID and flags are C longs).
    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenResources
    {
        public nuint Timestamp;
        public nuint ConfigTimestamp;
        public int CrtcCount;
        public nint Crtcs;
        public int OutputCount;
        public nint Outputs;
        public int ModeCount;
        public ModeInfo* Modes;
    }

    /// <summary>
    /// Field order and widths must match the native struct, because Modes is indexed by this
    /// struct's size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ModeInfo
    {
        public nuint Id;
        public uint Width;
        public uint Height;
        public ulong DotClock;
        public uint HSyncStart;
        public uint HSyncEnd;
        public uint HTotal;
        public uint HSkew;
        public uint VSyncStart;
        public uint VSyncEnd;
        public uint VTotal;
        public nint Name;
        public uint NameLength;
        public ulong ModeFlags;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libXrandr.so.2")]
    private static partial ScreenResources* XRRGetScreenResourcesCurrent(nint display, nuint window);

    [LibraryImport("libXrandr.so.2")]
    private static partial void XRRFreeScreenResources(ScreenResources* resources);
}
