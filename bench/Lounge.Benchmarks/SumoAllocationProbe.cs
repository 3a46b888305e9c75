/*
 * Runs a Sumo benchmark's host frame in a plain loop, without BenchmarkDotNet, and prints its cost
 * to the console. Run picks one of two benchmark classes and keeps its frame, gather and cleanup
 * methods as delegates, so one loop serves both. Each round gathers first and then measures a
 * fixed number of frames one by one, while a nested listener counts the runtime's allocation
 * samples by type.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Lounge.Benchmarks;

/// <summary>
/// `dotnet run -c Release -- --sumo-probe [powerups]`: the Sumo host frame's time and bytes per frame, with the types
/// the runtime's allocation sampling saw most (one sample per ~100 KB allocated).
/// </summary>
internal static class SumoAllocationProbe
{
    private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("PROBE_ROUNDS"), out var r) ? r : 10;

    public static void Run(bool powerUps)
    {
        Action frame;
        Action gather;
        Action cleanup;
        if (powerUps)
        {
            var bench = new SumoPowerUpBenchmarks();
            bench.Setup();
            frame = bench.HostFrame;
            gather = bench.Gather;
            cleanup = bench.Cleanup;
        }
        else
        {
            var bench = new SumoBenchmarks();
            bench.Setup();
            frame = bench.HostFrame;
            gather = bench.Gather;
            cleanup = bench.Cleanup;
        }
        try
        {
            // Created after the benchmark's setup, so setup allocations are not sampled; those of
            // gathering and of the first round are.
            using var listener = new AllocationListener();
            long bytes = 0;
            var frames = 0;
            var watch = new Stopwatch();
            // Maps a frame's allocated bytes to the number of frames that allocated exactly that
            // much; frames with none are left out.
            var sizes = new Dictionary<long, int>();
            for (var round = 0; round < Rounds; round++)
            {
                gather();
                for (var i = 0; i < (powerUps ? 60 : 120); i++)
                {
                    // Counts this thread's allocations only, so work a frame hands to other
                    // threads does not show in the byte figures.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    watch.Start();
                    frame();
                    watch.Stop();
                    // The first round warms up: its frames are timed, but their bytes are not
                    // counted.
                    if (round > 0)
                    {
                        var b = GC.GetAllocatedBytesForCurrentThread() - before;
                        bytes += b;
                        frames++;
                        if (b > 0) sizes[b] = sizes.GetValueOrDefault(b) + 1;
                    }
                }
            }
            // The divisor adds the first round back because the watch ran during it: ten rounds of
            // 120 give 1,080 counted frames but 1,200 timed ones.
            Console.WriteLine($"{watch.Elapsed.TotalMilliseconds / (frames + (powerUps ? 60 : 120)):0.000} ms a frame, {(double)bytes / frames:0.0} B a frame");
            Console.WriteLine($"{sizes.Values.Sum()} of {frames} frames allocated: " + string.Join(", ", sizes.OrderByDescending(s => s.Value).Take(12).Select(s => $"{s.Key} B x{s.Value}")));
            foreach (var (type, count) in listener.Types.OrderByDescending(t => t.Value).Take(25)) Console.WriteLine($"{count,6}  {type}");
        }
        finally
        {
            cleanup();
        }
    }

    private sealed class AllocationListener : EventListener
    {
        /// <summary>
        /// Must stay a field initialiser: the EventListener base constructor can already raise
        /// callbacks, and C# runs initialisers before it but the constructor body after.
        /// </summary>
        public readonly Dictionary<string, int> Types = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not "GCAllocationTick_V4" and not "GCAllocationTick_V3" || e.Payload is null) return;
            // The type name's position is looked up by field name; an event without it is counted
            // under "?".
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
        }
    }
}
