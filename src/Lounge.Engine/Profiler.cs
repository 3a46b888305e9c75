namespace Lounge.Engine;

/// <summary>The engine's memory profiler: off unless the app turns it on; its figures cover the engine and the managed heap.</summary>
public static class Profiler
{
    private static readonly DeviceLocal<bool> s_enabled = new();

    /// <summary>Whether the current device's profiler is on.</summary>
    public static bool Enabled
    {
        get => s_enabled.Value;
        set => s_enabled.Value = value;
    }

    /// <summary>
    /// Five memory figures in bytes: the memory the process has allocated, what it has reserved, the reserved part
    /// not in use, and the managed heap's size and used part.
    /// </summary>
    public static IReadOnlyList<(string Name, long Bytes)> MemoryFigures()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var info = GC.GetGCMemoryInfo();
        var allocated = process.PrivateMemorySize64;
        var reserved = Math.Max(process.VirtualMemorySize64, allocated);
        return
        [
            ("Allocated", allocated),
            ("Reserved", reserved),
            ("Unused reserved", reserved - allocated),
            ("Heap size", info.HeapSizeBytes),
            ("Heap used", GC.GetTotalMemory(false)),
        ];
    }
}
