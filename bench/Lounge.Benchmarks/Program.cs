using BenchmarkDotNet.Running;

if (args is ["--probe"])
{
    Lounge.Benchmarks.AllocationProbe.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Lounge.Benchmarks.FrameBenchmarks).Assembly).Run(args);
