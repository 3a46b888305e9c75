using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Lounge.Benchmarks.FrameBenchmarks).Assembly).Run(args);
