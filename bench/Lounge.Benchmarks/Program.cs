/*
 * Routes the command line: a recognised probe switch runs its probe and returns, and anything else
 * goes to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["--home-draw"])
{
    Lounge.Benchmarks.HomeDrawProbe.Run();
    return;
}
if (args is ["--probe"])
{
    Lounge.Benchmarks.AllocationProbe.Run();
    return;
}
if (args is ["--sumo-probe", ..])
{
    Lounge.Benchmarks.SumoAllocationProbe.Run(args is [_, "powerups"]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Lounge.Benchmarks.FrameBenchmarks).Assembly).Run(args);
