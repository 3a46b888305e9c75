using System.Diagnostics;

namespace Lounge.Benchmarks;

/// <summary>
/// A quick side-by-side without the benchmark runner (`dotnet run -c Release -- --probe`): time and managed bytes
/// allocated per round trip and per streamed message, project and raw LiteNetLib.
/// </summary>
internal static class AllocationProbe
{
    public static void Run()
    {
        var bench = new LanVersusRawBenchmarks();
        bench.Setup();
        try
        {
            Measure("raw round trip", 20_000, 1, bench.RawRoundTrip);
            Measure("project round trip", 20_000, 1, bench.ProjectRoundTrip);
            Measure("raw streamed message", 20, LanVersusRawBenchmarks.Stream, bench.RawStream);
            Measure("project streamed message", 20, LanVersusRawBenchmarks.Stream, bench.ProjectStream);
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Measure(string what, int runs, int perRun, Action action)
    {
        for (var i = 0; i < Math.Max(3, runs / 10); i++) action();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++) action();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var ops = (double)runs * perRun;
        Console.WriteLine($"{what,-26} {watch.Elapsed.TotalMicroseconds / ops,9:0.000} us  {bytes / ops,8:0.0} B");
    }
}
