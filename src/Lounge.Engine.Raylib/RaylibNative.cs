using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>Process-wide raylib settings that every backend wants in place before its first raylib call.</summary>
internal static unsafe partial class RaylibNative
{
    private static int s_configured;

    /// <summary>
    /// Raylib prints dozens of INFO lines at start; warnings and errors are what a player's console needs. ALSA
    /// prints a screenful of "cannot find card" lines on machines without sound, where silence is the expected
    /// state, so its error printer is replaced by one that drops them.
    /// </summary>
    public static void Configure()
    {
        if (Interlocked.Exchange(ref s_configured, 1) == 1) return;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&DropAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: miniaudio will not use it either.
        }
    }

    /// <summary>Runs a raylib call with its own log turned off (for failures that are reported another way).</summary>
    public static T Silently<T>(Func<T> call)
    {
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            return call();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    // The handler is variadic in C; a callee that ignores the trailing arguments is safe under cdecl.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(nint handler);
}
