using System.Diagnostics;
using System.Runtime.InteropServices;
using Lounge.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

// The graphics device the window draws with, the GPU part of each frame and the frame pacing.
public sealed unsafe partial class RaylibRenderer
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;

    private GraphicsDeviceInfo? _device;
    private double _lastGpuSeconds;

    /// <summary>The OpenGL version raylib drew with, and the driver's renderer and vendor names (read on the main thread).</summary>
    public GraphicsDeviceInfo GraphicsDevice => _device ??= new GraphicsDeviceInfo(ApiName(Rlgl.GetVersion()), GlString(GlRenderer) ?? "Unknown", GlString(GlVendor) ?? "Unknown");

    /// <summary>
    /// The GPU part of a frame is timed on the CPU's clock: the time raylib takes to submit the frame's batched draw
    /// calls and have the driver run them, before the buffer swap and the frame-pacing wait.
    /// </summary>
    public ulong GpuTimerFrequency => (ulong)Stopwatch.Frequency;

    public double LastGpuFrameSeconds => _lastGpuSeconds;

    /// <summary>Paces the window to the rate; 0 or less is the window's default of <see cref="RaylibWindow.DefaultTargetFps"/>.</summary>
    public void SetTargetFrameRate(int framesPerSecond) =>
        RaylibFramePacing.SetRate(Unpaced ? 0 : framesPerSecond > 0 ? framesPerSecond : RaylibWindow.DefaultTargetFps);

    /// <summary>Frames follow each other at once, whatever rate the game asks for (a frame-rate measurement).</summary>
    public bool Unpaced
    {
        get => _unpaced;
        set
        {
            _unpaced = value;
            if (value) RaylibFramePacing.SetRate(0);
        }
    }

    private bool _unpaced;

    /// <summary>Flushes the frame's draw calls and notes how long that took; called right before the buffer swap.</summary>
    private void FlushAndTimeGpu()
    {
        var start = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _lastGpuSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    internal static string ApiName(GlVersion version) => version switch
    {
        GlVersion.OpenGl11 => "OpenGL 1.1",
        GlVersion.OpenGl21 => "OpenGL 2.1",
        GlVersion.OpenGl33 => "OpenGL 3.3",
        GlVersion.OpenGl43 => "OpenGL 4.3",
        GlVersion.OpenGlEs20 => "OpenGL ES 2.0",
        _ => "OpenGL",
    };

    private static string? GlString(uint name)
    {
        var getString = GlGetString();
        if (getString == 0) return null;
        var text = ((delegate* unmanaged[Cdecl]<uint, nint>)getString)(name);
        return text == 0 ? null : Marshal.PtrToStringUTF8(text);
    }

    // The system's OpenGL library dispatches to the context raylib made current on this thread.
    private static nint GlGetString()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glGetString", out var address) ? address : 0;
    }
}
